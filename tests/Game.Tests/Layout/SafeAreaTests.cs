/*
 * Checks how UIDeviceScaling pads a UI root by the screen's safe area, how it adapts the canvas
 * match on tablets, and how FillScreen undoes that padding for elements that should reach the
 * edges. Build and BuildFill prepare an inactive canvas with a simulated safe area, and the test
 * switches the root on to trigger the first layout. Safe areas are in pixels from the lower left,
 * while offsets are in canvas units, so expected values are scaled by canvas height over screen
 * height. Later changes arrive through OrientationChecker, which has to be initialised and given
 * time to poll.
 */
using System.Numerics;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Layout;

[Collection("Engine")]
public class SafeAreaTests
{
    readonly HeadlessHost host;
    /// <summary>
    /// Null until Build has run, and left inactive by it, so each test decides when the layout
    /// first happens.
    /// </summary>
    SceneObject? root;

    public SafeAreaTests()
    {
        GameReset.ResetAll();
        host = new HeadlessHost();
    }

    /// <summary>A screen, a canvas matched to its height and an inactive safe-area root; switch it on with <see cref="SceneObject.SetActive"/>.</summary>
    UIDeviceScaling Build(int width, int height, Vector2 reference, Rect? safeArea = null, bool scaleDownOnTablet = false)
    {
        Screen.SetSize(width, height);
        // Null means no simulated area. It is set together with the screen size before anything is
        // active, because the scaling reads both when it is switched on.
        UIDeviceScaling.SimulatedSafeArea = safeArea;
        root = new SceneObject("Canvas");
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = reference;
        // A match of 1 ties the canvas to the screen's height: a reference height of 1000 on 2000
        // pixels makes one pixel half a unit.
        canvas.MatchWidthOrHeight = 1f;
        root.AddComponent<CanvasScaler>();
        var safe = new SceneObject("SafeArea", root.Transform);
        safe.AddComponent<RectTransform>().Fill();
        var scaling = safe.AddComponent<UIDeviceScaling>();
        scaling.scaleDownUIonTablet = scaleDownOnTablet;
        return scaling;
    }

    static void AssertVector(float x, float y, Vector2 actual)
    {
        Assert.Equal(x, actual.X, 3);
        Assert.Equal(y, actual.Y, 3);
    }

    /// <summary>
    /// Each edge is the gap in pixels times reference height over screen height. In the third row
    /// the top gap is 2000 - 60 - 1880 = 60 pixels, or 30 units. Upper-right offsets are negative
    /// because they point inwards.
    /// </summary>
    [Theory]
    // a notch of 100 pixels at the top of a 2000-pixel-high screen on a 1000-unit-high canvas
    [InlineData(1000, 2000, 0, 0, 1000, 1900, 500, 1000, 0, 0, 0, -50)]
    // a notch on the left and the same room kept on the right, in landscape
    [InlineData(2000, 1000, 100, 0, 1800, 1000, 1000, 500, 50, 0, -50, 0)]
    // a home bar at the bottom and a notch at the top
    [InlineData(1000, 2000, 0, 60, 1000, 1880, 500, 1000, 0, 30, 0, -30)]
    [InlineData(1280, 720, 0, 0, 1280, 720, 1080, 1920, 0, 0, 0, 0)]
    public void The_root_is_padded_by_the_safe_area_in_canvas_units(int w, int h, float sx, float sy, float sw, float sh,
        float refW, float refH, float minX, float minY, float maxX, float maxY)
    {
        var scaling = Build(w, h, new Vector2(refW, refH), new Rect(sx, sy, sw, sh));
        root!.SetActive(true);
        var rect = scaling.RectTransform!;
        AssertVector(minX, minY, rect.OffsetMin);
        AssertVector(maxX, maxY, rect.OffsetMax);
        var canvasSize = root.GetComponent<Canvas>()!.Size;
        // The upper offsets are negative, so adding them shrinks the space: the first row gives
        // 1000 - 0 - 50 = 950.
        Assert.Equal(canvasSize.Y - minY + maxY, scaling.ScaledSafeSpace.Height, 3);
        Assert.Equal(canvasSize.X - minX + maxX, scaling.ScaledSafeSpace.Width, 3);
        Assert.Same(scaling, UIDeviceScaling.Instance);
    }

