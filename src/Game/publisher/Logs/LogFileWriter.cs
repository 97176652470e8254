using System.Collections;
using System.Globalization;
using System.Text;
using Quillmoth.FileUtilities;
using Tinker;

namespace Quillmoth.LogUtilities;

/// <summary>
/// Mirrors every engine log message into a compact log (one line each) and a full log (with stack traces)
/// under "Quillmoth/Logs" in the persistent data folder. Messages are buffered as they arrive, on any
/// thread, and written once a frame on a worker thread.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2090)]
public class LogFileWriter : Component, ILogFileWriter
{
    public const string OutputRoot = "Quillmoth/Logs";
    public const string FullLogsPathRelative = "Quillmoth/Logs/LogsFull.txt";
    public const string FullLogsBackupPath = "Quillmoth/Logs/LogsFull_previous.txt";
    public const string CompactLogsPathRelative = "Quillmoth/Logs/LogsCompact.txt";
    public const string CompactLogsBackupPath = "Quillmoth/Logs/LogsCompact_previous.txt";

    const int RuleLength = 74;

    /// <summary>One engine log message as it arrived.</summary>
    public readonly record struct LogMessage(string Message, string StackTrace, LogType LogType, DateTime Time)
    {
        public LogMessage(string message, string stackTrace, LogKind kind)
            : this(message, stackTrace, EngineLogUtilities.GetQuillmothLogType(kind), DateTime.Now)
        {
        }
    }

    public static readonly object LogLock = new();

    // Swapped with the writer's own list under the lock, so messages logged while a pass writes wait for the next pass.
    static List<LogMessage> MessageBuffer = new();

    readonly StringBuilder lineBuilder = new(512);
    readonly FlushPass pass;
    List<LogMessage> writing = new();
    volatile bool isDestroyed;
    bool subscribed;
    bool begun;
    bool writeFailed;
    Routine? loop;
    SharedStream? fullLogsStream;
    SharedStream? compactLogsStream;
    IFileStreamService? fileStreamService;

    public LogFileWriter() => pass = new FlushPass(this);

    /// <summary>What start-up gets: log files stay off, whatever service is given.</summary>
    public static ILogFileWriter Init(IFileStreamService? fileStreamService) => new NullFileLogger();

    /// <summary>Switches log files on: a persistent writer over the given service, subscribed and begun.</summary>
    public static LogFileWriter Start(IFileStreamService fileStreamService)
    {
        ArgumentNullException.ThrowIfNull(fileStreamService);
        var o = new SceneObject("LogFileWriter");
        o.DontDestroyOnLoad();
        var writer = o.AddComponent<LogFileWriter>();
        writer.fileStreamService = fileStreamService;
        writer.EarlyInit();
        writer.Begin();
        return writer;
    }

    public virtual SharedStream? FullLogsStream => fullLogsStream;
    public virtual SharedStream? CompactLogsStream => compactLogsStream;
    public virtual string OutputDirectory => OutputRoot;
    public virtual string FullLogsPath => FullLogsPathRelative;
    public virtual string CompactLogsPath => CompactLogsPathRelative;

    public IFileStreamService? FileStreamService
    {
        get => fileStreamService;
        set => fileStreamService = value;
    }

    /// <summary>True while a pass is being written on the worker thread.</summary>
    public bool PassInFlight => pass.InFlight;

    public void EarlyInit()
    {
        if (subscribed || isDestroyed) return;
        subscribed = true;
        Tinker.Log.MessageReceivedThreaded += LogMessageReceived;
    }

    public void Begin()
    {
        if (begun || isDestroyed) return;
        PersistantDataUtilities.Move(FullLogsPath, FullLogsBackupPath, true);
        PersistantDataUtilities.Move(CompactLogsPath, CompactLogsBackupPath, true);
        SharedStream? full = null, compact = null;
        bool gotFull = fileStreamService != null && fileStreamService.TryGetFileStream(FullLogsPath, out full);
        bool gotCompact = fileStreamService != null && fileStreamService.TryGetFileStream(CompactLogsPath, out compact);
        if (!gotFull || !gotCompact || full == null || compact == null)
        {
            if (gotFull && full != null) fileStreamService!.ReleaseFileStream(full);
            if (gotCompact && compact != null) fileStreamService!.ReleaseFileStream(compact);
            Tinker.Log.Error("Could not get file streams for logs!");
            return;
        }
        fullLogsStream = full;
        compactLogsStream = compact;
        begun = true;
        var header = BuildHeader();
        fullLogsStream.WriteLine(header);
        compactLogsStream.WriteLine(header);
        loop = StartRoutine(FlushLoop());
        Tinker.Log.Info("LogFileWriter started, writing logs to " + OutputDirectory);
    }

