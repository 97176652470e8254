using System.Diagnostics;
using LaneRacer.Testing;
using Tinker;

namespace LaneRacer.Bench;

/// <summary>
/// A new player's first minute of play, in this process as the program runs it headless: the opening scenes, the
/// menus tapped through at once, then the first run. Every frame is timed; the figures are the frames over the
/// hitch limit (where they fell) and the logic time of the run's first minute. Run it alone ("firstrun") so the
/// process starts cold, as a player's does.
/// </summary>
public static class FirstRunBenchmark
{
    const int MaxOpeningFrames = 3000;
    const int RunFrames = 3600;

    public static void Run()
    {
        var data = Directory.CreateTempSubdirectory("laneracer-bench-firstrun").FullName;
        try
        {
            Measure(data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static void Measure(string data)
    {
        var sinceStart = Stopwatch.StartNew();
        Log.ConsoleEnabled = false;
        AppInfo.SetPersistentDataPath(data);
        GameContent.Register();
        var host = new HeadlessHost(GameContent.CreateHooks());
        host.Boot(GameContent.FirstScene);
        double bootMs = sinceStart.Elapsed.TotalMilliseconds;

        var opening = new FrameStats.Series();
        var run = new FrameStats.Series();
        var hitches = new List<string>();
        var watch = new Stopwatch();
        int frame = 0, runFrames = 0;
        while (runFrames < RunFrames && frame < MaxOpeningFrames + RunFrames)
        {
            bool running = GameManager.Instance is { IsGameRunning: true };
            if (!running) MenuDriver.PressOnTop();
            string where = running ? "run" : Tinker.Scenes.Active.Name + "/" + (Ospreyvale.PanelManager.Instance?.GetActivePanel()?.GetType().Name ?? "-");
            watch.Restart();
            host.RunFrame(1f / 60f);
            double ms = watch.Elapsed.TotalMilliseconds;
            if (running)
            {
                run.Add(ms);
                runFrames++;
            }
            else opening.Add(ms);
            if (ms > FrameStats.HitchMs) hitches.Add($"{ms:F0} ms at frame {frame} ({where}{(running ? " " + runFrames : "")})");
            frame++;
        }
        host.Quit();
        Console.WriteLine($"first run from a cold start: boot {bootMs:F0} ms; {opening.Count} frames before the run, worst {opening.Max:F1} ms; " +
                          $"the run's first {run.Count} frames: logic mean {run.Mean:F3} ms, p99 {run.Percentile(0.99):F3} ms, worst {run.Max:F1} ms; " +
                          $"{hitches.Count} frames over {FrameStats.HitchMs:F0} ms{(hitches.Count > 0 ? ": " + string.Join("; ", hitches) : "")}");
    }
}
