using System.Numerics;

namespace Tinker;

/// <summary>
/// Starting points for <see cref="UiNode"/> trees: boxes, pictures, texts, rows, columns and grids. Write
/// <c>using static Tinker.Ui;</c> and a screen reads like its layout:
/// <code>
/// Column("Card", spacing: 24).Fill(40).Children(
///     Text("Title", "Hello", 64).Prefer(height: 120),
///     Row("Buttons", spacing: 16).Children(...))
/// </code>
/// </summary>
public static class Ui
{
    /// <summary>An empty rectangle, for grouping and placing.</summary>
    public static UiNode Box(string name) => new(name);

    /// <summary>A flat colour, or a sprite tinted by the colour (sliced when the sprite has borders).</summary>
    public static UiNode Picture(string name, Color colour, Sprite? sprite = null, bool preserveAspect = false) =>
        new UiNode(name).With<Image>(image =>
        {
            image.Sprite = sprite;
            image.Colour = colour;
            image.PreserveAspect = preserveAspect;
            if (sprite != null && sprite.HasBorder) image.Type = ImageType.Sliced;
        });

    /// <summary>A texture as it is, for example what a camera renders into.</summary>
    public static UiNode Raw(string name, Texture? texture, Color? colour = null) =>
        new UiNode(name).With<RawImage>(raw =>
        {
            raw.Texture = texture;
            raw.Colour = colour ?? Color.White;
            raw.RaycastTarget = false;
        });

    /// <summary>Text of a size in canvas units; it wraps and does not catch the pointer.</summary>
    public static UiNode Text(string name, string text, float size, Color? colour = null,
        TextAlign align = TextAlign.Centre, TextVerticalAlign vertical = TextVerticalAlign.Middle) =>
        new UiNode(name).With<Label>(label =>
        {
            label.Text = text;
            label.FontSize = size;
            label.Colour = colour ?? Color.White;
            label.Align = align;
            label.VerticalAlign = vertical;
            label.Wrap = true;
            label.RaycastTarget = false;
        });

    /// <summary>Children side by side, left to right.</summary>
    public static UiNode Row(string name, float spacing = 0f, float padding = 0f,
        TextAnchor align = TextAnchor.MiddleCenter, bool stretch = true) =>
        new UiNode(name).With<HorizontalLayoutGroup>(group =>
        {
            Directional(group, spacing, padding, align);
            group.ChildForceExpandWidth = stretch;
        });

    /// <summary>Children one above the other, top to bottom.</summary>
    public static UiNode Column(string name, float spacing = 0f, float padding = 0f,
        TextAnchor align = TextAnchor.UpperCenter, bool stretch = true) =>
        new UiNode(name).With<VerticalLayoutGroup>(group =>
        {
            Directional(group, spacing, padding, align);
            group.ChildForceExpandHeight = stretch;
        });

    /// <summary>
    /// A window onto <paramref name="content"/> that scrolls up and down by drag and wheel and follows the
    /// keyboard's selection; the content hangs from the top edge at full width and grows with what is put in it.
    /// </summary>
    public static UiNode VerticalScroll(string name, UiNode content)
    {
        RectTransform? inner = null;
        content.Do(o =>
        {
            inner = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
            inner.AnchorMin = new Vector2(0f, 1f);
            inner.AnchorMax = Vector2.One;
            inner.Pivot = new Vector2(0.5f, 1f);
            inner.SizeDelta = Vector2.Zero;
            (o.GetComponent<ContentSizeFitter>() ?? o.AddComponent<ContentSizeFitter>()).VerticalFit = FitMode.PreferredSize;
        });
        return new UiNode(name)
            // A clear surface, so a drag that starts between the items still scrolls.
            .With<Image>(i => i.Colour = Color.Clear)
            .With<RectMask>()
            .With<ScrollRect>(s =>
            {
                s.Horizontal = false;
                s.MovementType = ScrollMovementType.Clamped;
                s.FollowSelection = true;
            })
            .Children(content)
            .Finally(o => o.GetComponent<ScrollRect>()!.Content = inner);
    }

    /// <summary>Cells of one size, a fixed number of columns (0: as many as fit).</summary>
    public static UiNode Grid(string name, Vector2 cell, float spacing = 0f, int columns = 0,
        TextAnchor align = TextAnchor.MiddleCenter) =>
        new UiNode(name).With<GridLayoutGroup>(grid =>
        {
            grid.CellSize = cell;
            grid.Spacing = new Vector2(spacing, spacing);
            grid.ChildAlignment = align;
            if (columns > 0)
            {
                grid.Constraint = GridConstraint.FixedColumnCount;
                grid.ConstraintCount = columns;
            }
        });

    /// <summary>Empty space that takes the room a row or column has left (or a fixed amount of it).</summary>
    public static UiNode Gap(string name = "Gap", float size = -1f) =>
        size < 0f ? new UiNode(name).Grow(1f, 1f) : new UiNode(name).Prefer(size, size).Least(size, size);

    /// <summary>
    /// Rows and columns size their children on both axes: each child offers its preferred and flexible sizes
    /// (see <see cref="UiNode.Prefer"/> and <see cref="UiNode.Grow"/>) and fills the group across; along the
    /// group, stretching hands the spare room out to children without a flexible share too.
    /// </summary>
    static void Directional(DirectionalLayoutGroup group, float spacing, float padding, TextAnchor align)
    {
        group.Spacing = spacing;
        group.Padding = new RectOffset(padding, padding, padding, padding);
        group.ChildAlignment = align;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = true;
    }
}
