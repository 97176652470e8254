using System.Numerics;

namespace Tinker;

/// <summary>How a canvas's world space reaches the screen: as it is (screen canvases) or through a camera.</summary>
internal readonly struct CanvasSpace
{
    readonly bool project;
    readonly Matrix4x4 viewProjection;
    readonly Vector4 viewport;

    CanvasSpace(bool valid, bool project, Matrix4x4 viewProjection, Vector4 viewport)
    {
        Valid = valid;
        this.project = project;
        this.viewProjection = viewProjection;
        this.viewport = viewport;
    }

    public bool Valid { get; }

    public static CanvasSpace For(Canvas canvas)
    {
        if (canvas.RenderMode != CanvasRenderMode.WorldSpace) return new CanvasSpace(true, false, default, default);
        var camera = canvas.ProjectionCamera;
        if (camera == null || camera.TargetTexture != null) return default;
        var v = camera.Viewport;
        var pixels = new Vector4(v.X * Screen.Width, v.Y * Screen.Height, v.Z * Screen.Width, v.W * Screen.Height);
        return new CanvasSpace(true, true, camera.ViewMatrix * camera.ProjectionMatrix, pixels);
    }

    /// <summary>A world point in screen pixels from the lower-left; false behind the camera.</summary>
    public bool ToScreen(Vector3 world, out Vector2 screen)
    {
        if (!project)
        {
            screen = new Vector2(world.X, world.Y);
            return true;
        }
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-5f)
        {
            screen = default;
            return false;
        }
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        screen = new Vector2(viewport.X + (ndc.X * 0.5f + 0.5f) * viewport.Z, viewport.Y + (ndc.Y * 0.5f + 0.5f) * viewport.W);
        return true;
    }
}

/// <summary>
/// An element's rectangle on screen as an affine map from its own space (canvas units, origin at the pivot) to
/// screen pixels from the lower-left. Drawing and hit tests both go through it, so they always agree.
/// </summary>
internal struct UIGeometry
{
    public Vector2 Origin;
    public Vector2 AxisX;
    public Vector2 AxisY;

    public static bool From(in CanvasSpace space, in Matrix4x4 world, Rect local, out UIGeometry geometry)
    {
        geometry = default;
        // Sample the map at three corners so that a projected world canvas is followed across the element.
        float dx = local.Width > 1e-4f ? local.Width : 1f;
        float dy = local.Height > 1e-4f ? local.Height : 1f;
        if (!space.ToScreen(Vector3.Transform(new Vector3(local.X, local.Y, 0), world), out var p0)) return false;
        if (!space.ToScreen(Vector3.Transform(new Vector3(local.X + dx, local.Y, 0), world), out var px)) return false;
        if (!space.ToScreen(Vector3.Transform(new Vector3(local.X, local.Y + dy, 0), world), out var py)) return false;
        geometry.AxisX = (px - p0) / dx;
        geometry.AxisY = (py - p0) / dy;
        geometry.Origin = p0 - geometry.AxisX * local.X - geometry.AxisY * local.Y;
        return true;
    }

    public readonly Vector2 Map(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    public readonly bool ToLocal(Vector2 screen, out Vector2 local)
    {
        float det = AxisX.X * AxisY.Y - AxisX.Y * AxisY.X;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        var d = screen - Origin;
        local = new Vector2((d.X * AxisY.Y - d.Y * AxisY.X) / det, (AxisX.X * d.Y - AxisX.Y * d.X) / det);
        return true;
    }

    /// <summary>Pixels per canvas unit along the element's own axes.</summary>
    public readonly Vector2 Scale => new(AxisX.Length(), AxisY.Length());

    /// <summary>Degrees clockwise on a top-down screen: the turn of the element's x axis.</summary>
    public readonly float RotationDegrees => -MathF.Atan2(AxisX.Y, AxisX.X) * (180f / MathF.PI);

    /// <summary>True when the element is drawn mirrored (one axis flipped).</summary>
    public readonly bool Mirrored => AxisX.X * AxisY.Y - AxisX.Y * AxisY.X < 0f;

    /// <summary>Screen bounds of a rectangle in the element's space.</summary>
    public readonly Rect Bounds(Rect local)
    {
        var a = Map(local.Min);
        var b = Map(new Vector2(local.XMax, local.YMin));
        var c = Map(local.Max);
        var d = Map(new Vector2(local.XMin, local.YMax));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }
}
