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
    const int Frames = 36_000;
    const int WarmUpFrames = 600;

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
    /// with it true the real car drives, swerves to the scripted swipes and meets the tutorial's obstacles.
    /// </summary>
    public static void Run(bool withCar)
    {
        GameReset.ResetAll();
        Log.ConsoleEnabled = false;
        GameContent.Register();
        AppInfo.SetPersistentDataPath(Path.Combine(Path.GetTempPath(), "laneracer-bench-" + Environment.ProcessId));
        var swipes = 0;
        var host = new HeadlessHost();
        host.Boot("Main");
        var game = GameManager.Instance!;
        if (!withCar)
        {
            if (game.vehicle is Component car) car.Owner.SetActive(false);
            game.vehicle = null;
        }
        Input.Source = new Swiper();
        InputManager.Instance!.swipeCompleteListeners += _ => swipes++;
        host.RunFrames(WarmUpFrames);

        var times = new FrameStats.Series();
        var allocatingFrames = 0;
        long allocatedLate = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.RunFrame(1f / 60f);
            times.Add(watch.Elapsed.TotalMilliseconds);
            long made = GC.GetAllocatedBytesForCurrentThread() - start;
            if (made > 0) allocatingFrames++;
            if (i >= Frames / 2) allocatedLate += made;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double mean = times.Mean, p99 = times.Percentile(0.99);
        var track = SegmentManager.Instance!;
        Console.WriteLine($"run on Main {(withCar ? "with the car" : "with the car parked")}, {Frames} frames after {WarmUpFrames} of warm-up, {swipes} swipes: " +
                          $"logic mean {mean:F4} ms, p99 {p99:F4} ms; " +
                          $"{allocated / (double)Frames:F1} bytes allocated per frame ({allocatingFrames} frames allocated), " +
                          $"{allocatedLate / (double)(Frames - Frames / 2):F1} per frame over the last five minutes; " +
                          $"distance {track.CurrentDistance:F0}, {track.currentSegments.Count} segments on the track");
    }
}
