using System.Diagnostics;
using System.Numerics;
using System.Text;

namespace Tinker.Raylib;

/// <summary>
/// Draws screen text with a TrueType font that fontconfig picks, holding the glyphs of every script the
/// game's languages use; the built-in font stands in when no TrueType font can be had.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable, IGlyphMetrics
{
    /// <summary>Glyphs are rasterised once at this size and scaled with bilinear filtering.</summary>
    public const int BaseSize = 64;

    /// <summary>Latin-1, Latin Extended-A, Greek and Cyrillic (less the Cyrillic combining marks, which never stand alone).</summary>
    const int NoBreakSpace = 0xA0;
    static readonly (int First, int Last)[] Ranges = [(0x20, 0x7E), (0xA0, 0x17F), (0x370, 0x3FF), (0x400, 0x482), (0x48A, 0x4FF)];

    const float LineSpacing = TextLayout.LineSpacing;

    readonly Font font;
    readonly bool ownsFont;
    readonly int[] glyphByCodepoint;
    readonly int fallbackGlyph;
    readonly float spacing;
    readonly TextLayout layout = new();

    TextRenderer(Font font, bool ownsFont)
    {
        this.font = font;
        this.ownsFont = ownsFont;
        // The built-in bitmap font packs its glyphs tight and needs a gap; TrueType advances include one.
        spacing = ownsFont ? 0f : 0.1f;
        int highest = 0;
        for (int i = 0; i < font.GlyphCount; i++) highest = Math.Max(highest, font.Glyphs[i].Value);
        glyphByCodepoint = new int[highest + 1];
        Array.Fill(glyphByCodepoint, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int value = font.Glyphs[i].Value;
            if (value >= 0 && glyphByCodepoint[value] < 0) glyphByCodepoint[value] = i;
        }
        fallbackGlyph = '?' < glyphByCodepoint.Length && glyphByCodepoint['?'] >= 0 ? glyphByCodepoint['?'] : 0;
    }

    /// <summary>The file the text is drawn with, or null for the built-in font.</summary>
    public string? FontFile { get; private init; }

    /// <summary>Loads the fontconfig sans-serif bold, else the built-in font. Needs an open window.</summary>
    public static TextRenderer Load()
    {
        var file = FindFontFile("sans-serif:bold");
        if (file != null)
        {
            var codepoints = Codepoints();
            var loaded = RL.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
            if (RL.IsFontValid(loaded) && loaded.Texture.Id != RL.GetFontDefault().Texture.Id && loaded.GlyphCount > 0)
            {
                // Small text samples the atlas far below its size; mipmaps keep its strokes whole instead of sparkling.
                RL.GenTextureMipmaps(ref loaded.Texture);
                RL.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
                return new TextRenderer(loaded, true) { FontFile = file };
            }
            Log.Warning($"Text: could not load the font \"{file}\"; using the built-in font.");
        }
        else
        {
            Log.Warning("Text: fontconfig named no font; using the built-in font, which lacks accented letters.");
        }
        return new TextRenderer(RL.GetFontDefault(), false);
    }

    static int[] Codepoints()
    {
        int count = 0;
        foreach (var (first, last) in Ranges) count += last - first + 1;
        var codepoints = new int[count];
        int n = 0;
        foreach (var (first, last) in Ranges)
            for (int c = first; c <= last; c++) codepoints[n++] = c;
        return codepoints;
    }

    /// <summary>Asks fontconfig for a font file; started without a shell, and waited on briefly.</summary>
    static string? FindFontFile(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            var path = output.Result.Trim();
            bool usable = path.Length > 0 && File.Exists(path) &&
                          (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    float IGlyphMetrics.Advance(int codepoint)
    {
        int index = Glyph(codepoint);
        int advance = font.Glyphs[index].AdvanceX;
        float pixels = advance != 0 ? advance : font.Recs[index].Width;
        return pixels / font.BaseSize + spacing;
    }

    int Glyph(int codepoint)
    {
        // The font loads the no-break space without an advance; it is a space that keeps words together.
        if (codepoint == NoBreakSpace) codepoint = ' ';
        if ((uint)codepoint < (uint)glyphByCodepoint.Length)
        {
            int index = glyphByCodepoint[codepoint];
            if (index >= 0) return index;
        }
        return fallbackGlyph;
    }

    /// <summary>The size of the text's box when laid out like <see cref="Draw"/> does.</summary>
    public Vector2 Measure(string text, float fontSize, float wrapWidth = 0f)
    {
        layout.Break(text, fontSize, wrapWidth > 0, wrapWidth, this);
        return new Vector2(layout.Width, layout.Count * fontSize * LineSpacing);
    }

    /// <summary>
    /// Draws one text item: lines aligned across its box and placed in it by its vertical alignment, wrapped to its
    /// width when asked, each character in the colour of its rich-text run.
    /// </summary>
    public void Draw(in TextItem item)
    {
        if (item.Chars.IsEmpty || item.FontSize <= 0) return;
        var text = item.Chars.Span;
        layout.Break(text, item.FontSize, item.Wrap, item.Size.X, this);
        var baseTint = item.Colour.ToRaylib();
        float scale = item.FontSize / font.BaseSize;
        float lineHeight = item.FontSize * LineSpacing;
        float block = layout.Count * lineHeight;
        float top = item.Position.Y + item.VerticalAlign switch
        {
            TextVerticalAlign.Middle => (item.Size.Y - block) * 0.5f,
            TextVerticalAlign.Bottom => item.Size.Y - block,
            _ => 0f,
        };
        var runs = item.Runs;
        int run = 0;
        // Bold is drawn twice, a hair apart: the font itself has one weight.
        float boldOffset = MathF.Max(1f, item.FontSize * 0.04f);

        for (int l = 0; l < layout.Count; l++)
        {
            var line = layout[l];
            float x = item.Position.X + item.Align switch
            {
                TextAlign.Centre => (item.Size.X - line.Width) * 0.5f,
                TextAlign.Right => item.Size.X - line.Width,
                _ => 0f,
            };
            float y = top + l * lineHeight;
            int end = line.Start + line.Length;
            int i = line.Start;
            while (i < end)
            {
                int at = i;
                int codepoint = TextLayout.Decode(text, i, end, out int used);
                i += used;
                if (TextLayout.IsInvisible(codepoint)) continue;
                int glyph = Glyph(codepoint);
                if (codepoint != ' ' && codepoint != '\t' && codepoint != NoBreakSpace)
                {
                    var tint = baseTint;
                    bool bold = false;
                    if (runs != null)
                    {
                        while (run < runs.Length && runs[run].Start + runs[run].Length <= at) run++;
                        if (run < runs.Length && runs[run].Start <= at)
                        {
                            bold = runs[run].Bold;
                            if (runs[run].HasColour) tint = runs[run].Colour.WithAlpha(runs[run].Colour.A * item.Colour.A).ToRaylib();
                        }
                    }
                    if (tint.A > 0)
                    {
                        DrawGlyph(glyph, x, y, scale, tint);
                        if (bold) DrawGlyph(glyph, x + boldOffset, y, scale, tint);
                    }
                }
                int advance = font.Glyphs[glyph].AdvanceX;
                x += (advance != 0 ? advance : font.Recs[glyph].Width) * scale + spacing * item.FontSize;
            }
        }
    }

    void DrawGlyph(int index, float x, float y, float scale, Raylib_cs.Color tint)
    {
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        float pad = font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var target = new Rectangle(x + (info.OffsetX - pad) * scale, y + (info.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
        RL.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (ownsFont) RL.UnloadFont(font);
    }
}
