using Tinker;

/// <summary>One stretch of laid track: a container of pooled items that the world moves toward the car.</summary>
public sealed class Segment
{
    const string ParentSuffix = "_Parent";

    public float Length;
    /// <summary>The container of the items, named after its layout followed by "_Parent".</summary>
    public Transform? SegmentParent;
    public readonly List<Poolable> items = new();
    public bool streetSegment;
    /// <summary>The starting area: only deactivated when it has passed, never taken apart.</summary>
    public bool disableOnPool;

    // Where a recycled container goes back to; null for a segment built on its own.
    internal SegmentShelf? shelf;
    // The order in which the track laid it.
    internal int serial;
    // Laid from the queue: part of the tutorial or a timed boost stretch.
    internal bool queued;

    public Segment() { }

    public Segment(float length, Transform? parent)
    {
        Length = length;
        SegmentParent = parent;
    }

    public float ZPos => SegmentParent?.Position.Z ?? 0f;

    public string SegmentName
    {
        get
        {
            if (SegmentParent == null) return "n/a";
            var name = SegmentParent.Owner.Name;
            return name.EndsWith(ParentSuffix, StringComparison.Ordinal) ? name[..^ParentSuffix.Length] : name;
        }
    }

    public void Move(float amount)
    {
        if (SegmentParent == null) return;
        var p = SegmentParent.LocalPosition;
        p.Z -= amount;
        SegmentParent.LocalPosition = p;
    }

    public bool ShouldDespawn(float despawnDistance) => ZPos < -Length - despawnDistance;

    public void ReturnItemsToPool()
    {
        if (disableOnPool)
        {
            SegmentParent?.Owner.SetActive(false);
            return;
        }
        for (int i = 0; i < items.Count; i++) PoolIfStillHere(items[i]);
        items.Clear();
        if (shelf != null) shelf.Return(this);
        else if (SegmentParent != null) World.DestroyNow(SegmentParent.Owner);
    }

    /// <summary>Returns the items already behind the car; the street keeps its scenery.</summary>
    public void ReturnPassedItemsToPool()
    {
        if (streetSegment) return;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (!World.Live(items[i]) || items[i].Transform.Position.Z >= 0f) continue;
            PoolIfStillHere(items[i]);
            items.RemoveAt(i);
        }
    }

    // A pickup that was collected has already gone back to the pool and may since sit on another
    // segment; only what still hangs under this container is ours to return.
    void PoolIfStillHere(Poolable item)
    {
        if (!World.Live(item) || item.isPooled || item.Transform.Parent != SegmentParent) return;
        item.Pool();
    }
}

/// <summary>
/// Keeps the containers of passed segments for reuse, so laying track makes no garbage while a run goes on.
/// </summary>
internal sealed class SegmentShelf
{
    readonly Stack<Segment> free = new();

    public int FreeCount => free.Count;

    /// <summary>A segment with an inactive, empty container at the origin named as given.</summary>
    public Segment Take(string containerName)
    {
        Segment segment;
        if (free.Count > 0)
        {
            segment = free.Pop();
            segment.SegmentParent!.Owner.Name = containerName;
        }
        else
        {
            var container = new SceneObject(containerName);
            container.SetActive(false);
            segment = new Segment(0f, container.Transform) { shelf = this };
        }
        segment.Length = 0f;
        segment.serial = 0;
        segment.queued = false;
        segment.streetSegment = false;
        segment.disableOnPool = false;
        return segment;
    }

    public void Return(Segment segment)
    {
        var container = segment.SegmentParent;
        if (container == null || container.Owner.IsDestroyed) return;
        container.Owner.SetActive(false);
        container.LocalPosition = System.Numerics.Vector3.Zero;
        free.Push(segment);
    }
}
