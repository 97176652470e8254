/*
 * Checks the cell size that GridLayoutResizer gives a grid for each constraint and aspect mode,
 * and when it works that size out again. Build makes the canvas, container, grid and children
 * while inactive, then switches the canvas on, which is when the first fit happens. Tests then
 * read the grid's cell size directly, or change children, container or screen and look for a new
 * fit. The expected numbers come from the container size less padding and spacing, divided by
 * columns or rows.
 */
using System.Numerics;
using LaneRacer.Testing;
using Tinker;

namespace Game.Tests.Layout;

[Collection("Engine")]
public class GridResizerTests
{
    readonly HeadlessHost host;
    /// <summary>
    /// Null until Build has run; kept so that a test can widen the container afterwards.
    /// </summary>
    RectTransform? container;

    public GridResizerTests()
    {
        GameReset.ResetAll();
        Screen.SetSize(1280, 720);
        host = new HeadlessHost();
    }

    /// <summary>A container of the given size holding a grid that fills it, with padding 10 left and right, spacing 10.</summary>
    GridLayoutResizer Build(GridConstraint constraint, int count, int children, float width, float height, AspectMode mode, float ratio,
        float top = 0, float bottom = 0)
    {
        var canvas = new SceneObject("Canvas");
        // Everything is assembled while inactive, so the resizer first wakes with its constraint,
        // children, mode and ratio already in place.
        canvas.SetActive(false);
        canvas.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var box = new SceneObject("Container", canvas.Transform);
        container = box.AddComponent<RectTransform>();
        container.SizeDelta = new Vector2(width, height);
        var gridObject = new SceneObject("Grid", box.Transform);
        gridObject.AddComponent<RectTransform>().Fill();
        var grid = gridObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        grid.Padding = new RectOffset(10, 10, top, bottom);
        grid.Spacing = new Vector2(10, 10);
        for (int i = 0; i < children; i++) new SceneObject("Cell" + i, gridObject.Transform).AddComponent<RectTransform>();
        var resizer = gridObject.AddComponent<GridLayoutResizer>();
        resizer.aspectMode = mode;
        resizer.aspectRatio = ratio;
        canvas.SetActive(true);
        return resizer;
    }

    /// <summary>
    /// Six children in three columns make two rows, so 320 gives (320 - 20 - 20) / 3 = 93.333 wide
    /// and 150 gives (150 - 10) / 2 = 70 high. FitInParent takes the smaller and EnvelopeParent the
    /// larger. The ratio is height over width: 93.333 × 0.5 = 46.667 high, and 70 / 2 = 35 wide.
    /// None gives 100 by 100, a size Build does not set.
    /// </summary>
    [Theory]
    // three fixed columns in 320 with padding 10/10 and spacing 10: 93.33 wide, when the height allows
    [InlineData(GridConstraint.FixedColumnCount, 3, 6, 320, 1000, AspectMode.FitInParent, 1f, 93.333f, 93.333f)]
    // two rows in 150 leave 70 each: the height decides
    [InlineData(GridConstraint.FixedColumnCount, 3, 6, 320, 150, AspectMode.FitInParent, 1f, 70f, 70f)]
    [InlineData(GridConstraint.FixedColumnCount, 3, 6, 320, 150, AspectMode.WidthControlsHeight, 0.5f, 93.333f, 46.667f)]
    [InlineData(GridConstraint.FixedRowCount, 2, 6, 320, 150, AspectMode.HeightControlsWidth, 2f, 35f, 70f)]
    [InlineData(GridConstraint.FixedColumnCount, 3, 6, 320, 150, AspectMode.EnvelopeParent, 1f, 93.333f, 93.333f)]
    [InlineData(GridConstraint.Flexible, 1, 6, 320, 150, AspectMode.FitInParent, 1f, 150f, 150f)]
    [InlineData(GridConstraint.Flexible, 1, 6, 320, 150, AspectMode.None, 1f, 100f, 100f)]
    public void Cells_fit_the_container_by_the_aspect_mode(GridConstraint constraint, int count, int children, float width, float height,
        AspectMode mode, float ratio, float cellWidth, float cellHeight)
    {
        var resizer = Build(constraint, count, children, width, height, mode, ratio);
        // No frame has run yet, so the fit must be complete as soon as the canvas is switched on.
        var cell = resizer.gridLayout!.CellSize;
        Assert.Equal(cellWidth, cell.X, 2);
        Assert.Equal(cellHeight, cell.Y, 2);
        Assert.Equal(children, resizer.childCount);
    }

