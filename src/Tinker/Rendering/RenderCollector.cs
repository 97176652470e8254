/*
 * Rebuilds a RenderFrame from the live scene: Collect sets size and lighting, fills one CameraView
 * per camera in depth order through FillView, then lets CanvasDrawing add its part. FillView has
 * ExtractPlanes write the camera's frustum into a shared array, which Visible reads for each mesh
 * box. The views, camera list and planes are static and reused, so calls must not overlap, and a
 * later Collect overwrites views given to an earlier frame.
 */
using System.Numerics;

namespace Tinker;

/// <summary>Gathers what this frame draws into a <see cref="RenderFrame"/>, culling by mesh bounds.</summary>
[ResetsStaticState(nameof(Reset), Order = 190)]
public static class RenderCollector
{
    /// <summary>
    /// Grows to the largest number of cameras drawn in one Collect, then is reused from index 0.
    /// </summary>
    static readonly List<CameraView> viewPool = new();
    static readonly List<Camera> ordered = new();
    /// <summary>
    /// Lower depth comes first. List.Sort is not stable, so cameras of equal depth have no
    /// guaranteed order.
    /// </summary>
    static readonly Comparison<Camera> byDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    /// <summary>
    /// Holds the planes of the view being filled; ExtractPlanes must run before Visible for each
    /// camera.
    /// </summary>
    static readonly Vector4[] planes = new Vector4[6];

    public static void Collect(RenderFrame frame)
    {
        frame.Clear();
        frame.Width = Screen.Width;
        frame.Height = Screen.Height;
        var sun = Light.Sun;
        var offset = ShaderGlobals.GetVector("_offset");
        frame.Lighting = new LightingState
        {
            SunDirection = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)),
            SunColour = sun != null ? sun.Colour * sun.Intensity : new Color(1f, 0.96f, 0.88f),
            SkyColour = RenderSettings.SkyColour,
            GroundColour = RenderSettings.GroundColour,
            FogEnabled = RenderSettings.Fog,
            FogColour = RenderSettings.FogColour,
            FogStart = RenderSettings.FogStart,
            FogEnd = RenderSettings.FogEnd,
            BendOffset = offset,
            ShaderTime = ShaderGlobals.GetFloat("_ShaderTime"),
        };

        ordered.Clear();
        ordered.AddRange(Camera.Live);
        // Adds requested cameras that are not already listed, so a camera that is both live and
        // requested is drawn once.
        for (int i = 0; i < Camera.Requested.Count; i++)
            if (!Camera.Requested[i].IsDestroyed && !ordered.Contains(Camera.Requested[i])) ordered.Add(Camera.Requested[i]);
        Camera.Requested.Clear();
        ordered.Sort(byDepth);
        int used = 0;
        foreach (var camera in ordered)
        {
            // An inactive camera gets through only with its request flag set, and clearing the
            // flag makes that last for one Collect.
            if (!camera.IsActiveAndEnabled && !camera.RenderRequested) continue;
            camera.RenderRequested = false;
            if (used == viewPool.Count) viewPool.Add(new CameraView());
            var view = viewPool[used++];
            // A camera that does not bend the world gets a zero bend, which also stops FillView
            // from growing the boxes.
            FillView(view, camera, camera.BendsWorld ? offset : Vector4.Zero);
            frame.Cameras.Add(view);
        }

        CanvasDrawing.Collect(frame);
    }

    static void FillView(CameraView view, Camera camera, Vector4 bend)
    {
        // A pooled view still holds the items of its last use.
        view.Items.Clear();
        view.View = camera.ViewMatrix;
        view.Projection = camera.ProjectionMatrix;
        view.Position = camera.Transform.Position;
        view.Clear = camera.Clear;
        view.ClearColour = camera.ClearColour;
        view.Viewport = camera.Viewport;
        view.Target = camera.TargetTexture;
        view.BendsWorld = camera.BendsWorld;
        // Vectors are rows here, so view comes before projection, and the resulting planes are in
        // world space like the boxes tested against them.
        ExtractPlanes(view.View * view.Projection);
        var forward = camera.Transform.Forward;
        var eye = view.Position;
        float bendX = MathF.Abs(bend.X), bendY = MathF.Abs(bend.Y);
        var renderers = MeshRenderer.Live;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh == null || r.Material == null || r.Mesh.VertexCount == 0) continue;
            // The mask has one bit per layer: layer 3 is drawn only if the bit worth 8 is set.
            if ((camera.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            var world = r.Transform.LocalToWorld;
            var bounds = r.Mesh.Bounds.Transformed(world);
            if (r.Material.Bends && (bendX > 0 || bendY > 0))
            {
                // The vertex stage bends the world sideways with the square of the distance; grow the box to match.
                float d = MathF.Max(0f, Vector3.Dot(bounds.Center - eye, forward)) + bounds.Extents.Length();
                // Adding the extents' length makes d reach at least the box's far side. A centre
                // 40 ahead with length 2 gives d = 42, and a bend of 0.001 then widens that axis
                // by 1.764 on both sides, whatever the bend's sign.
                bounds = new Bounds(bounds.Center, bounds.Extents + new Vector3(bendX * d * d, bendY * d * d, 0));
            }
            if (!Visible(bounds)) continue;
            var lightmaps = RenderSettings.Lightmaps;
            // An index below zero or past the end of the array yields a null lightmap instead of
            // throwing.
            int lightmap = r.LightmapIndex;
            view.Items.Add(new DrawItem
            {
                Mesh = r.Mesh, Material = r.Material, World = world,
                Lightmap = lightmap >= 0 && lightmap < lightmaps.Length ? lightmaps[lightmap] : null,
                LightmapScaleOffset = r.LightmapScaleOffset,
            });
        }
    }

    static void ExtractPlanes(Matrix4x4 m)
    {
        // Rows of the row-vector clip matrix are its columns here.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Clip space keeps -w <= x <= w, so x + w >= 0 gives c4 + c1 and w - x >= 0 gives c4 - c1.
        // Normals thus point inwards. They are left unnormalised because Visible looks only at the
        // sign.
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c3; // near, depth 0 to 1
        planes[5] = c4 - c3;
    }

    static bool Visible(Bounds b)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            // This is the box's reach along the normal. With normal (1, 0, 0), W = 5 and centre x
            // = -7, an extent of 3 gives 1 and stays, while an extent of 1 gives -1 and is culled.
            float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, b.Center) + p.W + r < 0) return false;
        }
        // Only boxes wholly outside a single plane are rejected, so one near a frustum corner can
        // pass without being in view.
        return true;
    }

    /// <summary>
    /// The planes need no reset, since FillView rewrites all six before they are read.
    /// </summary>
    internal static void Reset()
    {
        viewPool.Clear();
        ordered.Clear();
    }
}
