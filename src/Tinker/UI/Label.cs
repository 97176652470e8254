using System.Numerics;

namespace Tinker;

/// <summary>
/// Text inside its rectangle: size, colour, horizontal and vertical alignment, wrapping, optional best fit, and
/// rich-text markup (see <see cref="RichText"/>) with a link hit test.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    // One scratch layout for every label: the UI runs on the main thread only.
    static readonly TextLayout scratch = new();

    string text = "";
    // Text set as characters (numbers that change every frame) lives here, with no string behind it.
    char[] chars = [];
    int charCount;
    bool fromChars;
    string? charsAsText;
    float fontSize = 32f;
    bool wrap;
    bool richText = true;
    bool bestFit;
    float minFontSize = 10f;
    float maxFontSize = 40f;
    Tinker.RichText? parsed;
    int textVersion;

    // Best-fit and preferred sizes are kept until what they depend on changes.
    (int Version, Vector2 Size, float Min, float Max, bool Wrap) fitKey = (-1, default, 0, 0, false);
    float fitSize;
    (int Version, float Size) widthKey = (-1, 0);
    float preferredWidth;
    (int Version, float Size, float Width, bool Wrap) heightKey = (-1, 0, 0, false);
    float preferredHeight;

    /// <summary>The text; reading it after <see cref="SetText(ReadOnlySpan{char})"/> makes a string once.</summary>
    public string Text
    {
        get => fromChars ? charsAsText ??= new string(chars, 0, charCount) : text;
        set
        {
            value ??= "";
            if (!fromChars && value == text) return;
            text = value;
            fromChars = false;
            charsAsText = null;
            Changed();
        }
    }

    /// <summary>
    /// Shows these characters as plain text (no markup), copied into a buffer the label keeps: a text that
    /// changes every frame, such as a counter, is drawn without a new string. The same characters again do nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (fromChars && value.SequenceEqual(chars.AsSpan(0, charCount))) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
        fromChars = true;
        charsAsText = null;
        text = "";
        Changed();
    }

    /// <summary>Shows a whole number in the player's culture ("N0": thousands separated), without a new string.</summary>
    public void SetNumber(long value, IFormatProvider? culture = null)
    {
        Span<char> digits = stackalloc char[32];
        if (value.TryFormat(digits, out int written, "N0", culture ?? System.Globalization.CultureInfo.CurrentCulture))
            SetText(digits[..written]);
    }

    /// <summary>What is drawn: the character buffer, or the text with its markup removed.</summary>
    ReadOnlyMemory<char> Shown => fromChars ? chars.AsMemory(0, charCount) : Parsed.Plain.AsMemory();

    /// <summary>In canvas units (pixels when the canvas scale is 1).</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (value == fontSize) return;
            fontSize = value;
            Changed();
        }
    }

    public TextAlign Align { get; set; } = TextAlign.Centre;

    /// <summary>Top by default, as labels have always been drawn.</summary>
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Top;

    public bool Wrap
    {
        get => wrap;
        set
        {
            if (value == wrap) return;
            wrap = value;
            Changed();
        }
    }

    /// <summary>Reads markup tags; when false the text is shown exactly as it is.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (value == richText) return;
            richText = value;
            Changed();
        }
    }

    /// <summary>Picks the largest whole font size from <see cref="MinFontSize"/> to <see cref="MaxFontSize"/> that fits.</summary>
    public bool BestFit
    {
        get => bestFit;
        set
        {
            if (value == bestFit) return;
            bestFit = value;
            Changed();
        }
    }

    public float MinFontSize
    {
        get => minFontSize;
        set { minFontSize = value; Changed(); }
    }

    public float MaxFontSize
    {
        get => maxFontSize;
        set { maxFontSize = value; Changed(); }
    }

    /// <summary>The text as shown, with its runs and links.</summary>
    public Tinker.RichText Parsed => parsed ??= richText && !fromChars ? Tinker.RichText.Parse(text) : Tinker.RichText.PlainText(Text);

    /// <summary>The text as shown: markup removed.</summary>
    public string DisplayText => Parsed.Plain;

    /// <summary>The input field editing this label, which draws its caret here.</summary>
    internal InputField? Editor { get; set; }

    void Changed()
    {
        parsed = null;
        textVersion++;
        UILayout.Touch();
    }

    /// <summary>The font size used in a rectangle, after best fit.</summary>
    internal float FontSizeFor(Rect rect)
    {
        if (!bestFit) return fontSize;
        var key = (textVersion, rect.Size, minFontSize, maxFontSize, wrap);
        if (key == fitKey) return fitSize;
        fitKey = key;
        int lo = (int)MathF.Ceiling(MathF.Max(1f, minFontSize)), hi = (int)MathF.Floor(MathF.Max(lo, maxFontSize));
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(mid, rect)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        fitSize = best;
        return fitSize;
    }

    bool Fits(float size, Rect rect)
    {
        scratch.Break(Shown.Span, size, wrap, rect.Width, TextMetrics.Glyphs);
        if (scratch.Count * size * TextLayout.LineSpacing > rect.Height + 1e-3f) return false;
        return scratch.Width <= rect.Width + 1e-3f;
    }

    internal override void Emit(UIDrawContext context)
    {
        var rect = context.Local;
        float size = FontSizeFor(rect);
        var colour = DrawColour;
        var shown = Shown;
        var runs = fromChars ? null : Parsed.Runs;
        if (shown.Length > 0)
            context.AddText(rect, shown, size, colour, Align, VerticalAlign, wrap, runs is { Length: > 0 } ? runs : null);
        if (Editor != null && Editor.CaretVisible && CaretRect(Editor.CaretPosition, rect, size, out var caret))
            context.AddQuad(caret, Editor.CaretColour ?? colour, null, new Rect(0, 0, 1, 1));
    }

    // ---- hit tests ----

    /// <summary>The identifier of the link under a screen point (pixels from the lower-left), or null.</summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        int index = FindCharacterAt(screenPoint);
        return index < 0 ? null : Parsed.LinkAt(index);
    }

    /// <summary>The index in <see cref="DisplayText"/> of the character under a screen point, or -1.</summary>
    public int FindCharacterAt(Vector2 screenPoint)
    {
        var rectTransform = RectTransform;
        if (rectTransform == null || !rectTransform.TryGeometry(out var geometry, out var rect)) return -1;
        if (!geometry.ToLocal(screenPoint, out var local) || !rect.Contains(local)) return -1;
        return CharacterAt(local, rect, nearest: false);
    }

    /// <summary>The caret place (0 to the length of the shown text) nearest to a screen point.</summary>
    internal int CaretIndexAt(Vector2 screenPoint)
    {
        var rectTransform = RectTransform;
        if (rectTransform == null || !rectTransform.TryGeometry(out var geometry, out var rect)) return DisplayText.Length;
        if (!geometry.ToLocal(screenPoint, out var local)) return DisplayText.Length;
        return CharacterAt(local, rect, nearest: true);
    }

    int CharacterAt(Vector2 local, Rect rect, bool nearest)
    {
        var shown = DisplayText;
        float size = FontSizeFor(rect);
        var glyphs = TextMetrics.Glyphs;
        scratch.Break(shown, size, wrap, rect.Width, glyphs);
        float lineHeight = size * TextLayout.LineSpacing;
        float top = rect.YMax - BlockOffset(rect.Height, scratch.Count * lineHeight);
        float fromTop = top - local.Y;
        int lineIndex = (int)MathF.Floor(fromTop / lineHeight);
        if (lineIndex < 0 || lineIndex >= scratch.Count)
        {
            if (!nearest) return -1;
            lineIndex = Math.Clamp(lineIndex, 0, scratch.Count - 1);
        }
        var line = scratch[lineIndex];
        float x = rect.XMin + LineOffset(rect.Width, line.Width);
        int end = line.Start + line.Length;
        int i = line.Start;
        if (local.X < x) return nearest ? i : -1;
        while (i < end)
        {
            int codepoint = TextLayout.Decode(shown, i, end, out int used);
            float advance = TextLayout.IsInvisible(codepoint) ? 0f : glyphs.Advance(codepoint) * size;
            if (local.X < x + advance) return nearest && local.X >= x + advance * 0.5f ? i + used : i;
            x += advance;
            i += used;
        }
        return nearest ? end : -1;
    }

    /// <summary>A thin bar before the character at a caret place, in the label's own space.</summary>
    bool CaretRect(int caret, Rect rect, float size, out Rect bar)
    {
        var shown = DisplayText;
        var glyphs = TextMetrics.Glyphs;
        scratch.Break(shown, size, wrap, rect.Width, glyphs);
        float lineHeight = size * TextLayout.LineSpacing;
        caret = Math.Clamp(caret, 0, shown.Length);
        int lineIndex = scratch.Count - 1;
        for (int l = 0; l < scratch.Count; l++)
        {
            if (caret <= scratch[l].Start + scratch[l].Length) { lineIndex = l; break; }
        }
        var line = scratch[lineIndex];
        float x = rect.XMin + LineOffset(rect.Width, line.Width);
        for (int i = line.Start; i < caret && i < line.Start + line.Length;)
        {
            int codepoint = TextLayout.Decode(shown, i, line.Start + line.Length, out int used);
            x += TextLayout.IsInvisible(codepoint) ? 0f : glyphs.Advance(codepoint) * size;
            i += used;
        }
        float top = rect.YMax - BlockOffset(rect.Height, scratch.Count * lineHeight) - lineIndex * lineHeight;
        float width = MathF.Max(1f, size * 0.08f);
        bar = new Rect(x, top - lineHeight, width, lineHeight);
        return true;
    }

    float BlockOffset(float boxHeight, float blockHeight) => VerticalAlign switch
    {
        TextVerticalAlign.Middle => (boxHeight - blockHeight) * 0.5f,
        TextVerticalAlign.Bottom => boxHeight - blockHeight,
        _ => 0f,
    };

    float LineOffset(float boxWidth, float lineWidth) => Align switch
    {
        TextAlign.Centre => (boxWidth - lineWidth) * 0.5f,
        TextAlign.Right => boxWidth - lineWidth,
        _ => 0f,
    };

    // ---- layout ----

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;

    /// <summary>The width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var key = (textVersion, fontSize);
            if (key == widthKey) return preferredWidth;
            widthKey = key;
            scratch.Break(Shown.Span, fontSize, false, 0f, TextMetrics.Glyphs);
            preferredWidth = scratch.Width;
            return preferredWidth;
        }
    }

    /// <summary>The height of all lines, wrapped at the rectangle's present width when wrapping.</summary>
    public float PreferredHeight
    {
        get
        {
            float width = RectTransform?.EnsureLocal().Width ?? 0f;
            var key = (textVersion, fontSize, width, wrap);
            if (key == heightKey) return preferredHeight;
            heightKey = key;
            scratch.Break(Shown.Span, fontSize, wrap, width, TextMetrics.Glyphs);
            preferredHeight = scratch.Count * fontSize * TextLayout.LineSpacing;
            return preferredHeight;
        }
    }
}
