/*
 * Checks the rectangles that layout groups, fitters and text measuring give to elements. Each test
 * builds a parent box with children, runs a frame so that the layout pass takes place, and
 * compares the results with sums worked out by hand. Positions have y upward from the parent's
 * bottom, so a column that fills from the top starts with its highest y. Changing a property or an
 * object's active state takes effect at the next ui.Run. Child and Near keep the set-up and the
 * comparisons short.
 */
using System.Numerics;

namespace Tinker.Tests.UI;

[Collection("Engine")]
public class LayoutGroupTests
{
    /// <summary>
    /// Compares to two decimals, since shares and scales leave rounding errors in the floats.
    /// </summary>
    static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    static Rect Of(RectTransform r)
    {
        var (min, size) = r.GetRect();
        return new Rect(min, size);
    }

    /// <summary>
    /// A value of -1 leaves that layout property unset, and with all four unset no LayoutElement is
    /// added, so the child has only its own width and height. Zero counts as a given value: a
    /// flexible width of 0 does add the element.
    /// </summary>
    static RectTransform Child(UIFixture ui, Transform parent, string name, float width = 50, float height = 20,
        float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1, float minWidth = -1)
    {
        var rect = ui.Box(name, 0, 0, width, height, parent);
        if (preferredWidth >= 0 || preferredHeight >= 0 || flexibleWidth >= 0 || minWidth >= 0)
        {
            var e = rect.Owner.AddComponent<LayoutElement>();
            e.PreferredWidth = preferredWidth;
            e.PreferredHeight = preferredHeight;
            e.FlexibleWidth = flexibleWidth;
            e.MinWidth = minWidth;
        }
        return rect;
    }

    /// <summary>
    /// Heights run down from the top edge: A is at 300 - 10 - 30 = 260, B at 260 - 5 - 40 = 215 and
    /// C at 215 - 5 - 50 = 160. The width is 200 less 10 of padding on either side.
    /// </summary>
    [Fact]
    public void Column_stacks_children_from_the_top_inside_padding_and_offers_its_total_height()
    {
        var ui = new UIFixture();
        var box = ui.Box("Column", 0, 0, 200, 300);
        var group = box.Owner.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 10, 10);
        group.Spacing = 5;
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        var a = Child(ui, box.Transform, "A", preferredHeight: 30);
        var b = Child(ui, box.Transform, "B", preferredHeight: 40);
        var c = Child(ui, box.Transform, "C", preferredHeight: 50);

        ui.Run();
        Near(new Rect(10, 260, 180, 30), Of(a));
        Near(new Rect(10, 215, 180, 40), Of(b));
        Near(new Rect(10, 160, 180, 50), Of(c));
        // Padding, children and gaps together: 10 + 30 + 5 + 40 + 5 + 50 + 10 = 150, whatever the
        // box's real height of 300.
        Assert.Equal(150f, group.PreferredHeight, 3);
        Assert.Equal(150f, LayoutUtility.GetPreferredHeight(box), 3);

