using System.Numerics;

namespace Tinker.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Known tags vanish even when they make no run, as size and i do; a tag with an unknown name
    /// or colour, or with extra text in its closing form, stays as literal text. In the nested red
    /// and blue row, a, b and c each need a run, giving 3.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text", 0)]
    [InlineData("<color=#F00>red</color> plain", "red plain", 1)]
    [InlineData("<color=\"#00FF00\">g</color>", "g", 1)]
    [InlineData("<b>bold</b> and <B>loud</B>", "bold and loud", 2)]
    [InlineData("<size=40>big</size> <i>it</i>", "big it", 0)]
    [InlineData("a < b and <unknown>x</unknown>", "a < b and <unknown>x</unknown>", 0)]
    [InlineData("<color=nope>x", "<color=nope>x", 0)]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "abc", 3)]
    [InlineData("unclosed <color=red>tail", "unclosed tail", 1)]
    [InlineData("<>empty<", "<>empty<", 0)]
    [InlineData("<b >x</b> <sprite name=\"star\"> <br>", "x  ", 1)]
    [InlineData("</b extra>x", "</b extra>x", 0)]
    public void Markup_is_removed_and_styles_become_runs(string source, string plain, int runs)
    {
        var parsed = RichText.Parse(source);
        Assert.Equal(plain, parsed.Plain);
        Assert.Equal(runs, parsed.Runs.Length);
    }

    /// <summary>
    /// Short forms double each digit, so B is BB, 187 / 255 = 0.733. The fourth digit or pair is
    /// alpha, 80 in hex being 128 / 255 = 0.502, and without it alpha is 1.
    /// </summary>
    [Theory]
    [InlineData("#F00", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 0.502f)]
    [InlineData("#0000", 0f, 0f, 0f, 0f)]
    [InlineData("#BBB", 0.733f, 0.733f, 0.733f, 1f)]
    [InlineData("yellow", 1f, 1f, 0f, 1f)]
    public void Colours_come_in_hex_forms_and_by_name(string value, float r, float g, float b, float a)
    {
        var run = Assert.Single(RichText.Parse($"<color={value}>x</color>").Runs);
        Assert.True(run.HasColour);
        Assert.Equal(r, run.Colour.R, 2);
        Assert.Equal(g, run.Colour.G, 2);
        Assert.Equal(b, run.Colour.B, 2);
        Assert.Equal(a, run.Colour.A, 2);
    }

    [Fact]
    public void Nested_colours_return_to_the_outer_one_and_bold_carries_through()
    {
        var runs = RichText.Parse("<color=red>a<b><color=blue>b</color>c</b></color>d").Runs;
        // The closing colour tag ends only the blue, so c is red again while still bold; d has no
        // style and gets no run.
        Assert.Equal(3, runs.Length);
        Assert.Equal((0, 1, Color.Red, false), (runs[0].Start, runs[0].Length, runs[0].Colour, runs[0].Bold));
        Assert.Equal((1, 1, Color.Blue, true), (runs[1].Start, runs[1].Length, runs[1].Colour, runs[1].Bold));
        Assert.Equal((2, 1, Color.Red, true), (runs[2].Start, runs[2].Length, runs[2].Colour, runs[2].Bold));
    }

    [Fact]
    public void Links_keep_their_identifier_and_span_and_the_innermost_wins()
    {
        var parsed = RichText.Parse("See <link=\"https://a.example/x?y=1\">the <link=inner>site</link></link> or <link='two'>here</link>.");
        Assert.Equal("See the site or here.", parsed.Plain);
        Assert.Equal(3, parsed.Links.Length);
        Assert.Equal(new RichTextLink("https://a.example/x?y=1", 4, 8), parsed.Links[0]);
        Assert.Equal(new RichTextLink("inner", 8, 4), parsed.Links[1]);
        Assert.Equal("https://a.example/x?y=1", parsed.LinkAt(4));
        Assert.Equal("inner", parsed.LinkAt(9));
        Assert.Equal("two", parsed.LinkAt(17));
        Assert.Null(parsed.LinkAt(0));
        // Index 20 is the full stop right after "here", which covers 16 to 19, so a link stops
        // before its start plus length.
        Assert.Null(parsed.LinkAt(20));
    }
}

