using System.Numerics;
using Quillmoth.UI;
using Tinker;

namespace LaneRacer.Templates;

/// <summary>The engine-level object templates every scene relies on: the console and the event system.</summary>
public static class CoreTemplates
{
    public static void Register()
    {
        TemplateRegistry.Register("Prefabs/ConsoleUI", BuildConsole);
        TemplateRegistry.Register("Prefabs/EventSystem", root => root.AddComponent<EventSystem>());
    }

    static void BuildConsole(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        var console = root.AddComponent<ConsoleView>();

        var button = new SceneObject("ShowButton", root.Transform);
        var buttonRect = button.AddComponent<RectTransform>();
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(0f, 1f);
        buttonRect.Pivot = new Vector2(0f, 1f);
        buttonRect.AnchoredPosition = new Vector2(8, -8);
        buttonRect.SizeDelta = new Vector2(40, 40);
        button.AddComponent<Image>().Colour = new Color(0f, 0f, 0f, 0.35f);

        var panel = new SceneObject("ConsolePanel", root.Transform);
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.AnchorMin = new Vector2(0f, 0.5f);
        panelRect.AnchorMax = Vector2.One;
        panelRect.SizeDelta = Vector2.Zero;
        panel.AddComponent<Image>().Colour = new Color(0f, 0f, 0f, 0.7f);
        var text = new SceneObject("Output", panel.Transform);
        var textRect = text.AddComponent<RectTransform>();
        textRect.Fill();
        textRect.SizeDelta = new Vector2(-16, -16);
        var output = text.AddComponent<Label>();
        output.FontSize = 14;
        output.Align = TextAlign.Left;
        output.Wrap = true;
        panel.SetActive(false);

        console.output = output;
        console.showButton = button;
        console.consoleView = panel;
    }
}
