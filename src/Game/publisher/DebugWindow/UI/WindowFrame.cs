using System.Numerics;
using Tinker;

namespace Quillmoth.DebugWindow.UI;

public static class FrameGeometry
{
    /// <summary>Screen pixels of a drag as canvas units.</summary>
    public static Vector2 ToCanvasUnits(Canvas? canvas, Vector2 pixels)
    {
        float scale = canvas?.ScaleFactor ?? 1f;
        return scale > 0f ? pixels / scale : pixels;
    }

    /// <summary>Shrinks the rectangle to its parent less a margin, never below the smallest size, then keeps it inside.</summary>
    public static void FitInside(RectTransform target, Vector2 minSize, float margin)
    {
        var parent = target.Transform.Parent?.Owner.GetComponent<RectTransform>();
        if (parent == null) return;
        var room = parent.Rect.Size - new Vector2(2f * margin);
        var size = Vector2.Max(minSize, Vector2.Min(target.SizeDelta, room));
        if (size != target.SizeDelta) target.SizeDelta = size;
        KeepInside(target);
    }

    /// <summary>Moves the rectangle back inside its parent where it has left it (all of it, when it fits).</summary>
    public static void KeepInside(RectTransform target)
    {
        var parent = target.Transform.Parent?.Owner.GetComponent<RectTransform>();
        if (parent == null) return;
        var bounds = parent.GetScreenRect();
        var rect = target.GetScreenRect();
        float units = parent.Rect.Width;
        if (units <= 0f || bounds.Width <= 0f) return;
        float perUnit = bounds.Width / units;
        // Screen y grows upward: shifting the negated span keeps the top edge (the title bar) in when it cannot all fit.
        var move = new Vector2(Shift(rect.XMin, rect.XMax, bounds.XMin, bounds.XMax), -Shift(-rect.YMax, -rect.YMin, -bounds.YMax, -bounds.YMin));
        if (move != Vector2.Zero) target.AnchoredPosition += move / perUnit;
    }

    // Too big to fit: the low edge goes in (callers pass y flipped so that the title bar is what stays).
    static float Shift(float min, float max, float boundMin, float boundMax)
    {
        if (max - min >= boundMax - boundMin) return boundMin - min;
        if (min < boundMin) return boundMin - min;
        if (max > boundMax) return boundMax - max;
        return 0f;
    }
}

/// <summary>A handle that moves the window by dragging it; the window stays inside its parent.</summary>
public sealed class CanvasDragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? dragTarget;
    public Canvas? canvasScaler;
    bool dragging;

    public void OnBeginDrag(PointerEventData eventData) => dragging = eventData.Button == PointerButton.Left;

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || dragTarget == null) return;
        Move(FrameGeometry.ToCanvasUnits(canvasScaler, eventData.Delta));
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <summary>Moves by a distance in canvas units.</summary>
    public void Move(Vector2 units)
    {
        if (dragTarget == null) return;
        dragTarget.AnchoredPosition += units;
        FrameGeometry.KeepInside(dragTarget);
    }
}

/// <summary>A bottom corner handle that resizes the window, never below <see cref="MinSize"/>.</summary>
public sealed class CanvasResizer : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum Origin
    {
        BottomLeft = 0,
        BottomRight = 1,
    }

    public static readonly Vector2 MinSize = new(800f, 600f);

    public RectTransform? resizeTarget;
    public Canvas? canvasScaler;
    public Origin resizeOrigin;
    bool dragging;
    bool anchorsValid;

    protected override void OnEnable()
    {
        anchorsValid = resizeTarget != null && Near(resizeTarget.AnchorMin, Vector2.One) && Near(resizeTarget.AnchorMax, Vector2.One);
        if (!anchorsValid) Log.Error((resizeTarget?.Owner.Name ?? Owner.Name) + " must use a top right position anchor.");
    }

    static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-8f;

    public void OnBeginDrag(PointerEventData eventData) => dragging = eventData.Button == PointerButton.Left;

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        Resize(FrameGeometry.ToCanvasUnits(canvasScaler, eventData.Delta));
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <summary>Resizes by a drag of the handle, in canvas units (y up).</summary>
    public void Resize(Vector2 units)
    {
        if (resizeOrigin is not (Origin.BottomLeft or Origin.BottomRight))
            throw new ArgumentOutOfRangeException(nameof(resizeOrigin), resizeOrigin, null);
        if (!anchorsValid || resizeTarget == null) return;
        float dx = units.X, dy = units.Y;
        var size = resizeTarget.SizeDelta;
        float w = resizeOrigin == Origin.BottomRight ? dx : -dx;
        var limit = ParentSize();
        float width = Math.Max(MinSize.X, Math.Min(size.X + w, Math.Max(MinSize.X, limit.X)));
        float height = Math.Max(MinSize.Y, Math.Min(size.Y - dy, Math.Max(MinSize.Y, limit.Y)));
        resizeTarget.SizeDelta = new Vector2(width, height);
        if (resizeOrigin == Origin.BottomRight && size.X + w > MinSize.X)
            resizeTarget.AnchoredPosition += new Vector2(width - size.X, 0f);
        FrameGeometry.KeepInside(resizeTarget);
    }

    Vector2 ParentSize()
    {
        var parent = resizeTarget?.Transform.Parent?.Owner.GetComponent<RectTransform>();
        if (parent == null) return new Vector2(float.MaxValue);
        return parent.Rect.Size;
    }
}

/// <summary>Keeps its rectangle on the screen's safe area, on the axes it is told to.</summary>
public sealed class SafeAreaBoundsSetter : Component
{
    public enum AffectedDimension
    {
        Horizontal = 0,
        Vertical = 1,
        All = 2,
    }

    public RectTransform? rTransform;
    public AffectedDimension dimension = AffectedDimension.All;
    (Vector2 Position, Vector2 Size) lastSafeArea;

    protected override void OnCreate()
    {
        rTransform ??= GetComponent<RectTransform>();
        Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void OnUpdate() => Apply();

    public void Apply()
    {
        var safe = Screen.SafeArea;
        if (safe == lastSafeArea || rTransform == null) return;
        lastSafeArea = safe;
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var min = rTransform.AnchorMin;
        var max = rTransform.AnchorMax;
        if (dimension is AffectedDimension.Horizontal or AffectedDimension.All)
        {
            min.X = safe.Position.X / w;
            max.X = (safe.Position.X + safe.Size.X) / w;
        }
        if (dimension is AffectedDimension.Vertical or AffectedDimension.All)
        {
            min.Y = safe.Position.Y / h;
            max.Y = (safe.Position.Y + safe.Size.Y) / h;
        }
        rTransform.AnchorMin = min;
        rTransform.AnchorMax = max;
    }
}
