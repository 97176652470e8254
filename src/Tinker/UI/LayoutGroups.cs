/*
 * Sets the rectangles of UI elements one axis at a time, 0 for horizontal and 1 for vertical. A
 * layout group first measures in Calculate, which fills the child list and the minimum, preferred
 * and flexible sizes, and then places its children in Apply from that list. Calculate for axis 0
 * has to come first, because it alone gathers the children. A flexible grid also reads its own
 * width to count rows, so its width should be settled before the vertical measure. The two fitters
 * keep no measurements and resize their own rectangle in Apply.
 */
using System.Numerics;

namespace Tinker;

/// <summary>
/// The order is arithmetic: AlignmentOn takes the column from the value modulo 3 and the row from
/// the value divided by 3, each times 0.5. LowerCenter is 7, giving 0.5 across and 1 down.
/// Reordering or inserting members breaks alignment.
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Places its active children; offers the sizes it needs to whatever lays it out in turn.</summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement
{
    /// <summary>
    /// Rebuilt in hierarchy order by the horizontal Calculate and kept for both axes until the next
    /// one.
    /// </summary>
    protected readonly List<RectTransform> Children = new();
    /// <summary>
    /// Index 0 is horizontal and 1 vertical. The values include padding and hold until Calculate
    /// next runs for that axis.
    /// </summary>
    readonly float[] min = new float[2], preferred = new float[2], flexible = new float[2];

    /// <summary>
    /// Held by reference, so one offset given to two groups is shared and changing a side affects
    /// both.
    /// </summary>
    public RectOffset Padding { get; set; } = new();
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    internal override int Stage => 1;

    public float MinWidth => min[0];
    public float PreferredWidth => preferred[0];
    public float FlexibleWidth => flexible[0];
    public float MinHeight => min[1];
    public float PreferredHeight => preferred[1];
    public float FlexibleHeight => flexible[1];

    internal override void Calculate(int axis)
    {
        // The vertical pass reuses this list, so both axes work on the same children.
        if (axis == 0) GatherChildren();
        CalculateAxis(axis, out min[axis], out preferred[axis], out flexible[axis]);
    }

    protected abstract void CalculateAxis(int axis, out float minSize, out float preferredSize, out float flexibleSize);

    void GatherChildren()
    {
        Children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            // A child left out here gets no cell and no spacing, and its rectangle is not touched
            // by the group.
            var rect = t.GetChild(i).Owner.GetComponent<RectTransform>();
            if (rect != null && LayoutUtility.TakesPartInLayout(rect)) Children.Add(rect);
        }
    }

    /// <summary>
    /// A group without a RectTransform counts as an empty rectangle at zero.
    /// </summary>
    protected Rect OwnRect => GetComponent<RectTransform>()?.EnsureLocal() ?? default;

    protected float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;
    protected float LeadingPadding(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float AlignmentOn(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of a size starts on an axis, aligned inside the padding.</summary>
    protected float StartOffset(int axis, float contentSize)
    {
        // With width 200, padding 10 on each side and centred content of 100, the start is 10 +
        // (180 - 100) * 0.5 = 50. Content of 220 starts at -10, so it overflows equally on both
        // sides.
        float available = RectTransform.Component(OwnRect.Size, axis) - PaddingOn(axis);
        return LeadingPadding(axis) + (available - contentSize) * AlignmentOn(axis);
    }

    /// <summary>
    /// Places a child on an axis at a distance from the left or top edge; a size below 0 keeps the child's own.
    /// The child is anchored to that edge.
    /// </summary>
    protected static void Place(RectTransform child, int axis, float position, float size = -1f)
    {
        // Zero is a real size and is applied; only a negative one reads the child's present size.
        if (size < 0f) size = RectTransform.Component(child.EnsureLocal().Size, axis);
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, size);
    }
}

