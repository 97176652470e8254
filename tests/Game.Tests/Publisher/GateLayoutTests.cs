/*
 * Lays out a real canvas, parent and keypad in a headless host and checks the sizes
 * LayoutSizeController computes. The controller works during frames, so each test wires its
 * fields, runs two frames and then reads the rectangles. The first test turns the screen from
 * landscape to portrait, and the second checks the margins. Expected sizes come from the screen,
 * 1280 by 720 at first, with a tolerance for rounding.
 */
using System.Numerics;
using Tinker;
using ZQV;

namespace Game.Tests.Publisher;

[Collection("Engine")]
public class GateLayoutTests : PublisherFixture
{
    /// <summary>
    /// Counts refit requests, which shows both that children are told of a change and that they are
    /// not told again without one.
    /// </summary>
    sealed class FitCounter : Component, IAutoFit
    {
        public int Fits;
        public void AutoFit() => Fits++;
    }

    [Fact]
    public void The_keypad_cells_follow_the_orientation_and_each_change_asks_the_children_to_fit_again()
    {
        var host = new HeadlessHost();
        var canvasObject = new SceneObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var parent = new SceneObject("parent", canvasObject.Transform);
        var parentRect = parent.AddComponent<RectTransform>();
        parentRect.Fill();
        var keypad = new SceneObject("keypad", parent.Transform);
        var keypadRect = keypad.AddComponent<RectTransform>();
        keypadRect.Fill();
        var grid = keypad.AddComponent<GridLayoutGroup>();
        var fitter = keypad.AddComponent<AspectRatioFitter>();
        var counter = new SceneObject("child", keypad.Transform).AddComponent<FitCounter>();
        var layout = keypad.AddComponent<LayoutSizeController>();
        layout.parentRect = parentRect;
        layout.thisRect = keypadRect;
        layout.parentCanvas = canvas;
        layout.aspectRatioFitter = fitter;
        layout.sizeMultiplier = 0.8f;

        host.RunFrames(2);
        // The test never assigns grid; the controller has found the one on its own object.
        Assert.Same(grid, layout.grid);
        Assert.Equal(AspectMode.HeightControlsWidth, fitter.AspectMode);
        var landscape = layout.targetRectSize;
        // Four fifths of the screen's height, centred.
        Assert.Equal(720f * 0.8f, landscape.Y, 1f);
        // A cell is half the keypad's width and its full height in landscape. In portrait the
        // split turns: full width and half the height.
        Assert.Equal(keypadRect.Rect.Width / 2f, landscape.X, 1f);
        Assert.Equal(keypadRect.Rect.Height, landscape.Y, 1f);
        Assert.Equal(landscape, grid.CellSize);
        Assert.Equal(1, counter.Fits);

        Screen.SetSize(720, 1280);
        host.RunFrames(2);
        Assert.Equal(AspectMode.WidthControlsHeight, fitter.AspectMode);
        Assert.Equal(720f * 0.8f, layout.targetRectSize.X, 1f);
        Assert.Equal(keypadRect.Rect.Width, layout.targetRectSize.X, 1f);
        Assert.Equal(keypadRect.Rect.Height / 2f, layout.targetRectSize.Y, 1f);
        Assert.Equal(2, counter.Fits);
        // Two more frames on an unchanged screen must not raise the count, so refitting is tied to
        // the change and not to the frame.
        host.RunFrames(2);
        Assert.Equal(2, counter.Fits);
    }

    [Fact]
    public void Authored_margins_inset_the_panel_and_the_content()
    {
        var host = new HeadlessHost();
        var canvasObject = new SceneObject("canvas");
        canvasObject.AddComponent<Canvas>();
        var parentRect = new SceneObject("parent", canvasObject.Transform).AddComponent<RectTransform>();
        parentRect.Fill();
        var keypadRect = new SceneObject("keypad", parentRect.Owner.Transform).AddComponent<RectTransform>();
        keypadRect.Fill();
        var content = new SceneObject("content", keypadRect.Owner.Transform).AddComponent<RectTransform>();
        content.Fill();
        // The canvas, fitter and grid are left out here, so the controller must apply the margins
        // without them.
        var layout = keypadRect.Owner.AddComponent<LayoutSizeController>();
        layout.parentRect = parentRect;
        layout.thisRect = keypadRect;
        layout.contentRects = [content];
        layout.safeAreaAnchorOffsetMultiplier = 0.05f;
        layout.contentAnchorOffsetMultiplier = 0.1f;

        host.RunFrames(2);
        // Landscape: the panel by a twentieth of its width, the content by a tenth of the keypad's height.
        Assert.Equal(1280f * 0.05f, parentRect.OffsetMin.X, 1f);
        Assert.Equal(-1280f * 0.05f, parentRect.OffsetMax.Y, 1f);
        // The height is read from the finished layout, since the keypad fills a parent that the
        // first margin has already shrunk.
        Assert.Equal(keypadRect.Rect.Height * 0.1f, content.OffsetMin.Y, 1f);
        Assert.True(content.Rect.Width > 0f && content.Rect.Height > 0f);
    }
}
