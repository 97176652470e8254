using System.Numerics;
using Tinker;

/// <summary>
/// Lays the customisation screen out for the window's shape: the car beside the controls when the window is
/// wide, above them when it is tall; the grid keeps as many columns as fit.
/// </summary>
public sealed class CustomisationLayout : Component
{
    RectTransform? preview, controls;
    GridLayoutGroup? grid;
    DragToRotate? rotator;
    bool? wide;
    float aspect;
    Vector2 fittedArea;
    int fittedCount = -1;

    // Big enough for a child's finger and a one-line price; beyond that the grid scrolls.
    const float MinCell = 300f;
    const float MaxCell = 420f;

    protected override void OnEnable()
    {
        preview = Owner.Transform.Find("Preview")?.Owner.GetComponent<RectTransform>();
        controls = Owner.Transform.Find("Controls")?.Owner.GetComponent<RectTransform>();
        grid = Owner.GetComponentInChildren<GridLayoutGroup>(includeInactive: true);
        rotator = Owner.GetComponentInChildren<DragToRotate>(includeInactive: true);
        wide = null;
        Apply();
    }

    protected override void OnUpdate()
    {
        Apply();
        FitTiles();
    }

    void Apply()
    {
        float now = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        bool isWide = now >= 1f;
        if (wide == isWide && MathF.Abs(now - aspect) < 0.001f) return;
        wide = isWide;
        aspect = now;
        if (isWide)
        {
            Place(preview, 0f, 0f, 0.45f, 1f);
            Place(controls, 0.45f, 0f, 1f, 1f);
        }
        else
        {
            Place(preview, 0f, 0.65f, 1f, 1f);
            Place(controls, 0f, 0f, 1f, 0.65f);
        }
        if (rotator != null) rotator.horizontalDragMultiplier = rotator.verticalDragMultiplier = isWide ? 0.5f : 0.3f;
    }

    /// <summary>Makes the tiles as big as the grid's space allows for the items on show, so a short list gets big tiles.</summary>
    void FitTiles()
    {
        if (grid == null || controls == null) return;
        int count = 0;
        for (int i = 0; i < grid.Transform.ChildCount; i++)
            if (grid.Transform.GetChild(i).Owner.ActiveSelf) count++;
        // The grid scrolls inside its window, so the window's size is the space to fill.
        var window = grid.Transform.Parent?.Owner.GetComponent<RectTransform>();
        if (window == null) return;
        var area = window.Rect.Size - new Vector2(grid.Padding.Horizontal, grid.Padding.Vertical);
        if (count == fittedCount && Vector2.DistanceSquared(area, fittedArea) < 1f) return;
        fittedCount = count;
        fittedArea = area;
        var (columns, cell) = Fit(area, count, grid.Spacing.X, 3, 6, MinCell, MaxCell);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.CellSize = new Vector2(cell, cell);
    }

    /// <summary>
    /// The biggest square cell (at most <paramref name="maxCell"/>) that lays <paramref name="count"/> tiles out in
    /// <paramref name="area"/>, and its column count; the fewest columns win a tie. When that cell would be smaller
    /// than <paramref name="minCell"/>, the cells keep that size across the width and the rows run on below.
    /// </summary>
    public static (int Columns, float Cell) Fit(Vector2 area, int count, float spacing, int minColumns, int maxColumns,
        float minCell, float maxCell)
    {
        int columns = minColumns;
        float best = 0f;
        for (int c = minColumns; c <= maxColumns; c++)
        {
            int rows = Math.Max(1, (count + c - 1) / c);
            float across = (area.X - spacing * (c - 1)) / c, down = (area.Y - spacing * (rows - 1)) / rows;
            float cell = MathF.Min(MathF.Min(across, down), maxCell);
            if (cell > best + 0.5f)
            {
                best = cell;
                columns = c;
            }
        }
        if (best >= minCell) return (columns, best);
        // A tile never outgrows the window it scrolls in.
        columns = Math.Clamp((int)MathF.Floor((area.X + spacing) / (minCell + spacing)), minColumns, maxColumns);
        return (columns, MathF.Max(1f, MathF.Min(MathF.Min((area.X - spacing * (columns - 1)) / columns, area.Y), maxCell)));
    }

    static void Place(RectTransform? rect, float minX, float minY, float maxX, float maxY)
    {
        if (rect == null) return;
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }
}

/// <summary>A category tab's picture: the first item of the category, photographed, or the category's icon.</summary>
public sealed class TabPicture : Component
{
    public CarCustomisationPanel.Catergories category;
    RawImage? photo;

    protected override void OnEnable()
    {
        // Only cars and toppers are photographed; a wheel from the side is a dark sliver, so it keeps its painted icon.
        if (category is not (CarCustomisationPanel.Catergories.Cars or CarCustomisationPanel.Catergories.Toppers)) return;
        CarItem? first = null;
        foreach (var item in CarCustomisationPanel.ListFor(category))
            if (item.ItemName.Length > 0) { first = item; break; }
        if (first == null) return;
        // On a picture of its own, or on a fresh child over the icon it replaces.
        photo ??= GetComponent<RawImage>() ?? new SceneObject("Photo", Transform).AddComponent<RawImage>();
        var rect = photo.GetComponent<RectTransform>() ?? photo.Owner.AddComponent<RectTransform>();
        if (photo.Owner != Owner) rect.Fill();
        photo.RaycastTarget = false;
        bool shown = ItemPreviews.Show(photo, first);
        var icon = GetComponent<Image>() ?? Owner.Transform.Parent?.Find("Icon")?.Owner.GetComponent<Image>();
        if (icon != null && shown) icon.Colour = Color.Clear;
    }
}
