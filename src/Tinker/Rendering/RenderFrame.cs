using System.Numerics;

namespace Tinker;

/// <summary>One mesh to draw with its world matrix.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    /// <summary>Baked light multiplied over the item, or null.</summary>
    public Texture? Lightmap;
    public Vector4 LightmapScaleOffset;
}

public enum ClearMode
{
    SolidColour,
    Depth,
    Nothing,
}

/// <summary>One camera's view of the world for this frame, already culled.</summary>
public sealed class CameraView
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 Position;
    public ClearMode Clear;
    public Color ClearColour;
    /// <summary>Normalised viewport: x, y, width, height from the bottom-left.</summary>
    public Vector4 Viewport = new(0, 0, 1, 1);
    public RenderTexture? Target;
    /// <summary>Whether the road's bend applies to what this camera draws.</summary>
    public bool BendsWorld = true;
    public readonly List<DrawItem> Items = new();
}

public enum TextAlign
{
    Left,
    Centre,
    Right,
}

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A screen-space text run, in pixels from the top-left.</summary>
public struct TextItem
{
    /// <summary>The characters to draw; a label's reusable buffer or a string, so numbers drawn every frame need no new string.</summary>
    public ReadOnlyMemory<char> Chars;

    public string Text
    {
        readonly get => Chars.ToString();
        set => Chars = (value ?? "").AsMemory();
    }

    public Vector2 Position;
    public Vector2 Size;
    public float FontSize;
    public Color Colour;
    public TextAlign Align;
    public bool Wrap;
    /// <summary>Where the block of lines sits in the box; top by default.</summary>
    public TextVerticalAlign VerticalAlign;
    /// <summary>Styled spans of rich text (colour, bold), or null for one style.</summary>
    public RichTextRun[]? Runs;
}

/// <summary>A screen-space coloured or textured rectangle, in pixels from the top-left.</summary>
public struct QuadItem
{
    public Vector2 Position;
    public Vector2 Size;
    public Color Colour;
    public Texture? Texture;
    /// <summary>A camera's target drawn in place of <see cref="Texture"/>; <see cref="Uv"/> reads it the same way up as a texture.</summary>
    public RenderTexture? RenderTexture;
    /// <summary>
    /// Part of the texture to draw: x, y, width, height, normalised, from the texture's top-left. All zero draws
    /// the whole texture; a negative width or height mirrors it.
    /// </summary>
    public Vector4 Uv;
    /// <summary>Degrees, clockwise on screen, about the quad's centre.</summary>
    public float Rotation;
    /// <summary>Between 0 and 1 exclusive: only this share of a full turn is drawn, as a pie from the centre.</summary>
    public float RadialFill;
    /// <summary>Where the pie starts: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int RadialOrigin;
    public bool RadialClockwise;
}

/// <summary>An element of the screen overlay, drawn in order.</summary>
public struct OverlayItem
{
    public bool IsText;
    public TextItem Text;
    public QuadItem Quad;
    /// <summary>When set, only the part inside <see cref="Clip"/> is drawn.</summary>
    public bool Clipped;
    /// <summary>Scissor rectangle in pixels from the top-left: x, y, width, height.</summary>
    public Vector4 Clip;
}

/// <summary>Global lighting and fog state.</summary>
public struct LightingState
{
    public Vector3 SunDirection;
    public Color SunColour;
    public Color SkyColour;
    public Color GroundColour;
    public bool FogEnabled;
    public Color FogColour;
    public float FogStart;
    public float FogEnd;
    /// <summary>The road's sideways bend ("_offset").</summary>
    public Vector4 BendOffset;
    /// <summary>Animated shader time ("_ShaderTime").</summary>
    public float ShaderTime;
}

/// <summary>Everything one frame draws: cameras in depth order, then the overlay.</summary>
public sealed class RenderFrame
{
    public int Width;
    public int Height;
    public LightingState Lighting;
    public readonly List<CameraView> Cameras = new();
    public readonly List<OverlayItem> Overlay = new();
    public int DrawCalls;

    public void Clear()
    {
        Cameras.Clear();
        Overlay.Clear();
        DrawCalls = 0;
    }
}

/// <summary>A texture that a camera draws into; the backend can read it back.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public object? BackendHandle { get; set; }

    /// <summary>Set by the backend once a camera has drawn into it; stays false where nothing draws (headless).</summary>
    public bool Drawn { get; set; }

    /// <summary>Filled by the backend after the texture is drawn, when read-back was asked for.</summary>
    public Texture? ReadBack { get; set; }
    public bool WantsReadBack { get; set; }
}
