using Quillmoth.FileUtilities;
using Tinker;

namespace Quillmoth.LogUtilities;

/// <summary>Translation between the engine's log kinds and the publisher's log types.</summary>
public static class EngineLogUtilities
{
    public static LogType GetQuillmothLogType(LogKind kind) => kind switch
    {
        LogKind.Error => LogType.Error,
        LogKind.Assert => LogType.Assert,
        LogKind.Warning => LogType.Warning,
        LogKind.Log => LogType.Log,
        LogKind.Exception => LogType.Exception,
        _ => LogType.Error,
    };

    public static LogKind GetEngineLogType(LogType type) => type switch
    {
        LogType.Log => LogKind.Log,
        LogType.Warning => LogKind.Warning,
        LogType.Error => LogKind.Error,
        LogType.Exception => LogKind.Exception,
        LogType.Assert => LogKind.Assert,
        _ => LogKind.Error,
    };

    /// <summary>Log files stay off at start-up: this always yields the null writer.</summary>
    public static ILogFileWriter InitLogFileWriter(IFileStreamService? fileStreamService) => LogFileWriter.Init(fileStreamService);
}
