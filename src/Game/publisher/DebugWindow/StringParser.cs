/*
 * Serves both directions of the debug window's text: TryParseType looks up a parser by type and
 * turns typed text into a value, and PretifyCamelCase turns a member's code name into a caption.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmoth.DebugWindow;

/// <summary>Text typed into the debug window turned into values, and code names turned into readable ones.</summary>
[Tinker.KeepsStaticState("The parser table is fixed when the program starts and never changes.")]
public static partial class StringParser
{
    public readonly record struct ParseResult(bool WasSuccess, object? Value);

    // Typed values are read the same way whatever the machine's region: "1,5" is never fifteen.
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// A failed parse returns default, which is WasSuccess false with a null Value.
    /// NumberStyles.Float allows an exponent but no thousands separator, so "1e3" reads as 1000 and
    /// "1,5" fails.
    /// </summary>
    public static readonly IReadOnlyList<(Type Type, Func<string, ParseResult> Parse)> TypeParsers =
    [
        (typeof(string), s => new ParseResult(true, s)),
        (typeof(bool), s => bool.TryParse(s?.Trim(), out var v) ? new ParseResult(true, v) : default),
        (typeof(int), s => int.TryParse(s, NumberStyles.Integer, Invariant, out var v) ? new ParseResult(true, v) : default),
        (typeof(long), s => long.TryParse(s, NumberStyles.Integer, Invariant, out var v) ? new ParseResult(true, v) : default),
        (typeof(float), s => float.TryParse(s, NumberStyles.Float, Invariant, out var v) ? new ParseResult(true, v) : default),
        (typeof(double), s => double.TryParse(s, NumberStyles.Float, Invariant, out var v) ? new ParseResult(true, v) : default),
    ];

    public static bool TryParseType(string data, Type type, out object? value)
    {
        foreach (var (parserType, parse) in TypeParsers)
        {
            // The type must match exactly, so an enum or int? finds no parser and ends in false.
            if (parserType != type) continue;
            var result = parse(data ?? "");
            value = result.Value;
            return result.WasSuccess;
        }
        value = null;
        return false;
    }

    /// <summary>
    /// A word starts at a capital followed by a small letter, or at a capital after a small letter,
    /// but not at the very start. Runs of capitals stay together: "MaxHTTPRetries" becomes "Max
    /// HTTP Retries".
    /// </summary>
    [GeneratedRegex("(?<!^)([A-Z][a-z]|(?<=[a-z])[A-Z])")]
    private static partial Regex WordStart();

    public static string PretifyCamelCase(string codeName)
    {
        if (string.IsNullOrEmpty(codeName)) return "";
        var upper = char.ToUpperInvariant(codeName[0]) + codeName[1..];
        return WordStart().Replace(upper, " $1").Trim();
    }
}
