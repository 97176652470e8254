using System.Diagnostics;
using Tinker;
using Tinker.Raylib;
using Tinker.Testing;

namespace LaneRacer.Bench;

/// <summary>
/// Opens a window that runs at a low frame rate and counts key presses and clicks while xdotool sends short
/// taps (60 ms down, then up) from outside, as a quick child would: every tap should count. Needs a display and xdotool.
/// </summary>
public static class TapBenchmark
{
    const int Taps = 40;
    const int HoldMs = 60;

    sealed class Counter : Component
    {
        public int Keys, Clicks;

        protected override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Space)) Keys++;
            if (Input.GetMouseButtonDown(0)) Clicks++;
        }
    }

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OnPath("xdotool"))
        {
            Console.WriteLine("taps: skipped, needs a display and xdotool");
            return;
        }
        foreach (int fps in new[] { 60, 8 }) Measure(fps);
    }

    static void Measure(int fps)
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        using var host = new RaylibHost(null, 640, 360, "taps " + fps, multisample: false);
        var counter = new SceneObject("counter").AddComponent<Counter>();
        Clock.TargetFrameRate = fps;
        var sender = new Thread(() => SendTaps(fps)) { IsBackground = true };
        // A few frames first, so the window is mapped and focused.
        host.Run(frames: 10);
        sender.Start();
        while (sender.IsAlive) host.Run(frames: 1);
        host.Run(frames: 3);
        Console.WriteLine($"taps at {fps} fps, {Taps} key taps and {Taps} clicks of {HoldMs} ms: {counter.Keys} key presses and {counter.Clicks} clicks seen");
    }

    static void SendTaps(int fps)
    {
        var random = new Random(fps);
        Xdotool("search", "--name", "taps " + fps, "windowactivate", "--sync");
        Xdotool("mousemove", "320", "180");
        for (int i = 0; i < Taps; i++)
        {
            Xdotool("keydown", "space", "sleep", Seconds(HoldMs), "keyup", "space");
            Thread.Sleep(random.Next(40, 200));
            Xdotool("mousedown", "1", "sleep", Seconds(HoldMs), "mouseup", "1");
            Thread.Sleep(random.Next(40, 200));
        }
    }

    static string Seconds(int ms) => (ms / 1000.0).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));
}
