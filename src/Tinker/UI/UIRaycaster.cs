/*
 * Answers what lies under a screen point, among canvas graphics or 3D colliders, and turns such a
 * point into a camera ray. Raycast stores its query in one shared instance, lets the inherited
 * walk call VisitGraphics, then flips the order of the hits. RaycastPhysics gets its ray from
 * ScreenRay and needs no walk. Both append to the caller's list and leave earlier entries alone.
 * The instance and the physics list are static, so calls must not nest or overlap.
 */
using System.Numerics;

namespace Tinker;

/// <summary>Finds the graphics under a screen point, top-most first, the way they are drawn.</summary>
[KeepsStaticState("a scratch list, emptied on every use")]
internal sealed class UIRaycaster : CanvasWalker
{
    static readonly UIRaycaster instance = new();
    static readonly List<RaycastHit> physicsHits = new();

    Vector2 point;
    List<RaycastResult> results = null!;
    int depth;

    /// <summary>Adds the UI hits at a point to the list, top-most first.</summary>
    public static void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        // Hit tests read rectangles, so pending layout changes are applied before the walk.
        UILayout.EnsureFresh();
        int start = results.Count;
        instance.point = screenPoint;
        instance.results = results;
        instance.depth = 0;
        instance.WalkAll();
        // The walk adds hits bottom-most first. Only the new range is flipped: with 2 entries
        // present and 3 hits, indices 2 to 4 reverse.
        results.Reverse(start, results.Count - start);
        instance.results = null!;
    }

    protected override void VisitGraphics(SceneObject o, in UIGeometry geometry, Rect local, in UINodeState state)
    {
        // Counted before the filters, so Depth is the object's place in the walk, starting at 1,
        // whether or not earlier objects were hit.
        depth++;
        if (!state.BlocksRaycasts) return;
        if (state.Clipped && !state.Clip.Contains(point)) return;
        // ToLocal fails when the element's axes collapse, for example at zero scale, and that
        // counts as a miss.
        if (!geometry.ToLocal(point, out var p) || !local.Contains(p)) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled || !graphic.RaycastTarget) continue;
            var camera = Canvas.RenderMode switch
            {
                CanvasRenderMode.WorldSpace => Canvas.ProjectionCamera,
                CanvasRenderMode.ScreenSpaceCamera => Canvas.WorldCamera,
                _ => null,
            };
            results.Add(new RaycastResult
            {
                Object = o, Graphic = graphic, Canvas = Canvas, Camera = camera, ScreenPosition = point,
                WorldPosition = Vector3.Transform(new Vector3(p, 0f), o.Transform.LocalToWorld),
                WorldNormal = -o.Transform.Forward, SortingOrder = Canvas.SortOrder, Depth = depth,
            });
            // One object gives at most one result, from its first eligible graphic.
            return;
        }
    }

    /// <summary>Adds the 3D colliders along the main camera's ray through a point, nearest first (triggers too).</summary>
    public static void RaycastPhysics(Vector2 screenPoint, List<RaycastResult> results)
    {
        var camera = Camera.Main;
        if (camera == null || !camera.IsActiveAndEnabled || camera.TargetTexture != null) return;
        if (!ScreenRay(camera, screenPoint, out var origin, out var direction, out float length)) return;
        Physics.RaycastAll(origin, direction, physicsHits, length, camera.CullingMask & Physics.DefaultRaycastLayers, includeTriggers: true);
        foreach (var hit in physicsHits)
        {
            // Depth -1 sorts below every UI hit, as those start at 1.
            results.Add(new RaycastResult
            {
                Object = hit.Collider.Owner, Collider = hit.Collider, Camera = camera, Distance = hit.Distance,
                ScreenPosition = screenPoint, WorldPosition = hit.Point, WorldNormal = hit.Normal, Depth = -1,
            });
        }
        physicsHits.Clear();
    }

    /// <summary>The ray from the camera through a screen point inside its viewport, as far as the far plane.</summary>
    public static bool ScreenRay(Camera camera, Vector2 screenPoint, out Vector3 origin, out Vector3 direction, out float length)
    {
        origin = direction = default;
        length = 0f;
        var v = camera.Viewport;
        float x = v.X * Screen.Width, y = v.Y * Screen.Height, w = v.Z * Screen.Width, h = v.W * Screen.Height;
        // Edges count as inside; an empty viewport is refused before the divisions below.
        if (w <= 0 || h <= 0 || screenPoint.X < x || screenPoint.X > x + w || screenPoint.Y < y || screenPoint.Y > y + h) return false;
        if (!Matrix4x4.Invert(camera.ViewMatrix * camera.ProjectionMatrix, out var inverse)) return false;
        // Undoes the mapping in CanvasSpace.ToScreen: with x = 100 and w = 400, point 300 gives 0,
        // the centre.
        var ndc = new Vector2((screenPoint.X - x) / w * 2f - 1f, (screenPoint.Y - y) / h * 2f - 1f);
        // Clip depth runs from 0 at the near plane to 1 at the far plane.
        var near = Vector4.Transform(new Vector4(ndc, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverse);
        if (MathF.Abs(near.W) < 1e-9f || MathF.Abs(far.W) < 1e-9f) return false;
        var nearPoint = new Vector3(near.X, near.Y, near.Z) / near.W;
        var end = new Vector3(far.X, far.Y, far.Z) / far.W;
        // Distances count from the eye, as they do for everything else the camera sees.
        origin = camera.Transform.Position;
        // If the far point is not ahead of the eye along the near-to-far direction, the ray starts
        // on the near plane.
        if (Vector3.Dot(end - origin, end - nearPoint) <= 0f) origin = nearPoint;
        length = Vector3.Distance(origin, end);
        if (length <= 0f) return false;
        direction = (end - origin) / length;
        return true;
    }
}
