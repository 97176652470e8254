using System.Diagnostics;
using System.Numerics;
using LaneRacer.Testing;
using Tinker;

namespace LaneRacer.Bench;

/// <summary>
/// Ten minutes of a run on "Main", headless, with a swipe or key press every second and a half:
/// logic time per frame of the track and the run, and managed bytes allocated per frame once the run is going.
/// </summary>
public static class RunBenchmark
{
    public const int Frames = 36_000;
    const int WarmUpFrames = 600;
    const int RunStartFrames = 60;

    /// <summary>Finger strokes and keys on a fixed rhythm, without making garbage of its own.</summary>
    sealed class Swiper : IInputSource
    {
        static readonly Vector2[] Strokes = [new(-260, 0), new(260, 0), new(0, 260), new(0, -260)];
        static readonly Key[] Keys = [Key.A, Key.D, Key.W, Key.S];
        const int Period = 90;
        const int StrokeFrames = 5;
        int frame;

        public void Poll(InputSnapshot snapshot)
        {
            int phase = frame % Period;
            int turn = frame / Period;
            frame++;
            if (turn % 2 == 0)
            {
                if (phase >= StrokeFrames) return;
                var from = new Vector2(640, 360);
                var to = from + Strokes[(turn / 2) % Strokes.Length];
                // The mouse, which the game turns into a finger where the device has no touch screen.
                snapshot.MouseButtons[0] = true;
                snapshot.MousePosition = Vector2.Lerp(from, to, phase / (float)(StrokeFrames - 1));
            }
            else if (phase == 0)
            {
                snapshot.Keys[(int)Keys[(turn / 2) % Keys.Length]] = true;
            }
        }
    }

    /// <summary>
    /// With <paramref name="withCar"/> false the car is parked, so the track and the run are measured alone;
    /// with it true the real car drives, swerves to the scripted swipes and meets the obstacles, and every run
    /// that ends is followed by the next one from the hub (outside the measured frames): the figures cover whole runs.
    /// </summary>
    public static void Run(bool withCar, int frames = Frames)
    {
        var host = Boot(out var game, parkTheCar: !withCar);
        var swipes = 0;
        Input.Source = new Swiper();
        InputManager.Instance!.swipeCompleteListeners += _ => swipes++;
        host.RunFrames(WarmUpFrames);

        var times = new FrameStats.Series();
        int allocatingFrames = 0, settledFrames = 0, drivingFrames = 0, framesIntoRun = RunStartFrames - 1;
        long allocated = 0, allocatedLate = 0, allocatedSettled = 0, allocatedDriving = 0;
        int runs = 1, mostSegments = 0, hudFrames = 0;
        var watch = new Stopwatch();
        var track = SegmentManager.Instance!;
        for (int i = 0; i < frames; i++)
        {
            bool driving = game.IsGameRunning;
            long start = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.RunFrame(1f / 60f);
            times.Add(watch.Elapsed.TotalMilliseconds);
            long made = GC.GetAllocatedBytesForCurrentThread() - start;
            if (made > 0) allocatingFrames++;
            allocated += made;
            if (i >= frames / 2) allocatedLate += made;
            // The first second of a later run shows the race screens again; after it, the run is under way.
            bool settled = ++framesIntoRun > RunStartFrames;
            if (settled)
            {
                settledFrames++;
                allocatedSettled += made;
            }
            bool settledDriving = settled && driving && game.IsGameRunning;
            if (settledDriving)
            {
                drivingFrames++;
                allocatedDriving += made;
            }
            BenchEvents.Log.FrameEnded(settledDriving ? 1 : 0);
            mostSegments = Math.Max(mostSegments, track.currentSegments.Count);
            if (HudShowing()) hudFrames++;
            if (withCar && RunIsOver(game))
            {
                // On from the end of the run to the hub and off again, as a player does: the same car, pools and screens.
                var swiper = Input.Source;
                Input.Source = null;
                if (!MenuDriver.StartRun(host)) Console.WriteLine("the menus did not start another run from " + Ospreyvale.PanelManager.Instance?.GetActivePanel()?.GetType().Name);
                Input.Source = swiper;
                runs++;
                framesIntoRun = 0;
            }
        }

        Console.WriteLine($"run on Main {(withCar ? "with the car" : "with the car parked")}, {frames} frames after {WarmUpFrames} of warm-up (the HUD up in {hudFrames}), {swipes} swipes, {runs} runs: " +
                          $"logic mean {times.Mean:F4} ms, p99 {times.Percentile(0.99):F4} ms, worst {times.Max:F3} ms; " +
                          $"{allocated / (double)frames:F1} bytes allocated per frame ({allocatingFrames} frames allocated), " +
                          $"{allocatedLate / (double)(frames - frames / 2):F1} per frame over the last five minutes, " +
                          $"{allocatedSettled / (double)Math.Max(1, settledFrames):F1} per frame past each later run's first {RunStartFrames} frames " +
                          $"({allocatedDriving / (double)Math.Max(1, drivingFrames):F1} in its {drivingFrames} frames of driving, the rest at crashes and the end of runs); " +
                          $"distance {track.CurrentDistance:F0}, {track.currentSegments.Count} segments on the track (at most {mostSegments})");
    }

