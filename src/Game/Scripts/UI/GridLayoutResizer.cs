using System.Numerics;
using Tinker;

/// <summary>
/// Sizes the cells of a grid to its container, keeping their height-to-width ratio, each time it is switched
/// on and whenever the device turns.
/// </summary>
public class GridLayoutResizer : Component
{
    public AspectMode aspectMode = AspectMode.FitInParent;
    /// <summary>Cell height divided by cell width.</summary>
    public float aspectRatio = 1f;
    public RectTransform? parentRect;
    public int childCount;
    public GridLayoutGroup? gridLayout;

    Action<DeviceOrientation>? orientationHandler;

    protected override void OnEnable()
    {
        orientationHandler ??= OnOrientationChange;
        OrientationChecker.OnOrientationChange += orientationHandler;
        AutoFit();
    }

    protected override void OnDisable()
    {
        if (orientationHandler != null) OrientationChecker.OnOrientationChange -= orientationHandler;
    }

    void OnOrientationChange(DeviceOrientation orientation) => AutoFit();

    public void AutoFit()
    {
        gridLayout ??= GetComponent<GridLayoutGroup>();
        // The container is what the grid sits in; a grid without a rectangle above it fills its own.
        parentRect ??= Transform.Parent?.Owner.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        if (gridLayout == null || parentRect == null) return;
        childCount = CountChildren();
        var container = parentRect.Rect.Size;
        float aw = AvailableWidth(container.X), ah = AvailableHeight(container.Y);
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                FitToWidth(container.X, aw);
                break;
            case AspectMode.HeightControlsWidth:
                FitToHeight(container.Y, ah);
                break;
            case AspectMode.FitInParent:
                if (ah > aw * aspectRatio) FitToWidth(container.X, aw);
                else FitToHeight(container.Y, ah);
                break;
            case AspectMode.EnvelopeParent:
                if (ah < aw * aspectRatio) FitToWidth(container.X, aw);
                else FitToHeight(container.Y, ah);
                break;
        }
    }

    /// <summary>Active children that take part in layout.</summary>
    int CountChildren()
    {
        int count = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveSelf) continue;
            var element = child.GetComponent<LayoutElement>();
            if (element == null || !element.IgnoreLayout) count++;
        }
        return count;
    }

    /// <summary>The width one cell may have.</summary>
    float AvailableWidth(float containerWidth)
    {
        var grid = gridLayout!;
        float width = containerWidth - grid.Padding.Left - grid.Padding.Right;
        int columns = grid.Constraint switch
        {
            GridConstraint.FixedColumnCount => grid.ConstraintCount,
            GridConstraint.FixedRowCount => CeilDiv(childCount, grid.ConstraintCount),
            _ => 0,
        };
        return columns > 0 ? (width + grid.Spacing.X - grid.Spacing.X * columns) / columns : width;
    }

    /// <summary>The height one cell may have.</summary>
    float AvailableHeight(float containerHeight)
    {
        var grid = gridLayout!;
        float height = containerHeight - grid.Padding.Top - grid.Padding.Bottom;
        int rows = grid.Constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(childCount, grid.ConstraintCount),
            GridConstraint.FixedRowCount => grid.ConstraintCount,
            _ => 0,
        };
        return rows > 0 ? (height + grid.Spacing.Y - grid.Spacing.Y * rows) / rows : height;
    }

    // An empty grid counts as one row or column, so the cells keep a finite size.
    static int CeilDiv(int count, int per) => Math.Max(1, (count + per - 1) / Math.Max(1, per));

    void FitToWidth(float containerWidth, float aw)
    {
        if (!(containerWidth > 0f) || !float.IsFinite(containerWidth)) return;
        SetCellSize(new Vector2(aw, aw * aspectRatio));
    }

    void FitToHeight(float containerHeight, float ah)
    {
        if (!(containerHeight > 0f) || !float.IsFinite(containerHeight)) return;
        SetCellSize(new Vector2(ah / aspectRatio, ah));
    }

    void SetCellSize(Vector2 size)
    {
        if (gridLayout!.CellSize == size) return;
        gridLayout.CellSize = size;
        // The grid does not announce its own changes; lay out again so this frame draws the new cells.
        Canvas.ForceUpdateCanvases();
    }
}
