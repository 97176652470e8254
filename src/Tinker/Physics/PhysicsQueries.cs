using System.Numerics;

namespace Tinker;

public static partial class Physics
{
    // Queries do not call user code, so one scratch list serves them all.
    static readonly List<Collider> queryScratch = new();
    // A Comparison, not an IComparer: sorting through a comparer wraps it in a new delegate on every call.
    static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// The nearest collider along a ray. A ray that starts inside a collider does not hit that collider; one that
    /// starts on a surface heading in hits it at distance 0.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        hit = default;
        if (!PrepareCast(ref direction, maxDistance)) return false;
        float reach = Reach(origin, maxDistance, 0f);
        GatherAlong(origin, origin, direction, reach);
        float best = float.PositiveInfinity;
        for (int i = 0; i < queryScratch.Count; i++)
        {
            var c = queryScratch[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            if (ShapeTests.Ray(c.Shape, origin, direction, reach, out float t, out var normal) && t < best)
            {
                best = t;
                hit = new RaycastHit(c, origin + direction * t, normal, t);
            }
        }
        queryScratch.Clear();
        return best < float.PositiveInfinity;
    }

    /// <summary>Every collider along a ray, nearest first, into results (cleared first). Returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        results.Clear();
        if (!PrepareCast(ref direction, maxDistance)) return 0;
        float reach = Reach(origin, maxDistance, 0f);
        GatherAlong(origin, origin, direction, reach);
        for (int i = 0; i < queryScratch.Count; i++)
        {
            var c = queryScratch[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            if (ShapeTests.Ray(c.Shape, origin, direction, reach, out float t, out var normal))
                results.Add(new RaycastHit(c, origin + direction * t, normal, t));
        }
        queryScratch.Clear();
        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>
    /// Sweeps a box from center along direction and reports the nearest collider it meets.
    /// Start overlap: a collider that already overlaps the box where it starts is reported at distance 0, with
    /// the point at the cast's centre and the normal opposite to the cast direction, and it wins over anything
    /// met further on. A collider that merely touches the box at the start is hit at distance 0 with its real
    /// surface normal, unless the box moves away from it.
    /// An orientation of default (all zero) means no rotation. Rotated boxes are exact oriented boxes.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit,
        Quaternion orientation = default, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        bool includeTriggers = false)
    {
        hit = default;
        if (!PrepareCast(ref direction, maxDistance)) return false;
        var cast = WorldShape.FromRotation(center, halfExtents, Orientation(orientation));
        float reach = Reach(center, maxDistance, (cast.Max - cast.Min).Length());
        GatherAlong(cast.Min, cast.Max, direction, reach);
        float best = float.PositiveInfinity;
        for (int i = 0; i < queryScratch.Count; i++)
        {
            var c = queryScratch[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            var result = ShapeTests.SweepBox(cast, direction, reach, c.Shape, out float t, out var normal, out var point);
            if (result == ShapeTests.SweepResult.Miss) continue;
            if (result == ShapeTests.SweepResult.StartOverlap)
            {
                t = 0f;
                normal = -direction;
                point = center;
            }
            if (t < best)
            {
                best = t;
                hit = new RaycastHit(c, point, normal, t);
            }
        }
        queryScratch.Clear();
        return best < float.PositiveInfinity;
    }

    /// <summary>Colliders that overlap or touch a box, into results (cleared first). Returns the count.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, Quaternion orientation = default,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Overlap(WorldShape.FromRotation(center, halfExtents, Orientation(orientation)), results, layerMask, includeTriggers);

    /// <summary>Colliders that overlap or touch a sphere, into results (cleared first). Returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Overlap(WorldShape.Sphere(center, radius), results, layerMask, includeTriggers);

    static int Overlap(in WorldShape shape, List<Collider> results, int layerMask, bool includeTriggers)
    {
        results.Clear();
        if (AutoSyncTransforms) PhysicsWorld.Sync(forStep: false);
        PhysicsWorld.Gather(shape.Min, shape.Max, queryScratch);
        for (int i = 0; i < queryScratch.Count; i++)
        {
            var c = queryScratch[i];
            if (Accepts(c, layerMask, includeTriggers) && ShapeTests.Overlap(shape, c.Shape)) results.Add(c);
        }
        queryScratch.Clear();
        return results.Count;
    }

    // ---- helpers ----

    static bool PrepareCast(ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        direction /= len;
        if (AutoSyncTransforms) PhysicsWorld.Sync(forStep: false);
        return true;
    }

    /// <summary>
    /// A finite stand-in for an unlimited distance: far enough to leave every collider behind.
    /// </summary>
    static float Reach(Vector3 origin, float maxDistance, float castSize)
    {
        if (maxDistance <= 1e6f) return maxDistance;
        if (!PhysicsWorld.TotalBounds(out var min, out var max)) return 0f;
        var centre = (min + max) * 0.5f;
        float far = Vector3.Distance(origin, centre) + (max - min).Length() * 0.5f + castSize + 1f;
        return MathF.Min(maxDistance, far);
    }

    /// <summary>Gathers the colliders near the sweep of the box [min, max] along direction for reach.</summary>
    static void GatherAlong(Vector3 min, Vector3 max, Vector3 direction, float reach)
    {
        var delta = direction * reach;
        PhysicsWorld.Gather(Vector3.Min(min, min + delta), Vector3.Max(max, max + delta), queryScratch);
    }

    static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        c.Registered && (includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.Owner.Layer)) != 0;

    static Quaternion Orientation(Quaternion q) => q.LengthSquared() < 1e-12f ? Quaternion.Identity : q;
}
