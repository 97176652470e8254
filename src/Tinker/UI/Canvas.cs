using System.Numerics;

namespace Tinker;

public enum CanvasRenderMode
{
    /// <summary>Drawn over every camera, filling the screen.</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills the camera's viewport; drawn before the overlay canvases, over the cameras' pictures.</summary>
    ScreenSpaceCamera,
    /// <summary>A flat rectangle in the world, seen through its camera.</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree. Screen canvases drive their own transform: world space under them is screen pixels from
/// the lower-left, and one canvas unit is <see cref="ScaleFactor"/> pixels. The scaler settings live here;
/// <see cref="CanvasScaler"/> is a view of them for code that looks for a separate scaler.
/// </summary>
/// <remarks>
/// Limits: a screen-with-camera canvas is not depth-sorted with the 3D scene (it is drawn after the cameras, in
/// the camera's viewport); a world canvas is drawn projected through its camera as flat screen quads, correct
/// for canvases facing the camera and approximate under strong perspective, and its text is not turned.
/// A canvas under another canvas is part of the outer one: its sort order is ignored.
/// </remarks>
[ResetsStaticState(nameof(Reset), Order = 130)]
public sealed class Canvas : Component
{
    internal static readonly List<Canvas> Live = new();

    CanvasRenderMode renderMode;
    Vector2 referenceResolution = new(1280, 720);
    float matchWidthOrHeight = 0.5f;
    CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    float constantScaleFactor = 1f;
    Camera? worldCamera;
    Vector2 lastSize = new(-1, -1);

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set { if (renderMode != value) { renderMode = value; UILayout.Touch(); } }
    }

    public int SortOrder { get; set; }

    /// <summary>The camera of a screen-with-camera canvas, or the camera a world canvas is seen through (else the main camera).</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set { if (worldCamera != value) { worldCamera = value; UILayout.Touch(); } }
    }

    /// <summary>Kept for screen-with-camera canvases; they are drawn flat over the viewport whatever the distance.</summary>
    public float PlaneDistance { get; set; } = 100f;

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set { if (scaleMode != value) { scaleMode = value; UILayout.Touch(); } }
    }

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set { if (constantScaleFactor != value) { constantScaleFactor = value; UILayout.Touch(); } }
    }

    /// <summary>Canvas units per screen pixel come from the scaler: reference resolution and match.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { if (referenceResolution != value) { referenceResolution = value; UILayout.Touch(); } }
    }

    /// <summary>0 matches the width, 1 the height, in between a logarithmic mix.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set { if (matchWidthOrHeight != value) { matchWidthOrHeight = value; UILayout.Touch(); } }
    }

    /// <summary>The screen area the canvas covers, in pixels from the lower-left (screen canvases).</summary>
    public Rect PixelRect
    {
        get
        {
            if (renderMode == CanvasRenderMode.ScreenSpaceCamera && worldCamera != null && worldCamera.TargetTexture == null)
            {
                var v = worldCamera.Viewport;
                return new Rect(v.X * Screen.Width, v.Y * Screen.Height, v.Z * Screen.Width, v.W * Screen.Height);
            }
            return new Rect(0, 0, Screen.Width, Screen.Height);
        }
    }

    /// <summary>Pixels per canvas unit (1 for world canvases, whose transform sets their scale).</summary>
    public float ScaleFactor
    {
        get
        {
            if (renderMode == CanvasRenderMode.WorldSpace) return 1f;
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return MathF.Max(1e-4f, constantScaleFactor);
            var pixels = PixelRect.Size;
            float w = MathF.Max(1f, pixels.X) / MathF.Max(1f, referenceResolution.X);
            float h = MathF.Max(1f, pixels.Y) / MathF.Max(1f, referenceResolution.Y);
            return MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(matchWidthOrHeight, 0f, 1f)));
        }
    }

    /// <summary>The canvas area in canvas units. A world canvas takes its size from its own rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            if (renderMode == CanvasRenderMode.WorldSpace)
                return Owner.GetComponent<RectTransform>()?.SizeDelta ?? referenceResolution;
            return PixelRect.Size / ScaleFactor;
        }
    }

    /// <summary>True unless another canvas is above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Owner.GetComponent<Canvas>() is { } other && other.Enabled) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas this one belongs to.</summary>
    public Canvas RootCanvas => RootOf(Owner) ?? this;

    /// <summary>Lays out every canvas now (layout groups and fitters included).</summary>
    public static void ForceUpdateCanvases() => UILayout.Rebuild();

    /// <summary>The outermost canvas above or on an object.</summary>
    internal static Canvas? RootOf(SceneObject o)
    {
        Canvas? found = null;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<Canvas>() is { } c && c.Enabled) found = c;
        return found;
    }

    /// <summary>The root rectangle in the canvas object's own space: the canvas area around its pivot.</summary>
    internal Rect RootRect
    {
        get
        {
            var size = Size;
            var pivot = Owner.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
            return new Rect(-size * pivot, size);
        }
    }

    /// <summary>The camera a world canvas projects through; null for screen canvases.</summary>
    internal Camera? ProjectionCamera => renderMode == CanvasRenderMode.WorldSpace ? (IsUsable(worldCamera) ? worldCamera : Camera.Main) : null;

    static bool IsUsable(Camera? c) => c != null && !c.IsDestroyed && c.IsActiveAndEnabled;

    /// <summary>Places a screen canvas's transform over its pixels and notices a change of size.</summary>
    internal void SyncRoot()
    {
        var size = Size;
        if (size != lastSize)
        {
            lastSize = size;
            UILayout.Touch();
        }
        if (renderMode == CanvasRenderMode.WorldSpace || !IsRootCanvas) return;
        float scale = ScaleFactor;
        var root = RootRect;
        var area = PixelRect;
        var position = new Vector3(area.X - root.X * scale, area.Y - root.Y * scale, 0f);
        var t = Transform;
        if (t.Parent == null)
        {
            if (t.LocalPosition != position) t.LocalPosition = position;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            var s = new Vector3(scale, scale, 1f);
            if (t.LocalScale != s) t.LocalScale = s;
            return;
        }
        if (Vector3.DistanceSquared(t.Position, position) > 1e-8f) t.Position = position;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent.LossyScale;
        var local = new Vector3(Div(scale, parentScale.X), Div(scale, parentScale.Y), Div(1f, parentScale.Z));
        if (t.LocalScale != local) t.LocalScale = local;

        static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
    }

    protected internal override void OnEnable()
    {
        Live.Add(this);
        UILayout.Touch();
    }

    protected internal override void OnDisable()
    {
        Live.Remove(this);
        UILayout.Touch();
    }

    internal static void Reset() => Live.Clear();
}

