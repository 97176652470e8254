/*
 * Times the engine's frame loop with no game content: Run resets the engine, fills the scene with
 * Spinner components, lets them settle, then times each frame and counts the bytes allocated. Each
 * Spinner turns its object every update and keeps one endless routine going, so updates,
 * transforms and routine waits are all under load.
 */
using System.Collections;
using System.Diagnostics;
using Tinker;
using Tinker.Testing;

namespace LaneRacer.Bench;

/// <summary>The bare engine frame loop: many updating components with routines waiting on every kind of wait.</summary>
public static class FrameLoopBenchmark
{
    sealed class Spinner : Component
    {
        /// <summary>
        /// One wait object serves all spinners, so the routines allocate nothing for their pauses
        /// and the bytes per frame are not inflated by the benchmark itself.
        /// </summary>
        static readonly WaitSeconds Pause = new(0.25f);
        float angle;

        protected override void OnStart() => StartRoutine(Pulse());

        protected override void OnUpdate()
        {
            angle += Clock.Delta * 90f;
            // The angle grows by 90 degrees a second; 0.0174533 is π / 180, as the quaternion
            // wants radians.
            Transform.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(angle * 0.0174533f, 0, 0);
        }

        IEnumerator Pulse()
        {
            while (true)
            {
                yield return null;
                yield return Pause;
            }
        }
    }

    public static void Run(int components = 2000, int frames = 3000)
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        var host = new HeadlessHost();
        for (int i = 0; i < components; i++)
        {
            var o = new SceneObject("spinner " + i);
            o.AddComponent<Spinner>();
        }
        // Two seconds of game time, so the components have started and their quarter-second waits
        // have come round several times before counting begins.
        host.RunFrames(120);
        var times = new FrameStats.Series();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            host.RunFrame(1f / 60f);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double mean = times.Mean, p99 = times.Percentile(0.99);
        Console.WriteLine($"frame loop, {components} components with routines, {frames} frames: " +
                          $"mean {mean:F4} ms, p99 {p99:F4} ms, {allocated / (double)frames:F1} bytes allocated per frame");
    }
}