    [Fact]
    public void Inactive_children_and_children_that_ignore_layout_do_not_count()
    {
        // Three children in three columns make one row. Counting the two extra children below
        // would make two rows and cells 70 high instead of 150.
        var resizer = Build(GridConstraint.FixedColumnCount, 3, 3, 320, 150, AspectMode.HeightControlsWidth, 1f);
        var grid = resizer.Transform;
        new SceneObject("Hidden", grid).SetActive(false);
        new SceneObject("Free", grid).AddComponent<LayoutElement>().IgnoreLayout = true;
        // The children were added after the first fit, so a new one is asked for by hand.
        resizer.AutoFit();
        Assert.Equal(3, resizer.childCount);
        // One row: the whole inner height.
        Assert.Equal(150f, resizer.gridLayout!.CellSize.Y, 3);
    }

    [Fact]
    public void An_empty_grid_with_fixed_rows_keeps_finite_cells()
    {
        // With fixed rows the column count follows from the children, and zero columns would mean
        // dividing the width by zero. One column leaves 300 of width, so the 70 of height is the
        // smaller.
        var resizer = Build(GridConstraint.FixedRowCount, 2, 0, 320, 150, AspectMode.FitInParent, 1f);
        var cell = resizer.gridLayout!.CellSize;
        // Counted as one column: two rows of 70 decide.
        Assert.Equal(70f, cell.X, 3);
        Assert.Equal(70f, cell.Y, 3);
    }

    [Fact]
    public void The_cells_are_laid_out_again_in_the_same_frame()
    {
        var resizer = Build(GridConstraint.FixedColumnCount, 3, 6, 320, 1000, AspectMode.FitInParent, 1f);
        // Reads the child's own rectangle rather than the grid's setting, without running a frame,
        // so the new size must already have been applied to the cells.
        var first = resizer.Transform.GetChild(0).Owner.GetComponent<RectTransform>()!;
        Assert.Equal(93.333f, first.Rect.Width, 2);
    }

    [Fact]
    public void A_disabled_resizer_ignores_orientation_changes_until_it_is_enabled_again()
    {
        var resizer = Build(GridConstraint.FixedColumnCount, 3, 6, 320, 1000, AspectMode.FitInParent, 1f);
        OrientationChecker.Initialize();
        // While disabled, the resizer must miss both the wider container and the turned screen.
        // The 0.2 seconds are long enough for the checker to announce the turn.
        resizer.Enabled = false;
        container!.SizeDelta = new Vector2(620, 1000);
        Screen.SetSize(720, 1280);
        host.RunSeconds(0.2f);
        Assert.Equal(93.333f, resizer.gridLayout!.CellSize.X, 2);

        resizer.Enabled = true;
        // Enabling fits at once, with no frame in between: (620 - 40) / 3 = 193.333. The height of
        // 1000 allows 495 per row, so the width decides throughout this test.
        Assert.Equal(193.333f, resizer.gridLayout.CellSize.X, 2);
        Screen.SetSize(1280, 720);
        // The container changes before the host runs, so the fit set off by the announcement sees
        // 920: (920 - 40) / 3 = 293.333.
        container.SizeDelta = new Vector2(920, 1000);
        host.RunSeconds(0.2f);
        Assert.Equal(293.333f, resizer.gridLayout.CellSize.X, 2);
    }
}
