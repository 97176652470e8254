using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace LaneRacer.Bench;

/// <summary>
/// Starts the real program as a new process, as a player would, and reads its --stats line: the time from the
/// process start to the first frame, the first minute's worst frame and hitches, frames per second shown and
/// resident memory. Headless always; windowed too when a display is there (run the bench under xvfb-run).
/// </summary>
public static partial class StartupBenchmark
{
    const int Starts = 5;

    /// <summary>Measures the program next to the bench, or <paramref name="program"/> (a published build, say).</summary>
    public static void Run(string? program = null)
    {
        program ??= Path.Combine(AppContext.BaseDirectory, "LaneRacer.dll");
        Console.WriteLine("start-up of " + program);
        Measure(program, "headless, first frame", ["--headless", "--frames", "1"], Starts);
        Measure(program, "headless, first minute", ["--headless", "--frames", "3600"], 1);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("windowed start-up: skipped, no display (run under xvfb-run)");
            return;
        }
        Measure(program, "windowed, first frame", ["--frames", "1"], Starts);
        Measure(program, "windowed, first 20 s, high tier", ["--frames", "1200"], 1, tier: 2);
        Measure(program, "windowed, first 20 s, low tier", ["--frames", "1200"], 1, tier: 0);
    }

    static void Measure(string program, string what, string[] args, int starts, int? tier = null)
    {
        var firsts = new List<double>();
        string? last = null;
        for (int i = 0; i < starts; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "laneracer-bench-start-" + Environment.ProcessId + "-" + i);
            try
            {
                if (tier.HasValue) SeedTier(program, data, tier.Value);
                var line = RunOnce(program, [.. args, "--stats", "--data-dir", data]);
                if (line == null)
                {
                    Console.WriteLine($"{what}: the program printed no figures");
                    return;
                }
                last = line;
                firsts.Add(Number(FirstFrame(), line));
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }
        firsts.Sort();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: first frame after start median {1:F0} ms (best {2:F0}, worst {3:F0}, {4} starts); last start: {5}",
            what, firsts[firsts.Count / 2], firsts[0], firsts[^1], firsts.Count, last));
    }

    /// <summary>Writes the quality tier the device store would hold after an earlier launch.</summary>
    static void SeedTier(string program, string data, int tier)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"ints\":{\"QualityLevel\":" + tier.ToString(CultureInfo.InvariantCulture) + "},\"floats\":{},\"strings\":{}}");
    }

    static string? RunOnce(string program, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        string? stats = null;
        for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
        {
            if (line.StartsWith("frames ", StringComparison.Ordinal)) stats = line;
        }
        process.WaitForExit();
        return stats;
    }

    static double Number(Regex pattern, string line)
    {
        var match = pattern.Match(line);
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    [GeneratedRegex(@"first frame (\d+) ms after start")]
    private static partial Regex FirstFrame();
}
