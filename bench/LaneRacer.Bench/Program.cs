/*
 * Picks benchmarks by the first argument: none or "all" runs the lot in the order below, and a
 * name that matches nothing runs nothing. They share one process, so what an earlier one loads or
 * compiles is already there for the next. The second argument is a program path to the start-up
 * and splash benchmarks and a frame count to the runs.
 */
namespace LaneRacer.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        // First, while the process is cold.
        if (what is "all" or "firstrun") FirstRunBenchmark.Run();
        // Null makes the benchmark measure the LaneRacer.dll beside the bench.
        if (what is "all" or "startup") StartupBenchmark.Run(args.Length > 1 ? Path.GetFullPath(args[1]) : null);
        if (what is "all" or "splash") SplashBenchmark.Run(args.Length > 1 ? Path.GetFullPath(args[1]) : null);
        if (what is "all" or "memory") MemoryCensus.Run();
        foreach (var models in new[] { "kerbs", "houses", "barriers" })
            if (what == "all" || what == models) HiddenFaceBenchmark.Run(models);
        if (what is "all" or "loop") FrameLoopBenchmark.Run();
        if (what is "all" or "icons") IconPaintBenchmark.Run();
        if (what is "all" or "taps") TapBenchmark.Run();
        if (what is "all" or "crosspromo") CrosspromoCacheBenchmark.Run();
        // "run-parked N" and "run-car N" measure N frames, for a trace long enough to catch rare allocations.
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : RunBenchmark.Frames;
        // A second argument that is no integer leaves the default of 36,000 frames, ten minutes at
        // 60 a second.
        if (what is "all" or "run" or "run-parked") RunBenchmark.Run(withCar: false, frames);
        if (what is "all" or "run" or "run-car") RunBenchmark.Run(withCar: true, frames);
        if (what is "all" or "tutorial") RunBenchmark.RunTutorialLoop();
        if (what is "all" or "debugwindow") DebugWindowBenchmark.Run();
        // Each boot of a run empties this folder first, so only the last boot's saves are left to
        // delete.
        if (Directory.Exists(RunBenchmark.DataFolder)) Directory.Delete(RunBenchmark.DataFolder, recursive: true);
    }
}
