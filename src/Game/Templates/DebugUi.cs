using System.Numerics;
using Tinker;

using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The plain look of the developer tools (console, test screens, debug window): canvases 720 units tall, so a
/// size in units is a size in pixels on a 720-pixel window; nothing smaller than <see cref="Text"/>.
/// </summary>
public static class DebugUi
{
    public const float Text = 22f;
    public const float Heading = 28f;
    public const float ControlHeight = 48f;
    public static readonly Color Backing = new(0.05f, 0.06f, 0.09f, 0.92f);
    public static readonly Color Field = new(0.16f, 0.18f, 0.23f, 1f);
    public static readonly Color Control = new(0.24f, 0.3f, 0.42f, 1f);
    public static readonly Color Close = new(0.55f, 0.16f, 0.14f, 1f);
    public static readonly Color Hint = new(0.6f, 0.63f, 0.7f, 1f);

    /// <summary>An overlay canvas scaled to the window's height.</summary>
    public static Canvas Canvas720(SceneObject root, int sortOrder)
    {
        var canvas = root.GetComponent<Canvas>() ?? root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 1f;
        return canvas;
    }

    /// <summary>A flat button with a caption.</summary>
    public static UiNode TextButton(string name, string caption, Action onClick, Color? colour = null) =>
        Box(name).Children(Ui.Text("Caption", caption, Text, Color.White).Fill(4f))
            .Do(o => AddButton(o, colour ?? Control, onClick));

    /// <summary>Makes an object a flat button: its picture catches the pointer and tints when pressed.</summary>
    public static Button AddButton(SceneObject o, Color colour, Action onClick)
    {
        var image = o.GetComponent<Image>() ?? o.AddComponent<Image>();
        image.Colour = colour;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Left-aligned text on one line or wrapped.</summary>
    public static UiNode Words(string name, string text, float size = Text, Color? colour = null, bool wrap = true) =>
        Ui.Text(name, text, size, colour ?? Color.White, TextAlign.Left, TextVerticalAlign.Top)
            .With<Label>(l => l.Wrap = wrap);

    /// <summary>
    /// A vertical scroll list clipped to its rectangle; its content column grows downward from the top with
    /// what is put in it.
    /// </summary>
    public static UiNode ScrollList(string name, Action<ScrollRect> configure, float spacing = 6f) =>
        VerticalScroll(name, Column("Content", spacing: spacing, stretch: false))
            .With<ScrollRect>(s => s.ScrollSensitivity = ControlHeight)
            .Finally(o => configure(o.GetComponent<ScrollRect>()!));
}
