using System.Collections;
using Tinker;

/// <summary>Gives the focus to the first active child of a container (a list that has just been filled).</summary>
public sealed class FindAndFocus : Component
{
    public SceneObject? objectToSearch;

    public void TryFindAndSelect()
    {
        if (objectToSearch == null) return;
        var children = objectToSearch.Transform;
        for (int i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).Owner;
            if (!child.ActiveInHierarchy) continue;
            EventSystem.Current?.SetSelectedObject(child);
            return;
        }
    }
}

/// <summary>A focusable container that hands its focus and its clicks to the first usable button inside it.</summary>
public sealed class SelectableDelegate : Selectable
{
    public Selectable?[] delagates = [];

    public override void OnSelect(BaseEventData eventData)
    {
        if (Owner.ActiveInHierarchy) StartRoutine(PassFocusOn(eventData));
        else base.OnSelect(eventData);
    }

    IEnumerator PassFocusOn(BaseEventData eventData)
    {
        yield return Wait.EndOfFrame;
        var system = EventSystem.Current;
        if (system == null || system.CurrentSelectedObject != Owner) yield break;
        var target = FirstUsable();
        if (target != null) system.SetSelectedObject(target.Owner);
        else base.OnSelect(eventData);
    }

    public void ForwardClick()
    {
        var target = FirstUsable();
        if (target == null) return;
        if (target is PushButton button) button.Clicked();
        EventSystem.Current?.SetSelectedObject(target.Owner);
    }

    Selectable? FirstUsable()
    {
        foreach (var candidate in delagates)
            if (World.Live(candidate) && candidate!.Owner.ActiveInHierarchy && candidate.IsInteractable()) return candidate;
        return null;
    }
}

/// <summary>While highlighted, turns swipes (and arrow keys) into its own events; Return runs its click.</summary>
public sealed class SelectableSwiper : Selectable, ISubmitHandler
{
    public UIEvent onSwipeUp { get; } = new();
    public UIEvent onSwipeDown { get; } = new();
    public UIEvent onSwipeLeft { get; } = new();
    public UIEvent onSwipeRight { get; } = new();
    public UIEvent onClick { get; } = new();
    public Image? highlight;
    public Selectable[] selectableChildren = [];
    InputManager.SwipeSubscription? swipes;

    protected override void OnCreate()
    {
        selectableChildren = Owner.GetComponentsInChildren<Selectable>(includeInactive: true).ToArray();
        highlight?.Owner.SetActive(false);
        swipes = new InputManager.SwipeSubscription(OnSwipe);
        base.OnCreate();
    }

    public override void OnSelect(BaseEventData eventData) { }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        bool focused = state is SelectionState.Highlighted or SelectionState.Selected;
        var data = new BaseEventData(EventSystem.Current);
        foreach (var child in selectableChildren)
        {
            if (child == this || !World.Live(child)) continue;
            if (focused) child.OnSelect(data);
            else child.OnDeselect(data);
        }
        Listen(state == SelectionState.Highlighted);
    }

    void Listen(bool on) => swipes?.Listen(on);

    public void OnSwipe(InputManager.SwipeDirections direction)
    {
        switch (direction)
        {
            case InputManager.SwipeDirections.Up: onSwipeUp.Invoke(); break;
            case InputManager.SwipeDirections.Down: onSwipeDown.Invoke(); break;
            case InputManager.SwipeDirections.Left: onSwipeLeft.Invoke(); break;
            case InputManager.SwipeDirections.Right: onSwipeRight.Invoke(); break;
        }
    }

    public void OnSubmit(BaseEventData eventData) => onClick.Invoke();

    protected override void OnDisable()
    {
        base.OnDisable();
        Listen(false);
    }
}

/// <summary>Takes the focus a frame after it is switched on; hands it to another object when switched off.</summary>
public sealed class SetFocusOnEnable : Component
{
    public SceneObject? focusOnDisable;

    protected override void OnEnable() => ForceFocus();

    public void ForceFocus()
    {
        if (Owner.ActiveInHierarchy) StartRoutine(FocusNextFrame());
    }

    IEnumerator FocusNextFrame()
    {
        yield return null;
        var system = EventSystem.Current;
        if (system == null) yield break;
        system.SetSelectedObject(null);
        system.SetSelectedObject(Owner);
    }

