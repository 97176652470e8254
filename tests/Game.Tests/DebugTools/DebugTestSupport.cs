using Quillmoth.Configuration.Local;
using Quillmoth.Core;

namespace Game.Tests.DebugTools;

static class DebugTestSupport
{
    /// <summary>The configuration with the debug console on, as a tester's build has it.</summary>
    public static void TurnToolsOn()
    {
        ConfigurationService.Overrides[ConfigurationService.DebugConsoleKey] = "true";
        ServiceContainer.AddService<IConfigurationService>(ConfigurationService.Instance);
    }
}