    /// <summary>
    /// The tutorial over and over: the car never steers, so it crashes into each tutorial obstacle and the track
    /// rewinds, for a long time. What the rewind keeps must not pile up: the segment count and the frame cost
    /// at the end should match those at the start.
    /// </summary>
    public static void RunTutorialLoop(int frames = 600_000)
    {
        var host = Boot(out _);
        Input.Source = null;
        if (SegmentManager.Instance!.CurrentSegmentType != SegmentManager.SegmentTypes.Tutorial) Console.WriteLine("the run did not start with the tutorial");
        host.RunFrames(WarmUpFrames);
        var track = SegmentManager.Instance!;
        const int Slices = 6;
        var line = new System.Text.StringBuilder($"tutorial loop, {frames} frames: segments and logic mean per slice:");
        for (int slice = 0; slice < Slices; slice++)
        {
            var times = new FrameStats.Series();
            var watch = new Stopwatch();
            int most = 0;
            for (int i = 0; i < frames / Slices; i++)
            {
                watch.Restart();
                host.RunFrame(1f / 60f);
                times.Add(watch.Elapsed.TotalMilliseconds);
                most = Math.Max(most, track.currentSegments.Count);
            }
            line.Append($" [{most} segments, {times.Mean:F4} ms]");
        }
        line.Append($"; still in the tutorial: {track.CurrentSegmentType == SegmentManager.SegmentTypes.Tutorial}");
        Console.WriteLine(line);
    }

    /// <summary>The race HUD is on screen, its counters redrawn as they change.</summary>
    static bool HudShowing() => Ospreyvale.PanelManager.Instance?.GetPanel<InGamePanel>() is { } hud && hud.Owner.ActiveInHierarchy;

    /// <summary>The saves of the benchmark's runs; each boot starts it afresh.</summary>
    public static string DataFolder => Path.Combine(Path.GetTempPath(), "laneracer-bench-" + Environment.ProcessId);

    static HeadlessHost Boot(out GameManager game, bool parkTheCar = false)
    {
        GameReset.ResetAll();
        Log.ConsoleEnabled = false;
        GameContent.Register();
        var data = DataFolder;
        if (Directory.Exists(data)) Directory.Delete(data, true);
        AppInfo.SetPersistentDataPath(data);
        var host = new HeadlessHost(GameContent.CreateHooks());
        host.Boot("Main");
        // The loading scene fills the pools before "Main" is shown; booting "Main" alone skips it.
        if (ObjectPoolWarmer.Instance is { } warmer)
            for (var filling = warmer.PrewarmObjects(); filling.MoveNext();) { }
        game = GameManager.Instance!;
        if (parkTheCar)
        {
            if (game.vehicle is Component car) car.Owner.SetActive(false);
            game.vehicle = null;
        }
        if (!MenuDriver.StartRun(host)) Console.WriteLine("the menus did not start a run");
        return host;
    }

    static int gameOverFrames;

    /// <summary>True once the end of a run has shown for a moment, when a player would start the next one.</summary>
    static bool RunIsOver(GameManager game)
    {
        if (game.gameState != GameManager.GameStates.GameOver)
        {
            gameOverFrames = 0;
            return false;
        }
        // The end panel comes 2.5 s after the crash; a player taps "again" a little after that.
        if (++gameOverFrames < 200) return false;
        gameOverFrames = 0;
        return true;
    }
}
