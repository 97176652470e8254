using System.Diagnostics;

namespace Tinker;

/// <summary>The kinds of engine log message.</summary>
public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>One engine log message as listeners receive it.</summary>
public delegate void LogMessageHandler(string message, string stackTrace, LogKind kind);

/// <summary>
/// The engine log: console output plus a message event for in-game consoles and log files.
/// Ordinary lines carry no stack trace; errors, asserts and exceptions do.
/// </summary>
[ResetsStaticState(nameof(ResetForTests), Order = 240)]
public static class Log
{
    /// <summary>A listener that throws this many times in a row is detached.</summary>
    public const int FailuresBeforeDetach = 3;

    // Logging from inside a listener is allowed, but a listener that logs on every message would recurse for ever.
    const int MaxNesting = 4;

    static readonly object Gate = new();
    static int mainThreadId = Environment.CurrentManagedThreadId;
    static readonly Listeners mainThreadListeners = new("Log.MessageReceived");
    static readonly Listeners threadedListeners = new("Log.MessageReceivedThreaded");
    [ThreadStatic] static int nesting;

    /// <summary>Raised on the main thread for every message logged on the main thread.</summary>
    public static event LogMessageHandler? MessageReceived
    {
        add => mainThreadListeners.Add(value);
        remove => mainThreadListeners.Remove(value);
    }

    /// <summary>Raised for every message, on whatever thread logged it.</summary>
    public static event LogMessageHandler? MessageReceivedThreaded
    {
        add => threadedListeners.Add(value);
        remove => threadedListeners.Remove(value);
    }

    /// <summary>Lowest kind written to the console; messages are still raised as events.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>When set, the console output goes here instead of stdout/stderr (tests).</summary>
    public static TextWriter? ConsoleOverride { get; set; }

    internal static void MarkMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Outside text made fit for one log line: cut to <paramref name="maxLength"/>, control characters shown as '?'.</summary>
    public static string Printable(string? text, int maxLength = 80)
    {
        if (text == null) return "";
        var shown = text.Length > maxLength ? text[..maxLength] + "..." : text;
        var chars = shown.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    public static void Info(string message) => Write(LogKind.Log, message);
    public static void Warning(string message) => Write(LogKind.Warning, message);
    public static void Error(string message) => Write(LogKind.Error, message);
    public static void Assert(string message) => Write(LogKind.Assert, message);

    public static void Exception(Exception exception) =>
        Write(LogKind.Exception, exception.GetType().FullName + ": " + exception.Message, exception.StackTrace ?? "");

    /// <summary>Writes a message with a tag, shown as "tag: message".</summary>
    public static void Tagged(LogKind kind, string tag, string message) => Write(kind, tag + ": " + message);

    /// <summary>Whether lines of this kind come with the caller's stack; capturing one is costly, so ordinary lines never do.</summary>
    public static bool CarriesStackTrace(LogKind kind) => kind is LogKind.Error or LogKind.Exception or LogKind.Assert;

    public static void Write(LogKind kind, string message, string? stackTrace = null)
    {
        stackTrace ??= CarriesStackTrace(kind) ? new StackTrace(2, false).ToString() : "";
        if (ConsoleEnabled)
        {
            lock (Gate)
            {
                var writer = ConsoleOverride ?? (kind is LogKind.Log ? Console.Out : Console.Error);
                writer.WriteLine(Prefix(kind) + message);
                if (kind == LogKind.Exception && stackTrace.Length > 0) writer.WriteLine(stackTrace);
            }
        }
        if (nesting >= MaxNesting) return;
        nesting++;
        try
        {
            threadedListeners.Raise(message, stackTrace, kind);
            if (Environment.CurrentManagedThreadId == mainThreadId) mainThreadListeners.Raise(message, stackTrace, kind);
        }
        finally
        {
            nesting--;
        }
    }

    static string Prefix(LogKind kind) => kind switch
    {
        LogKind.Warning => "[warning] ",
        LogKind.Error => "[error] ",
        LogKind.Assert => "[assert] ",
        LogKind.Exception => "[exception] ",
        _ => "",
    };

    /// <summary>Where a listener's own failure is reported: never the log itself, which is what failed.</summary>
    static void ReportListenerFailure(string text)
    {
        lock (Gate) (ConsoleOverride ?? Console.Error).WriteLine(text);
    }

    /// <summary>A fresh log for a test: no listeners, and the resetting thread counts as the main thread.</summary>
    internal static void ResetForTests()
    {
        ResetListeners();
        MarkMainThread();
    }

    /// <summary>Drops every listener (test isolation).</summary>
    internal static void ResetListeners()
    {
        mainThreadListeners.Clear();
        threadedListeners.Clear();
        ConsoleOverride = null;
        ConsoleEnabled = true;
    }

    /// <summary>
    /// One event's listeners, each called on its own: a listener that throws is reported and the
    /// others still hear the message; one that keeps throwing is detached. Raising allocates nothing.
    /// </summary>
    sealed class Listeners(string eventName)
    {
        sealed class Entry(LogMessageHandler handler)
        {
            public readonly LogMessageHandler Handler = handler;
            public int Failures;
        }

        readonly object gate = new();
        Entry[] entries = [];

        public void Add(LogMessageHandler? handler)
        {
            if (handler == null) return;
            lock (gate) entries = [.. entries, new Entry(handler)];
        }

        public void Remove(LogMessageHandler? handler)
        {
            if (handler == null) return;
            lock (gate)
            {
                // Like an event: the most recently added matching listener goes.
                for (int i = entries.Length - 1; i >= 0; i--)
                {
                    if (entries[i].Handler != handler) continue;
                    entries = [.. entries[..i], .. entries[(i + 1)..]];
                    return;
                }
            }
        }

        void Detach(Entry entry)
        {
            lock (gate) entries = Array.FindAll(entries, e => e != entry);
        }

        public void Clear()
        {
            lock (gate) entries = [];
        }

        public void Raise(string message, string stackTrace, LogKind kind)
        {
            var current = entries;
            foreach (var entry in current)
            {
                try
                {
                    entry.Handler(message, stackTrace, kind);
                    entry.Failures = 0;
                }
                catch (Exception e)
                {
                    var name = entry.Handler.Method.DeclaringType?.Name + "." + entry.Handler.Method.Name;
                    bool detach = ++entry.Failures >= FailuresBeforeDetach;
                    ReportListenerFailure($"{eventName} listener {name} threw {e.GetType().Name}: {e.Message}" +
                                          (detach ? $" ({entry.Failures} times in a row; detached)" : ""));
                    if (detach) Detach(entry);
                }
            }
        }
    }
}
