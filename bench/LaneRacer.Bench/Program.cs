namespace LaneRacer.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        if (what is "all" or "startup") StartupBenchmark.Run(args.Length > 1 ? Path.GetFullPath(args[1]) : null);
        if (what is "all" or "splash") SplashBenchmark.Run(args.Length > 1 ? Path.GetFullPath(args[1]) : null);
        if (what is "all" or "loop") FrameLoopBenchmark.Run();
        if (what is "all" or "icons") IconPaintBenchmark.Run();
        if (what is "all" or "taps") TapBenchmark.Run();
        if (what is "all" or "crosspromo") CrosspromoCacheBenchmark.Run();
        if (what is "all" or "run")
        {
            RunBenchmark.Run(withCar: false);
            RunBenchmark.Run(withCar: true);
        }
        if (what is "all" or "tutorial") RunBenchmark.RunTutorialLoop();
        if (Directory.Exists(RunBenchmark.DataFolder)) Directory.Delete(RunBenchmark.DataFolder, recursive: true);
    }
}
