using Tinker;

namespace LaneRacer.Templates;

/// <summary>The engine-level object templates every scene relies on: the console and the event system.</summary>
public static class CoreTemplates
{
    public static void Register()
    {
        TemplateRegistry.Register("Prefabs/ConsoleUI", ConsoleTemplate.Build);
        TemplateRegistry.Register("Prefabs/EventSystem", root => root.AddComponent<EventSystem>());
    }
}
