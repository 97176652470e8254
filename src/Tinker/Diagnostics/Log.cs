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
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Raised on the main thread for every message logged on the main thread.</summary>
    public static event LogMessageHandler? MessageReceived;

    /// <summary>Raised for every message, on whatever thread logged it.</summary>
    public static event LogMessageHandler? MessageReceivedThreaded;

    /// <summary>Lowest kind written to the console; messages are still raised as events.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>When set, the console output goes here instead of stdout/stderr (tests).</summary>
    public static TextWriter? ConsoleOverride { get; set; }

    internal static void MarkMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public static void Info(string message) => Write(LogKind.Log, message);
    public static void Warning(string message) => Write(LogKind.Warning, message);
    public static void Error(string message) => Write(LogKind.Error, message);
    public static void Assert(string message) => Write(LogKind.Assert, message);

    public static void Exception(Exception exception) =>
        Write(LogKind.Exception, exception.GetType().FullName + ": " + exception.Message, exception.StackTrace ?? "");

    /// <summary>Writes a message with a tag, shown as "tag: message".</summary>
    public static void Tagged(LogKind kind, string tag, string message) => Write(kind, tag + ": " + message);

    public static void Write(LogKind kind, string message, string? stackTrace = null)
    {
        stackTrace ??= kind is LogKind.Error or LogKind.Exception or LogKind.Assert ? new StackTrace(2, false).ToString() : "";
        if (ConsoleEnabled)
        {
            lock (Gate)
            {
                var writer = ConsoleOverride ?? (kind is LogKind.Log ? Console.Out : Console.Error);
                writer.WriteLine(Prefix(kind) + message);
                if (kind == LogKind.Exception && stackTrace.Length > 0) writer.WriteLine(stackTrace);
            }
        }
        MessageReceivedThreaded?.Invoke(message, stackTrace, kind);
        if (Environment.CurrentManagedThreadId == mainThreadId) MessageReceived?.Invoke(message, stackTrace, kind);
    }

    static string Prefix(LogKind kind) => kind switch
    {
        LogKind.Warning => "[warning] ",
        LogKind.Error => "[error] ",
        LogKind.Assert => "[assert] ",
        LogKind.Exception => "[exception] ",
        _ => "",
    };

    /// <summary>Drops every listener (test isolation).</summary>
    internal static void ResetListeners()
    {
        MessageReceived = null;
        MessageReceivedThreaded = null;
        ConsoleOverride = null;
        ConsoleEnabled = true;
    }
}