        // Reversed, the last child comes first.
        group.ReverseArrangement = true;
        ui.Run();
        // C now takes the top place: 300 - 10 - 50 = 240.
        Near(new Rect(10, 240, 180, 50), Of(c));
    }

    /// <summary>
    /// Spare room goes out in proportion to flexible width; a shortage is shared between preferred
    /// and minimum size instead.
    /// </summary>
    [Fact]
    public void Row_shares_spare_room_by_flexible_size_and_shrinks_toward_minimum()
    {
        var ui = new UIFixture();
        var box = ui.Box("Row", 0, 0, 400, 50);
        var group = box.Owner.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        var a = Child(ui, box.Transform, "A", preferredWidth: 100, flexibleWidth: 0, minWidth: 50);
        var b = Child(ui, box.Transform, "B", preferredWidth: 100, flexibleWidth: 1, minWidth: 50);
        var c = Child(ui, box.Transform, "C", preferredWidth: 100, flexibleWidth: 3, minWidth: 50);

        ui.Run();
        // The children prefer 300 of 400, and the spare 100 is split 0 : 1 : 3 into 0, 25 and 75.
        Near(new Rect(0, 0, 100, 50), Of(a));
        Near(new Rect(100, 0, 125, 50), Of(b));
        Near(new Rect(225, 0, 175, 50), Of(c));

        box.SizeDelta = new Vector2(250, 50);
        ui.Run();
        // 250 lies two thirds of the way from the total minimum of 150 to the total preferred 300,
        // so each child gets 50 + 50 × 2/3 = 83.33. C starts after two of them.
        Assert.Equal(250f / 3f, Of(a).Width, 2);
        Assert.Equal(500f / 3f, Of(c).X, 2);
    }

    /// <summary>
    /// The children are aligned as one block 50 high: 20 + 10 + 20. In the middle case the block
    /// spans 75 to 125, so the top child sits at 125 - 20 = 105; at the bottom it spans 0 to 50 and
    /// the top child sits at 30.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 180f)]
    [InlineData(TextAnchor.MiddleCenter, 75f, 105f)]
    [InlineData(TextAnchor.LowerRight, 150f, 30f)]
    public void Children_keep_their_own_size_when_not_controlled_and_sit_by_the_alignment(TextAnchor alignment, float x, float topChildY)
    {
        var ui = new UIFixture();
        var box = ui.Box("Column", 0, 0, 200, 200);
        var group = box.Owner.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        var a = Child(ui, box.Transform, "A");
        Child(ui, box.Transform, "B");

        ui.Run();
        Near(new Rect(x, topChildY, 50, 20), Of(a));
    }

    /// <summary>
    /// Cells step by size plus spacing, 110 across and 55 down, starting inside the left and top
    /// padding of 10.
    /// </summary>
    [Fact]
    public void Grid_with_fixed_columns_fills_rows_from_the_chosen_corner()
    {
        var ui = new UIFixture();
        var box = ui.Box("Grid", 0, 0, 400, 300);
        var grid = box.Owner.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(10, 0, 10, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 7; i++) cells.Add(Child(ui, box.Transform, "Cell" + i));

        ui.Run();
        // Cell 0 is at 300 - 10 - 50 = 240. Cell 4 is second in the second row: x = 10 + 110, y =
        // 240 - 55. Cell 6 is alone in the third row.
        Near(new Rect(10, 240, 100, 50), Of(cells[0]));
        Near(new Rect(120, 185, 100, 50), Of(cells[4]));
        Near(new Rect(10, 130, 100, 50), Of(cells[6]));
        // Width is 10 + 3 × 100 + 2 × 10 = 330 and height 10 + 3 × 50 + 2 × 5 = 170.
        Assert.Equal(330f, grid.PreferredWidth, 3);
        Assert.Equal(170f, grid.PreferredHeight, 3);

        grid.StartCorner = GridCorner.UpperRight;
        ui.Run();
        // The first cell takes the rightmost of the three columns, 10 + 2 × 110 = 230. The block
        // of cells does not move to the box's right edge.
        Assert.Equal(230f, Of(cells[0]).X, 2);

        grid.StartCorner = GridCorner.UpperLeft;
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 2;
        // Inactive cells are not counted, so the column count comes from the four left.
        for (int i = 4; i < 7; i++) cells[i].Owner.SetActive(false);
        ui.Run();
        // Four cells in two rows: two columns, the third cell starts the second row.
        Near(new Rect(10, 185, 100, 50), Of(cells[2]));
        // Two columns: 10 + 2 × 100 + 10 = 220.
        Assert.Equal(220f, grid.PreferredWidth, 3);
    }

    /// <summary>
    /// An ignored child keeps the position it was given, while an inactive one gives up its place
    /// only until it is activated.
    /// </summary>
    [Fact]
    public void Ignored_and_inactive_children_take_no_place()
    {
        var ui = new UIFixture();
        var box = ui.Box("Column", 0, 0, 100, 100);
        var group = box.Owner.AddComponent<VerticalLayoutGroup>();
        // Without this, spare height would be shared out and the children would not stack directly
        // below one another.
        group.ChildForceExpandHeight = false;
        var ignored = Child(ui, box.Transform, "Ignored");
        ignored.Owner.AddComponent<LayoutElement>().IgnoreLayout = true;
        ignored.AnchoredPosition = new Vector2(33, 44);
        var hidden = Child(ui, box.Transform, "Hidden");
        hidden.Owner.SetActive(false);
        var shown = Child(ui, box.Transform, "Shown");

        ui.Run();
        // Shown is third among the siblings but takes the top place, 100 - 20 = 80. Once Hidden is
        // active it comes first and pushes Shown down to 60.
        Assert.Equal(80f, Of(shown).Y, 2);
        Assert.Equal(new Vector2(33, 44), ignored.AnchoredPosition);

        // Activating a child makes room for it on the next pass.
        hidden.Owner.SetActive(true);
        ui.Run();
        Assert.Equal(80f, Of(hidden).Y, 2);
        Assert.Equal(60f, Of(shown).Y, 2);
    }

    /// <summary>
    /// The fitter takes the preferred size from whatever offers one on the same object, here a
    /// layout group and then a label.
    /// </summary>
    [Fact]
    public void Content_size_fitter_sizes_to_the_group_or_the_text()
    {
        var ui = new UIFixture();
        var list = ui.Box("List", 0, 0, 200, 10);
        list.Pivot = new Vector2(0, 1);
        var group = list.Owner.AddComponent<VerticalLayoutGroup>();
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        group.Spacing = 4;
        list.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 5; i++) Child(ui, list.Transform, "Row" + i, preferredHeight: 20);

        ui.Run();
        // Five rows of 20 and four gaps of 4 make 116, in place of the 10 the box was created
        // with.
        Assert.Equal(116f, list.Rect.Height, 2);

        var labelRect = ui.Box("Label", 0, 0, 10, 10);
        var label = labelRect.Owner.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "Hello";
        var fitter = labelRect.Owner.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        ui.Run();
        // Estimated glyph widths (no font installed): H .68, e .56, l .28, l .28, o .56 em.
        Assert.Equal(47.2f, labelRect.Rect.Width, 2);
        Assert.Equal(24f, labelRect.Rect.Height, 2);

        label.Text = "Hello<color=red>!!</color>";
        ui.Run();
        // Only the two "!" are measured, 0.28 em or 5.6 units each; the tags add no width.
        Assert.Equal(58.4f, labelRect.Rect.Width, 2);
    }

    /// <summary>
    /// The height depends on where lines break, so the width has to be settled before the height is
    /// asked for. Measured at the box's first width of 10, the text would come out much taller.
    /// </summary>
    [Fact]
    public void Wrapped_text_is_measured_at_the_width_its_parent_gives_it()
    {
        var ui = new UIFixture();
        var column = ui.Box("Column", 0, 0, 100, 500);
        var group = column.Owner.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        var text = ui.Box("Text", 0, 0, 10, 10, column.Transform);
        var label = text.Owner.AddComponent<Label>();
        label.FontSize = 10;
        label.Wrap = true;
        label.Text = "aaaa bbbb cccc dddd eeee ffff";

        ui.Run();
        // Words of 22.4 units and spaces of 2.8: four words fit in 100 units, so two lines of 12 units.
        Assert.Equal(100f, text.Rect.Width, 2);
        Assert.Equal(24f, text.Rect.Height, 2);

        column.SizeDelta = new Vector2(60, 500);
        ui.Run();
        // At 60 units two words fit (47.6) and three do not (72.8), so the six words need three
        // lines of 12.
        Assert.Equal(36f, text.Rect.Height, 2);
    }

    /// <summary>
    /// The ratio is width over height. From a 200 × 60 child, width control gives 200 / 2 = 100
    /// high and height control 60 × 2 = 120 wide. Against the 400 × 100 parent, a square fits
    /// inside at 100 and covers it at 400.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 200f, 100f)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 120f, 60f)]
    [InlineData(AspectMode.FitInParent, 1f, 100f, 100f)]
    [InlineData(AspectMode.EnvelopeParent, 1f, 400f, 400f)]
    public void Aspect_ratio_fitter_sets_one_side_from_the_other_or_from_the_parent(AspectMode mode, float ratio, float width, float height)
    {
        var ui = new UIFixture();
        var parent = ui.Box("Parent", 0, 0, 400, 100);
        var rect = ui.Box("Child", 0, 0, 200, 60, parent.Transform);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var fitter = rect.Owner.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;

        ui.Run();
        Assert.Equal(width, rect.Rect.Width, 2);
        Assert.Equal(height, rect.Rect.Height, 2);
        // The fitted square is centred across the parent: (400 - 100) / 2 = 150, with no room left
        // above or below.
        if (mode == AspectMode.FitInParent) Assert.Equal(new Vector2(150, 0), rect.GetRect().Min);
    }
}
