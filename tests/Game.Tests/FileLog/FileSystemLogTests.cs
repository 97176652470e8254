using Game.Tests.Logging;
using LaneRacer.Testing;
using Quillmoth.Logs;
using Tinker;

namespace Game.Tests.FileLog;

[Collection("Engine")]
public class FileSystemLogTests : DataFolderTest
{
    // The local long time form, whatever the culture; the bracketed level and the dash are fixed.
    const string Time = @"\S.*\S";

    string LogFile => DataPath(FileSystemLog.FileName);

    /// <summary>Reads the file while the log still holds it open.</summary>
    string[] Lines()
    {
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine);
    }

    [Fact]
    public void Path_is_log_txt_in_the_persistent_data_folder()
    {
        Assert.Equal(dataFolder + "/Log.txt", FileSystemLog.Path);
    }

    [Fact]
    public void Every_message_is_a_complete_line_with_its_level_and_exceptions_carry_their_stack_trace()
    {
        _ = FileSystemLog.Instance;
        Log.Info("plain");
        Assert.Matches($"^{Time} \\[INFO\\] - plain$", Lines()[0]);

        Log.Warning("careful");
        Log.Error("broken");
        Log.Assert("asserted");
        Log.Write(LogKind.Exception, "System.Exception: boom", "at Deep()\nat Up()\n");
        var lines = Lines();
        Assert.Matches($"^{Time} \\[WARNING\\] - careful$", lines[1]);
        Assert.Matches($"^{Time} \\[ERROR\\] - broken$", lines[2]);
        Assert.Matches($"^{Time} \\[ASSERT\\] - asserted$", lines[3]);
        Assert.Matches($"^{Time} \\[EXCEPTION\\] - System.Exception: boom$", lines[4]);
        Assert.Equal(["at Deep()", "at Up()", ""], lines[5..]);
    }

    [Fact]
    public void Only_main_thread_messages_are_written()
    {
        _ = FileSystemLog.Instance;
        var worker = new Thread(() => Log.Info("from a worker"));
        worker.Start();
        worker.Join();
        Log.Info("from main");
        Assert.Equal(2, Lines().Length);
        Assert.EndsWith("from main", Lines()[0]);
    }

    [Fact]
    public void A_file_left_by_a_crashed_run_is_started_afresh_and_a_closed_file_reopens_and_appends()
    {
        WriteData(FileSystemLog.FileName, "left by a crashed run" + Environment.NewLine);
        var fileLog = FileSystemLog.Instance;
        Log.Info("one");
        fileLog.DisposeFileStream();
        Assert.False(fileLog.IsOpen);
        Log.Info("two");
        Assert.True(fileLog.IsOpen);
        var lines = Lines();
        Assert.DoesNotContain("left by a crashed run", lines);
        Assert.EndsWith("] - one", lines[^3]);
        Assert.EndsWith("] - two", lines[^2]);
    }

    [Fact]
    public void Quitting_deletes_the_file_for_good_and_the_next_run_starts_an_empty_one()
    {
        _ = FileSystemLog.Instance;
        Log.Info("first run");
        Assert.True(File.Exists(LogFile));
        host.Quit();
        Assert.False(File.Exists(LogFile));
        Log.Info("logged while shutting down");
        Assert.False(File.Exists(LogFile));

        // The next start of the application.
        GameReset.ResetAll();
        AppInfo.SetPersistentDataPath(dataFolder);
        var next = new HeadlessHost();
        _ = FileSystemLog.Instance;
        Log.Info("second run");
        next.RunFrames(1);
        var lines = Lines();
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("] - second run", lines[0]);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_reported_once_and_the_game_carries_on()
    {
        // A folder where the file should be makes every open fail.
        Directory.CreateDirectory(LogFile);
        var fileLog = FileSystemLog.Instance;
        Log.Info("one");
        Log.Info("two");
        Assert.False(fileLog.IsOpen);
        Assert.Single(log.Of(LogKind.Warning), m => m.StartsWith("FileSystemLog - could not open"));
    }

    [Theory]
    [InlineData(LogKind.Log, "INFO")]
    [InlineData(LogKind.Warning, "WARNING")]
    [InlineData(LogKind.Error, "ERROR")]
    [InlineData(LogKind.Assert, "ASSERT")]
    [InlineData(LogKind.Exception, "EXCEPTION")]
    [InlineData((LogKind)99, "INFO")]
    public void Level_names(LogKind kind, string expected) => Assert.Equal(expected, FileSystemLog.LevelName(kind));
}
