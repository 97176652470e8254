/*
 * Checks how RectTransform and Canvas turn anchors, pivots, sizes and canvas settings into
 * rectangles. Each test builds a UIFixture, sets up a few rectangles and compares them with values
 * worked out by hand for a 1280 × 720 screen, or for the size it passes to Screen.SetSize.
 * Positions count from the bottom-left corner with y upwards. GetRect answers in canvas units,
 * with the scale of parent transforms applied, and GetScreenRect in pixels, so the two differ once
 * the canvas scale is not 1. Apart from the test of the transform's position, no frame is run, so
 * a changed setting has to show at the next read.
 */
using System.Numerics;

namespace Tinker.Tests.UI;

[Collection("Engine")]
public class RectLayoutTests
{
    static void Near(float expected, float actual) => Assert.Equal(expected, actual, 2);

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>
    /// In the last row the anchors mark 0.25 and 0.75 of 1280, so x runs from 320 to 960 and a size
    /// delta of 0 keeps that width of 640; in y both anchors are 0, so the delta of 50 is the
    /// height itself. In the third row, position -8 sets the top-right pivot 8 in from the corner:
    /// 1280 - 8 - 40 = 1232.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect min, rect size (canvas 1280 × 720)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new(590, 310), new(100, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 60), new(10, 20), new(50, 60) },
        { Vector2.One, Vector2.One, Vector2.One, new(-8, -8), new(40, 40), new(1232, 672), new(40, 40) },
        { new(0, 1), new(0, 1), new(0, 1), new(8, -8), new(40, 40), new(8, 672), new(40, 40) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-16, -16), new(8, 8), new(1264, 704) },
        { new(0, 0.5f), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 360), new(1280, 360) },
        { new(0.25f, 0), new(0.75f, 0), new(0.5f, 0), new(0, 30), new(0, 50), new(320, 30), new(640, 50) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 sizeDelta, Vector2 min, Vector2 size)
    {
        var ui = new UIFixture();
        var rect = new SceneObject("Box", ui.CanvasObject.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;

        var (gotMin, gotSize) = rect.GetRect();
        Near(min.X, gotMin.X);
        Near(min.Y, gotMin.Y);
        Near(size.X, gotSize.X);
        Near(size.Y, gotSize.Y);
        // On a scale-1 overlay canvas, screen pixels and canvas units agree.
        var screen = rect.GetScreenRect();
        Near(min.X, screen.X);
        Near(min.Y, screen.Y);
    }

    /// <summary>
    /// The reference size is 1280 × 720. Match 0 scales by width alone, 720 / 1280 = 0.5625, and
    /// match 1 by height alone, 1280 / 720 = 1.7778. At 0.5 the two are combined as a geometric
    /// mean: the square root of 0.5625 × 1.7778 is 1, where a plain average would give 1.17.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f, 1280f, 720f)]
    [InlineData(2560, 1440, 0.5f, 2f, 1280f, 720f)]
    [InlineData(1920, 1080, 0f, 1.5f, 1280f, 720f)]
    [InlineData(720, 1280, 0f, 0.5625f, 1280f, 2275.56f)]
    [InlineData(720, 1280, 1f, 1.7778f, 405f, 720f)]
    [InlineData(720, 1280, 0.5f, 1f, 720f, 1280f)]
    public void Scaler_matches_width_height_or_a_mix(int width, int height, float match, float scale, float canvasWidth, float canvasHeight)
    {
        var ui = new UIFixture();
        Screen.SetSize(width, height);
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(canvasWidth, ui.Canvas.Size.X, 1);
        Assert.Equal(canvasHeight, ui.Canvas.Size.Y, 1);

        // A full-canvas child covers the whole screen in pixels whatever the scale.
        var fill = new SceneObject("Fill", ui.CanvasObject.Transform).AddComponent<RectTransform>();
        fill.Fill();
        var screen = fill.GetScreenRect();
        Assert.Equal(width, screen.Width, 1);
        Assert.Equal(height, screen.Height, 1);
    }

    [Fact]
    public void Constant_pixel_size_and_the_scaler_view_read_the_canvas_settings()
    {
        var ui = new UIFixture();
        var scaler = ui.CanvasObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2f;
        Assert.Equal(new Vector2(640, 360), ui.Canvas.Size);

        var box = ui.Box("Box", 10, 10, 100, 50);
        var screen = box.GetScreenRect();
        Assert.Equal(new Rect(20, 20, 200, 100), screen);

        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640, 360);
        // What is set on the scaler is read back from the canvas, and the scale is 2 again because
        // 1280 / 640 and 720 / 360 both are.
        Assert.Equal(new Vector2(640, 360), ui.Canvas.ReferenceResolution);
        Assert.Equal(2f, ui.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Offsets_read_and_move_the_corners_against_the_anchors()
    {
        var ui = new UIFixture();
        var rect = new SceneObject("Root", ui.CanvasObject.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.3f, 0.8f);
        rect.OffsetMin = new Vector2(10, 20);
        rect.OffsetMax = new Vector2(-30, -50);

        Near(new Vector2(10, 20), rect.OffsetMin);
        Near(new Vector2(-30, -50), rect.OffsetMax);
        var (min, size) = rect.GetRect();
        Near(new Vector2(10, 20), min);
        Near(new Vector2(1240, 650), size);

        // Offsets follow the anchored position and size when those are set instead.
        rect.SizeDelta = new Vector2(-100, -100);
        rect.AnchoredPosition = Vector2.Zero;
        // The pivot splits the size delta: the lower offset is the position less delta times
        // pivot, giving 100 × 0.3 = 30 and 100 × 0.8 = 80, and the upper one takes the rest with
        // the opposite sign, -70 and -20.
        Near(new Vector2(30, 80), rect.OffsetMin);
        Near(new Vector2(-70, -20), rect.OffsetMax);
    }

    [Fact]
    public void Size_with_current_anchors_and_insets_from_an_edge()
    {
        var ui = new UIFixture();
        var parent = ui.Box("Parent", 100, 100, 400, 200);
        var child = new SceneObject("Child", parent.Transform).AddComponent<RectTransform>();
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0);
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 40);
        // Horizontally the anchors span the parent's 400, so a width of 300 is stored as -100;
        // vertically they coincide, so the height of 40 is stored as it is.
        Assert.Equal(new Vector2(-100, 40), child.SizeDelta);
        Assert.Equal(new Vector2(300, 40), child.Rect.Size);

        // Each call settles one axis only, so the Right inset leaves what the Top one set. Both
        // are far edges, so inset and size are taken off the parent's upper end.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 50);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Right, 20, 60);
        var (min, size) = child.GetRect();
        Assert.Equal(new Vector2(100 + 400 - 20 - 60, 100 + 200 - 10 - 50), min);
        Assert.Equal(new Vector2(60, 50), size);
    }

    [Fact]
    public void Nested_rectangles_follow_a_parent_that_moves_or_resizes()
    {
        var ui = new UIFixture();
        var parent = ui.Box("Parent", 100, 100, 200, 100);
        var child = new SceneObject("Child", parent.Transform).AddComponent<RectTransform>();
        child.Fill();
        child.SizeDelta = new Vector2(-20, -20);
        Assert.Equal((new Vector2(110, 110), new Vector2(180, 80)), child.GetRect());

        parent.AnchoredPosition = new Vector2(300, 50);
        parent.SizeDelta = new Vector2(100, 60);
        Assert.Equal((new Vector2(310, 60), new Vector2(80, 40)), child.GetRect());

        // A resized screen moves what is anchored to its edges.
        var corner = ui.Box("Corner", 0, 0, 10, 10);
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        Screen.SetSize(1000, 720);
        // Matching the height keeps the scale at 720 / 720 = 1 on the narrower screen, so the
        // canvas is exactly 1000 units wide.
        ui.Canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1000f, corner.GetRect().Min.X, 2);
    }

    [Fact]
    public void The_transform_carries_the_pivot_and_moving_it_moves_the_anchored_position()
    {
        var ui = new UIFixture();
        var rect = ui.Box("Box", 40, 30, 100, 50);
        ui.Run();
        // Local position is measured from the parent's pivot, the canvas centre at (640, 360), to
        // this box's pivot, its bottom-left corner.
        Assert.Equal(new Vector3(40 - 640, 30 - 360, 0), rect.Transform.LocalPosition);

        rect.Transform.LocalPosition += new Vector3(5, -7, 0);
        Assert.Equal(new Vector2(45, 23), rect.AnchoredPosition);
        Assert.Equal(new Vector2(45, 23), rect.GetRect().Min);

        // Screen canvases place world space on the screen: the pivot's world position is its pixel.
        Assert.Equal(new Vector3(45, 23, 0), rect.Transform.Position);
    }

    [Fact]
    public void Scale_and_rotation_of_transforms_scale_and_turn_hit_areas()
    {
        var ui = new UIFixture();
        var parent = new SceneObject("Parent", ui.CanvasObject.Transform).AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(100, 100);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("Child", parent.Transform).AddComponent<RectTransform>();
        child.Fill();
        // The parent is centred at (640, 360) and doubled, so it spans 540 to 740 and 260 to 460;
        // the points tested next lie 5 units either side of the left edge.
        Assert.Equal((new Vector2(540, 260), new Vector2(200, 200)), child.GetRect());
        Assert.True(child.Contains(new Vector2(545, 265)));
        Assert.False(child.Contains(new Vector2(535, 265)));

        var bar = new SceneObject("Bar", ui.CanvasObject.Transform).AddComponent<RectTransform>();
        bar.SizeDelta = new Vector2(200, 20);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Turned by 90 degrees, the 200 × 20 bar stands upright: x 630 to 650, y 260 to 460. Both
        // points would give the opposite answer if the rotation were ignored.
        Assert.True(bar.Contains(new Vector2(640, 450)));
        Assert.False(bar.Contains(new Vector2(730, 360)));

        var corners = new Vector3[4];
        bar.GetWorldCorners(corners);
        // The corners keep the bar's own order. Its bottom-left, (-100, -10) from the centre,
        // turns to (10, -100), which is the lower right on screen: (650, 260).
        Assert.Equal(650f, corners[0].X, 2);
        Assert.Equal(260f, corners[0].Y, 2);
    }

    [Fact]
    public void A_world_canvas_projects_through_its_camera()
    {
        var ui = new UIFixture();
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

        var world = new SceneObject("WorldCanvas");
        var canvas = world.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var root = world.AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(200, 100);
        world.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var panel = new SceneObject("Panel", world.Transform).AddComponent<RectTransform>();
        panel.Fill();
        panel.Owner.AddComponent<Image>();

        // The canvas faces the camera at the centre of the screen; its middle is hit, a far corner is not.
        Assert.True(panel.Contains(new Vector2(640, 360)));
        Assert.False(panel.Contains(new Vector2(10, 10)));
        var screen = panel.GetScreenRect();
        Assert.Equal(640f, screen.Center.X, 1);
        Assert.Equal(360f, screen.Center.Y, 1);
        // Width is held near twice the height, the panel's own 2 to 1, so the check does not
        // depend on the camera's field of view.
        Assert.True(screen.Width > screen.Height * 1.9f && screen.Width < screen.Height * 2.1f);
    }
}
