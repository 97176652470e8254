using System.Numerics;

namespace Tinker;

/// <summary>
/// The scene's input event system; one is current at a time. Early in every frame's update it sends pointer
/// events from the mouse and from touches to the top-most UI graphic under each pointer (or, with no UI there,
/// to the 3D collider under the main camera's ray), moves keyboard and gamepad focus between selectables, and
/// submits the selected one. It runs in real time, so menus work while the game is paused.
/// </summary>
[UpdateOrder(-1000)]
[ResetsStaticState(nameof(Reset), Order = 140)]
public sealed class EventSystem : Component
{
    const int MouseLeft = -1, MouseRight = -2, MouseMiddle = -3;

    static readonly List<EventSystem> live = new();

    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<PointerEventData> spare = new();
    readonly List<RaycastResult> hits = new();
    readonly List<int> ended = new();
    // Per pointer: what the last press landed on and when, for click counts.
    readonly Dictionary<int, (SceneObject? Target, double Time, int Count)> lastPress = new();
    BaseEventData? baseData;
    AxisEventData? axisData;
    bool mouseSeen;
    MoveDirection heldDirection = MoveDirection.None;
    double nextMoveTime;

    public static EventSystem? Current { get; private set; }

    /// <summary>How far, in pixels, a pointer moves while pressed before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Selected when navigation starts and nothing is selected.</summary>
    public SceneObject? FirstSelectedObject { get; set; }

    public SceneObject? CurrentSelectedObject { get; private set; }

    /// <summary>Arrow keys and the gamepad's pad move the focus; Submit and Cancel go to the selection.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Pointers that hit no UI are cast into the scene through the main camera.</summary>
    public bool PhysicsRaycasts { get; set; } = true;

    /// <summary>Seconds a held direction waits before it repeats, then repeats per second.</summary>
    public float RepeatDelay { get; set; } = 0.5f;
    public float InputActionsPerSecond { get; set; } = 10f;

    /// <summary>Presses on the same object closer than this (real seconds) count up the click count.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>True while a selection change is being sent; selecting again inside it is refused.</summary>
    public bool AlreadySelecting { get; private set; }

    // ---- selection ----

    public void SetSelectedObject(SceneObject? selected) => SetSelectedObject(selected, null);

    public void SetSelectedObject(SceneObject? selected, BaseEventData? data)
    {
        if (AlreadySelecting)
        {
            Log.Error($"EventSystem: cannot select {selected?.Name ?? "nothing"} while a selection is already being changed.");
            return;
        }
        if (selected == CurrentSelectedObject) return;
        AlreadySelecting = true;
        try
        {
            data ??= BaseData();
            var previous = CurrentSelectedObject;
            UIEvents.Execute(previous, data, UIEvents.DeselectHandler);
            CurrentSelectedObject = selected;
            UIEvents.Execute(selected, data, UIEvents.SelectHandler);
        }
        finally
        {
            AlreadySelecting = false;
        }
    }

    // ---- queries for game code ----

    /// <summary>Whether a pointer (-1 the mouse, else a finger id) is over a UI graphic this frame.</summary>
    public bool IsPointerOverObject(int pointerId = MouseLeft)
    {
        if (!pointers.TryGetValue(pointerId, out var data)) return false;
        return data.PointerEnter != null && data.PointerCurrentRaycast.IsUI;
    }

