using System.Globalization;
using System.Text;
using Quillmoth.Core;
using Tinker;

namespace Quillmoth.Logs;

/// <summary>
/// Copies every engine log message of this run into "Log.txt" in the persistent data folder, flushed after
/// each line, for problem reports. A clean quit deletes the file; one left by a crash is replaced.
/// </summary>
public class FileSystemLog : Singleton<FileSystemLog>
{
    public const string FileName = "Log.txt";
    const string LineFormat = "{0} [{1}] - {2}";
    const string UnknownTime = "--:--:-- tt";

    protected TextWriter? streamWriter;
    bool subscribed;
    bool busy;
    bool openFailureReported;
    bool openedThisRun;

    public static string Path => AppInfo.PersistentDataPath + "/" + FileName;

    public bool IsOpen => streamWriter != null;

    protected override void OnInitialize()
    {
        Subscribe();
        CreateFileStream();
    }

    public void CreateFileStream()
    {
        if (streamWriter != null) return;
        // Opening may log a failure, and that message must not come back here to open the file again.
        bool wasBusy = busy;
        busy = true;
        try
        {
            // The file holds this run only: a file left by a run that crashed is started afresh, while a
            // reopening later in the same run (after an upload closed it) carries on where it stopped.
            var mode = openedThisRun ? FileMode.Append : FileMode.Create;
            var stream = new FileStream(Path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            streamWriter = new StreamWriter(stream, new UTF8Encoding(false));
            openedThisRun = true;
            openFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            streamWriter = null;
            if (!openFailureReported)
            {
                openFailureReported = true;
                Log.Warning("FileSystemLog - could not open " + Path + ": " + e.Message);
            }
        }
        finally
        {
            busy = wasBusy;
        }
    }

    /// <summary>Closes the file; the next log message opens it again.</summary>
    public void DisposeFileStream()
    {
        var writer = streamWriter;
        streamWriter = null;
        writer?.Dispose();
    }

    void OnLogMessage(string message, string stackTrace, LogKind kind)
    {
        if (busy) return;
        busy = true;
        try
        {
            if (streamWriter == null) CreateFileStream();
            var writer = streamWriter;
            if (writer == null) return;
            writer.WriteLine(string.Format(CultureInfo.CurrentCulture, LineFormat, TimeNow(), LevelName(kind), message));
            if (kind == LogKind.Exception && !string.IsNullOrEmpty(stackTrace)) writer.WriteLine(stackTrace.TrimEnd('\r', '\n'));
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk or a vanished folder: drop the writer, the next message tries again.
            DisposeQuietly();
        }
        finally
        {
            busy = false;
        }
    }

    public static string LevelName(LogKind kind) => kind switch
    {
        LogKind.Error => "ERROR",
        LogKind.Assert => "ASSERT",
        LogKind.Warning => "WARNING",
        LogKind.Exception => "EXCEPTION",
        _ => "INFO",
    };

    static string TimeNow()
    {
        try
        {
            return DateTime.Now.ToString("T", CultureInfo.CurrentCulture);
        }
        catch (FormatException)
        {
            return UnknownTime;
        }
    }

    void DisposeQuietly()
    {
        try
        {
            DisposeFileStream();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            streamWriter = null;
        }
    }

    protected override void OnQuit()
    {
        // Messages logged while shutting down must not bring the file back.
        Unsubscribe();
        DisposeQuietly();
        try
        {
            if (File.Exists(Path)) File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FileSystemLog - could not delete " + Path + ": " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        DisposeQuietly();
        base.OnDestroy();
    }

    void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        Log.MessageReceived += OnLogMessage;
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        Log.MessageReceived -= OnLogMessage;
    }
}