[Collection("Engine")]
public class LabelHitTests
{
    static Label MakeLabel(UIFixture ui, string text, TextAlign align = TextAlign.Left, TextVerticalAlign vertical = TextVerticalAlign.Top)
    {
        var label = ui.Box("Label", 100, 100, 400, 60).Owner.AddComponent<Label>();
        label.FontSize = 20;
        label.Align = align;
        label.VerticalAlign = vertical;
        label.Text = text;
        return label;
    }

    [Fact]
    public void The_link_under_a_point_is_found_on_the_drawn_letters()
    {
        var ui = new UIFixture();
        // "Hello" is 47.2 units wide at size 20 with the estimated glyphs; the first line is 24 units high.
        var label = MakeLabel(ui, "<link=\"L1\">Hello</link> world");
        // The box's top is y = 160, so the first line runs from 136 to 160. x = 146 is still
        // inside "Hello", which ends at 147.2, and 160 is past it.
        Assert.Equal("L1", label.FindLinkAt(new Vector2(110, 150)));
        Assert.Equal("L1", label.FindLinkAt(new Vector2(146, 140)));
        Assert.Null(label.FindLinkAt(new Vector2(160, 150)));
        Assert.Null(label.FindLinkAt(new Vector2(110, 120)));
        Assert.Null(label.FindLinkAt(new Vector2(90, 150)));
    }

    /// <summary>
    /// Right alignment starts the text at 500 - 44.8 = 455.2, so x = 495 is 39.8 in, and 39.8 /
    /// 11.2 lands in letter 3. Centred text starts at 277.6, which puts 295 in letter 1. Bottom
    /// alignment fills y 100 to 124, so 150 is above the text and gives -1.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, TextVerticalAlign.Top, 110f, 150f, 0)]
    [InlineData(TextAlign.Right, TextVerticalAlign.Top, 495f, 150f, 3)]
    [InlineData(TextAlign.Centre, TextVerticalAlign.Middle, 295f, 130f, 1)]
    [InlineData(TextAlign.Centre, TextVerticalAlign.Bottom, 300f, 150f, -1)]
    [InlineData(TextAlign.Centre, TextVerticalAlign.Bottom, 295f, 110f, 1)]
    public void Alignment_moves_where_characters_are(TextAlign align, TextVerticalAlign vertical, float x, float y, int index)
    {
        var ui = new UIFixture();
        // Four letters of 11.2 units: 44.8 wide, 24 high.
        var label = MakeLabel(ui, "aaaa", align, vertical);
        Assert.Equal(index, label.FindCharacterAt(new Vector2(x, y)));
    }

    [Fact]
    public void Wrapped_links_are_found_on_their_second_line_and_follow_a_moved_label()
    {
        var ui = new UIFixture();
        var label = MakeLabel(ui, "aaaa aaaa aaaa aaaa aaaa aaaa aaaa aaaa <link=end>bbbb</link>");
        label.Wrap = true;
        // Eight words of 44.8 and spaces of 5.6 fill the first 400-unit line; the link starts the second.
        Assert.Equal("end", label.FindLinkAt(new Vector2(105, 160 - 24 - 5)));
        // No frame is run after the move, so the search must use the position as it is now, with
        // the text starting at 400 instead of 100.
        label.RectTransform!.AnchoredPosition += new Vector2(300, 0);
        Assert.Null(label.FindLinkAt(new Vector2(105, 131)));
        Assert.Equal("end", label.FindLinkAt(new Vector2(405, 131)));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var ui = new UIFixture();
        var label = MakeLabel(ui, "aaaa");
        label.BestFit = true;
        label.MinFontSize = 10;
        label.MaxFontSize = 200;
        ui.Run();
        var text = ui.Frame.Overlay.Single(i => i.IsText).Text;
        // Height decides: 60 units hold one line of size 50 (60 = 50 × 1.2); 4 × 0.56 × 50 = 112 wide fits 400.
        Assert.Equal(50f, text.FontSize, 3);

        label.Text = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
        ui.Run();
        text = ui.Frame.Overlay.Single(i => i.IsText).Text;
        // Even at size 10, with 5.6 units a letter, the line is wider than 400, so the minimum is
        // kept and the text is not shrunk further.
        Assert.Equal(10f, text.FontSize, 3);
    }
}
