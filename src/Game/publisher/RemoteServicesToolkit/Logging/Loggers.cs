namespace Quillmoth.RemoteServicesToolkit.Logging;

/// <summary>How severe a message is; a lower number is more severe. None switches a logger off.</summary>
public enum LoggingLevel
{
    Critical = 0,
    Error = 1,
    Warning = 2,
    Info = 3,
    Debug = 4,
    None = 5,
}

public interface ILogger
{
    void Log(LoggingLevel level, string message, object? context);

    /// <summary>The threshold: messages less severe than this are dropped.</summary>
    LoggingLevel LoggingLevel { get; }
}

/// <summary>Writes to the engine log as "[Level]message": errors as errors, warnings as warnings, the rest plainly.</summary>
public sealed class EngineLogger : ILogger
{
    public EngineLogger(LoggingLevel loggingLevel) => LoggingLevel = loggingLevel;

    public LoggingLevel LoggingLevel { get; }

    public void Log(LoggingLevel level, string message, object? context)
    {
        if (level > LoggingLevel || level == LoggingLevel.None) return;
        var text = "[" + level + "]" + message;
        switch (level)
        {
            case LoggingLevel.Critical:
            case LoggingLevel.Error:
                Tinker.Log.Error(text);
                break;
            case LoggingLevel.Warning:
                Tinker.Log.Warning(text);
                break;
            default:
                Tinker.Log.Info(text);
                break;
        }
    }
}

/// <summary>Logs nothing.</summary>
public sealed class NullLogger : ILogger
{
    public static readonly NullLogger Instance = new();

    public void Log(LoggingLevel level, string message, object? context)
    {
    }

    public LoggingLevel LoggingLevel => LoggingLevel.None;
}

/// <summary>Puts "[tag]" before every message; tags added later sit inside earlier ones.</summary>
public sealed class LoggerTagDecoratorLogger : ILogger
{
    readonly ILogger decoratee;
    readonly string tag;

    public LoggerTagDecoratorLogger(ILogger decoratee, string tag)
    {
        this.decoratee = decoratee ?? throw new ArgumentNullException(nameof(decoratee));
        this.tag = tag ?? "";
    }

    public void Log(LoggingLevel level, string message, object? context) => decoratee.Log(level, "[" + tag + "]" + message, context);

    public LoggingLevel LoggingLevel => decoratee.LoggingLevel;
}

public static class ILoggerExtensionsLogger
{
    /// <summary>A tagged logger; a logger that is switched off is returned as it is.</summary>
    public static ILogger AddTag(this ILogger logger, string tag) =>
        logger.LoggingLevel == LoggingLevel.None ? logger : new LoggerTagDecoratorLogger(logger, tag);

    public static void LogCritical(this ILogger logger, string message, object? context = null) => logger.Log(LoggingLevel.Critical, message, context);
    public static void LogError(this ILogger logger, string message, object? context = null) => logger.Log(LoggingLevel.Error, message, context);
    public static void LogWarning(this ILogger logger, string message) => logger.Log(LoggingLevel.Warning, message, null);
    public static void LogInfo(this ILogger logger, string message) => logger.Log(LoggingLevel.Info, message, null);
    public static void LogDebug(this ILogger logger, string message) => logger.Log(LoggingLevel.Debug, message, null);
}
