/*
 * Runs the built program in its own process and judges it by exit code, printed output and the
 * files it leaves. ProgramPath finds the program beside the tests, and Run starts it with a data
 * folder inside this test's temporary folder, waits for it and returns code and output. Tests that
 * open a window use DisplayFact and check the saved screenshot; the others run headless or pass
 * bad flags. The test with two copies manages the first process itself, because Run returns only
 * after the program has exited.
 */
using System.Diagnostics;
using Tinker;

namespace Game.Tests.Smoke;

/// <summary>A fact that is skipped, saying why, where no X display can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // The test framework skips a test whose Skip holds a text and shows that text as the
        // reason.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No X display here (run the tests under xvfb-run to include the window smoke test).";
    }
}

/// <summary>Starts the real program as a player would.</summary>
public class ProgramSmokeTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("laneracer-smoke").FullName;

    public void Dispose() => Directory.Delete(work, true);

    internal static string ProgramPath()
    {
        // Climbs from the test output folder to the one that holds the solution file; dir ends as
        // null if the root is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "LaneRacer.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // The test assembly's configuration folder (Debug or Release) is the program's too.
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        // Tests built as Debug give bin/Debug/net10.0. The framework folder is written out here,
        // so it has to change along with the program's target framework.
        var path = Path.Combine(dir!.FullName, "src", "LaneRacer", "bin", configuration, "net10.0", "LaneRacer.dll");
        Assert.True(File.Exists(path), $"The program is not built at {path}.");
        return path;
    }

    (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ProgramPath());
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        // The same folder on each call within a test, which lets a second copy collide with the
        // first and lets tests look for prefs.json there.
        start.ArgumentList.Add(Path.Combine(work, "data"));
        using var process = Process.Start(start)!;
        // Reading starts before the wait, since a full pipe would stop the program from exiting.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "The program did not exit within two minutes.");
        // The wait with a time limit does not cover the streams; Result blocks until each has been
        // read to its end.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [DisplayFact]
    public void The_window_draws_the_scene_and_saves_a_screenshot_of_the_size_asked_for()
    {
        var shot = Path.Combine(work, "shot.png");
        var (code, output) = Run("--screenshot", shot, "--frames", "90", "--size", "960x540");
        Assert.True(code == 0, output);
        var picture = ImageDecoder.Decode(File.ReadAllBytes(shot));
        Assert.Equal(960, picture.Width);
        Assert.Equal(540, picture.Height);
        var colours = new HashSet<uint>();
        // Every seventh pixel in both directions is enough: 138 columns by 78 rows, or 10,764
        // samples, at 960x540.
        for (int y = 0; y < picture.Height; y += 7)
            for (int x = 0; x < picture.Width; x += 7)
            {
                // Pixels lie row after row at four bytes each. The first three are packed into one
                // number and the fourth is left out of the comparison.
                int i = (y * picture.Width + x) * 4;
                colours.Add((uint)(picture.Pixels[i] << 16 | picture.Pixels[i + 1] << 8 | picture.Pixels[i + 2]));
            }
        Assert.True(colours.Count > 50, $"The picture has only {colours.Count} colours: it looks blank.");
    }

    [DisplayFact]
    public void A_size_larger_than_the_screen_opens_at_the_largest_size_of_its_shape_that_fits()
    {
        var shot = Path.Combine(work, "big.png");
        var (code, output) = Run("--screenshot", shot, "--frames", "3", "--size", "40000x20000");
        Assert.True(code == 0, output);
        var picture = ImageDecoder.Decode(File.ReadAllBytes(shot));
        Assert.Contains("is larger than the screen", output);
        // Compared to one decimal place, because whole pixel sizes may not give a ratio of exactly
        // 2.
        Assert.Equal(2.0, picture.Width / (double)picture.Height, 1);
        // At most 4000 pixels wide, a tenth of what was asked for, which shows that the size was
        // really reduced.
        Assert.True(picture.Width <= 40000 / 10, $"{picture.Width}x{picture.Height}");
    }

    [Fact]
    public void Headless_runs_its_frames_and_saves_on_quit()
    {
        var (code, output) = Run("--headless", "--frames", "30");
        Assert.True(code == 0, output);
        // The two spaces after "from" are intended: the name of the previous scene is empty at the
        // first change.
        Assert.Contains("GAME LOADER - Active Scene Changed from  to Splash ", output);
        Assert.True(File.Exists(Path.Combine(work, "data", "prefs.json")), output);
    }

    [Fact]
    public async Task A_second_copy_on_the_same_saves_is_refused_and_a_terminate_signal_saves_the_first()
    {
        var data = Path.Combine(work, "data");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { ProgramPath(), "--headless", "--frames", "10000000", "--data-dir", data }) start.ArgumentList.Add(a);
        using var first = Process.Start(start)!;
        var started = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        first.OutputDataReceived += (_, e) =>
        {
            // Both streams' callbacks write to this builder from other threads, and StringBuilder
            // has no locking of its own. Data is null at the end of a stream, hence the null check
            // on the next line.
            lock (output) output.AppendLine(e.Data);
            // More than one scene change can be printed, and SetResult would throw the second
            // time.
            if (e.Data?.Contains("Active Scene Changed", StringComparison.Ordinal) == true) started.TrySetResult();
        };
        first.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // The second copy may start only once the first is up, or it could take the data
            // folder itself.
            await started.Task.WaitAsync(TimeSpan.FromSeconds(60));

            var (code, refusal) = Run("--headless", "--frames", "10");
            Assert.Equal(LaneRacer.Program.EntryPoint.AlreadyRunningExitCode, code);
            Assert.Contains("already running", refusal);

            // Needs a system with a kill command. SIGTERM asks the program to end, so it still has
            // the chance to save.
            using (var kill = Process.Start("kill", ["-TERM", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(first.WaitForExit(30_000), "SIGTERM did not end the program.");
            // The wait with a time limit can return before the last output callbacks have run.
            // This one waits for them too, so the SIGTERM line is in the builder when it is
            // checked.
            first.WaitForExit();
            lock (output)
            {
                Assert.True(first.ExitCode == 0, output.ToString());
                Assert.Contains("Quit asked for by SIGTERM", output.ToString());
            }
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        }
        finally
        {
            // If a check failed, the first copy is still running and would otherwise outlive the
            // test.
            if (!first.HasExited) first.Kill();
        }
    }

    /// <summary>
    /// In turn: a frame count that is not a number, an unknown flag, and a size without a height.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    [InlineData("--size", "12")]
    public void Bad_flags_are_refused_with_the_usage(params string[] args)
    {
        var (code, output) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: LaneRacer", output);
    }
}
