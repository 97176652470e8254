/*
 * Funnels the three shorthand methods into the overload taking a LogType, which translates the
 * type and writes to the engine, so overriding that one redirects them all.
 */
using Tinker;

namespace Quillmoth.LogUtilities;

/// <summary>An <see cref="ILogger"/> that writes to the engine log.</summary>
public class EngineLogForwarder : ILogger
{
    public virtual void Log(string message) => Log(LogType.Log, message);
    public virtual void LogWarning(string message) => Log(LogType.Warning, message);
    public virtual void LogError(string message) => Log(LogType.Error, message);

    public virtual void Log(LogType logType, string message) =>
        Tinker.Log.Write(EngineLogUtilities.GetEngineLogType(logType), message);
}