/// <summary>The canvas's scaler settings, for code that wants them as their own component; they are stored on the canvas.</summary>
public sealed class CanvasScaler : Component
{
    Canvas? Canvas => Owner.GetComponent<Canvas>();

    public CanvasScaleMode ScaleMode
    {
        get => Canvas?.ScaleMode ?? CanvasScaleMode.ScaleWithScreenSize;
        set { if (Canvas is { } c) c.ScaleMode = value; }
    }

    public Vector2 ReferenceResolution
    {
        get => Canvas?.ReferenceResolution ?? new Vector2(1280, 720);
        set { if (Canvas is { } c) c.ReferenceResolution = value; }
    }

    public float MatchWidthOrHeight
    {
        get => Canvas?.MatchWidthOrHeight ?? 0.5f;
        set { if (Canvas is { } c) c.MatchWidthOrHeight = value; }
    }

    /// <summary>Pixels per canvas unit in constant-pixel-size mode.</summary>
    public float ScaleFactor
    {
        get => Canvas?.ConstantScaleFactor ?? 1f;
        set { if (Canvas is { } c) c.ConstantScaleFactor = value; }
    }
}

/// <summary>Fades and locks a subtree: alpha multiplies down the tree, and either flag off turns it off below.</summary>
[KeepsStaticState("a version counter that only grows; readers compare it, never its value")]
public sealed class CanvasGroup : Component
{
    bool interactable = true;
    bool blocksRaycasts = true;
    bool ignoreParentGroups;

    /// <summary>Changes whenever any group's flags change, so selectables know to look again.</summary>
    internal static int Version;

    public float Alpha { get; set; } = 1f;

    public bool Interactable
    {
        get => interactable;
        set { if (interactable != value) { interactable = value; Version++; } }
    }

    /// <summary>When false, nothing below takes pointer hits.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set { if (blocksRaycasts != value) { blocksRaycasts = value; Version++; } }
    }

    /// <summary>Groups above this one no longer apply below it.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set { if (ignoreParentGroups != value) { ignoreParentGroups = value; Version++; } }
    }

    /// <summary>Whether the groups above and on an object let it be used.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    protected internal override void OnEnable() => Version++;
    protected internal override void OnDisable() => Version++;
}
