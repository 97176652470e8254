using System.Text;

namespace Quillmoth.LogUtilities;

/// <summary>Pieces of a log-file line, built without allocating per line.</summary>
public static class LogUtilities
{
    // Computed once: every line of a log file pads its type to the same width.
    static readonly string[] PaddedNames = BuildPaddedNames();

    /// <summary>The type's name padded to the longest name plus one space (10 characters).</summary>
    public static string GetLogTypeWithTrailingWhitespace(LogType type)
    {
        int index = (int)type;
        return index >= 0 && index < PaddedNames.Length ? PaddedNames[index] : Pad(type.ToString(), PaddedNames[0].Length - 1);
    }

    /// <summary>Appends HH:MM:SS:mmm.</summary>
    public static StringBuilder AppendDateTime(StringBuilder builder, DateTime time)
    {
        AppendDigits(builder, time.Hour, 2).Append(':');
        AppendDigits(builder, time.Minute, 2).Append(':');
        AppendDigits(builder, time.Second, 2).Append(':');
        return AppendDigits(builder, time.Millisecond, 3);
    }

    public static StringBuilder AppendDateTimeNow(StringBuilder builder) => AppendDateTime(builder, DateTime.Now);

    /// <summary>Appends a non-negative number in plain digits, whatever the current culture.</summary>
    internal static StringBuilder AppendNumber(StringBuilder builder, long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        return builder.Append(digits[..written]);
    }

    static StringBuilder AppendDigits(StringBuilder builder, int value, int width)
    {
        int divisor = width == 3 ? 100 : 10;
        for (; divisor > 0; divisor /= 10) builder.Append((char)('0' + value / divisor % 10));
        return builder;
    }

    static string[] BuildPaddedNames()
    {
        var types = Enum.GetValues<LogType>();
        int longest = 0;
        foreach (var t in types) longest = Math.Max(longest, t.ToString().Length);
        var names = new string[types.Length];
        foreach (var t in types) names[(int)t] = Pad(t.ToString(), longest);
        return names;
    }

    static string Pad(string name, int width) => name.PadRight(width) + " ";
}