    static void LogMessageReceived(string message, string stackTrace, LogKind kind)
    {
        lock (LogLock) MessageBuffer.Add(new LogMessage(message, stackTrace, kind));
    }

    IEnumerator FlushLoop()
    {
        while (!isDestroyed)
        {
            // A loop restarted after a deactivation must not overlap a pass that is still writing.
            if (!pass.IsDone) yield return pass;
            yield return Wait.EndOfFrame;
            if (isDestroyed) yield break;
            pass.Run((int)Clock.FrameCount);
            yield return pass;
        }
    }

    /// <summary>Writes every buffered message, in arrival order, tagged with the given frame.</summary>
    void WriteBuffered(int frame)
    {
        lock (LogLock)
        {
            (writing, MessageBuffer) = (MessageBuffer, writing);
        }
        try
        {
            if (writeFailed || compactLogsStream == null || fullLogsStream == null) return;
            foreach (var message in writing)
            {
                lineBuilder.Clear();
                lineBuilder.Append(LogUtilities.GetLogTypeWithTrailingWhitespace(message.LogType)).Append('[');
                LogUtilities.AppendDateTime(lineBuilder, message.Time).Append(" Frame:");
                LogUtilities.AppendNumber(lineBuilder, frame).Append("] ").Append(message.Message).Append(Environment.NewLine);
                compactLogsStream.Write(lineBuilder);
                lineBuilder.Append(message.StackTrace).Append(Environment.NewLine);
                fullLogsStream.Write(lineBuilder);
            }
        }
        catch (Exception e)
        {
            // Logging the failure feeds this very writer, so give up on the files after the first one.
            writeFailed = true;
            Tinker.Log.Error("LogFileWriter - could not write the log files: " + e.Message);
        }
        finally
        {
            writing.Clear();
        }
    }

    protected override void OnEnable()
    {
        // Deactivation stops routines; pick the loop up again when the object comes back.
        if (begun && !isDestroyed && (loop == null || loop.IsDone)) loop = StartRoutine(FlushLoop());
    }

    protected override void OnDestroy()
    {
        if (subscribed) Tinker.Log.MessageReceivedThreaded -= LogMessageReceived;
        subscribed = false;
        isDestroyed = true;
        if (!begun) return;
        pass.WaitUntilDone();
        // The last frame's messages are often the ones that explain a quit; write them before closing.
        WriteBuffered((int)Clock.FrameCount);
        if (compactLogsStream != null) fileStreamService?.ReleaseFileStream(compactLogsStream);
        if (fullLogsStream != null) fileStreamService?.ReleaseFileStream(fullLogsStream);
        compactLogsStream = null;
        fullLogsStream = null;
        begun = false;
    }

    string BuildHeader()
    {
        var rule = new string('-', RuleLength);
        var memoryGb = (AppInfo.SystemMemoryMB / 1024f).ToString("F2", CultureInfo.InvariantCulture);
        return string.Join(Environment.NewLine,
            rule,
            AppInfo.Identifier,
            "App Version: " + AppInfo.Version,
            "Tinker Version: " + AppInfo.EngineVersion,
            "Device: " + AppInfo.DeviceModel + " (" + AppInfo.DeviceName + ") ",
            "Display: " + Screen.Width.ToString(CultureInfo.InvariantCulture) + " x " + Screen.Height.ToString(CultureInfo.InvariantCulture),
            "CPU: " + AppInfo.ProcessorType,
            // The engine layer does not report the graphics device.
            "GPU: unknown (unknown)",
            "Memory: " + memoryGb + "GB",
            rule);
    }

    /// <summary>One pass of the flush loop on the thread pool; reused every frame so the loop allocates nothing.</summary>
    sealed class FlushPass(LogFileWriter owner) : IThreadPoolWorkItem, IPendingOperation
    {
        readonly ManualResetEventSlim idle = new(true);
        int frame;

        public bool InFlight => !idle.IsSet;
        public bool IsDone => idle.IsSet;

        public void Run(int frameNumber)
        {
            frame = frameNumber;
            idle.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try
            {
                owner.WriteBuffered(frame);
            }
            finally
            {
                idle.Set();
            }
        }

        public void WaitUntilDone() => idle.Wait();
    }

    internal static void Reset()
    {
        lock (LogLock) MessageBuffer.Clear();
    }
}
