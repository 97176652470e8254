/*
 * Checks the writer that copies log messages into a compact file and a full file, the latter with
 * stack traces. Messages are buffered as they arrive, flushed in passes as the host runs frames,
 * and flushed a last time when the writer's owner is destroyed. Some tests use real files in the
 * temporary data folder; others pass a scripted stream service to control which streams are
 * granted and to see the order of release.
 */
using System.Text.RegularExpressions;
using Quillmoth.FileUtilities;
using Quillmoth.LogUtilities;
using Tinker;

namespace Game.Tests.Logging;

[Collection("Engine")]
public class LogFileWriterTests : DataFolderTest
{
    /// <summary>
    /// Matches hours, minutes, seconds and three digits of milliseconds, such as 09:05:03:007.
    /// </summary>
    const string Stamp = @"\d\d:\d\d:\d\d:\d\d\d";
    /// <summary>
    /// The line of 74 hyphens that opens and closes the header, at indexes 0 and 9.
    /// </summary>
    static readonly string Rule = new('-', 74);


    /// <summary>Grants the streams it is given, refuses every other path, and records releases.</summary>
    sealed class ScriptedService(Dictionary<string, SharedStream> granted) : IFileStreamService
    {
        public readonly List<SharedStream> Released = new();

        /// <summary>
        /// A path that was not granted gives false and a null stream, as TryGetValue does for a
        /// missing key.
        /// </summary>
        public bool TryGetFileStream(string path, out SharedStream? sharedStream) => granted.TryGetValue(path, out sharedStream);

        public void ReleaseFileStream(SharedStream stream) => Released.Add(stream);
    }

    /// <summary>
    /// Waits up to five seconds for the running pass to end. Without this the next frame could
    /// begin while a pass is still at work, and the frame numbers expected in the log would no
    /// longer be certain.
    /// </summary>
    void WaitForPass(LogFileWriter writer) => Assert.True(SpinWait.SpinUntil(() => !writer.PassInFlight, 5000), "the flush pass did not finish");

    static string[] Lines(string path) => File.ReadAllText(path).Split(Environment.NewLine);

    [Fact]
    public void Compact_and_full_logs_carry_each_message_with_the_frame_it_was_flushed_in()
    {
        // Old logs are put in place before the start, so the writer has to move them to the backup
        // paths and begin its own files afresh.
        WriteData(LogFileWriter.FullLogsPathRelative, "old full");
        WriteData(LogFileWriter.CompactLogsPathRelative, "old compact");
        host.RunFrames(1);

        var writer = LogFileWriter.Start(FolderFileStreamService.ForPersistentData());
        Log.Write(LogKind.Exception, "boom", "at Deep()\nat Up()");
        host.RunFrames(1);
        WaitForPass(writer);
        Log.Warning("second");
        host.RunFrames(1);
        WaitForPass(writer);
        // No frame runs after this message, so only the flush on destruction can write it, still
        // under frame 3.
        Log.Info("last words");
        World.DestroyNow(writer.Owner);

        Assert.Equal("old full", File.ReadAllText(DataPath(LogFileWriter.FullLogsBackupPath)));
        Assert.Equal("old compact", File.ReadAllText(DataPath(LogFileWriter.CompactLogsBackupPath)));

        var compact = Lines(DataPath(LogFileWriter.CompactLogsPathRelative));
        AssertHeader(compact);
        // Ten header lines, four messages and the empty piece that Split leaves after the last
        // line break.
        Assert.Equal(15, compact.Length);
        Assert.Matches($"^Log       \\[{Stamp} Frame:2\\] LogFileWriter started, writing logs to Quillmoth/Logs$", compact[10]);
        Assert.Matches($"^Exception \\[{Stamp} Frame:2\\] boom$", compact[11]);
        Assert.Matches($"^Warning   \\[{Stamp} Frame:3\\] second$", compact[12]);
        Assert.Matches($"^Log       \\[{Stamp} Frame:3\\] last words$", compact[13]);
        Assert.Equal("", compact[14]);

        // The full log holds the same lines, each followed by its stack trace.
        var full = File.ReadAllText(DataPath(LogFileWriter.FullLogsPathRelative));
        var nl = Environment.NewLine;
        // "boom" is followed by its two-line trace. "second" has no trace, so an empty line stands
        // in its place.
        Assert.Contains(nl + compact[11] + nl + "at Deep()\nat Up()" + nl + compact[12] + nl + nl, full);
        AssertHeader(Lines(DataPath(LogFileWriter.FullLogsPathRelative)));
    }

