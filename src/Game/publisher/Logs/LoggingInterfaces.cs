namespace Quillmoth.LogUtilities;

public interface ILogger
{
    void Log(string message);
    void LogWarning(string message);
    void LogError(string message);
}

/// <summary>A frame number that worker threads may read.</summary>
public interface IFrameCountProvider
{
    int GetFrameCount();
}

public interface IServiceLoggerBuilder
{
    ServiceLogger Build<T>();
}

/// <summary>What <see cref="EngineLogUtilities.InitLogFileWriter"/> hands back; callers only hold on to it.</summary>
public interface ILogFileWriter
{
}

/// <summary>The writer used while log files are switched off.</summary>
public sealed class NullFileLogger : ILogFileWriter
{
}
