using System.Numerics;

namespace Tinker;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
[ResetsStaticState(nameof(Reset), Order = 110)]
public sealed class MeshRenderer : Component
{
    internal static readonly List<MeshRenderer> Live = new();
    int index = -1;

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Drawn at all; independent of the component's enabled flag so that it can be toggled cheaply.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Which of <see cref="RenderSettings.Lightmaps"/> darkens this renderer with baked light; −1 for none.</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>Where the mesh's coordinates fall in its lightmap: scale x, scale y, offset x, offset y.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    protected internal override void OnEnable()
    {
        index = Live.Count;
        Live.Add(this);
    }

    protected internal override void OnDisable()
    {
        // Swap-remove keeps enable and disable O(1) for pooled track items.
        if (index < 0) return;
        int last = Live.Count - 1;
        var moved = Live[last];
        Live[index] = moved;
        moved.index = index;
        Live.RemoveAt(last);
        index = -1;
    }

    internal static void Reset() => Live.Clear();
}

/// <summary>A view into the world, drawn in order of <see cref="Depth"/>.</summary>
[ResetsStaticState(nameof(Reset), Order = 120)]
public sealed class Camera : Component
{
    internal static readonly List<Camera> Live = new();

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public ClearMode Clear { get; set; } = ClearMode.SolidColour;
    public Color ClearColour { get; set; } = new(0.55f, 0.8f, 1f);
    /// <summary>Bit per layer that this camera draws.</summary>
    public int CullingMask { get; set; } = -1;
    public float Depth { get; set; }
    /// <summary>x, y, width, height, normalised, from the bottom-left.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Draws the road's sideways bend ("_offset"); off for a camera that shows one model on its own.</summary>
    public bool BendsWorld { get; set; } = true;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Live) if (c.Owner.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    public float Aspect
    {
        get
        {
            float w = TargetTexture?.Width ?? Screen.Width * Viewport.Z;
            float h = TargetTexture?.Height ?? Screen.Height * Viewport.W;
            return h <= 0 ? 1f : w / h;
        }
    }

    /// <summary>
    /// Looks along the object's +z axis with +y up and +x to the right of the screen. The world is
    /// left-handed (x right, y up, z ahead), so the view flips z to suit the right-handed projection.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var inverse);
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);

    /// <summary>Viewport coordinates (0 to 1 from the bottom-left) and depth in world units.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, 0f);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, -view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left) inside its viewport.</summary>
    public bool ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction) =>
        UIRaycaster.ScreenRay(this, screenPoint, out origin, out direction, out _);

    /// <summary>Renders once into the target texture at the next draw, even when disabled.</summary>
    public void RenderOnce()
    {
        if (RenderRequested) return;
        RenderRequested = true;
        if (!Live.Contains(this)) Requested.Add(this);
    }

    internal bool RenderRequested;

    /// <summary>Disabled cameras asked to render once, drawn at the next collection.</summary>
    internal static readonly List<Camera> Requested = new();

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);

    internal static void Reset()
    {
        Live.Clear();
        Requested.Clear();
    }
}

/// <summary>The sun: a directional light along the object's +z axis.</summary>
[ResetsStaticState(nameof(Reset), Order = 160)]
public sealed class Light : Component
{
    internal static Light? Sun;

    public Color Colour { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable() => Sun = this;

    protected internal override void OnDisable()
    {
        if (Sun == this) Sun = null;
    }

    internal static void Reset() => Sun = null;
}

/// <summary>Ambient light and fog for the whole world.</summary>
[ResetsStaticState(nameof(Reset), Order = 170)]
public static class RenderSettings
{
    public static Color SkyColour { get; set; } = new(0.62f, 0.72f, 0.85f);
    public static Color GroundColour { get; set; } = new(0.42f, 0.38f, 0.33f);
    public static bool Fog { get; set; }
    public static Color FogColour { get; set; } = new(0.75f, 0.87f, 1f);
    public static float FogStart { get; set; } = 40f;
    public static float FogEnd { get; set; } = 160f;

    /// <summary>The scene's baked lightmaps, multiplied over the renderers that point at one.</summary>
    public static Texture[] Lightmaps
    {
        get => lightmaps;
        set => lightmaps = value ?? [];
    }

    static Texture[] lightmaps = [];

    internal static void Reset()
    {
        lightmaps = [];
        SkyColour = new(0.62f, 0.72f, 0.85f);
        GroundColour = new(0.42f, 0.38f, 0.33f);
        Fog = false;
        FogColour = new(0.75f, 0.87f, 1f);
        FogStart = 40f;
        FogEnd = 160f;
    }
}

/// <summary>Named values every shader can read ("_ShaderTime", "_offset").</summary>
[ResetsStaticState(nameof(Reset), Order = 180)]
public static class ShaderGlobals
{
    static readonly Dictionary<string, Vector4> values = new();

    public static void SetFloat(string name, float value) => values[name] = new Vector4(value, 0, 0, 0);
    public static void SetVector(string name, Vector4 value) => values[name] = value;
    public static float GetFloat(string name) => values.TryGetValue(name, out var v) ? v.X : 0f;
    public static Vector4 GetVector(string name) => values.TryGetValue(name, out var v) ? v : Vector4.Zero;

    internal static void Reset() => values.Clear();
}
