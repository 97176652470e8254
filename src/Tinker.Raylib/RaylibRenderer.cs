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
            if (camera.Target!.WantsReadBack) target.ReadBackInto(camera.Target);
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
        shader.SetLighting(frame.Lighting);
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
            transparent.Sort(FarthestFirst.Instance);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (var entry in transparent) DrawItem(frame, items[entry.Index], viewMirrors);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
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
        uint texture = material.Texture != null ? GpuTexture.For(material.Texture, resources).Texture.Id : whiteTexture;
        var normalWorld = Matrix4x4.Invert(item.World, out var inverse) ? Matrix4x4.Transpose(inverse) : item.World;
        Rlgl.SetCullFace(MeshBuilder.Mirrors(item.World) != viewMirrors ? CullFront : CullBack);
        shader.SetItem(item.World, normalWorld, material, texture);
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
        for (int i = 0; i < overlay.Count; i++)
        {
            var item = overlay[i];
            if (item.IsText)
            {
                Text.Draw(item.Text);
                continue;
            }
            var quad = item.Quad;
            var tint = quad.Colour.ToRaylib();
            if (quad.Texture == null)
            {
                RL.DrawRectangleV(quad.Position, quad.Size, tint);
                continue;
            }
            var texture = GpuTexture.For(quad.Texture, resources).Texture;
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            RL.DrawTexturePro(texture, source, new Rectangle(quad.Position, quad.Size), Vector2.Zero, 0f, tint);
        }
    }

    readonly record struct SortEntry(float DistanceSquared, int Index);

    sealed class FarthestFirst : IComparer<SortEntry>
    {
        public static readonly FarthestFirst Instance = new();

        // Ties keep the collector's order, so equal distances never flicker between frames.
        public int Compare(SortEntry a, SortEntry b)
        {
            int byDistance = b.DistanceSquared.CompareTo(a.DistanceSquared);
            return byDistance != 0 ? byDistance : a.Index.CompareTo(b.Index);
        }
    }

    /// <summary>Frees every GPU resource this renderer made; call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        resources.ReleaseAll();
        Text.Dispose();
        shader.Dispose();
    }
}
