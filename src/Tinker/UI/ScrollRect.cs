/*
 * Scrolls by changing the content's AnchoredPosition, which only MoveContent writes; drags, the
 * wheel, the normalised setters, ScrollIntoView and the per-frame step all end there. Each of them
 * first measures view and content through TryBounds in the viewport's own space, and drags, the
 * wheel and the per-frame step also ask OffsetToLimits how far the content is out of place.
 * OnBeginDrag records the starting points that OnDrag works from. OnLateUpdate springs or coasts
 * while no drag is on, measures speed during a drag so that release can coast, and raises
 * OnValueChanged. The velocity field links these steps.
 */
using System.Numerics;

namespace Tinker;

/// <summary>
/// Decides what is done with the correction from OffsetToLimits. Unrestricted gets none, Clamped
/// applies it in full, and Elastic lets a drag overrun by a reduced distance that OnLateUpdate then
/// springs back. The wheel is held to the limits in both limited modes.
/// </summary>
public enum ScrollMovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the mouse wheel, with inertia and an elastic
/// edge, in real time. Normalised positions run from 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    bool dragging;
    /// <summary>
    /// The press point in the viewport's space. It pairs with contentStart, the content's
    /// lower-left corner when the drag began; both are meaningful only while dragging is true.
    /// </summary>
    Vector2 pointerStart;
    Vector2 contentStart;
    /// <summary>
    /// The content's lower-left corner as the last OnLateUpdate left it, in the viewport's space;
    /// the base for measuring drag speed.
    /// </summary>
    Vector2 previousPosition;
    bool hasPrevious;
    /// <summary>
    /// NaN equals nothing, so the first OnLateUpdate with bounds stores the starting position and
    /// raises no event.
    /// </summary>
    Vector2 lastNormalised = new(float.NaN);
    Vector2 velocity;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// Gates dragging, the wheel, ScrollIntoView and the limits on its axis. The normalised setters
    /// move the content even on an axis that is off.
    /// </summary>
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When false, drags leave no speed behind and coasting stops at once; the elastic spring still
    /// works.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Coasting speed in the viewport's units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    RectTransform? View => Viewport ?? GetComponent<RectTransform>();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // One axis at a time: each call measures the bounds again, so the second sees the
            // content where the first left it.
            SetNormalised(0, value.X);
            SetNormalised(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalised(0);
        set => SetNormalised(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalised(1);
        set => SetNormalised(1, value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Keeps the keyboard's selection in view when it moves onto something inside the content.</summary>
    public bool FollowSelection { get; set; }

    /// <summary>
    /// The selection Follow last saw. It scrolls only when this changes, so the user can scroll
    /// away from a selected object without being pulled back each frame.
    /// </summary>
    SceneObject? followed;

    /// <summary>Moves the content the least distance that shows all of <paramref name="target"/> (on the axes that scroll).</summary>
    public void ScrollIntoView(RectTransform target)
    {
        var viewRect = View;
        if (viewRect == null || !TryBounds(out var view, out _)) return;
        // Reading Rect brings the target's layout up to date and may write its local position, so
        // it must come before LocalToWorld is read.
        var local = target.Rect;
        var toView = target.Transform.LocalToWorld * viewRect.Transform.WorldToLocal;
        var min = Vector3.Transform(new Vector3(local.Min, 0f), toView);
        var max = Vector3.Transform(new Vector3(local.Max, 0f), toView);
        // A negative scale can swap the two corners, so they are sorted again into a lower and an
        // upper one.
        var shown = Rect.FromMinMax(Vector2.Min(new(min.X, min.Y), new(max.X, max.Y)), Vector2.Max(new(min.X, min.Y), new(max.X, max.Y)));
        var move = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float lo = RectTransform.Component(shown.Min, axis), hi = RectTransform.Component(shown.Max, axis);
            float viewLo = RectTransform.Component(view.Min, axis), viewHi = RectTransform.Component(view.Max, axis);
            // With a view of 0 to 100, a target at 120 to 150 gives -50 and one at -20 to 10 gives
            // 20. The low edge is tested first, so a target past both edges is aligned by its low
            // edge.
            float m = lo < viewLo ? viewLo - lo : hi > viewHi ? viewHi - hi : 0f;
            move = RectTransform.With(move, axis, m);
        }
        // Otherwise leftover coasting would carry the target out of view again.
        velocity = Vector2.Zero;
        MoveContent(move);
    }

    void Follow()
    {
        var selected = EventSystem.Current?.CurrentSelectedObject;
        if (selected == followed) return;
        followed = selected;
        if (selected == null || Content == null) return;
        // Climbs from the selected object itself, so only a selection that is the content or lies
        // below it scrolls the view.
        for (var t = selected.Transform; t != null; t = t.Parent)
            if (t == Content.Transform)
            {
                if (selected.GetComponent<RectTransform>() is { } rect) ScrollIntoView(rect);
                return;
            }
    }

    // ---- bounds, in the viewport's own space ----

    bool TryBounds(out Rect view, out Rect content)
    {
        view = content = default;
        var viewRect = View;
        if (Content == null || viewRect == null) return false;
        // Both rectangles are read before the matrices, because reading Rect can still move the
        // transforms.
        view = viewRect.Rect;
        var local = Content.Rect;
        var toView = Content.Transform.LocalToWorld * viewRect.Transform.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // All four corners are needed: when the content is turned relative to the view, any of
        // them can be the outermost.
        Span<Vector2> corners = [local.Min, new Vector2(local.XMax, local.YMin), local.Max, new Vector2(local.XMin, local.YMax)];
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(new Vector3(corner, 0f), toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        content = Rect.FromMinMax(min, max);
        return true;
    }

    float Normalised(int axis)
    {
        if (!TryBounds(out var view, out var content)) return 0f;
        float hidden = RectTransform.Component(content.Size, axis) - RectTransform.Component(view.Size, axis);
        float offset = RectTransform.Component(view.Min, axis) - RectTransform.Component(content.Min, axis);
        // Content that fits has no range to divide by, so the answer is 1 when it starts below the
        // view's low edge and 0 otherwise. For larger content, a view of 0 to 100 and content of
        // -50 to 250 give 50 / 200 = 0.25. Content pulled past an edge gives values outside 0 to
        // 1.
        if (hidden <= 0f) return offset > 0f ? 1f : 0f;
        return offset / hidden;
    }

    void SetNormalised(int axis, float value)
    {
        if (!TryBounds(out var view, out var content)) return;
        float hidden = RectTransform.Component(content.Size, axis) - RectTransform.Component(view.Size, axis);
        // The inverse of Normalised: with 200 units hidden and a view starting at 0, 0.25 puts the
        // content's low edge at -50. The value is not clamped here; in the limited modes
        // OnLateUpdate brings the content back on axes that scroll.
        float targetMin = RectTransform.Component(view.Min, axis) - value * hidden;
        float move = targetMin - RectTransform.Component(content.Min, axis);
        if (MathF.Abs(move) < 1e-4f) return;
        MoveContent(RectTransform.With(Vector2.Zero, axis, move), bothAxes: true);
        velocity = RectTransform.With(velocity, axis, 0f);
    }

    /// <summary>How far the content must move to sit inside its limits after moving by <paramref name="delta"/>.</summary>
    Vector2 OffsetToLimits(Rect view, Rect content, Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        var offset = Vector2.Zero;
        var pivot = Content?.Pivot ?? Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!(axis == 0 ? Horizontal : Vertical)) continue;
            float viewMin = RectTransform.Component(view.Min, axis), viewSize = RectTransform.Component(view.Size, axis);
            float min = RectTransform.Component(content.Min, axis) + RectTransform.Component(delta, axis);
            float size = RectTransform.Component(content.Size, axis);
            // With a view of 0 to 100, content 60 long with pivot 1 rests at 40. Content 300 long
            // gets -20 when it starts at 20, and 30 when it starts at -230 and so ends at 70.
            float o;
            // Content smaller than the view rests where its pivot puts it; larger content must cover the view.
            if (size <= viewSize) o = viewMin + (viewSize - size) * (axis == 0 ? pivot.X : pivot.Y) - min;
            else if (min > viewMin) o = viewMin - min;
            else if (min + size < viewMin + viewSize) o = viewMin + viewSize - (min + size);
            else o = 0f;
            offset = RectTransform.With(offset, axis, o);
        }
        return offset;
    }

    /// <summary>Moves the content by a distance in the viewport's space, on the axes that scroll.</summary>
    void MoveContent(Vector2 viewDelta, bool bothAxes = false)
    {
        var viewRect = View;
        if (Content == null || viewRect == null) return;
        if (!bothAxes)
        {
            if (!Horizontal) viewDelta.X = 0f;
            if (!Vertical) viewDelta.Y = 0f;
        }
        if (viewDelta == Vector2.Zero) return;
        var parent = Content.Transform.Parent;
        // AnchoredPosition counts in the space of the content's parent, so the distance is taken
        // from view to world to parent; without a parent, world space is that space.
        // TransformNormal leaves out translation, as this is a distance and not a point.
        var toParent = parent == null ? viewRect.Transform.LocalToWorld : viewRect.Transform.LocalToWorld * parent.WorldToLocal;
        var d = Vector3.TransformNormal(new Vector3(viewDelta, 0f), toParent);
        Content.AnchoredPosition += new Vector2(d.X, d.Y);
    }

    /// <summary>
    /// Turns an overrun into a shorter one with the same sign that approaches viewSize but does not
    /// reach it. An overrun of 50 in a view of 100 becomes about 21.6.
    /// </summary>
    static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Pressing catches coasting content, even if no drag follows.
        if (eventData.Button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var viewRect = View;
        if (eventData.Button != PointerButton.Left || Content == null || viewRect == null) return;
        // From where the press was, so the content stays under the finger past the drag threshold.
        if (!viewRect.ScreenPointToLocal(eventData.PressPosition, out pointerStart)) return;
        TryBounds(out _, out var content);
        contentStart = content.Min;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var viewRect = View;
        if (!dragging || eventData.Button != PointerButton.Left || viewRect == null) return;
        if (!viewRect.ScreenPointToLocal(eventData.Position, out var pointer)) return;
        if (!TryBounds(out var view, out var content)) return;
        // Measured from the drag's start and not from the last event, so rounding and the elastic
        // shortening do not add up over the drag.
        var target = contentStart + (pointer - pointerStart);
        var delta = target - content.Min;
        // Past an edge the content follows the finger less and less.
        var offset = OffsetToLimits(view, content, delta);
        if (MovementType == ScrollMovementType.Elastic)
        {
            // Adding the offset alone would stop at the edge; taking the rubber distance off it
            // leaves a reduced overrun. Pulled 50 too far in a view 100 wide, the offset is -50
            // and delta changes by about -28.4, leaving 21.6.
            if (offset.X != 0f) delta.X += offset.X - RubberDelta(offset.X, view.Width);
            if (offset.Y != 0f) delta.Y += offset.Y - RubberDelta(offset.Y, view.Height);
        }
        else if (MovementType == ScrollMovementType.Clamped)
        {
            delta += offset;
        }
        MoveContent(delta);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The velocity stays, so OnLateUpdate coasts on from the speed measured during the drag.
        if (eventData.Button == PointerButton.Left) dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !TryBounds(out var view, out var content)) return;
        var wheel = eventData.ScrollDelta;
        // Wheel up shows what is above (or, for a sideways list, to the left).
        var delta = Vertical ? new Vector2(0f, -wheel.Y) : new Vector2(wheel.Y, 0f);
        if (Horizontal && Vertical) delta.X = wheel.X;
        delta *= ScrollSensitivity;
        // Elastic content is held at its edge here too, so the wheel does not stretch it.
        if (MovementType != ScrollMovementType.Unrestricted) delta += OffsetToLimits(view, content, delta);
        MoveContent(delta);
        velocity = Vector2.Zero;
    }

    // ---- per frame ----

    protected internal override void OnLateUpdate()
    {
        // Comes before the bounds are measured, so that the rest of the frame works from the
        // position it leaves.
        if (FollowSelection) Follow();
        if (!TryBounds(out var view, out var content)) return;
        float dt = Clock.UnscaledDelta;
        var position = content.Min;
        var offset = OffsetToLimits(view, content, Vector2.Zero);

        if (!dragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var next = position;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = RectTransform.Component(position, axis), o = RectTransform.Component(offset, axis);
                float v = RectTransform.Component(velocity, axis);
                // Chosen for each axis: one can spring back from its edge while the other still
                // coasts. The spring starts from the current speed.
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    float target = p + o;
                    p = SmoothTowards(p, target, ref v, Elasticity, dt);
                    // The approach only creeps closer, so the last hundredth of a unit is skipped
                    // to let the motion end.
                    if (MathF.Abs(target - p) < 0.01f)
                    {
                        p = target;
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // The power makes the loss independent of frame rate: at a rate of 0.135, a
                    // speed of 100 falls to 13.5 after one second, however many frames that takes.
                    // Below 1 unit per second it stops.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                next = RectTransform.With(next, axis, p);
                velocity = RectTransform.With(velocity, axis, v);
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                // The limits are checked again at the new place, because this frame's step may
                // have crossed an edge.
                var moved = new Rect(next, content.Size);
                next += OffsetToLimits(view, moved, Vector2.Zero);
            }
            MoveContent(next - position);
        }

        if (dragging && Inertia && dt > 0f && hasPrevious)
        {
            // The distance moved since the last frame's end, over time. It is blended in by dt *
            // 10, a fifth at 0.02 seconds and fully from 0.1, which evens out jerky input; holding
            // the pointer still lets the speed fade before release.
            var measured = (position - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1f, dt * 10f));
        }
        // Measured again after the move above, so that a drag starting next frame does not count
        // this frame's coasting as its own.
        if (TryBounds(out _, out content)) previousPosition = content.Min;
        hasPrevious = true;

        // Compares positions instead of tracking moves, so a change in size or a move by other
        // code raises the event too, at most once a frame.
        var normalised = NormalizedPosition;
        if (normalised != lastNormalised)
        {
            bool first = float.IsNaN(lastNormalised.X);
            lastNormalised = normalised;
            if (!first) OnValueChanged.Invoke(normalised);
        }
    }

    /// <summary>A critically damped approach to a target, frame-rate independent.</summary>
    static float SmoothTowards(float current, float target, ref float speed, float time, float dt)
    {
        // Keeps the division below valid when Elasticity is zero; the spring is then nearly
        // instant.
        time = MathF.Max(1e-4f, time);
        float omega = 2f / time;
        float x = omega * dt;
        // Approximates e to the power -x without an exponential: at a time of 0.1 and a dt of
        // 0.02, x is 0.4 and decay about 0.67. From 0 at rest towards 100, that step gives about
        // 6.2.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // Never overshoot the target.
        if (target - current > 0f == result > target)
        {
            result = target;
            speed = 0f;
        }
        return result;
    }

    protected internal override void OnDisable()
    {
        // Ends a drag even if no OnEndDrag arrives. Clearing hasPrevious keeps a move made while
        // disabled from being measured as speed; lastNormalised stays, so such a move still raises
        // the event after enabling.
        dragging = false;
        velocity = Vector2.Zero;
        hasPrevious = false;
    }
}
