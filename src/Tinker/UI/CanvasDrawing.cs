using System.Numerics;

namespace Tinker;

/// <summary>
/// What a graphic needs to add its overlay items: its rectangle, where it lands on screen, and the fade and clip
/// from above. Graphics describe shapes in their own space; this turns them into screen items.
/// </summary>
internal sealed class UIDrawContext
{
    RenderFrame frame = null!;
    UIGeometry geometry;
    UINodeState state;
    float screenHeight;

    /// <summary>The graphic's rectangle in its own space.</summary>
    public Rect Local { get; private set; }

    internal void Begin(RenderFrame target, in UIGeometry g, Rect local, in UINodeState s)
    {
        frame = target;
        geometry = g;
        Local = local;
        state = s;
        screenHeight = Screen.Height;
    }

    /// <param name="uv">Part of the texture, normalised from its lower-left.</param>
    public void AddQuad(Rect local, Color colour, Texture? texture, Rect uv, float radialFill = 0f, int radialOrigin = 0, bool clockwise = true)
    {
        colour = colour.WithAlpha(colour.A * state.Alpha);
        if (colour.A <= 0f || local.Width <= 0f || local.Height <= 0f) return;
        if (texture is { IsDestroyed: true }) return;
        if (!Place(local, out var position, out var size, out var item)) return;
        item.Quad = new QuadItem
        {
            Position = position, Size = size, Colour = colour, Texture = texture, Uv = texture != null ? TexturePart(uv) : default,
            Rotation = geometry.RotationDegrees, RadialFill = radialFill is > 0f and < 1f ? radialFill : 0f,
            RadialOrigin = radialOrigin, RadialClockwise = clockwise,
        };
        frame.Overlay.Add(item);
    }

    /// <summary>A camera's render texture in the rectangle, the right way up.</summary>
    public void AddRenderTexture(Rect local, Color colour, RenderTexture target, Rect uv)
    {
        colour = colour.WithAlpha(colour.A * state.Alpha);
        if (colour.A <= 0f || local.Width <= 0f || local.Height <= 0f) return;
        if (!Place(local, out var position, out var size, out var item)) return;
        item.Quad = new QuadItem
        {
            Position = position, Size = size, Colour = colour, RenderTexture = target, Uv = TexturePart(uv),
            Rotation = geometry.RotationDegrees,
        };
        frame.Overlay.Add(item);
    }

    /// <summary>The backend reads texture parts from the top-left; a mirrored element flips the part vertically. Zero is the whole texture.</summary>
    Vector4 TexturePart(Rect uv)
    {
        if (uv == new Rect(0, 0, 1, 1) && !geometry.Mirrored) return default;
        float top = 1f - uv.YMax;
        return geometry.Mirrored ? new Vector4(uv.X, top, uv.Width, -uv.Height) : new Vector4(uv.X, top, uv.Width, uv.Height);
    }

    public void AddText(Rect local, ReadOnlyMemory<char> text, float fontSize, Color colour, TextAlign align, TextVerticalAlign verticalAlign,
        bool wrap, RichTextRun[]? runs)
    {
        colour = colour.WithAlpha(colour.A * state.Alpha);
        if (colour.A <= 0f && runs == null) return;
        if (!Place(local, out var position, out var size, out var item)) return;
        item.IsText = true;
        item.Text = new TextItem
        {
            Chars = text, Position = position, Size = size, FontSize = fontSize * geometry.Scale.Y, Colour = colour,
            Align = align, Wrap = wrap, VerticalAlign = verticalAlign, Runs = runs,
        };
        frame.Overlay.Add(item);
    }

    /// <summary>The unturned box (top-left and size in pixels) around the rectangle's centre; false when clipped away.</summary>
    bool Place(Rect local, out Vector2 position, out Vector2 size, out OverlayItem item)
    {
        item = default;
        var scale = geometry.Scale;
        size = new Vector2(local.Width * scale.X, local.Height * scale.Y);
        var centre = geometry.Map(local.Center);
        position = new Vector2(centre.X, screenHeight - centre.Y) - size * 0.5f;
        if (!state.Clipped) return true;
        var clip = state.Clip;
        if (clip.Width <= 0f || clip.Height <= 0f || !clip.Overlaps(geometry.Bounds(local))) return false;
        item.Clipped = true;
        item.Clip = new Vector4(clip.X, screenHeight - clip.YMax, clip.Width, clip.Height);
        return true;
    }
}

/// <summary>Adds every canvas's graphics to the frame's overlay, in drawing order.</summary>
internal sealed class CanvasDrawing : CanvasWalker
{
    static readonly CanvasDrawing instance = new();
    readonly UIDrawContext context = new();
    RenderFrame frame = null!;

    public static void Collect(RenderFrame target)
    {
        UILayout.EnsureFresh();
        instance.frame = target;
        instance.WalkAll();
    }

    protected override void VisitGraphics(SceneObject o, in UIGeometry geometry, Rect local, in UINodeState state)
    {
        context.Begin(frame, geometry, local, state);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            try
            {
                graphic.Emit(context);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
