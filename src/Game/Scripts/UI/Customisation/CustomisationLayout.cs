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

    protected override void OnEnable()
    {
        preview = Owner.Transform.Find("Preview")?.Owner.GetComponent<RectTransform>();
        controls = Owner.Transform.Find("Controls")?.Owner.GetComponent<RectTransform>();
        grid = Owner.GetComponentInChildren<GridLayoutGroup>(includeInactive: true);
        rotator = Owner.GetComponentInChildren<DragToRotate>(includeInactive: true);
        wide = null;
        Apply();
    }

    protected override void OnUpdate() => Apply();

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
            Place(preview, 0f, 0.6f, 1f, 1f);
            Place(controls, 0f, 0f, 1f, 0.6f);
        }
        if (grid != null)
        {
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = isWide || now > 0.625f ? 4 : 3;
        }
        if (rotator != null) rotator.horizontalDragMultiplier = rotator.verticalDragMultiplier = isWide ? 0.5f : 0.3f;
    }

    static void Place(RectTransform? rect, float minX, float minY, float maxX, float maxY)
    {
        if (rect == null) return;
        rect.AnchorMin = new System.Numerics.Vector2(minX, minY);
        rect.AnchorMax = new System.Numerics.Vector2(maxX, maxY);
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        rect.OffsetMax = System.Numerics.Vector2.Zero;
    }
}

/// <summary>A category tab's picture: the first item of the category, photographed, or the category's icon.</summary>
public sealed class TabPicture : Component
{
    public CarCustomisationPanel.Catergories category;
    RawImage? photo;

    protected override void OnEnable()
    {
        // Only models make a photo; decals and trails keep the category's icon.
        if (category is not (CarCustomisationPanel.Catergories.Cars or CarCustomisationPanel.Catergories.Wheels
            or CarCustomisationPanel.Catergories.Toppers)) return;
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
