/*
 * Measures what the debug window costs on the hub scene and prints one line per case. Run goes
 * through the headless cases first, then two windowed ones if a display is set. Each case starts
 * with Prepare, which resets the game and empties the data folder, so cases do not inherit saved
 * data. Headless opens the console itself between frames; Windowed hands the frame loop to the
 * host, so a Driver component inside the scene opens the console and restarts the statistics at
 * set frame numbers.
 */
using System.Diagnostics;
using LaneRacer.Testing;
using Quillmoth.Configuration.Local;
using Quillmoth.DebugWindow;
using Quillmoth.DebugWindow.UI;
using Tinker;

namespace LaneRacer.Bench;

/// <summary>
/// The debug window on the hub: with the tools off, what it costs (objects, update hooks, bytes per frame); with
/// them on, its "Console" tab open over 10,000 held log lines, headless logic time and, under a display, the
/// whole frame at 1280 × 720 as --stats measures it.
/// </summary>
public static class DebugWindowBenchmark
{
    const int Lines = 10_000;
    const int WarmUp = 240;
    const int Measured = 1200;

    public static void Run()
    {
        Headless(toolsOn: false);
        // The 100-line case is the yardstick for the full one after it: the gap between them shows
        // what the length of the history costs.
        Headless(toolsOn: true, lines: 100);
        Headless(toolsOn: true);
        // Twenty lines a frame over 1,200 frames adds 24,000 lines on top of the 10,000 already
        // logged.
        Headless(toolsOn: true, perFrame: 20);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("debug window, windowed: skipped, no display (run under xvfb-run)");
        else
        {
            Windowed(openConsole: false);
            Windowed(openConsole: true);
        }
        if (Directory.Exists(RunBenchmark.DataFolder)) Directory.Delete(RunBenchmark.DataFolder, true);
    }

    static void Prepare(bool toolsOn)
    {
        GameReset.ResetAll();
        Log.ConsoleEnabled = false;
        // Set after the reset and before the content is registered and the scene booted, so the
        // tools are already switched on when the game starts up.
        if (toolsOn) ConfigurationService.Overrides[ConfigurationService.DebugConsoleKey] = "true";
        GameContent.Register();
        var data = RunBenchmark.DataFolder;
        if (Directory.Exists(data)) Directory.Delete(data, true);
        AppInfo.SetPersistentDataPath(data);
    }

    /// <summary>Makes the window as the debug menu does, fills its history and opens its console tab.</summary>
    static ConsoleUI? OpenConsoleFull(int lines = Lines)
    {
        DebugMenuEntries.OpenDebugWindow();
        for (int i = 0; i < lines; i++) Log.Info("bench line " + i);
        // Yields null if there is no service or its overlay is of another type; the callers then
        // report 0 rows and 0 lines.
        var overlay = DebugService.Instance?.DebugOverlay as DebugOverlay;
        return overlay?.GetComponentInChildren<ConsoleUI>();
    }

    static void Headless(bool toolsOn, int lines = Lines, int perFrame = 0)
    {
        Prepare(toolsOn);
        var host = new HeadlessHost(GameContent.CreateHooks());
        host.Boot("Main");
        host.RunFrames(WarmUp);
        ConsoleUI? console = toolsOn ? OpenConsoleFull(lines) : null;
        // Lets 60 frames pass, so the work of opening the tab and taking in the backlog is not
        // charged to the measured frames.
        host.RunFrames(60);
        var times = new FrameStats.Series();
        var watch = new Stopwatch();
        // Counts this thread's allocations only. The loop's own logging is included, so the flood
        // case also shows the cost of making the lines.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            watch.Restart();
            // Inside the timed span on purpose: the flood's logging is part of the frame time.
            // With perFrame 0 the loop does nothing.
            for (int k = 0; k < perFrame; k++) Log.Info("flood");
            host.RunFrame(1f / 60f);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int parts = Tinker.Scenes.FindAll<DebugOverlay>(true).Count + Tinker.Scenes.FindAll<ConsoleUI>(true).Count;
        // Placeholder {8} stands second in the text but is the last argument: the flood note,
        // empty when no lines are added per frame.
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "debug window, headless hub, tools {0}{8}: {1} debug-window objects, service {2}, {3} rows made for {4} held lines; " +
            "logic mean {5:F3} ms p99 {6:F3} ms; {7:F1} bytes allocated per frame",
            toolsOn ? "on, console tab open" : "off", parts, DebugService.Instance == null ? "none" : "made",
            console?.Rows.Count ?? 0, console?.RowCount ?? 0, times.Mean, times.Percentile(0.99), allocated / (double)Measured,
            perFrame > 0 ? ", " + perFrame + " new lines every frame" : ""));
        host.Quit();
    }

    /// <summary>Opens the console tab after the hub has settled, then measures the next frames from a fresh count.</summary>
    sealed class Driver : Component
    {
        public Tinker.Raylib.RaylibHost? Host;
        public bool OpenConsole;
        int frame;

        protected override void OnUpdate()
        {
            frame++;
            if (frame == WarmUp && OpenConsole) OpenConsoleFull();
            // Fresh statistics at frame 300 drop start-up and the opening of the tab. This happens
            // with the console closed too, so both windowed cases cover the same stretch of
            // frames.
            if (frame == WarmUp + 60 && Host != null) Host.Stats = new FrameStats();
        }
    }

    static void Windowed(bool openConsole)
    {
        Prepare(toolsOn: true);
        using var window = new Tinker.Raylib.RaylibHost(GameContent.CreateHooks(), 1280, 720, "Lane Racer bench");
        window.Boot("Main");
        var driver = new SceneObject("Bench driver");
        // The driver must outlive scene loads, or its frame count would end with the scene.
        driver.DontDestroyOnLoad();
        var drive = driver.AddComponent<Driver>();
        // Both fields are filled before window.Run, so they are in place when the driver first
        // updates.
        drive.Host = window;
        drive.OpenConsole = openConsole;
        // 240 + 60 + 1,200 = 1,500 frames, of which the driver leaves about the last 1,200 in the
        // statistics.
        window.Run(WarmUp + 60 + Measured);
        var console = (DebugService.Instance?.DebugOverlay as DebugOverlay)?.GetComponentInChildren<ConsoleUI>();
        Console.WriteLine((openConsole ? $"debug window, windowed 1280x720, console tab open over {console?.RowCount ?? 0} lines ({console?.Rows.Count ?? 0} rows made): "
                              : "debug window, windowed 1280x720, the same hub without it: ") +
                          (window.Stats?.Report() ?? "no figures"));
    }
}
