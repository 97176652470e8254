using System.Numerics;

namespace Tinker;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// A rectangle laid out inside its parent's rectangle (or the canvas) by anchors and pivot, in canvas units.
/// The object's <see cref="Tinker.Transform"/> carries the result: its local position is the pivot's place in the
/// parent's rectangle (measured from the parent's pivot), so scale and rotation of the transform scale and turn
/// the drawn rectangle. Moving the transform's local position moves <see cref="AnchoredPosition"/> by the same amount.
/// </summary>
/// <remarks>
/// Objects between two rectangles that have no rectangle of their own should keep an identity transform:
/// their children are laid out in the nearest rectangle above them.
/// </remarks>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);

    // Layout cache: valid while nothing in any layout changed and the parent's rectangle is the same.
    int cacheVersion = -1;
    Rect cachedParentRect;
    Rect localRect;
    Vector2 pivotInParent;
    // The local position last written to the transform; a different value there means someone moved it.
    Vector2 writtenPosition;
    bool positionWritten;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return anchoredPosition;
        }
        set
        {
            SyncFromTransform();
            Set(ref anchoredPosition, value);
        }
    }

    /// <summary>The size beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta = sizeDelta - change;
            AnchoredPosition = anchoredPosition + change * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta = sizeDelta + change;
            AnchoredPosition = anchoredPosition + change * pivot;
        }
    }

    /// <summary>The rectangle in its own space: origin at the pivot, canvas units, before the transform's scale.</summary>
    public Rect Rect
    {
        get
        {
            UILayout.EnsureFresh();
            return EnsureLocal();
        }
    }

    /// <summary>Stretches to fill the parent.</summary>
    public void Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size on one axis, keeping anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect();
        int a = (int)axis;
        var delta = sizeDelta;
        float span = Component(parent.Size, a) * (Component(anchorMax, a) - Component(anchorMin, a));
        delta = With(delta, a, size - span);
        SizeDelta = delta;
    }

    /// <summary>Anchors one axis to an edge of the parent and places the rectangle at an inset from it with a size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int a = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        AnchorMin = With(anchorMin, a, anchor);
        AnchorMax = With(anchorMax, a, anchor);
        SizeDelta = With(sizeDelta, a, size);
        float p = Component(pivot, a);
        float position = end ? -inset - size * (1f - p) : inset + size * p;
        AnchoredPosition = With(AnchoredPosition, a, position);
    }

    /// <summary>Lower-left corner and size in canvas units, from the canvas's lower-left corner (the bounds, when turned).</summary>
    public (Vector2 Min, Vector2 Size) GetRect()
    {
        UILayout.EnsureFresh();
        var local = EnsureLocal();
        var canvas = Tinker.Canvas.RootOf(Owner);
        if (canvas == null)
        {
            var p = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
            return (p + local.Min + new Vector2(Screen.Width, Screen.Height) * 0.5f, local.Size);
        }
        canvas.SyncRoot();
        var toCanvas = Transform.LocalToWorld * canvas.Transform.WorldToLocal;
        var root = canvas.RootRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var corner = Corner(local, i);
            var c = Vector3.Transform(new Vector3(corner, 0f), toCanvas);
            var p = new Vector2(c.X, c.Y) - root.Min;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max - min);
    }

    /// <summary>
    /// The four corners (lower-left, upper-left, upper-right, lower-right) in world space; for screen canvases
    /// world space is screen pixels from the lower-left. The array needs room for four.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        UILayout.EnsureFresh();
        var local = EnsureLocal();
        Tinker.Canvas.RootOf(Owner)?.SyncRoot();
        var world = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), world);
        corners[1] = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), world);
        corners[2] = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), world);
        corners[3] = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), world);
    }

    /// <summary>Whether a screen point (pixels from the lower-left) falls inside the rectangle as drawn.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>A screen point in this rectangle's own space (origin at the pivot); false when it cannot be mapped.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        return TryGeometry(out var geometry, out _) && geometry.ToLocal(screenPoint, out local);
    }

    /// <summary>The rectangle's bounds on screen, in pixels from the lower-left.</summary>
    public Rect GetScreenRect() => TryGeometry(out var geometry, out var local) ? geometry.Bounds(local) : default;

    internal bool TryGeometry(out UIGeometry geometry, out Rect local)
    {
        UILayout.EnsureFresh();
        local = EnsureLocal();
        geometry = default;
        var canvas = Tinker.Canvas.RootOf(Owner);
        if (canvas == null) return false;
        canvas.SyncRoot();
        var space = CanvasSpace.For(canvas);
        return space.Valid && UIGeometry.From(space, Transform.LocalToWorld, local, out geometry);
    }

    // ---- layout ----

    internal bool IsCanvasRoot
    {
        get
        {
            var canvas = Owner.GetComponent<Canvas>();
            return canvas != null && canvas.IsRootCanvas;
        }
    }

    /// <summary>The parent's rectangle in the parent's own space.</summary>
    internal Rect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent == null) return new Rect(-Screen.Width * 0.5f, -Screen.Height * 0.5f, Screen.Width, Screen.Height);
        for (var t = parent; t != null; t = t.Parent)
        {
            var o = t.Owner;
            var canvas = o.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRootCanvas) return canvas.RootRect;
            var rect = o.GetComponent<RectTransform>();
            if (rect != null) return rect.EnsureLocal();
        }
        return new Rect(-Screen.Width * 0.5f, -Screen.Height * 0.5f, Screen.Width, Screen.Height);
    }

    internal Rect EnsureLocal()
    {
        if (IsCanvasRoot) return Owner.GetComponent<Canvas>()!.RootRect;
        return EnsureLocal(ParentRect());
    }

    /// <summary>Brings the cached rectangle and the transform's position up to date, given the parent's rectangle.</summary>
    internal Rect EnsureLocal(Rect parentRect)
    {
        SyncFromTransform();
        if (cacheVersion == UILayout.Version && parentRect == cachedParentRect) return localRect;
        var anchorMinPoint = parentRect.PointAt(anchorMin);
        var anchorMaxPoint = parentRect.PointAt(anchorMax);
        var size = anchorMaxPoint - anchorMinPoint + sizeDelta;
        pivotInParent = Vector2.Lerp(anchorMinPoint, anchorMaxPoint, pivot) + anchoredPosition;
        localRect = new Rect(-size * pivot, size);
        cachedParentRect = parentRect;
        cacheVersion = UILayout.Version;
        WritePosition();
        return localRect;
    }

    void WritePosition()
    {
        var current = Transform.LocalPosition;
        if (current.X != pivotInParent.X || current.Y != pivotInParent.Y)
            Transform.LocalPosition = new Vector3(pivotInParent.X, pivotInParent.Y, current.Z);
        writtenPosition = pivotInParent;
        positionWritten = true;
    }

    /// <summary>A transform moved by other code carries the anchored position with it.</summary>
    void SyncFromTransform()
    {
        if (!positionWritten) return;
        var current = Transform.LocalPosition;
        if (current.X == writtenPosition.X && current.Y == writtenPosition.Y) return;
        var moved = new Vector2(current.X, current.Y) - writtenPosition;
        writtenPosition = new Vector2(current.X, current.Y);
        pivotInParent += moved;
        anchoredPosition += moved;
        UILayout.Touch();
    }

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        UILayout.Touch();
    }

    static Vector2 Corner(Rect r, int i) => i switch
    {
        0 => new Vector2(r.XMin, r.YMin),
        1 => new Vector2(r.XMin, r.YMax),
        2 => new Vector2(r.XMax, r.YMax),
        _ => new Vector2(r.XMax, r.YMin),
    };

    internal static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    protected internal override void OnEnable() => UILayout.Touch();
    protected internal override void OnDisable() => UILayout.Touch();
}
