/*
 * Checks the static Util helpers for colours, transform trees, list search and text. The
 * constructor resets the game, then creates a host to run frames and a log capture to read
 * reported errors. Tree builds the small hierarchy shared by the listing, clearing and layer
 * tests. Destroyed objects stay live until the host runs a frame, so the clearing test looks both
 * before and after one.
 */
using Game.Tests.Support;
using LaneRacer.Testing;
using Tinker;

namespace Game.Tests.Utilities;

[Collection("Engine")]
public class UtilTests
{
    readonly LogCapture log;
    readonly HeadlessHost host;

    public UtilTests()
    {
        GameReset.ResetAll();
        host = new HeadlessHost();
        log = new LogCapture();
    }

    [Fact]
    public void ColorToHTML_writes_rgb_in_upper_case_hex_and_drops_alpha()
    {
        Assert.Equal("#FF0000", Util.ColorToHTML(new Color(1f, 0f, 0f, 0.5f)));
        // Scaled by 255 and cut down, the parts are 10.255 to 10 (0A) and 128.01 to 128 (80),
        // while 2 is clamped to 255 (FF).
        Assert.Equal("#0A80FF", Util.ColorToHTML(new Color(10 / 255f + 0.001f, 0.5f + 0.002f, 2f)));
    }

    /// <summary>
    /// The product with 255 is truncated, not rounded: 0.5 gives 127.5 and so 127, and 0.999 gives
    /// 254. Only 1 and above reach 255, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 127)]
    [InlineData(0.999f, 254)]
    [InlineData(1f, 255)]
    [InlineData(3f, 255)]
    [InlineData(float.NaN, 0)]
    public void ToByte_clamps_and_truncates(float f, byte expected) => Assert.Equal(expected, Util.ToByte(f));

    [Fact]
    public void SetAlpha_keeps_the_colour_and_ignores_a_missing_target()
    {
        var o = new SceneObject("ui");
        var image = o.AddComponent<Image>();
        image.Colour = new Color(0.2f, 0.4f, 0.6f, 1f);
        var label = o.AddComponent<Label>();
        label.Colour = new Color(0.9f, 0.8f, 0.7f, 0.1f);

        Util.SetAlpha(image, 0.25f);
        Util.SetAlpha(label, 1f);
        // The casts choose between the Image and Label overloads, which a bare null could not do.
        Util.SetAlpha((Image?)null, 0.5f);
        Util.SetAlpha((Label?)null, 0.5f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Colour);
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f, 1f), label.Colour);
    }

    /// <summary>
    /// The node has children A and B, and A has the child A1.
    /// </summary>
    static (Transform Node, Transform A, Transform A1, Transform B) Tree()
    {
        var node = new SceneObject("node").Transform;
        var a = new SceneObject("A", node).Transform;
        var a1 = new SceneObject("A1", a).Transform;
        var b = new SceneObject("B", node).Transform;
        return (node, a, a1, b);
    }

    [Fact]
    public void Children_are_listed_in_post_order()
    {
        var (node, a, a1, b) = Tree();
        // Children come before their parent and the starting node comes last, so walking the list
        // never meets a parent ahead of its descendants.
        Assert.Equal([a1, a, b, node], Util.GetChildrenRecursively(node));
        Assert.Empty(Util.GetChildrenRecursively(null));
    }

    [Fact]
    public void ClearChildren_destroys_descendants_at_the_end_of_the_frame_except_ignored_ones()
    {
        var (node, a, a1, b) = Tree();
        var keep = new SceneObject("keep", b).Transform;

        // Ignoring an object spares that object alone: it does not protect its parent, and here
        // both parents are destroyed.
        Util.ClearChildren(node, [keep, a1]);
        Assert.True(World.Live(a.Owner));
        host.RunFrames(1);

        Assert.True(World.Live(node.Owner));
        Assert.False(World.Live(a.Owner));
        Assert.False(World.Live(b.Owner));
        // Ignored, but gone with their destroyed parents.
        Assert.False(World.Live(a1.Owner));
        Assert.False(World.Live(keep.Owner));

        var (root, c, c1, _) = Tree();
        Util.ClearChildren(root, [c]);
        host.RunFrames(1);
        Assert.True(World.Live(c.Owner));
        // The reverse case: an ignored child survives, but its own child is still destroyed
        // because it is not on the list.
        Assert.False(World.Live(c1.Owner));
        Assert.Equal([c], root.Children);
    }

    [Fact]
    public void SetLayerRecursively_reaches_every_descendant()
    {
        var (node, a, a1, b) = Tree();
        Util.SetLayerRecursively(node.Owner, 9);
        Assert.All(new[] { node, a, a1, b }, t => Assert.Equal(9, t.Owner.Layer));
        Util.SetLayerRecursively(null, 3);
    }

    /// <summary>
    /// A miss returns the caller's fallback value, here -1, 5 or -2, and logs an error only if the
    /// last argument is true.
    /// </summary>
    [Fact]
    public void GetItemIndex_finds_the_first_equal_element_and_reports_a_miss_only_when_asked()
    {
        var list = new List<string?> { null, "b", "a", "b" };
        Assert.Equal(1, Util.GetItemIndex(list, "b", -1, true));
        // A null item counts as not found, although the list holds a null at index 0.
        Assert.Equal(-1, Util.GetItemIndex(list, null, -1, false));
        // A null list gives the fallback and logs nothing, even with reporting switched on.
        Assert.Equal(5, Util.GetItemIndex((List<string?>?)null, "a", 5, true));
        Assert.Empty(log.Entries);

        Assert.Equal(-2, Util.GetItemIndex(list, "z", -2, false));
        Assert.Empty(log.Entries);
        Assert.Equal(-2, Util.GetItemIndex(list, "z", -2, true));
        Assert.Equal((LogKind.Error, "Item not found!"), Assert.Single(log.Entries));
    }

    /// <summary>
    /// Despite the method's name the comparison argument decides about case, so Ordinal misses
    /// "racer" in "Lane Racer". A null text contains nothing.
    /// </summary>
    [Theory]
    [InlineData("Lane Racer", "racer", StringComparison.OrdinalIgnoreCase, true)]
    [InlineData("Lane Racer", "racer", StringComparison.Ordinal, false)]
    [InlineData("Lane Racer", "bus", StringComparison.OrdinalIgnoreCase, false)]
    [InlineData(null, "x", StringComparison.OrdinalIgnoreCase, false)]
    public void ContainsIgnoreCase_uses_the_given_comparison(string? text, string value, StringComparison comparison, bool expected) =>
        Assert.Equal(expected, Util.ContainsIgnoreCase(text, value, comparison));
}
