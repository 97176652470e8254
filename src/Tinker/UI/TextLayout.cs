using System.Text;

namespace Tinker;

/// <summary>How wide each character is, in pixels at size 1.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint);
}

/// <summary>One laid-out line: a span of the source string and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines: at newlines, and, when wrapping, greedily at spaces, or inside a word
/// that is wider than the whole line. Reuses its line list, so laying out every frame allocates nothing.
/// The UI measures with the same breaker the backend draws with, so hit tests land on the drawn letters.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    readonly List<TextLine> lines = new();

    public int Count => lines.Count;
    public TextLine this[int index] => lines[index];

    public float Width
    {
        get
        {
            float widest = 0;
            foreach (var line in lines) widest = MathF.Max(widest, line.Width);
            return widest;
        }
    }

    /// <param name="maxWidth">Line width in pixels; zero or less, or <paramref name="wrap"/> false, breaks at newlines only.</param>
    public void Break(ReadOnlySpan<char> text, float fontSize, bool wrap, float maxWidth, IGlyphMetrics metrics)
    {
        lines.Clear();
        wrap &= maxWidth > 0;
        int lineStart = 0;
        float lineWidth = 0;
        int lastSpace = -1;
        float widthBeforeSpace = 0, widthAfterSpace = 0;

        int i = 0;
        while (i < text.Length)
        {
            int codepoint = Decode(text, i, text.Length, out int used);
            if (codepoint == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                i += used;
                lineStart = i;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }

            float advance = IsInvisible(codepoint) ? 0f : metrics.Advance(codepoint) * fontSize;
            if (wrap && codepoint != ' ' && lineWidth + advance > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthBeforeSpace));
                    lineStart = lastSpace + 1;
                    lineWidth -= widthAfterSpace;
                    lastSpace = -1;
                }
                // Still too wide (one long word): break inside it.
                if (lineWidth + advance > maxWidth && i > lineStart)
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                    lineStart = i;
                    lineWidth = 0;
                }
            }

            if (codepoint == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = lineWidth;
                widthAfterSpace = lineWidth + advance;
            }
            lineWidth += advance;
            i += used;
        }
        lines.Add(new TextLine(lineStart, text.Length - lineStart, lineWidth));
    }

    /// <summary>The code point at <paramref name="index"/>; broken surrogates read as the replacement character.</summary>
    public static int Decode(ReadOnlySpan<char> text, int index, int end, out int used)
    {
        if (Rune.DecodeFromUtf16(text[index..end], out var rune, out used) != System.Buffers.OperationStatus.Done)
        {
            used = Math.Max(1, used);
            return Rune.ReplacementChar.Value;
        }
        return rune.Value;
    }

    /// <summary>Characters that take no room and draw nothing.</summary>
    public static bool IsInvisible(int codepoint) => codepoint is '\r' or 0x200B or 0xFEFF;
}

/// <summary>
/// The glyph widths the UI lays text out with. The desktop backend installs its font's; without one (headless
/// runs, tests) an estimate of a bold sans-serif stands in, so layouts are stable and reproducible.
/// </summary>
[ResetsStaticState(nameof(Reset))]
public static class TextMetrics
{
    static IGlyphMetrics? installed;

    public static IGlyphMetrics Glyphs
    {
        get => installed ?? EstimatedGlyphs.Instance;
        set => installed = value;
    }

    /// <summary>Forgets an installed font, if it is the one given (so a closing backend only removes its own).</summary>
    public static void Uninstall(IGlyphMetrics metrics)
    {
        if (installed == metrics) installed = null;
    }

    internal static void Reset() => installed = null;
}

/// <summary>Advance widths, in ems, close to a bold sans-serif.</summary>
sealed class EstimatedGlyphs : IGlyphMetrics
{
    public static readonly EstimatedGlyphs Instance = new();

    public float Advance(int codepoint)
    {
        if (codepoint == ' ') return 0.28f;
        if (codepoint == '\t') return 1.12f;
        if (codepoint is 'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|') return 0.28f;
        if (codepoint is 'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-') return 0.36f;
        if (codepoint is 'm' or 'w' or 'M' or 'W' or '@') return 0.86f;
        if (codepoint is >= 'A' and <= 'Z') return 0.68f;
        if (codepoint is >= '0' and <= '9') return 0.56f;
        return 0.56f;
    }
}
