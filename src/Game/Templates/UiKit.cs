using Ospreyvale;
using Tinker;

using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>The game's colours for screens: bright, warm and high in contrast, so a young child reads them at once.</summary>
public static class Palette
{
    public static readonly Color Ink = new(0.12f, 0.2f, 0.35f, 1f);
    public static readonly Color Card = new(1f, 0.97f, 0.88f, 1f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Sky = Color.FromBytes(25, 184, 213);
    public static readonly Color Go = Color.FromBytes(76, 187, 71);
    public static readonly Color Sun = Color.FromBytes(255, 196, 37);
    public static readonly Color Stop = Color.FromBytes(232, 76, 61);
    public static readonly Color Plum = Color.FromBytes(142, 84, 196);
    public static readonly Color White = Color.White;
    /// <summary>The glow around the focused control.</summary>
    public static readonly Color Focus = Color.FromBytes(255, 236, 64);
}

/// <summary>
/// Sizes in units of the panel canvas, which is always 1920 units tall: 54 units are 20 pixels on a window
/// 720 pixels tall, the smallest text the game shows; 180 units make a 67-pixel button there.
/// </summary>
public static class Sizes
{
    public const float Title = 110f;
    public const float Heading = 84f;
    public const float Body = 64f;
    public const float Small = 54f;
    public const float Button = 200f;
    public const float BigButton = 260f;
    public const float Gap = 32f;
    /// <summary>How far the focus glow reaches past a control.</summary>
    public const float FocusReach = 14f;
}

/// <summary>
/// The game's look on top of Tinker's UI nodes: panels, cards, buttons with sound, squash and a focus glow.
/// A screen's template composes these, so it reads like the screen.
/// </summary>
public static class UiKit
{
    public const string ClickSound = "Sounds/ButtonClick";
    public const string AppearSound = "Sounds/PanelAppear";
    public const string DisappearSound = "Sounds/PanelDisappear";

    /// <summary>Screens are laid out on a canvas that is always this tall, however wide the window.</summary>
    public static readonly System.Numerics.Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>The object's rect transform, added when it has none.</summary>
    public static RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>The root of a screen: it fills the safe area, carries the panel component and starts hidden.</summary>
    public static UiNode Screen<T>(string name, PanelShowType showType, bool pauseTime = false, Action<T>? configure = null)
        where T : Panel, new() =>
        Box(name).Fill().With<T>(panel =>
        {
            panel.panelShowType = showType;
            panel.PauseTime = pauseTime;
            panel.appearSound = AppearSound;
            panel.disappearSound = DisappearSound;
            configure?.Invoke(panel);
        }).Hidden();

    /// <summary>A dimmed full-screen backdrop that also keeps clicks from reaching what lies under a pop-up.</summary>
    public static UiNode Backdrop(string name = "Backdrop") => Picture(name, Palette.Shade).Fill();

    /// <summary>A light card to hold a pop-up's contents.</summary>
    public static UiNode Card(string name, Color? colour = null) => Surface(name, colour ?? Palette.Card);

    /// <summary>A coloured surface; every filled shape of the screens goes through here so they share one look.</summary>
    public static UiNode Surface(string name, Color colour) => Picture(name, colour, ShapeSprites.Rounded);

    /// <summary>Dark text for cards.</summary>
    public static UiNode Words(string name, string text, float size = Sizes.Body, Color? colour = null,
        TextAlign align = TextAlign.Centre) => Text(name, text, size, colour ?? Palette.Ink, align);

    /// <summary>
    /// A big push button: a coloured surface with a caption (and an icon before it when given), the click sound,
    /// the squash-and-spring animation and a glow while it holds the focus.
    /// </summary>
    public static UiNode Button(string name, string caption, Action onClick, Color? colour = null, Sprite? icon = null,
        float captionSize = Sizes.Heading, Color? captionColour = null, Action<PushButton>? configure = null) =>
        Button<PushButton>(name, caption, onClick, colour, icon, captionSize, captionColour, configure);

    /// <summary>As <see cref="Button(string, string, Action, Color?, Sprite?, float, Color?, Action{PushButton}?)"/>, with a push button of a derived kind.</summary>
    public static UiNode Button<TButton>(string name, string caption, Action onClick, Color? colour = null, Sprite? icon = null,
        float captionSize = Sizes.Heading, Color? captionColour = null, Action<TButton>? configure = null)
        where TButton : PushButton, new()
    {
        var ink = captionColour ?? Palette.White;
        var face = Row("Face", spacing: 20f, padding: 16f, stretch: false).Fill();
        // Icons carry their own colours: a dark caption's tint would blacken a coloured one such as the stud.
        if (icon != null) face.Children(Picture("Icon", Palette.White, icon, preserveAspect: true).Prefer(captionSize * 1.3f, captionSize * 1.3f));
        // The caption is there even when empty, for a term to be shown on it.
        face.Children(Text("Caption", caption, captionSize, ink).Grow(1f));
        return Pressable(name, colour ?? Palette.Go, onClick, configure).Children(face);
    }

    /// <summary>A square button showing only an icon (pause, settings, arrows).</summary>
    public static UiNode IconButton(string name, Sprite? icon, Action onClick, Color? colour = null, Action<PushButton>? configure = null) =>
        Pressable(name, colour ?? Palette.Sky, onClick, configure)
            .Children(Picture("Icon", Palette.White, icon, preserveAspect: true).Fill(Sizes.Button * 0.18f));

    /// <summary>The shared part of every button: glow, surface, push button and its animation; what it shows is up to the caller.</summary>
    public static UiNode Pressable<TButton>(string name, Color colour, Action onClick, Action<TButton>? configure = null)
        where TButton : PushButton, new()
    {
        var glow = Surface("FocusGlow", Palette.Focus).Fill(-Sizes.FocusReach).Free().Hidden()
            .With<Image>(image => image.RaycastTarget = false);
        return Box(name)
            .Children(glow, Surface("Surface", colour).Fill())
            .Finally(o =>
            {
                var button = o.AddComponent<TButton>();
                button.TargetGraphic = o.Transform.Find("Surface")?.Owner.GetComponent<Image>();
                button.clickSoundName = ClickSound;
                button.buttonAnimator = PushButtonAnimation.Attach(o);
                button.onClickActions.AddListener(onClick);
                var glowObject = o.Transform.Find("FocusGlow")!.Owner;
                button.selectedHighlight = glowObject;
                o.AddComponent<FocusRing>().Ring = glowObject;
                configure?.Invoke(button);
            });
    }

    /// <summary>A screen-overlay canvas of the screens' reference size, drawn in the given order.</summary>
    public static UiNode OverlayCanvas(string name, int sortOrder) =>
        Box(name)
            .With<Canvas>(canvas =>
            {
                canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
                canvas.SortOrder = sortOrder;
            })
            .With<CanvasScaler>(scaler =>
            {
                scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
                scaler.ReferenceResolution = ReferenceResolution;
                scaler.MatchWidthOrHeight = 1f;
            });
}