    static void AssertHeader(string[] lines)
    {
        Assert.Equal(Rule, lines[0]);
        Assert.Equal(AppInfo.Identifier, lines[1]);
        Assert.Equal("App Version: " + AppInfo.Version, lines[2]);
        Assert.Contains(AppInfo.EngineVersion, lines[3]);
        Assert.Equal("Device: " + AppInfo.DeviceModel + " (" + AppInfo.DeviceName + ") ", lines[4]);
        Assert.Equal("Display: 1280 x 720", lines[5]);
        Assert.Equal("CPU: " + AppInfo.ProcessorType, lines[6]);
        Assert.StartsWith("GPU: ", lines[7], StringComparison.Ordinal);
        Assert.Matches(@"^Memory: \d+\.\d\dGB$", lines[8]);
        Assert.Equal(Rule, lines[9]);
    }

    [Fact]
    public void Messages_logged_on_worker_threads_are_all_written_once_in_arrival_order_per_thread()
    {
        var writer = LogFileWriter.Start(FolderFileStreamService.ForPersistentData());
        // Four workers log 250 messages each while this thread keeps running frames, so messages
        // arrive while passes are being made.
        var workers = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 250; i++) Log.Info($"worker {t} message {i}");
        })).ToArray();
        while (!workers.All(w => w.IsCompleted)) host.RunFrames(1);
        host.RunFrames(2);
        World.DestroyNow(writer.Owner);

        var messages = Lines(DataPath(LogFileWriter.CompactLogsPathRelative))
            .Select(l => Regex.Match(l, @"worker (\d) message (\d+)$")).Where(m => m.Success)
            .Select(m => (Thread: int.Parse(m.Groups[1].Value), Index: int.Parse(m.Groups[2].Value))).ToList();
        // The total of 1000 shows up lost or doubled messages; the check per worker shows up
        // reordering. The order between workers is left open.
        Assert.Equal(1000, messages.Count);
        for (int t = 0; t < 4; t++)
            Assert.Equal(Enumerable.Range(0, 250), messages.Where(m => m.Thread == t).Select(m => m.Index));
    }

    [Fact]
    public void Without_both_streams_the_writer_logs_an_error_writes_nothing_and_hands_back_what_it_got()
    {
        var memory = new MemoryStream();
        var full = new SharedStream(memory);
        // Only the full log's path is granted, so the request for the compact one fails.
        var service = new ScriptedService(new() { [LogFileWriter.FullLogsPathRelative] = full });

        var writer = LogFileWriter.Start(service);
        host.RunFrames(2);

        Assert.Contains("Could not get file streams for logs!", log.Of(LogKind.Error));
        Assert.Equal(0, memory.Length);
        Assert.Same(full, Assert.Single(service.Released));
        Assert.False(writer.PassInFlight);
        World.DestroyNow(writer.Owner);
        // The stream was already handed back at the failed start, so destroying the writer must
        // not release it again.
        Assert.Single(service.Released);
    }

    [Fact]
    public void Destroying_the_writer_releases_the_compact_stream_then_the_full_one_and_stops_listening()
    {
        var full = new SharedStream(new MemoryStream());
        var compact = new SharedStream(new MemoryStream());
        var service = new ScriptedService(new()
        {
            [LogFileWriter.FullLogsPathRelative] = full,
            [LogFileWriter.CompactLogsPathRelative] = compact,
        });
        var writer = LogFileWriter.Start(service);
        host.RunFrames(1);

        World.DestroyNow(writer.Owner);
        Assert.Equal([compact, full], service.Released);

        // Nothing is buffered for a writer that is gone.
        Log.Info("after");
        // A second writer, this time on real files, would write out "after" if the message had
        // been left in a shared buffer.
        var fresh = LogFileWriter.Start(FolderFileStreamService.ForPersistentData());
        World.DestroyNow(fresh.Owner);
        Assert.DoesNotContain(Lines(DataPath(LogFileWriter.CompactLogsPathRelative)), l => l.EndsWith("] after", StringComparison.Ordinal));
    }
}