    protected override void OnDisable()
    {
        if (focusOnDisable != null) EventSystem.Current?.SetSelectedObject(focusOnDisable);
    }
}

/// <summary>Hands the focus to another object when this one is switched off (only if it held the focus, by default).</summary>
public sealed class SetFocusOnDisable : Component
{
    public SceneObject? focusOnDisable;
    public bool onlyIfFocused = true;

    protected override void OnDisable()
    {
        var system = EventSystem.Current;
        if (focusOnDisable == null || system == null) return;
        if (onlyIfFocused && system.CurrentSelectedObject != Owner) return;
        system.SetSelectedObject(focusOnDisable);
    }
}

/// <summary>Scrolls a horizontal list so that an item comes into view.</summary>
public sealed class SelectAndScroll : Component
{
    public const float ScrollSeconds = 0.5f;

    public ScrollRect? scrollRect;
    public RectTransform? contentPanel;

    public void ScrollTo(RectTransform target)
    {
        if (scrollRect == null || contentPanel == null) return;
        Canvas.ForceUpdateCanvases();
        var view = scrollRect.Owner.GetComponent<RectTransform>();
        if (view == null) return;
        float a = LocalX(view, contentPanel);
        float b = LocalX(view, target);
        var goal = contentPanel.AnchoredPosition with { X = a - b - target.Rect.Width * 0.5f };
        Tween.AnchoredPosition(contentPanel, goal, ScrollSeconds);
    }

    /// <summary>The x of a rectangle's pivot in the scroll view's local space.</summary>
    static float LocalX(RectTransform view, RectTransform rect)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new System.Numerics.Vector2(corners[0].X, corners[0].Y);
        var max = new System.Numerics.Vector2(corners[2].X, corners[2].Y);
        view.ScreenPointToLocal(min + rect.Pivot * (max - min), out var local);
        return local.X;
    }
}

/// <summary>An item of a scrolled list that brings itself into view when it gets the focus.</summary>
public sealed class SelectedScroll : Component, ISelectHandler
{
    public void OnSelect(BaseEventData eventData)
    {
        var rect = GetComponent<RectTransform>();
        var scroller = Owner.GetComponentInParent<SelectAndScroll>();
        if (rect != null && scroller != null) scroller.ScrollTo(rect);
    }
}

/// <summary>A button on a 3D object: press, release, and a click for a quick tap that did not move.</summary>
public sealed class Button3D : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float ClickSeconds = 0.2f;
    public const float CancelDistance = 30f;

    public UIEvent onClickActions { get; } = new();
    public UIEvent onPressActions { get; } = new();
    public UIEvent onReleaseActions { get; } = new();
    public List<SceneObject>? ignoreList;
    public bool pressed;
    /// <summary>When the press began, on the real-time clock (a change of the wall clock must not make or break a click).</summary>
    public double pressStartTime;
    public System.Numerics.Vector2 pressStartPos;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (InputHelper.IsAnyPointerOverUIObject(ignoreList)) return;
        onPressActions.Invoke();
        pressStartTime = Clock.RealTimeSinceStartup;
        pressStartPos = eventData.Position;
        pressed = true;
    }

    protected override void OnUpdate()
    {
        if (!pressed) return;
        if (System.Numerics.Vector2.Distance(Input.MousePosition, pressStartPos) <= CancelDistance) return;
        pressed = false;
        onReleaseActions.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!pressed) return;
        onReleaseActions.Invoke();
        if (Clock.RealTimeSinceStartup - pressStartTime < ClickSeconds) onClickActions.Invoke();
        pressed = false;
    }
}

/// <summary>Picks one of the hamster pet's idle variants each time its idle state machine is entered.</summary>
public sealed class HamsterIdle
{
    public int range = 2;
    public string parameter = "HamsterIdle";

    public void OnStateMachineEnter(Animator animator) => animator.SetInteger(parameter, Rng.Range(0, range));
}

/// <summary>A vehicle profile chosen in the segment layout tools; it has no behaviour in a run.</summary>
[Serializable]
public sealed class VehicleProfileDropdown
{
    public VehicleProfile? profile;
}

/// <summary>A tester's switch bound to a three-finger tap; it has no behaviour in this game.</summary>
public sealed class ThreeFingerTapToggle : Component
{
    public SceneObject? target;
}
