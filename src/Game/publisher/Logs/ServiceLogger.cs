using Quillmoth.FileUtilities;

namespace Quillmoth.LogUtilities;

/// <summary>A logger for one service: engine log lines start with "[ServiceName] ".</summary>
public class ServiceLogger : ILogger, IDisposable
{
    readonly string logPrefix;
    readonly EngineLogForwarder engineLogForwarder = new();
    readonly IFileStreamService? fileStreamService;
    SharedStream? stream;
    SharedFileStreamLogger? fileStreamLogger;

    /// <summary>Writes to the engine log only.</summary>
    public ServiceLogger(string name, IFileStreamService? fileStreamService)
    {
        logPrefix = "[" + name + "] ";
        this.fileStreamService = fileStreamService;
    }

    /// <summary>Also mirrors every message, without the prefix, into a shared file stream owned by the service.</summary>
    public ServiceLogger(string name, IFileStreamService fileStreamService, SharedStream stream, IFrameCountProvider? frameCountProvider)
        : this(name, fileStreamService)
    {
        this.stream = stream;
        fileStreamLogger = new SharedFileStreamLogger(stream, frameCountProvider);
    }

    public void Log(string message) => Log(LogType.Log, message);
    public void LogWarning(string message) => Log(LogType.Warning, message);
    public void LogError(string message) => Log(LogType.Error, message);

    public void Log(LogType logType, string message)
    {
        engineLogForwarder.Log(logType, FormatMessage(message));
        fileStreamLogger?.Log(logType, message);
    }

    public string FormatMessage(string message) => logPrefix + message;

    public void Dispose()
    {
        var released = stream;
        stream = null;
        fileStreamLogger = null;
        if (released != null) fileStreamService?.ReleaseFileStream(released);
        GC.SuppressFinalize(this);
    }
}
