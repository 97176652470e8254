using System.Numerics;

namespace Tinker.Raylib;

/// <summary>
/// Draws a <see cref="RenderFrame"/> into the current raylib frame (between BeginDrawing and EndDrawing):
/// each camera into its viewport or render texture, opaque items first, then transparent ones back to
/// front, then the screen overlay. It opens no window itself.
/// </summary>
/// <remarks>
/// Conventions: System.Numerics row-vector matrices (p' = p * M) as the camera hands them over, any
/// handedness. Meshes wind their front faces counter-clockwise in a right-handed frame; when the model and
/// view together mirror (the camera's z flip does), the culled side is swapped so the same faces stay visible.
/// </remarks>
public sealed class RaylibRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;
    const int SweepInterval = 120;

    readonly SceneShader shader;
    readonly GpuResources resources = new();
    readonly List<SortEntry> transparent = new();
    readonly uint whiteTexture;
    int framesUntilSweep = SweepInterval;
    bool disposed;

    /// <summary>Compiles the shader and loads the font; needs an open window.</summary>
    public RaylibRenderer()
    {
        shader = new SceneShader();
        whiteTexture = Rlgl.GetTextureIdDefault();
        Text = TextRenderer.Load();
        // The UI measures text with the font that draws it, so its hit tests land on the letters.
        TextMetrics.Glyphs = Text;
    }

    public TextRenderer Text { get; }

    /// <summary>GPU resources held for meshes, textures and render targets.</summary>
    public int ResourceCount => resources.Count;

    public void Draw(RenderFrame frame)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        frame.DrawCalls = 0;
        // Whatever raylib has batched so far must reach the screen before our own draws.
        Rlgl.DrawRenderBatchActive();
        if (!AnyScreenCamera(frame))
        {
            // Nothing else would clear the screen, and the overlay would smear over old frames.
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        foreach (var camera in frame.Cameras) DrawCamera(frame, camera);
        DrawOverlay(frame);

        if (--framesUntilSweep <= 0)
        {
            framesUntilSweep = SweepInterval;
            resources.Sweep();
        }
    }

    static bool AnyScreenCamera(RenderFrame frame)
    {
        foreach (var camera in frame.Cameras)
            if (camera.Target == null) return true;
        return false;
    }

    void DrawCamera(RenderFrame frame, CameraView camera)
    {
        GpuRenderTarget? target = camera.Target != null ? GpuRenderTarget.For(camera.Target, resources) : null;
        int width, height;
        if (target != null)
        {
            RL.BeginTextureMode(target.Target);
            width = camera.Target!.Width;
            height = camera.Target.Height;
        }
        else
        {
            width = RL.GetRenderWidth();
            height = RL.GetRenderHeight();
        }

        var vp = camera.Viewport;
        int x = (int)MathF.Round(vp.X * width), y = (int)MathF.Round(vp.Y * height);
        int w = Math.Max(1, (int)MathF.Round(vp.Z * width)), h = Math.Max(1, (int)MathF.Round(vp.W * height));
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);
        DrawItems(frame, camera);
        Rlgl.Viewport(0, 0, width, height);

        if (target != null)
        {
            RL.EndTextureMode();
            camera.Target!.Drawn = true;
            if (camera.Target.WantsReadBack) target.ReadBackInto(camera.Target);
        }
    }

    static void Clear(CameraView camera, int x, int y, int w, int h)
    {
        if (camera.Clear == ClearMode.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableDepthMask();
        if (camera.Clear == ClearMode.SolidColour)
        {
            var c = camera.ClearColour.ToRaylib();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    void DrawItems(RenderFrame frame, CameraView camera)
    {
        if (camera.Items.Count == 0) return;
        var viewProjection = camera.View * camera.Projection;
        bool viewMirrors = MeshBuilder.Mirrors(camera.View);
        var forward = Forward(camera);

        shader.Begin();
        var lighting = frame.Lighting;
        if (!camera.BendsWorld) lighting.BendOffset = Vector4.Zero;
        shader.SetLighting(lighting);
        shader.SetCamera(viewProjection, camera.Position, forward);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();

        transparent.Clear();
        var items = camera.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Mesh == null || item.Material == null) continue;
            if (item.Material.Shader == ShaderKind.Transparent)
            {
                var centre = Vector3.Transform(item.Mesh.Bounds.Center, item.World);
                transparent.Add(new SortEntry(Vector3.DistanceSquared(centre, camera.Position), i));
                continue;
            }
            DrawItem(frame, item, viewMirrors);
        }

        if (transparent.Count > 0)
        {
            transparent.Sort(FarthestFirst);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (var entry in transparent) DrawItem(frame, items[entry.Index], viewMirrors);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        shader.End();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    void DrawItem(RenderFrame frame, in DrawItem item, bool viewMirrors)
    {
        var gpu = GpuMesh.For(item.Mesh, resources);
        if (gpu.IndexCount == 0) return;
        var material = item.Material;
        uint texture = material.Texture is { IsDestroyed: false } ? GpuTexture.For(material.Texture, resources).Texture.Id : whiteTexture;
        var normalWorld = Matrix4x4.Invert(item.World, out var inverse) ? Matrix4x4.Transpose(inverse) : item.World;
        Rlgl.SetCullFace(MeshBuilder.Mirrors(item.World) != viewMirrors ? CullFront : CullBack);
        uint lightmap = item.Lightmap is { IsDestroyed: false } ? GpuTexture.For(item.Lightmap, resources).Texture.Id : 0;
        shader.SetItem(item.World, normalWorld, material, texture, lightmap, item.LightmapScaleOffset);
        if (gpu.Draw()) frame.DrawCalls++;
    }

    /// <summary>The camera's viewing direction in the world, whichever way its projection looks down view z.</summary>
    static Vector3 Forward(CameraView camera)
    {
        // A right-handed projection looks down -z (w = -z); a left-handed one down +z.
        float sign = camera.Projection.M34 > 0 ? 1f : -1f;
        if (!Matrix4x4.Invert(camera.View, out var cameraToWorld)) return Vector3.UnitZ;
        var forward = Vector3.TransformNormal(new Vector3(0, 0, sign), cameraToWorld);
        return forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
    }

    void DrawOverlay(RenderFrame frame)
    {
        var overlay = frame.Overlay;
        bool clipping = false;
        Vector4 clip = default;
        for (int i = 0; i < overlay.Count; i++)
        {
            var item = overlay[i];
            if (item.Clipped != clipping || (item.Clipped && item.Clip != clip))
            {
                if (clipping) RL.EndScissorMode();
                clipping = item.Clipped;
                clip = item.Clip;
                if (clipping) RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Z), (int)MathF.Ceiling(clip.W));
            }
            if (item.IsText)
            {
                Text.Draw(item.Text);
                continue;
            }
            DrawQuad(item.Quad);
        }
        if (clipping) RL.EndScissorMode();
    }

    void DrawQuad(in QuadItem quad)
    {
        var tint = quad.Colour.ToRaylib();
        var half = quad.Size * 0.5f;
        var centre = quad.Position + half;
        if (quad.RadialFill > 0f && quad.RadialFill < 1f)
        {
            DrawRadial(quad, tint);
            return;
        }
        if (quad.RenderTexture != null)
        {
            DrawRenderTexture(quad, tint);
            return;
        }
        if (quad.Texture == null)
        {
            if (quad.Rotation == 0f) RL.DrawRectangleV(quad.Position, quad.Size, tint);
            else RL.DrawRectanglePro(new Rectangle(centre, quad.Size), half, quad.Rotation, tint);
            return;
        }
        var texture = GpuTexture.For(quad.Texture, resources).Texture;
        var source = quad.Uv == Vector4.Zero
            ? new Rectangle(0, 0, texture.Width, texture.Height)
            : new Rectangle(quad.Uv.X * texture.Width, quad.Uv.Y * texture.Height, quad.Uv.Z * texture.Width, quad.Uv.W * texture.Height);
        RL.DrawTexturePro(texture, source, new Rectangle(centre, quad.Size), half, quad.Rotation, tint);
    }

    /// <summary>A camera's target, drawn after the cameras have filled it this frame.</summary>
    void DrawRenderTexture(in QuadItem quad, Raylib_cs.Color tint)
    {
        // Until a camera has drawn into it there is nothing to show (and no GPU target to make mid-overlay).
        if (!quad.RenderTexture!.Drawn) return;
        var half = quad.Size * 0.5f;
        var texture = GpuRenderTarget.For(quad.RenderTexture, resources).Target.Texture;
        var part = quad.Uv == Vector4.Zero ? new Vector4(0, 0, 1, 1) : quad.Uv;
        // GL keeps render targets bottom row first: take the part from the bottom, and flip it unless it is already mirrored.
        float rows = MathF.Abs(part.W);
        var source = new Rectangle(part.X * texture.Width, (1f - part.Y - rows) * texture.Height, part.Z * texture.Width,
            (part.W < 0f ? rows : -rows) * texture.Height);
        RL.DrawTexturePro(texture, source, new Rectangle(quad.Position + half, quad.Size), half, quad.Rotation, tint);
    }

    /// <summary>A pie of the quad: a fan from its centre round its edge, from the start side for the filled share of a turn.</summary>
    void DrawRadial(in QuadItem quad, Raylib_cs.Color tint)
    {
        var size = quad.Size;
        var half = size * 0.5f;
        var centre = quad.Position + half;
        float turn = quad.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        // Start angles on screen (y down): bottom, right, top, left.
        float start = (quad.RadialOrigin & 3) switch { 0 => MathF.PI / 2f, 1 => 0f, 2 => -MathF.PI / 2f, _ => MathF.PI };
        float sweep = quad.RadialFill * MathF.Tau * (quad.RadialClockwise ? 1f : -1f);
        var uv = quad.Uv == Vector4.Zero ? new Vector4(0, 0, 1, 1) : quad.Uv;
        uint texture = quad.Texture != null ? GpuTexture.For(quad.Texture, resources).Texture.Id : whiteTexture;
        // The edge is straight between corners: the fan needs the start, the corners passed and the end.
        Span<float> along = stackalloc float[6];
        int count = 0;
        along[count++] = 0f;
        float reach = MathF.Abs(sweep), direction = MathF.Sign(sweep);
        Span<float> corners = [MathF.Atan2(half.Y, half.X), MathF.Atan2(half.Y, -half.X), MathF.Atan2(-half.Y, -half.X), MathF.Atan2(-half.Y, half.X)];
        foreach (float corner in corners)
        {
            float d = ((corner - start) * direction % MathF.Tau + MathF.Tau) % MathF.Tau;
            if (d > 0f && d < reach) along[count++] = d;
        }
        along[count++] = reach;
        along[..count].Sort();

        // The fan winds either way with the sweep; draw it with culling off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Begin first: a change of mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = EdgePoint(start);
        for (int s = 1; s < count; s++)
        {
            var next = EdgePoint(start + along[s] * direction);
            Vertex(Vector2.Zero);
            Vertex(previous);
            Vertex(next);
            previous = next;
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        // The point where a ray from the centre at an angle leaves the quad, relative to the centre.
        Vector2 EdgePoint(float angle)
        {
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float kx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
            float ky = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
            return d * MathF.Min(kx, ky);
        }

        void Vertex(Vector2 offset)
        {
            var n = (offset + half) / new Vector2(MathF.Max(1e-6f, size.X), MathF.Max(1e-6f, size.Y));
            Rlgl.TexCoord2f(uv.X + n.X * uv.Z, uv.Y + n.Y * uv.W);
            var p = centre + new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    readonly record struct SortEntry(float DistanceSquared, int Index);

    // Ties keep the collector's order, so equal distances never flicker between frames. A Comparison, not an
    // IComparer: sorting through a comparer wraps it in a new delegate every frame.
    static readonly Comparison<SortEntry> FarthestFirst = static (a, b) =>
    {
        int byDistance = b.DistanceSquared.CompareTo(a.DistanceSquared);
        return byDistance != 0 ? byDistance : a.Index.CompareTo(b.Index);
    };

    /// <summary>Frees every GPU resource this renderer made; call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        resources.ReleaseAll();
        TextMetrics.Uninstall(Text);
        Text.Dispose();
        shader.Dispose();
    }
}
