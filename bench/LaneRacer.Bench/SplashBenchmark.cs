using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace LaneRacer.Bench;

/// <summary>
/// The opening as a player sees it, in a window: how long after the process starts the splash clip's first
/// picture is on screen, and the frame times while the clip plays (run under xvfb-run for software GL).
/// </summary>
public static partial class SplashBenchmark
{
    const int Starts = 5;
    // The clip plays for two and a half seconds at 60 frames a second.
    const int SplashFrames = 140;

    public static void Run(string? program = null)
    {
        program ??= Path.Combine(AppContext.BaseDirectory, "LaneRacer.dll");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("splash: skipped, no display (run under xvfb-run)");
            return;
        }
        var firstPicture = new List<double>();
        var p99 = new List<double>();
        for (int i = 0; i < Starts; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "laneracer-bench-splash-" + Environment.ProcessId + "-" + i);
            try
            {
                var (ready, stats) = RunOnce(program, ["--frames", SplashFrames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720", "--stats", "--data-dir", data]);
                if (ready is { } ms) firstPicture.Add(ms);
                if (stats != null && FrameP99().Match(stats) is { Success: true } m) p99.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }
        if (firstPicture.Count == 0)
        {
            Console.WriteLine("splash: the clip never reported ready");
            return;
        }
        firstPicture.Sort();
        PlaybackInProcess();
        p99.Sort();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "splash at 1280x720: first clip picture {0:F0} ms after the process started (median of {1}; best {2:F0}, worst {3:F0}); frame p99 during the clip median {4:F2} ms (worst {5:F2})",
            firstPicture[firstPicture.Count / 2], firstPicture.Count, firstPicture[0], firstPicture[^1],
            p99.Count > 0 ? p99[p99.Count / 2] : double.NaN, p99.Count > 0 ? p99[^1] : double.NaN));
    }

    /// <summary>The splash scene alone, its clip looping, measured after the start-up frames have passed.</summary>
    static void PlaybackInProcess()
    {
        var data = Directory.CreateTempSubdirectory("laneracer-bench-splash").FullName;
        try
        {
            Tinker.AppInfo.SetPersistentDataPath(data);
            GameContent.Register();
            using var host = new Tinker.Raylib.RaylibHost(GameContent.CreateHooks(), 1280, 720, "Splash bench");
            host.Boot(Scenes.SplashScene.Name);
            // Kept on the splash: the clip loops and nothing hands over to the loading scene.
            var player = Tinker.Scenes.FindFirst<Tinker.VideoPlayer>()!;
            player.IsLooping = true;
            Tinker.Scenes.FindFirst<LoadSceneOnVideoEnd>()!.Enabled = false;
            var stats = new Tinker.FrameStats();
            new Tinker.SceneObject("Stats switch").AddComponent<StartStatsLater>().Start = () => host.Stats = stats;
            host.Run(660);
            Console.WriteLine("splash clip playing at 1280x720, 600 frames after 60 to settle: " + stats.Report());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static (double? ReadyMs, string? Stats) RunOnce(string program, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        double? ready = null;
        string? stats = null;
        for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
        {
            // The picture is drawn in the frame in which the player reports it ready.
            if (ready == null && line.Contains("VideoPlayer - 'Splash' is ready", StringComparison.Ordinal)) ready = watch.Elapsed.TotalMilliseconds;
            if (line.StartsWith("frames ", StringComparison.Ordinal)) stats = line;
        }
        process.WaitForExit();
        return (ready, stats);
    }

    [GeneratedRegex(@"frame mean [\d.]+ ms p99 ([\d.]+) ms")]
    private static partial Regex FrameP99();

    /// <summary>Starts counting once the start-up frames have gone by.</summary>
    sealed class StartStatsLater : Tinker.Component
    {
        int frames;
        public Action? Start;

        protected override void OnUpdate()
        {
            if (++frames == 60) Start?.Invoke();
        }
    }
}
