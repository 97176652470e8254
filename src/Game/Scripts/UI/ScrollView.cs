using System.Numerics;
using Tinker;

/// <summary>
/// A wrapping scroll position over a ring of items, measured in items: a drag turns it, a fling drifts and
/// slows, and at rest it settles on the nearest item. Commands scroll or snap to an item the shorter way round.
/// It announces the current item through <see cref="onIndexChangedEvent"/>.
/// </summary>
[UpdateOrder(UpdateOrders.CarouselScroll)]
public class ScrollView : Component
{
    const float SpeedRamp = 1.5f;
    const float ArrivedWithin = 0.01f;
    const float FlingDrag = 5f;
    const float FlingStops = 0.05f;
    const float NextItemPast = 0.25f;

    public int ItemCount;
    public float scrollAmount;
    public int TargetIndex;
    public bool ScrollingToTarget;
    public bool softScrolling;
    public float speed;
    public float targetSpeed;
    public float scrollSpeed = 1f;
    public float softScrollSpeed = 1f;
    public bool beingDragged;
    public Vector2 startTouchPos;
    public Vector2 lastTouchPos;
    public float startScrollPos;
    public float timeDragging;
    public float velocity;
    public float landScapeScrollModifier = 2f;
    public float portraitScrollModifier = 1f;
    public float idleTime;
    public float idleTimeLimit = 0.3f;
    public int previousIndex;

    /// <summary>The new current item, once per change.</summary>
    public event Action<int>? onIndexChangedEvent;

    /// <summary>The position wrapped into [-0.5, n - 0.5].</summary>
    public float CurrentScrollAmount => Wrap(scrollAmount, ItemCount);

    /// <summary>The item nearest the position (halves go to the even neighbour), always below the item count.</summary>
    public int CurrentIndex => IndexAt(scrollAmount, ItemCount);

    public bool Updating => ScrollingToTarget || softScrolling || beingDragged || velocity != 0f;

    public static float Wrap(float s, int n)
    {
        if (n <= 0) return 0f;
        float r = s % n;
        if (r < 0f) r += n;
        if (r > n - 0.5f) r -= n;
        return r;
    }

    /// <summary>A position exactly half-way past the last item rounds up to n, which is item 0 again.</summary>
    public static int IndexAt(float s, int n)
    {
        if (n <= 0) return 0;
        int index = (int)MathF.Round(Wrap(s, n), MidpointRounding.ToEven);
        return ((index % n) + n) % n;
    }

    public void WrapTargetIndex()
    {
        float w = CurrentScrollAmount;
        scrollAmount = w;
        if (MathF.Abs(TargetIndex - w) > ItemCount / 2)
            TargetIndex += TargetIndex > w ? -ItemCount : ItemCount;
    }

    public void ScrollToIndex(int index)
    {
        TargetIndex = index;
        speed = targetSpeed = scrollSpeed;
        WrapTargetIndex();
        softScrolling = false;
        ScrollingToTarget = true;
    }

    public void SnapToIndex(int index)
    {
        ScrollToIndex(index);
        SnapToTargetPosition();
    }

    public void SnapToTargetPosition()
    {
        StopMotion();
        scrollAmount = TargetIndex;
    }

    public void UpdateClosest()
    {
        if (softScrolling) return;
        int closest = CurrentIndex;
        if (scrollAmount == closest) return;
        TargetIndex = closest;
        // Settling moves at the settling speed; without it a view that was never scrolled would not move.
        targetSpeed = softScrollSpeed;
        softScrolling = true;
        WrapTargetIndex();
    }

    void StopMotion()
    {
        ScrollingToTarget = false;
        softScrolling = false;
        velocity = 0f;
        timeDragging = 0f;
    }

    // ---- dragging ----

    public void BeginDrag(Vector2 pointer)
    {
        softScrolling = false;
        beingDragged = true;
        timeDragging = 0f;
        velocity = 0f;
        startScrollPos = scrollAmount;
        startTouchPos = lastTouchPos = pointer;
    }

    public void Drag(Vector2 pointer)
    {
        if (!beingDragged) return;
        lastTouchPos = pointer;
        scrollAmount = startScrollPos + DragAmount();
    }

    /// <summary>The fling keeps the drag's average speed. A drag over before any time passed has none.</summary>
    public void EndDrag()
    {
        if (!beingDragged) return;
        velocity = timeDragging > 0f ? DragAmount() / timeDragging : 0f;
        beingDragged = false;
        softScrolling = false;
    }

    /// <summary>Items scrolled so far by the drag; to the left moves towards higher items.</summary>
    float DragAmount()
    {
        float width = Math.Max(1, Screen.Width);
        float modifier = Screen.Width < Screen.Height ? portraitScrollModifier : landScapeScrollModifier;
        return modifier * (startTouchPos.X - lastTouchPos.X) / width;
    }

    // ---- every frame ----

    protected override void OnUpdate() => Step(Clock.Delta);

    public void Step(float dt)
    {
        int current = CurrentIndex;
        if (current != previousIndex)
        {
            previousIndex = current;
            onIndexChangedEvent?.Invoke(current);
        }
        if (beingDragged) timeDragging += dt;
        if (!Updating)
        {
            idleTime += dt;
            if (idleTime > idleTimeLimit)
            {
                idleTime = 0f;
                UpdateClosest();
            }
        }
        if (beingDragged) return;
        if (ScrollingToTarget || softScrolling) MoveToTarget(dt);
        else if (velocity != 0f) Drift(dt);
    }

    void MoveToTarget(float dt)
    {
        speed = MoveTowards(speed, targetSpeed, SpeedRamp * dt);
        scrollAmount = MoveTowards(scrollAmount, TargetIndex, speed * dt);
        if (MathF.Abs(scrollAmount - TargetIndex) < ArrivedWithin)
        {
            scrollAmount = TargetIndex;
            StopMotion();
        }
    }

    void Drift(float dt)
    {
        scrollAmount += velocity * dt;
        velocity += (0f - velocity) * Math.Clamp(FlingDrag * dt, 0f, 1f);
        float v = MathF.Abs(velocity);
        if (v >= FlingStops && v > softScrollSpeed) return;

        bool forward = velocity > 0f;
        float w = CurrentScrollAmount;
        int current = CurrentIndex;
        // The wrapped position and the nearest item may sit on either side of the wrap.
        float past = w - current;
        if (past > ItemCount / 2f) past -= ItemCount;
        else if (past < -ItemCount / 2f) past += ItemCount;
        if (forward && past > NextItemPast)
        {
            TargetIndex = current + 1;
            WrapTargetIndex();
        }
        else if (!forward && past < -NextItemPast)
        {
            TargetIndex = current - 1;
            WrapTargetIndex();
        }
        else
        {
            UpdateClosest();
        }
        w = CurrentScrollAmount;
        bool ahead = forward ? w < TargetIndex : w > TargetIndex;
        targetSpeed = softScrollSpeed;
        speed = ahead ? v : 0f;
        softScrolling = true;
        velocity = 0f;
        idleTime = 0f;
    }

    static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}

/// <summary>An invisible touch surface over the carousel that hands its drags to a scroll view elsewhere.</summary>
public sealed class ScrollViewTouchable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollView? target;

    ScrollView? Target => World.Live(target) ? target : CharacterSelectManager.Instance?.scrollView;

    public void OnBeginDrag(PointerEventData eventData) => Target?.BeginDrag(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Target?.Drag(eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => Target?.EndDrag();
}
