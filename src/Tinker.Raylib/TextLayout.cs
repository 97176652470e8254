using System.Text;

namespace Tinker.Raylib;

/// <summary>How wide each character is, in pixels at size 1.</summary>
interface IGlyphMetrics
{
    float Advance(int codepoint);
}

/// <summary>One laid-out line: a span of the source string and its width in pixels.</summary>
readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines: at newlines, and, when wrapping, greedily at spaces, or inside a word
/// that is wider than the whole line. Reuses its line list, so laying out every frame allocates nothing.
/// </summary>
sealed class TextLayout
{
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
    public void Break(string text, float fontSize, bool wrap, float maxWidth, IGlyphMetrics metrics)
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
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            int codepoint = rune.Value;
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

    /// <summary>Characters that take no room and draw nothing.</summary>
    public static bool IsInvisible(int codepoint) => codepoint is '\r' or 0x200B or 0xFEFF;
}