/// <summary>Shared logic of rows and columns: one axis along the children, the other across them.</summary>
public abstract class DirectionalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>
    /// When control is off for an axis, the group only moves the child and measures it by its
    /// present size.
    /// </summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    /// <summary>
    /// Gives each child a flexible share of at least 1, so spare room is divided even among
    /// children that ask for none.
    /// </summary>
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    /// <summary>Places the children last to first.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>0 for a row (children along x), 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// Both measuring and placing take child sizes from here, so that the group's totals and the
    /// slots follow the same rules.
    /// </summary>
    void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // Equal minimum and preferred sizes mean this child's slot does not shrink when room
            // is short.
            min = preferred = RectTransform.Component(child.EnsureLocal().Size, axis);
            flexible = 0f;
        }
        if (Expands(axis)) flexible = MathF.Max(flexible, 1f);
    }

    /// <summary>
    /// Sizes add up along the main axis and the largest one counts across it. Children preferring
    /// 50 and 70, with spacing 10 and padding 20, give 150 along and 90 across.
    /// </summary>
    protected override void CalculateAxis(int axis, out float minSize, out float preferredSize, out float flexibleSize)
    {
        float padding = PaddingOn(axis);
        bool along = axis == MainAxis;
        minSize = preferredSize = flexibleSize = 0f;
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            if (along)
            {
                minSize += min;
                preferredSize += preferred;
                flexibleSize += flexible;
            }
            else
            {
                minSize = MathF.Max(minSize, min);
                preferredSize = MathF.Max(preferredSize, preferred);
                flexibleSize = MathF.Max(flexibleSize, flexible);
            }
        }
        // Gaps lie only between children; without the count test an empty group would subtract
        // one.
        if (along && Children.Count > 1)
        {
            minSize += Spacing * (Children.Count - 1);
            preferredSize += Spacing * (Children.Count - 1);
        }
        minSize += padding;
        // Keeps the preferred size from falling below the minimum, even if a child reports them
        // the other way round.
        preferredSize = MathF.Max(minSize, preferredSize + padding);
    }

    internal override void Apply(int axis)
    {
        if (axis == MainAxis) ApplyAlong(axis);
        else ApplyAcross(axis);
    }

    void ApplyAcross(int axis)
    {
        float inner = RectTransform.Component(OwnRect.Size, axis) - PaddingOn(axis);
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            // A flexible child fills the inner size, another takes its preferred size up to that
            // limit, and the minimum wins over both. With inner 100, a preferred 60 stays 60, or
            // becomes 100 if flexible; a minimum of 120 overflows.
            float size = MathF.Max(min, MathF.Min(inner, flexible > 0f ? inner : preferred));
            if (Controls(axis))
            {
                Place(child, axis, StartOffset(axis, size), size);
            }
            else
            {
                // The child keeps its own size, so alignment uses that and not the slot size
                // worked out above.
                float own = RectTransform.Component(child.EnsureLocal().Size, axis);
                Place(child, axis, StartOffset(axis, own));
            }
        }
    }

    void ApplyAlong(int axis)
    {
        // The full size is compared with totals that already include padding and spacing. Those
        // totals come from the last Calculate, while child sizes are read again below.
        float size = RectTransform.Component(OwnRect.Size, axis);
        float totalMin = axis == 0 ? MinWidth : MinHeight;
        float totalPreferred = axis == 0 ? PreferredWidth : PreferredHeight;
        float totalFlexible = axis == 0 ? FlexibleWidth : FlexibleHeight;
        float position = LeadingPadding(axis);
        float perFlexible = 0f;
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nothing flexible the whole block moves by the alignment; padding is taken off
            // because StartOffset adds it back. Otherwise a surplus of 60 over flexible sizes 1
            // and 2 gives 20 per unit, so 20 and 40.
            if (totalFlexible <= 0f) position = StartOffset(axis, totalPreferred - PaddingOn(axis));
            else perFlexible = surplus / totalFlexible;
        }
        // Short of room: children shrink from preferred toward minimum together.
        float towardPreferred = totalPreferred > totalMin ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 1f;

        int count = Children.Count;
        for (int n = 0; n < count; n++)
        {
            // Reversal changes only which child comes next; positions still run from the left or
            // top.
            var child = Children[ReverseArrangement ? count - 1 - n : n];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            // Children of 40 to 100 and 20 to 60, in a size of 110 without padding or spacing, are
            // halfway between the totals 60 and 160, so they get 70 and 40. Below the total
            // minimum they stay at minimum and run past the far edge.
            float childSize = float.Lerp(min, preferred, towardPreferred) + flexible * perFlexible;
            if (Controls(axis))
            {
                Place(child, axis, position, childSize);
            }
            else
            {
                float own = RectTransform.Component(child.EnsureLocal().Size, axis);
                // A slot may be larger than an uncontrolled child, which is then aligned inside
                // it.
                Place(child, axis, position + (childSize - own) * AlignmentOn(axis));
            }
            // Advances by the slot, not by the child's own size, so that shared surplus stays
            // between children.
            position += childSize + Spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : DirectionalLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : DirectionalLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

/// <summary>Children in cells of one size, filled row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Replaces the children's own sizes, which the grid does not read.
    /// </summary>
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; }
    public RectAxis StartAxis { get; set; }
    public GridConstraint Constraint { get; set; }

    int constraintCount = 2;

    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // Keeps the divisor in the row and column counts positive.
        set => constraintCount = Math.Max(1, value);
    }

    protected override void CalculateAxis(int axis, out float minSize, out float preferredSize, out float flexibleSize)
    {
        int n = Children.Count;
        flexibleSize = 0f;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount: minColumns = preferredColumns = constraintCount; break;
                case GridConstraint.FixedRowCount: minColumns = preferredColumns = CeilDiv(n, constraintCount); break;
                default:
                    minColumns = 1;
                    // Aims at a roughly square grid: 7 children prefer 3 columns, while the
                    // minimum is a single column.
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                    break;
            }
            minSize = Span(0, minColumns);
            preferredSize = Span(0, preferredColumns);
            return;
        }
        // The flexible case depends on the present width: 7 children with 3 fitting across need 3
        // rows.
        int rows = Constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(n, constraintCount),
            GridConstraint.FixedRowCount => constraintCount,
            _ => CeilDiv(n, FittingCount(0)),
        };
        minSize = preferredSize = Span(1, rows);
    }

    /// <summary>
    /// Three cells of 100 with gaps of 10 and padding 20 take 340; zero cells take just the
    /// padding.
    /// </summary>
    float Span(int axis, int cells)
    {
        float cell = RectTransform.Component(CellSize, axis), gap = RectTransform.Component(Spacing, axis);
        return PaddingOn(axis) + cell * cells + gap * Math.Max(0, cells - 1);
    }

    /// <summary>How many cells fit across an axis of the group's own rectangle; at least one.</summary>
    int FittingCount(int axis)
    {
        float size = RectTransform.Component(OwnRect.Size, axis);
        float cell = RectTransform.Component(CellSize, axis), gap = RectTransform.Component(Spacing, axis);
        // Without a positive step the division below has no meaning, so all children count as
        // fitting.
        if (cell + gap <= 0f) return Math.Max(1, Children.Count);
        // One gap is added because the last cell has none after it: size 340, padding 20, cell 100
        // and gap 10 give 330 / 110 = 3. The small margin stops rounding from losing a cell that
        // fits exactly.
        return Math.Max(1, (int)MathF.Floor((size - PaddingOn(axis) + gap + 1e-3f) / (cell + gap)));
    }

    /// <summary>
    /// Rounds up, so 7 over 3 gives 3.
    /// </summary>
    static int CeilDiv(int a, int b) => b <= 0 ? 0 : (a + b - 1) / b;

    internal override void Apply(int axis)
    {
        int n = Children.Count;
        if (n == 0) return;
        int columns, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = constraintCount;
                rows = CeilDiv(n, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = constraintCount;
                columns = CeilDiv(n, rows);
                break;
            default:
                columns = FittingCount(0);
                rows = FittingCount(1);
                // Only the count along the start axis is kept from the fit; the other grows with
                // the children, so extra lines overflow instead of being dropped.
                if (StartAxis == RectAxis.Horizontal) rows = CeilDiv(n, columns);
                else columns = CeilDiv(n, rows);
                break;
        }
        bool byRow = StartAxis == RectAxis.Horizontal;
        int perLine = byRow ? columns : rows;
        // Counts the columns really filled, so alignment ignores empty ones. Four children in 3
        // fixed columns, filled by column, make 2 rows and use only 2 columns.
        int usedColumns = Math.Max(1, byRow ? Math.Min(columns, n) : CeilDiv(n, perLine));
        int usedRows = Math.Max(1, byRow ? CeilDiv(n, perLine) : Math.Min(rows, n));
        float cell = RectTransform.Component(CellSize, axis), gap = RectTransform.Component(Spacing, axis);
        int used = axis == 0 ? usedColumns : usedRows;
        float start = StartOffset(axis, cell * used + gap * (used - 1));
        bool flip = axis == 0 ? StartCorner is GridCorner.UpperRight or GridCorner.LowerRight : StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        for (int i = 0; i < n; i++)
        {
            // Filling by row with 3 per line, child 4 lands in column 1 of row 1, all counted from
            // zero.
            int column = byRow ? i % perLine : i / perLine;
            int row = byRow ? i / perLine : i % perLine;
            int index = axis == 0 ? column : row;
            // Mirrors inside the used cells, so with 3 used, index 0 becomes 2 and a short last
            // line stays against the start corner.
            if (flip) index = used - 1 - index;
            Place(Children[i], axis, start + (cell + gap) * index, cell);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what its content offers (a group's or a label's size).</summary>
public sealed class ContentSizeFitter : LayoutController
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal override void Apply(int axis)
    {
        var fit = axis == 0 ? HorizontalFit : VerticalFit;
        var rect = GetComponent<RectTransform>();
        if (fit == FitMode.Unconstrained || rect == null) return;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        // The cast needs RectAxis to number the axes as the passes do, horizontal 0 and vertical
        // 1.
        rect.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }
}

public enum AspectMode
{
    None = 0,
    WidthControlsHeight = 1,
    HeightControlsWidth = 2,
    FitInParent = 3,
    EnvelopeParent = 4,
}

/// <summary>Keeps its rectangle at a width-to-height ratio, from one of its sides or from the parent.</summary>
public sealed class AspectRatioFitter : LayoutController
{
    float aspectRatio = 1f;

    public AspectMode AspectMode { get; set; }

    /// <summary>Width divided by height.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        // The lower bound keeps the divisions by this ratio away from zero.
        set => aspectRatio = Math.Clamp(value, 0.001f, 1000f);
    }

    internal override void Apply(int axis)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        switch (AspectMode)
        {
            case AspectMode.HeightControlsWidth when axis == 0:
                rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, rect.EnsureLocal().Height * aspectRatio);
                break;
            // Waits for the vertical pass so that it reads the width left by the horizontal one.
            case AspectMode.WidthControlsHeight when axis == 1:
                rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, rect.EnsureLocal().Width / aspectRatio);
                break;
            // Sets both sides at once, so the vertical pass has nothing to do for these modes.
            case AspectMode.FitInParent or AspectMode.EnvelopeParent when axis == 0:
                FitToParent(rect, AspectMode == AspectMode.EnvelopeParent);
                break;
        }
    }

    void FitToParent(RectTransform rect, bool envelope)
    {
        var parent = rect.ParentRect().Size;
        // An empty parent gives no usable ratio, so the rectangle stays as it was.
        if (parent.X <= 0f || parent.Y <= 0f) return;
        // Too wide for the ratio: height decides when fitting inside, width when covering.
        bool wide = parent.X / parent.Y > aspectRatio;
        // For a parent of 200 by 100 and ratio 1, fitting gives 100 by 100 and covering gives 200
        // by 200.
        var size = wide != envelope ? new Vector2(parent.Y * aspectRatio, parent.Y) : new Vector2(parent.X, parent.X / aspectRatio);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        // With the anchors stretched over the parent, SizeDelta is the difference from the
        // parent's size: 100 by 100 inside 200 by 100 gives -100 and 0.
        rect.SizeDelta = size - parent;
    }
}
