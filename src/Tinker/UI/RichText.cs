using System.Text;

namespace Tinker;

/// <summary>A span of the visible text with one style. Indices are into the text with its tags removed.</summary>
public struct RichTextRun
{
    public int Start;
    public int Length;
    /// <summary>False: the label's own colour.</summary>
    public bool HasColour;
    public Color Colour;
    public bool Bold;
    /// <summary>Index into <see cref="RichText.Links"/>, or -1.</summary>
    public int Link;
}

/// <summary>A link's identifier and the visible characters it covers.</summary>
public readonly record struct RichTextLink(string Id, int Start, int Length);

/// <summary>
/// Markup that labels understand: &lt;color=#RGB|#RGBA|#RRGGBB|#RRGGBBAA|name&gt;, &lt;b&gt; and
/// &lt;link="id"&gt; with their closing tags. Known tags that cannot be drawn (size, italics, underline and the
/// like) are removed; anything else in angle brackets is ordinary text.
/// </summary>
[KeepsStaticState("the tag names, fixed tables")]
public sealed class RichText
{
    static readonly RichTextRun[] NoRuns = [];
    static readonly RichTextLink[] NoLinks = [];

    // Tags we recognise but do not draw: removed so that they never show as text.
    static readonly HashSet<string> Dropped = new(StringComparer.OrdinalIgnoreCase)
    {
        "i", "u", "s", "size", "font", "material", "mark", "sup", "sub", "align", "alpha", "sprite", "quad",
        "lowercase", "uppercase", "smallcaps", "nobr", "cspace", "mspace", "voffset", "indent", "line-height",
        "width", "pos", "margin", "rotate", "style", "noparse", "br",
    };

