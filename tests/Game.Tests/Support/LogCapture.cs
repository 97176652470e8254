/*
 * Subscribes to the engine's log when constructed and keeps each later message with its kind, in
 * order of arrival, for tests to filter or search.
 */
using Tinker;

namespace Game.Tests.Support;

/// <summary>Collects engine log messages for assertions, with the console kept quiet.</summary>
public sealed class LogCapture
{
    public readonly List<(LogKind Kind, string Message)> Entries = new();

    public LogCapture()
    {
        Log.ConsoleEnabled = false;
        Log.MessageReceived += (message, _, kind) => Entries.Add((kind, message));
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    /// <summary>
    /// Evaluated when enumerated, so a kept result also shows messages logged after the call.
    /// </summary>
    public IEnumerable<string> Of(LogKind kind) => Entries.Where(e => e.Kind == kind).Select(e => e.Message);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
}