    /// <summary>Every hit at the pointer's position: UI graphics top-most first, then 3D colliders nearest first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        UIRaycaster.Raycast(eventData.Position, results);
        if (PhysicsRaycasts) UIRaycaster.RaycastPhysics(eventData.Position, results);
    }

    /// <summary>The state of a pointer this frame, or null when it is not down (touches) or unknown.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var data) ? data : null;

    // ---- the frame ----

    protected internal override void OnUpdate()
    {
        if (Current != this) return;
        UILayout.EnsureFresh();
        Selectable.RefreshInteractable();
        ProcessTouches();
        ProcessMouse();
        // A selection that used this frame's keys (a focused text field) keeps them from navigation and submit.
        bool used = false;
        if (CurrentSelectedObject != null)
        {
            var before = CurrentSelectedObject;
            var data = BaseData();
            UIEvents.Execute(CurrentSelectedObject, data, UIEvents.UpdateSelectedHandler);
            // A selection changed by that handler (Return in a field opening a screen) reuses the shared event
            // data; the keys were still the handler's, so the new selection must not take them as well.
            used = data.Used || CurrentSelectedObject != before;
        }
        if (!used) ProcessNavigation();
    }

    void ProcessMouse()
    {
        var position = Input.MousePosition;
        bool anyButton = Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2) ||
                         Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1) || Input.GetMouseButtonUp(2);
        // A mouse that has never moved or clicked (a touch screen) hovers nothing.
        if (!mouseSeen && position == Vector2.Zero && !anyButton && Input.MouseWheel == 0f) return;
        bool first = !mouseSeen;
        mouseSeen = true;

        var left = Pointer(MouseLeft, PointerButton.Left);
        left.Delta = first ? Vector2.Zero : position - left.Position;
        left.Position = position;
        left.ScrollDelta = new Vector2(0f, Input.MouseWheel);
        left.PointerCurrentRaycast = RaycastFirst(position);
        var over = left.PointerCurrentRaycast.Object;

        HandleEnterExit(left, over);
        ProcessButton(left, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), over);
        ProcessDrag(left);

        for (int b = 1; b < 3; b++)
        {
            var data = Pointer(b == 1 ? MouseRight : MouseMiddle, b == 1 ? PointerButton.Right : PointerButton.Middle);
            data.Delta = left.Delta;
            data.Position = position;
            data.PointerCurrentRaycast = left.PointerCurrentRaycast;
            data.PointerEnter = over;
            ProcessButton(data, Input.GetMouseButtonDown(b), Input.GetMouseButtonUp(b), over);
            ProcessDrag(data);
        }

        if (left.IsScrolling) UIEvents.ExecuteHierarchy(over, left, UIEvents.ScrollHandler);
    }

    void ProcessTouches()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (IsMouseEcho(touch)) continue;
            bool pressed = touch.Phase == TouchPhase.Began;
            bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            var data = Pointer(touch.FingerId, PointerButton.Left);
            data.Delta = pressed ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.ScrollDelta = Vector2.Zero;
            data.PointerCurrentRaycast = RaycastFirst(touch.Position);
            var over = data.PointerCurrentRaycast.Object;

            HandleEnterExit(data, over);
            ProcessButton(data, pressed, released, over);
            if (!released) ProcessDrag(data);
            else
            {
                HandleEnterExit(data, null);
                ended.Add(touch.FingerId);
            }
        }
        foreach (var id in ended) Release(id);
        ended.Clear();
    }

    /// <summary>The mouse acting as a finger is handled as the mouse.</summary>
    static bool IsMouseEcho(in Touch touch) =>
        Input.MouseActsAsTouch && touch.FingerId == 0 && touch.Position == Input.MousePosition &&
        (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0));

    void ProcessButton(PointerEventData data, bool pressed, bool released, SceneObject? over)
    {
        if (pressed)
        {
            data.Reset();
            data.IsHeld = true;
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;

            DeselectIfSelectionChanged(over, data);
            var press = UIEvents.ExecuteHierarchy(over, data, UIEvents.PointerDownHandler);
            var click = UIEvents.GetEventHandler<IPointerClickHandler>(over);
            press ??= click;

            double now = Clock.UnscaledTime;
            lastPress.TryGetValue(data.PointerId, out var last);
            bool again = press != null && last.Target == press && now - last.Time < MultiClickTime;
            data.ClickCount = again ? last.Count + 1 : 1;
            data.ClickTime = now;
            lastPress[data.PointerId] = (press, now, data.ClickCount);

            data.PointerPress = press;
            data.RawPointerPress = over;
            data.PointerClick = click;
            data.PointerDrag = UIEvents.GetEventHandler<IDragHandler>(over);
            if (data.PointerDrag != null) UIEvents.Execute(data.PointerDrag, data, UIEvents.InitializePotentialDragHandler);
        }

        if (released && data.IsHeld)
        {
            UIEvents.Execute(data.PointerPress, data, UIEvents.PointerUpHandler);
            var click = UIEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.EligibleForClick && data.PointerClick != null && data.PointerClick == click)
                UIEvents.Execute(click, data, UIEvents.PointerClickHandler);
            if (data.Dragging && data.PointerDrag != null)
            {
                UIEvents.ExecuteHierarchy(over, data, UIEvents.DropHandler);
                UIEvents.Execute(data.PointerDrag, data, UIEvents.EndDragHandler);
            }
            data.IsHeld = false;
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            data.PointerClick = null;
            data.PointerDrag = null;
            data.Dragging = false;
        }
    }

    void ProcessDrag(PointerEventData data)
    {
        if (!data.IsHeld || data.PointerDrag == null) return;
        if (!data.Dragging)
        {
            float threshold = data.UseDragThreshold ? PixelDragThreshold : 0f;
            if ((data.Position - data.PressPosition).LengthSquared() < threshold * threshold || (threshold <= 0f && !data.IsPointerMoving)) return;
            UIEvents.Execute(data.PointerDrag, data, UIEvents.BeginDragHandler);
            data.Dragging = true;
        }
        // The dragged object takes over: a different object that took the press is released without a click.
        if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
        {
            UIEvents.Execute(data.PointerPress, data, UIEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.IsPointerMoving) UIEvents.Execute(data.PointerDrag, data, UIEvents.DragHandler);
    }

    void HandleEnterExit(PointerEventData data, SceneObject? entered)
    {
        if (entered == data.PointerEnter && entered is not { IsDestroyed: true }) return;
        if (entered == null || data.PointerEnter == null || data.PointerEnter.IsDestroyed)
        {
            for (int i = data.Hovered.Count - 1; i >= 0; i--) UIEvents.Execute(data.Hovered[i], data, UIEvents.PointerExitHandler);
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (entered == null) return;
        }

        var common = CommonRoot(data.PointerEnter, entered);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null && t.Owner != common; t = t.Parent)
            {
                UIEvents.Execute(t.Owner, data, UIEvents.PointerExitHandler);
                data.Hovered.Remove(t.Owner);
            }
        }
        data.PointerEnter = entered;
        int insertAt = 0;
        for (var t = entered.Transform; t != null && t.Owner != common; t = t.Parent)
        {
            UIEvents.Execute(t.Owner, data, UIEvents.PointerEnterHandler);
            data.Hovered.Insert(insertAt++, t.Owner);
        }
    }

    static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
                if (ta == tb) return ta.Owner;
        return null;
    }

    void DeselectIfSelectionChanged(SceneObject? over, BaseEventData data)
    {
        var selectable = UIEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != CurrentSelectedObject) SetSelectedObject(null, data);
    }

    void ProcessNavigation()
    {
        if (!SendNavigationEvents || InputField.Focused != null) return;
        var selected = CurrentSelectedObject;
        if (selected != null && (selected.IsDestroyed || !selected.ActiveInHierarchy)) selected = null;

        var direction = ReadMove();
        if (direction != MoveDirection.None)
        {
            if (selected == null)
            {
                if (FirstSelectedObject is { IsDestroyed: false, ActiveInHierarchy: true } first) SetSelectedObject(first);
            }
            else
            {
                var axis = axisData ??= new AxisEventData(this);
                axis.Reset();
                axis.MoveDirection = direction;
                axis.MoveVector = direction switch
                {
                    MoveDirection.Left => -Vector2.UnitX,
                    MoveDirection.Right => Vector2.UnitX,
                    MoveDirection.Up => Vector2.UnitY,
                    _ => -Vector2.UnitY,
                };
                UIEvents.Execute(selected, axis, UIEvents.MoveHandler);
            }
        }

        selected = CurrentSelectedObject;
        if (selected == null) return;
        if (Input.GetButtonDown("Submit")) UIEvents.Execute(selected, BaseData(), UIEvents.SubmitHandler);
        if (Input.GetButtonDown("Cancel")) UIEvents.Execute(selected, BaseData(), UIEvents.CancelHandler);
    }

    /// <summary>A direction pressed this frame, or held long enough to repeat.</summary>
    MoveDirection ReadMove()
    {
        double now = Clock.UnscaledTime;
        var pressed = Direction(static name => Input.GetButtonDown(name));
        if (pressed != MoveDirection.None)
        {
            heldDirection = pressed;
            nextMoveTime = now + RepeatDelay;
            return pressed;
        }
        var held = Direction(static name => Input.GetButton(name));
        if (held != heldDirection)
        {
            heldDirection = held;
            nextMoveTime = now + RepeatDelay;
            return MoveDirection.None;
        }
        if (held == MoveDirection.None || now < nextMoveTime) return MoveDirection.None;
        nextMoveTime = now + 1.0 / Math.Max(0.01f, InputActionsPerSecond);
        return held;
    }

    static MoveDirection Direction(Func<string, bool> test)
    {
        if (test("DPadUp")) return MoveDirection.Up;
        if (test("DPadDown")) return MoveDirection.Down;
        if (test("DPadLeft")) return MoveDirection.Left;
        if (test("DPadRight")) return MoveDirection.Right;
        return MoveDirection.None;
    }

    RaycastResult RaycastFirst(Vector2 position)
    {
        hits.Clear();
        UIRaycaster.Raycast(position, hits);
        if (hits.Count == 0 && PhysicsRaycasts) UIRaycaster.RaycastPhysics(position, hits);
        var first = hits.Count > 0 ? hits[0] : default;
        hits.Clear();
        return first;
    }

    PointerEventData Pointer(int id, PointerButton button)
    {
        if (pointers.TryGetValue(id, out var data)) return data;
        if (spare.Count > 0)
        {
            data = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            data = new PointerEventData(this);
        }
        data.PointerId = id;
        data.Button = button;
        pointers[id] = data;
        return data;
    }

    void Release(int id)
    {
        if (!pointers.Remove(id, out var data)) return;
        data.Hovered.Clear();
        data.PointerEnter = data.PointerPress = data.RawPointerPress = data.PointerDrag = data.PointerClick = null;
        data.PointerCurrentRaycast = data.PointerPressRaycast = default;
        data.IsHeld = data.Dragging = data.EligibleForClick = false;
        spare.Add(data);
    }

    BaseEventData BaseData()
    {
        var data = baseData ??= new BaseEventData(this);
        data.Reset();
        return data;
    }

    protected internal override void OnEnable()
    {
        live.Add(this);
        if (Current == null || Current.IsDestroyed || !Current.IsActiveAndEnabled) Current = this;
    }

    protected internal override void OnDisable()
    {
        live.Remove(this);
        // Pointers forget what they were over; the next system starts clean.
        foreach (var id in new List<int>(pointers.Keys)) Release(id);
        mouseSeen = false;
        if (Current != this) return;
        Current = null;
        foreach (var other in live)
        {
            if (!other.IsActiveAndEnabled) continue;
            Current = other;
            break;
        }
    }

    internal static void Reset()
    {
        Current = null;
        live.Clear();
    }
}