    static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black, ["white"] = Color.White, ["red"] = Color.Red, ["green"] = new(0f, 0.5f, 0f),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = new(1f, 1f, 0f), ["cyan"] = new(0f, 1f, 1f),
        ["aqua"] = new(0f, 1f, 1f), ["magenta"] = new(1f, 0f, 1f), ["fuchsia"] = new(1f, 0f, 1f),
        ["grey"] = Color.Grey, ["gray"] = Color.Grey, ["silver"] = new(0.75f, 0.75f, 0.75f),
        ["orange"] = new(1f, 0.65f, 0f), ["purple"] = new(0.5f, 0f, 0.5f), ["brown"] = new(0.65f, 0.16f, 0.16f),
        ["maroon"] = new(0.5f, 0f, 0f), ["navy"] = new(0f, 0f, 0.5f), ["olive"] = new(0.5f, 0.5f, 0f),
        ["teal"] = new(0f, 0.5f, 0.5f), ["darkblue"] = new(0f, 0f, 0.63f), ["lightblue"] = new(0.68f, 0.85f, 0.9f),
    };

    RichText(string plain, RichTextRun[] runs, RichTextLink[] links)
    {
        Plain = plain;
        Runs = runs;
        Links = links;
    }

    /// <summary>The text as shown, tags removed.</summary>
    public string Plain { get; }

    /// <summary>Styled spans in order; characters outside every run use the label's style. Empty for plain text.</summary>
    public RichTextRun[] Runs { get; }

    public RichTextLink[] Links { get; }

    /// <summary>The link covering a visible character, or null.</summary>
    public string? LinkAt(int index)
    {
        // Runs carry the innermost link, which is the one a reader points at.
        foreach (var run in Runs)
            if (index >= run.Start && index < run.Start + run.Length) return run.Link >= 0 ? Links[run.Link].Id : null;
        return null;
    }

    /// <summary>Text shown exactly as it is, tags and all.</summary>
    public static RichText PlainText(string? text) => new(text ?? "", NoRuns, NoLinks);

    /// <summary>Parses markup; text without a '&lt;' comes back as it is, with no runs.</summary>
    public static RichText Parse(string? source)
    {
        source ??= "";
        if (source.IndexOf('<') < 0) return new RichText(source, NoRuns, NoLinks);

        var plain = new StringBuilder(source.Length);
        var runs = new List<RichTextRun>();
        var linkIds = new List<string>();
        var linkStarts = new List<int>();
        var linkEnds = new List<int>();
        var openLinks = new List<int>();
        var colours = new List<Color>();
        int bold = 0;
        int styledFrom = 0;

        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i + 1 && TryTag(source.AsSpan(i + 1, close - i - 1), out var tag))
                {
                    // A style change: the text since the last change becomes a run.
                    Flush(plain.Length);
                    Apply(tag);
                    i = close + 1;
                    continue;
                }
            }
            plain.Append(c);
            i++;
        }
        Flush(plain.Length);

        var links = linkIds.Count == 0 ? NoLinks : new RichTextLink[linkIds.Count];
        for (int l = 0; l < linkIds.Count; l++)
        {
            int linkEnd = linkEnds[l] < 0 ? plain.Length : linkEnds[l];
            links[l] = new RichTextLink(linkIds[l], linkStarts[l], linkEnd - linkStarts[l]);
        }
        return new RichText(plain.ToString(), runs.Count == 0 ? NoRuns : runs.ToArray(), links);

        void Flush(int end)
        {
            if (end > styledFrom && (colours.Count > 0 || bold > 0 || openLinks.Count > 0))
            {
                runs.Add(new RichTextRun
                {
                    Start = styledFrom, Length = end - styledFrom, HasColour = colours.Count > 0,
                    Colour = colours.Count > 0 ? colours[^1] : Color.White, Bold = bold > 0,
                    Link = openLinks.Count > 0 ? openLinks[^1] : -1,
                });
            }
            styledFrom = end;
        }

        void Apply(Tag tag)
        {
            switch (tag.Kind)
            {
                case TagKind.Colour: colours.Add(tag.Colour); break;
                case TagKind.EndColour: if (colours.Count > 0) colours.RemoveAt(colours.Count - 1); break;
                case TagKind.Bold: bold++; break;
                case TagKind.EndBold: if (bold > 0) bold--; break;
                case TagKind.Link:
                    openLinks.Add(linkIds.Count);
                    linkIds.Add(tag.Value);
                    linkStarts.Add(plain.Length);
                    linkEnds.Add(-1);
                    break;
                case TagKind.EndLink:
                    if (openLinks.Count > 0)
                    {
                        linkEnds[openLinks[^1]] = plain.Length;
                        openLinks.RemoveAt(openLinks.Count - 1);
                    }
                    break;
            }
        }
    }

    enum TagKind { Colour, EndColour, Bold, EndBold, Link, EndLink, Dropped }

    readonly record struct Tag(TagKind Kind, Color Colour, string Value);

    static bool TryTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        body = body.Trim();
        if (body.Length == 0 || body.IndexOf('<') >= 0) return false;
        bool closing = body[0] == '/';
        if (closing) body = body[1..].TrimStart();
        int nameEnd = 0;
        while (nameEnd < body.Length && (char.IsLetter(body[nameEnd]) || body[nameEnd] == '-')) nameEnd++;
        if (nameEnd == 0) return false;
        var name = body[..nameEnd].ToString();
        var rest = body[nameEnd..].TrimStart();
        // Closing tags are the name alone; opening ones the name, or the name and "=" value.
        if (closing && rest.Length > 0) return false;
        bool hasValue = rest.Length > 0 && rest[0] == '=';
        string value = hasValue ? Unquote(rest[1..].Trim()) : "";

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (closing) { tag = new Tag(TagKind.EndColour, default, ""); return true; }
            if (!hasValue || !TryColour(value, out var colour)) return false;
            tag = new Tag(TagKind.Colour, colour, "");
            return true;
        }
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            if (rest.Length > 0) return false;
            tag = new Tag(closing ? TagKind.EndBold : TagKind.Bold, default, "");
            return true;
        }
        if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            if (!closing && !hasValue) return false;
            tag = new Tag(closing ? TagKind.EndLink : TagKind.Link, default, value);
            return true;
        }
        if (Dropped.Contains(name) && (closing || rest.Length == 0 || hasValue || char.IsWhiteSpace(body[nameEnd])))
        {
            tag = new Tag(TagKind.Dropped, default, "");
            return true;
        }
        return false;
    }

    static string Unquote(ReadOnlySpan<char> value)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return value.ToString();
    }

    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryColour(string text, out Color colour)
    {
        if (text.StartsWith('#')) return Color.TryParseHex(text, out colour);
        return Names.TryGetValue(text, out colour);
    }
}
