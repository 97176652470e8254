using System.Numerics;
using System.Runtime.InteropServices;

namespace Tinker;

/// <summary>
/// The enabled colliders and bodies, and the broad phase: colliders kept sorted by the near end of their bounds
/// along z, which suits a long track. A search for a region looks only at the colliders whose z range can reach
/// it; the few colliders much longer than the rest are kept aside and checked one by one.
/// </summary>
[ResetsStaticState(nameof(Reset))]
internal static class PhysicsWorld
{
    /// <summary>Colliders longer than this along z are checked apart, so one long floor does not widen every search.</summary>
    const float LongSpan = 64f;

    static readonly List<Collider> colliders = new();
    static readonly List<Collider> longColliders = new();
    static readonly List<Body> bodies = new();
    static readonly List<Collider> bodyColliders = new();
    static readonly List<Collider> resolveScratch = new();
    static int nextId;
    static bool unsorted;
    static bool colliderRemovals;
    static bool bodyRemovals;
    static float maxSpan;

    internal static IReadOnlyList<Body> Bodies => bodies;

    /// <summary>Colliders that belong to a body, gathered by the last stepping sync, in z order.</summary>
    internal static List<Collider> BodyColliders => bodyColliders;

    // ---- registration ----

    internal static void Register(Collider c)
    {
        c.Id = ++nextId;
        c.Registered = true;
        ResolveBody(c);
        c.RefreshShape();
        Measure(c);
        unsorted = true;
        // Switched off and on again before the list was compacted: it is still there.
        if (c.InWorldList) return;
        c.InWorldList = true;
        colliders.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        c.AttachedBody = null;
        colliderRemovals = true;
    }

    internal static void Register(Body b)
    {
        b.Registered = true;
        if (!b.InWorldList)
        {
            b.InWorldList = true;
            bodies.Add(b);
        }
        ResolveSubtree(b);
    }

    internal static void Unregister(Body b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        bodyRemovals = true;
        ResolveSubtree(b);
    }

    /// <summary>Colliders under a body that was switched on or off look again for their body.</summary>
    static void ResolveSubtree(Body b)
    {
        resolveScratch.Clear();
        b.Owner.GetComponentsInChildren(resolveScratch, includeInactive: true);
        for (int i = 0; i < resolveScratch.Count; i++)
            if (resolveScratch[i].Registered) ResolveBody(resolveScratch[i]);
        resolveScratch.Clear();
    }

    static void ResolveBody(Collider c)
    {
        c.ResolvedParent = c.OwnTransform.Parent;
        for (var t = c.OwnTransform; t != null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Body body && body.Registered && !body.IsDestroyed)
                {
                    c.AttachedBody = body;
                    return;
                }
            }
        }
        c.AttachedBody = null;
    }

    // ---- sync ----

    /// <summary>
    /// Brings every collider to its transform and restores the z order. When stepping, also gathers each body's
    /// colliders for the step.
    /// </summary>
    internal static void Sync(bool forStep)
    {
        Compact();
        if (forStep)
        {
            bodyColliders.Clear();
            for (int i = 0; i < bodies.Count; i++) bodies[i].StepColliders.Clear();
        }
        ClearLongList();
        maxSpan = 0f;
        var span = CollectionsMarshal.AsSpan(colliders);
        for (int i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (!ReferenceEquals(c.OwnTransform.Parent, c.ResolvedParent)) ResolveBody(c);
            c.RefreshShape();
            Measure(c);
            if (forStep && c.AttachedBody != null)
            {
                c.AttachedBody.StepColliders.Add(c);
                bodyColliders.Add(c);
            }
        }
        Sort(colliders);
        // Contacts are found, and reported, in z order.
        if (forStep) Sort(bodyColliders);
    }

    /// <summary>Refreshes one body's colliders after it was pushed; the z order is restored by <see cref="Resort"/>.</summary>
    internal static void RefreshBody(Body b)
    {
        var list = b.StepColliders;
        for (int i = 0; i < list.Count; i++) list[i].RefreshShape();
        unsorted = true;
    }

    internal static void Resort()
    {
        Compact();
        Sort(colliders);
    }

    /// <summary>Long colliders go to their own list; the longest of the rest bounds how far back a search starts.</summary>
    static void Measure(Collider c)
    {
        float length = c.Shape.Max.Z - c.Shape.Min.Z;
        c.IsLong = length > LongSpan || !float.IsFinite(length);
        if (!c.IsLong)
        {
            if (length > maxSpan) maxSpan = length;
        }
        else if (!c.InLongList)
        {
            c.InLongList = true;
            longColliders.Add(c);
        }
    }

    static void ClearLongList()
    {
        for (int i = 0; i < longColliders.Count; i++) longColliders[i].InLongList = false;
        longColliders.Clear();
    }

    static void Compact()
    {
        if (colliderRemovals)
        {
            colliderRemovals = false;
            int write = 0;
            for (int read = 0; read < colliders.Count; read++)
            {
                var c = colliders[read];
                if (c.Registered) colliders[write++] = c;
                else c.InWorldList = false;
            }
            colliders.RemoveRange(write, colliders.Count - write);
        }
        if (bodyRemovals)
        {
            bodyRemovals = false;
            int write = 0;
            for (int read = 0; read < bodies.Count; read++)
            {
                var b = bodies[read];
                if (b.Registered) bodies[write++] = b;
                else b.InWorldList = false;
            }
            bodies.RemoveRange(write, bodies.Count - write);
        }
    }

    /// <summary>Insertion sort: the order barely changes between steps (the whole track moves together), so it is linear.</summary>
    static void Sort(List<Collider> list)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            float key = item.Shape.Min.Z;
            int j = i - 1;
            while (j >= 0 && span[j].Shape.Min.Z > key)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
        if (ReferenceEquals(list, colliders)) unsorted = false;
    }

    // ---- broad phase ----

    /// <summary>Adds to results every collider whose synced bounds meet the box [min, max].</summary>
    internal static void Gather(Vector3 min, Vector3 max, List<Collider> results)
    {
        if (unsorted || colliderRemovals) Resort();
        var span = CollectionsMarshal.AsSpan(colliders);
        int start = LowerBound(span, min.Z - maxSpan);
        for (int i = start; i < span.Length; i++)
        {
            var c = span[i];
            if (c.Shape.Min.Z > max.Z) break;
            if (!c.IsLong && c.Registered && c.Shape.BoundsOverlap(min, max)) results.Add(c);
        }
        for (int i = 0; i < longColliders.Count; i++)
        {
            var c = longColliders[i];
            if (c.IsLong && c.Registered && c.Shape.BoundsOverlap(min, max)) results.Add(c);
        }
    }

    /// <summary>The bounds of every collider, for searches without an end.</summary>
    internal static bool TotalBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!colliders[i].Registered) continue;
            min = Vector3.Min(min, colliders[i].Shape.Min);
            max = Vector3.Max(max, colliders[i].Shape.Max);
        }
        return min.X <= max.X;
    }

    static int LowerBound(Span<Collider> span, float z)
    {
        int lo = 0, hi = span.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (span[mid].Shape.Min.Z < z) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    internal static void Reset()
    {
        foreach (var c in colliders) c.InWorldList = c.InLongList = c.Registered = false;
        foreach (var b in bodies) b.InWorldList = b.Registered = false;
        colliders.Clear();
        longColliders.Clear();
        bodies.Clear();
        bodyColliders.Clear();
        resolveScratch.Clear();
        unsorted = colliderRemovals = bodyRemovals = false;
        maxSpan = 0f;
    }
}