    /// <summary>
    /// 2048 / 1536 is 1.33, below 16:9 at 1.78, so the match drops to 0.5. Exactly 16:9 keeps 1.
    /// Width over height is used as it stands, so the upright 1080 by 1920 screen, at 0.56, drops
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, true, 0.5f)]
    [InlineData(1920, 1080, true, 1f)]
    [InlineData(2400, 1080, true, 1f)]
    [InlineData(2048, 1536, false, 1f)]
    [InlineData(1080, 1920, true, 0.5f)]
    public void Screens_narrower_than_16_by_9_match_between_width_and_height_when_asked(int w, int h, bool scaleDown, float match)
    {
        Build(w, h, new Vector2(1080, 1920), scaleDownOnTablet: scaleDown);
        root!.SetActive(true);
        Assert.Equal(match, root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void A_tablets_padding_is_measured_in_the_canvas_after_its_match_changed()
    {
        // A 4:3 screen, so the match changes during the same activation. Padding measured with the
        // earlier match would be 100 × 1000 / 1500 = 66.7 units.
        var scaling = Build(2000, 1500, new Vector2(1000, 1000), new Rect(0, 0, 2000, 1400), scaleDownOnTablet: true);
        root!.SetActive(true);
        // Read after activation, so the expected value uses the canvas height that results from
        // the new match.
        var canvasHeight = root.GetComponent<Canvas>()!.Size.Y;
        Assert.Equal(-100f * canvasHeight / 1500f, scaling.RectTransform!.OffsetMax.Y, 3);
    }

    [Fact]
    public void Every_orientation_change_pads_the_root_again()
    {
        var scaling = Build(2000, 1000, new Vector2(1000, 500));
        root!.SetActive(true);
        OrientationChecker.Initialize();
        AssertVector(0, 0, scaling.RectTransform!.OffsetMax);

        Screen.SetSize(1000, 2000);
        // Screen and safe area both change before the host runs, so the announcement finds the new
        // pair. The 100-pixel gap on a 500-unit-high canvas gives -25.
        UIDeviceScaling.SimulatedSafeArea = new Rect(0, 0, 1000, 1900);
        host.RunSeconds(0.2f);
        var canvasHeight = root.GetComponent<Canvas>()!.Size.Y;
        Assert.Equal(-100f * canvasHeight / 2000f, scaling.RectTransform.OffsetMax.Y, 3);
    }

    [Fact]
    public void The_debug_text_shows_screen_orientation_safe_area_and_offsets()
    {
        var scaling = Build(1000, 2000, new Vector2(500, 1000), new Rect(0, 0, 1000, 1900));
        root!.SetActive(true);
        // The text includes the last good orientation, so the checker has to poll before the text
        // is built.
        OrientationChecker.Initialize();
        var text = scaling.GetDebugText();
        Assert.StartsWith("Screen:\nPortrait(True)\nLast Good: Portrait\n, Width:1000, Height:2000\n\nSafe Area Rect:\n", text);
        Assert.Contains("x 0, xMin 0, xMax 1000, width 1000\ny 0, yMin 0, yMax 1900, height 1900", text);
        Assert.EndsWith("\n\nAnchorsmin 0.000,0.000 max 0.000,-50.000", text);
    }

    // ---- fill ----

    /// <summary>
    /// A root padded by (50, 30) at the lower left and (-50, -40) at the upper right, and under it an element
    /// whose own offsets are (5, 6) and (-7, -8).
    /// </summary>
    FillScreen BuildFill(bool left, bool right, bool bottom, bool top)
    {
        // At half a unit per pixel the gaps of 100 left, 60 below, 100 right and 80 above become
        // 50, 30, 50 and 40.
        var scaling = Build(1000, 2000, new Vector2(500, 1000), new Rect(100, 60, 800, 1860));
        var o = new SceneObject("Backdrop", scaling.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(5, 6);
        rect.OffsetMax = new Vector2(-7, -8);
        var fill = o.AddComponent<FillScreen>();
        // The edges are chosen while the canvas is inactive, so the fill starts with them already
        // set.
        fill.fillLeft = left;
        fill.fillRight = right;
        fill.fillBottom = bottom;
        fill.fillTop = top;
        return fill;
    }

    /// <summary>
    /// A filled edge gets the root's offset with its sign turned, and its own offset is dropped:
    /// the left becomes -50, not 5 - 50 = -45. An edge that is not filled keeps its own value.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, -50, -30, 50, 40)]
    [InlineData(false, false, false, false, 5, 6, -7, -8)]
    [InlineData(true, false, false, false, -50, 6, -7, -8)]
    [InlineData(false, false, false, true, 5, 6, -7, 40)]
    [InlineData(false, true, true, false, 5, -30, 50, -8)]
    public void A_fill_undoes_the_safe_area_on_the_edges_it_fills(bool left, bool right, bool bottom, bool top,
        float minX, float minY, float maxX, float maxY)
    {
        var fill = BuildFill(left, right, bottom, top);
        root!.SetActive(true);
        AssertVector(50, 30, UIDeviceScaling.Instance!.RectTransform!.OffsetMin);
        AssertVector(-50, -40, UIDeviceScaling.Instance.RectTransform.OffsetMax);
        AssertVector(minX, minY, fill.rect!.OffsetMin);
        AssertVector(maxX, maxY, fill.rect.OffsetMax);
    }

    [Fact]
    public void A_fill_follows_orientation_changes_from_its_first_frame()
    {
        var fill = BuildFill(true, true, true, true);
        root!.SetActive(true);
        // One frame passes before the first announcement; from then on the fill is expected to
        // follow.
        host.RunFrames(1);
        OrientationChecker.Initialize();

        // The checker notices sizes, not safe areas: the screen changes a little too.
        UIDeviceScaling.SimulatedSafeArea = new Rect(0, 0, 1000, 1800);
        Screen.SetSize(1000, 1999);
        host.RunSeconds(0.2f);
        var root_ = UIDeviceScaling.Instance!.RectTransform!;
        Assert.Equal(-root_.OffsetMax.Y, fill.rect!.OffsetMax.Y, 3);
        // The gap at the top is now 1999 - 1800 = 199 pixels, about 99.5 units. Passing 40 shows
        // that the fill moved on from its first value and does not just match an unchanged root.
        Assert.True(fill.rect.OffsetMax.Y > 40f);
        // The new safe area starts at (0, 0), so there is nothing left to undo at the left and
        // bottom.
        AssertVector(0, 0, fill.rect.OffsetMin);
    }

    [Fact]
    public void A_fill_without_a_safe_area_root_keeps_its_offsets()
    {
        Screen.SetSize(1000, 2000);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Backdrop", canvas.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.OffsetMin = new Vector2(5, 6);
        // The canvas is active here, so the fill runs as soon as it is added, with no root to
        // measure against. Both the offsets and the centred anchors must survive that.
        o.AddComponent<FillScreen>();
        AssertVector(5, 6, rect.OffsetMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMin);
    }
}
