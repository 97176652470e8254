/*
 * Starts the built program twice as real processes and follows a link from the second to the
 * first. The first runs headless, and its output lines are queued as they arrive; FirstSaid polls
 * that queue. The first must have reached the Main scene before RunSecond starts another process,
 * waits for it to exit and returns its code and output. Dispose ends the first process and then
 * removes the shared data folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tinker;

namespace Game.Tests.Smoke;

/// <summary>Two real starts of the program on one data folder: the second hands its link to the first and exits.</summary>
public sealed class LinkHandoffTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("lr-handoff").FullName;
    /// <summary>
    /// Filled by the output callbacks of both streams on other threads while the test thread
    /// searches it.
    /// </summary>
    readonly ConcurrentQueue<string> firstOutput = new();
    Process? first;

    public void Dispose()
    {
        // The first process would run on long after the test, so it is killed and waited for
        // before its data folder is deleted.
        if (first is { HasExited: false })
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit(10_000);
        }
        first?.Dispose();
        Directory.Delete(data, true);
    }

    ProcessStartInfo Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ProgramSmokeTests.ProgramPath());
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        return start;
    }

    (int Code, string Output) RunSecond(string link)
    {
        using var second = Process.Start(Start(link))!;
        // Both streams are read while the process runs. If one were left unread, its pipe could
        // fill up and block the process until the wait times out.
        var output = second.StandardOutput.ReadToEndAsync();
        var errors = second.StandardError.ReadToEndAsync();
        Assert.True(second.WaitForExit(60_000), "The second start did not exit.");
        return (second.ExitCode, output.Result + errors.Result);
    }

    bool FirstSaid(string text, int seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            // The whole queue is searched each time, so a line printed before this call counts
            // too. The text must lie within a single line.
            if (firstOutput.Any(line => line.Contains(text, StringComparison.Ordinal))) return true;
            // A process that has ended will not print the text any more, so there is no point in
            // waiting out the time.
            if (first!.HasExited) return false;
            Thread.Sleep(50);
        }
        return false;
    }

    [Fact]
    public void A_second_start_hands_its_link_to_the_running_one_and_exits_at_once()
    {
        // The frame count only has to outlast the test; Dispose stops the process.
        first = Process.Start(Start("--headless", "--frames", "100000000"))!;
        first.OutputDataReceived += (_, e) => { if (e.Data != null) firstOutput.Enqueue(e.Data); };
        first.ErrorDataReceived += (_, e) => { if (e.Data != null) firstOutput.Enqueue(e.Data); };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        Assert.True(FirstSaid("GAME LOADER - Active Scene Changed from LoadingScene to Main"), string.Join("\n", firstOutput));

        var (code, output) = RunSecond("lane-racer://showproduct/com.example.other");
        Assert.True(code == 0, output);
        Assert.Contains("Lane Racer is already running: the link was handed to it.", output);
        Assert.True(FirstSaid("DeepLinksManager onDeepLinkActivated: DeepLink url lane-racer://showproduct/com.example.other"));
        Assert.True(FirstSaid("DeepLinkAppstore: DeepLinkAppstore Execute()"));

        (code, output) = RunSecond("javascript:alert(1)");
        Assert.True(code == 0, output);
        // The second start exits with 0 for this link as well: it is the running program that
        // checks the scheme and refuses it, and it must carry on afterwards.
        Assert.True(FirstSaid("DeepLinksManager - refused a link that is not a lane-racer:// link"));
        Assert.False(first.HasExited);
    }
}
