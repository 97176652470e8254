using System.Collections;
using Tinker;

namespace Quillmoth.DebugWindow;

/// <summary>One captured log message.</summary>
public readonly struct LogMessage(string message, string trace, LogKind level)
{
    public string Message { get; } = message;
    public string Trace { get; } = trace;
    public LogKind Level { get; } = level;

    public bool IsErrorType => Level is LogKind.Error or LogKind.Assert or LogKind.Exception;

    public override string ToString() => string.Format("{0}: {1}\n\n{2}", Level, Message, Trace);
}

/// <summary>The captured messages, oldest first, and the news of each new one.</summary>
public interface ILogHistory : IReadOnlyCollection<LogMessage>
{
    event Action<LogMessage>? LogReceived;

    /// <summary>Most messages kept; older ones fall out.</summary>
    int Capacity { get; }
}

/// <summary>The log messages of the main thread since it was made, the oldest falling out once it is full.</summary>
public class LogHistoryService : ILogHistory, IEnumerable<LogMessage>, IDisposable
{
    readonly RingBuffer<LogMessage> messageBuffer;

    public LogHistoryService(int historyLength)
    {
        messageBuffer = new RingBuffer<LogMessage>(historyLength);
        Log.MessageReceived += OnLogReceived;
    }

    public virtual event Action<LogMessage>? LogReceived;

    public virtual int Count => messageBuffer.Count;

    public int Capacity => messageBuffer.MaxSize;

    void OnLogReceived(string message, string trace, LogKind type)
    {
        var entry = new LogMessage(message, trace, type);
        messageBuffer.Add(entry);
        LogReceived?.Invoke(entry);
    }

    public virtual void Dispose()
    {
        Log.MessageReceived -= OnLogReceived;
        LogReceived = null;
        GC.SuppressFinalize(this);
    }

    public virtual IEnumerator<LogMessage> GetEnumerator() => messageBuffer.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
