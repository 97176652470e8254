using LaneRacer.Templates;
using Quillmoth.DebugWindow;
using Quillmoth.UI;
using Tinker;

/// <summary>
/// What the testers' debug menu offers: the frame-rate label, the two test screens, the console and the debug
/// window (also the console command "debug_window"). Added to the menu of every loaded "Main", and only when the
/// configuration turns the debug console on.
/// </summary>
[ResetsStaticState(nameof(Reset))]
public static class DebugMenuEntries
{
    public const string FrameRateId = "Debug_FrameRate";
    public const string DebugWindowCommand = "debug_window";
    /// <summary>Log messages the debug window keeps, from the moment it is first opened.</summary>
    public const int DebugWindowHistory = 10000;
    static bool installed;
    static SceneObject? frameRate;

    /// <summary>The after-first-scene start hook; with the tools off it does nothing at all.</summary>
    public static void Install()
    {
        if (installed || !GameLoader.DebugConsoleEnabled) return;
        installed = true;
        Scenes.ActiveSceneChanged += OnSceneChanged;
        ConsoleView.RegisterCommand(DebugWindowCommand, _ => OpenDebugWindow());
        AddTo(DebugMenu.Instance);
    }

    static void OnSceneChanged(Scene previous, Scene next) => AddTo(DebugMenu.Instance);

    public static void AddTo(DebugMenu? menu)
    {
        if (menu == null) return;
        menu.SetToggle(FrameRateId, "Frame rate", World.Live(frameRate), DebugMenu.DebugCategories.All, () =>
        {
            bool on = !World.Live(frameRate);
            ShowFrameRate(on);
            if (menu.Toggles.TryGetValue(FrameRateId, out var toggle)) toggle.IsChecked = on;
        });
        menu.SetFunction("Debug_SwipeTest", "Swipe test screen", DebugMenu.DebugCategories.All, () => Open(DebugMenuTemplates.SwipeTestPath));
        menu.SetFunction("Debug_AgeGateTest", "Parental gate test screen", DebugMenu.DebugCategories.All, () => Open(DebugMenuTemplates.AgeGateTestPath));
        menu.SetFunction("Debug_Console", "Open the console", DebugMenu.DebugCategories.All, () => ConsoleView.Instance?.ShowConsoleView());
        menu.SetFunction("Debug_Window", "Open the debug window", DebugMenu.DebugCategories.All, OpenDebugWindow);
    }

    /// <summary>Shows or removes the frame-rate label; it stays across scene loads while shown.</summary>
    public static void ShowFrameRate(bool on)
    {
        if (on == World.Live(frameRate)) return;
        if (!on)
        {
            World.Destroy(frameRate!);
            frameRate = null;
            return;
        }
        var template = TemplateRegistry.Find(DebugMenuTemplates.FrameRatePath);
        if (template == null) return;
        frameRate = World.Instantiate(template);
        frameRate.DontDestroyOnLoad();
    }

    /// <summary>Makes the debug window on first use (its log history starts then) and shows it; only with the tools on.</summary>
    public static void OpenDebugWindow()
    {
        if (!GameLoader.DebugConsoleEnabled) return;
        if (DebugService.Instance == null) DebugService.Create(DebugWindowHistory);
        var overlay = DebugService.Instance is DebugService own ? own.RecreateOverlay() : DebugService.Instance?.DebugOverlay;
        overlay?.Show();
    }

    static void Open(string path)
    {
        var template = TemplateRegistry.Find(path);
        if (template == null) Log.Error("DebugMenuEntries - no test screen at " + path);
        else World.Instantiate(template);
    }

    internal static void Reset()
    {
        if (installed) Scenes.ActiveSceneChanged -= OnSceneChanged;
        installed = false;
        frameRate = null;
    }
}
