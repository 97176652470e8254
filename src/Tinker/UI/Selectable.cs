using System.Collections;
using System.Numerics;

namespace Tinker;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum SelectableTransition
{
    None,
    /// <summary>Tints the target graphic with the colour block's colour for the state.</summary>
    ColourTint,
    /// <summary>Shows the sprite state's sprite for the state on the target image.</summary>
    SpriteSwap,
    /// <summary>Sets the animator trigger named for the state.</summary>
    Animation,
}

public enum NavigationMode
{
    None,
    Horizontal,
    Vertical,
    /// <summary>The nearest selectable in the direction on screen.</summary>
    Automatic,
    /// <summary>The selectables named for each direction.</summary>
    Explicit,
}

/// <summary>Where focus goes from a selectable in each direction.</summary>
public struct Navigation
{
    public NavigationMode Mode;
    /// <summary>Horizontal and vertical modes: past the last one, go round to the first.</summary>
    public bool WrapAround;
    public Selectable? SelectOnUp;
    public Selectable? SelectOnDown;
    public Selectable? SelectOnLeft;
    public Selectable? SelectOnRight;

    public static Navigation Default => new() { Mode = NavigationMode.Automatic };
}

/// <summary>The tints of a colour-tint transition.</summary>
public struct ColourBlock
{
    public Color NormalColour;
    public Color HighlightedColour;
    public Color PressedColour;
    public Color SelectedColour;
    public Color DisabledColour;
    public float ColourMultiplier;
    /// <summary>Real seconds a tint takes to fade in.</summary>
    public float FadeDuration;

    public static ColourBlock Default => new()
    {
        NormalColour = Color.White,
        HighlightedColour = new Color(0.96f, 0.96f, 0.96f),
        PressedColour = new Color(0.78f, 0.78f, 0.78f),
        SelectedColour = new Color(0.96f, 0.96f, 0.96f),
        DisabledColour = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColourMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColour,
        SelectionState.Pressed => PressedColour,
        SelectionState.Selected => SelectedColour,
        SelectionState.Disabled => DisabledColour,
        _ => NormalColour,
    };
}

/// <summary>Sprites of a sprite-swap transition; an unset one shows the image's own sprite.</summary>
public struct SpriteState
{
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? SelectedSprite;
    public Sprite? DisabledSprite;
}

/// <summary>Trigger names of an animation transition.</summary>
public sealed class AnimationTriggers
{
    public string Normal { get; set; } = "Normal";
    public string Highlighted { get; set; } = "Highlighted";
    public string Pressed { get; set; } = "Pressed";
    public string Selected { get; set; } = "Selected";
    public string Disabled { get; set; } = "Disabled";

    public string For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A control that can be pointed at, pressed and focused: it shows its state (normal, highlighted, pressed,
/// selected, disabled) on a target graphic, and hands focus on to its neighbours when navigated.
/// Every handler is virtual so that game widgets can build on it.
/// </summary>
[ResetsStaticState(nameof(Reset))]
public class Selectable : Component, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    static readonly List<Selectable> all = new();
    static int seenGroupVersion = -1;

    bool interactable = true;
    bool groupsAllow = true;
    Graphic? targetGraphic;
    bool targetLooked;
    ColourBlock colours = ColourBlock.Default;

    /// <summary>Every enabled selectable.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => all;

    public Navigation Navigation { get; set; } = Navigation.Default;
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColourTint;
    public SpriteState SpriteState { get; set; }
    public AnimationTriggers AnimationTriggers { get; set; } = new();

    public ColourBlock Colours
    {
        get => colours;
        set
        {
            colours = value;
            Refresh(instant: false);
        }
    }

    /// <summary>The graphic that shows the state; the first graphic on the object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // Until one is set, keep looking: the graphic may be added after the selectable.
            if (targetGraphic == null && !targetLooked && !IsDestroyed) targetGraphic = Owner.GetComponent<Graphic>();
            return targetGraphic;
        }
        set
        {
            targetGraphic = value;
            targetLooked = true;
        }
    }

    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && IsActiveAndEnabled && EventSystem.Current is { } system && system.CurrentSelectedObject == Owner && !system.AlreadySelecting)
                system.SetSelectedObject(null);
            Refresh(instant: false);
        }
    }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    /// <summary>Interactable itself and not locked by a canvas group above.</summary>
    public virtual bool IsInteractable() => interactable && groupsAllow;

    protected SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The state as it is shown now.</summary>
    public SelectionState State => CurrentSelectionState;

    protected bool IsHighlighted() => IsActiveAndEnabled && IsInteractable() && IsPointerInside && !IsPointerDown && !HasSelection;
    protected bool IsPressed() => IsActiveAndEnabled && IsInteractable() && IsPointerDown;

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        var system = EventSystem.Current;
        if (system == null || system.AlreadySelecting) return;
        system.SetSelectedObject(Owner);
    }

    /// <summary>Shows a state on the target: tint, sprite or animator trigger, as the transition says.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (IsDestroyed || !Owner.ActiveInHierarchy) return;
        switch (Transition)
        {
            case SelectableTransition.ColourTint:
                TargetGraphic?.CrossFadeColour(colours.For(state) * colours.ColourMultiplier, instant ? 0f : colours.FadeDuration);
                break;
            case SelectableTransition.SpriteSwap:
                if (Image is { } image)
                {
                    image.OverrideSprite = state switch
                    {
                        SelectionState.Highlighted => SpriteState.HighlightedSprite,
                        SelectionState.Pressed => SpriteState.PressedSprite,
                        SelectionState.Selected => SpriteState.SelectedSprite,
                        SelectionState.Disabled => SpriteState.DisabledSprite,
                        _ => null,
                    };
                }
                break;
            case SelectableTransition.Animation:
                var animator = Owner.GetComponent<Animator>();
                if (animator == null || !animator.IsActiveAndEnabled) break;
                for (var s = SelectionState.Normal; s <= SelectionState.Disabled; s++) animator.ResetTrigger(AnimationTriggers.For(s));
                animator.SetTrigger(AnimationTriggers.For(state));
                break;
        }
    }

    void Refresh(bool instant)
    {
        if (IsActiveAndEnabled) DoStateTransition(CurrentSelectionState, instant);
    }

    /// <summary>Looks again at the canvas groups above every selectable, once they changed.</summary>
    internal static void RefreshInteractable()
    {
        if (CanvasGroup.Version == seenGroupVersion) return;
        seenGroupVersion = CanvasGroup.Version;
        for (int i = 0; i < all.Count; i++) all[i].UpdateGroups();
    }

    void UpdateGroups()
    {
        bool allow = CanvasGroup.AllowsInteraction(Owner);
        if (allow == groupsAllow) return;
        groupsAllow = allow;
        Refresh(instant: false);
    }

    // ---- navigation ----

    public Selectable? FindSelectableOnLeft() => Find(NavigationMode.Horizontal, -Vector2.UnitX, Navigation.SelectOnLeft);
    public Selectable? FindSelectableOnRight() => Find(NavigationMode.Horizontal, Vector2.UnitX, Navigation.SelectOnRight);
    public Selectable? FindSelectableOnUp() => Find(NavigationMode.Vertical, Vector2.UnitY, Navigation.SelectOnUp);
    public Selectable? FindSelectableOnDown() => Find(NavigationMode.Vertical, -Vector2.UnitY, Navigation.SelectOnDown);

    Selectable? Find(NavigationMode axisMode, Vector2 direction, Selectable? explicitTarget)
    {
        var nav = Navigation;
        if (nav.Mode == NavigationMode.Explicit) return explicitTarget;
        if (nav.Mode == NavigationMode.None) return null;
        if (nav.Mode != NavigationMode.Automatic && nav.Mode != axisMode) return null;
        return FindSelectable(direction);
    }

    /// <summary>The best-placed selectable in a screen direction: well in line and near.</summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        if (!TryCentre(this, out var from)) return null;
        direction = Vector2.Normalize(direction);
        Selectable? best = null, farthestBack = null;
        float bestScore = float.NegativeInfinity, backScore = 0f;
        var scope = NavigationScope.Of(Owner);
        foreach (var other in all)
        {
            if (other == this || !other.IsActiveAndEnabled || !other.IsInteractable() || other.Navigation.Mode == NavigationMode.None) continue;
            if (scope != null && NavigationScope.Of(other.Owner) != scope) continue;
            if (!TryCentre(other, out var to)) continue;
            var toOther = to - from;
            float along = Vector2.Dot(direction, toOther);
            if (along < -0.5f && -along > backScore)
            {
                backScore = -along;
                farthestBack = other;
            }
            if (along <= 0.5f) continue;
            // Favour what lies straight ahead and close: the dot product over the squared distance.
            float score = along / toOther.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }
        if (best == null && Navigation.WrapAround && Navigation.Mode is NavigationMode.Horizontal or NavigationMode.Vertical) return farthestBack;
        return best;
    }

    static bool TryCentre(Selectable s, out Vector2 centre)
    {
        centre = default;
        var rect = s.Owner.GetComponent<RectTransform>();
        if (rect == null) return false;
        var bounds = rect.GetScreenRect();
        if (bounds.Width <= 0f && bounds.Height <= 0f) return false;
        centre = bounds.Center;
        return true;
    }

    void Navigate(AxisEventData data, Selectable? target)
    {
        if (target == null || !target.IsActiveAndEnabled) return;
        data.Use();
        target.Select();
    }

    // ---- handlers ----

    public virtual void OnMove(AxisEventData eventData)
    {
        switch (eventData.MoveDirection)
        {
            case MoveDirection.Left: Navigate(eventData, FindSelectableOnLeft()); break;
            case MoveDirection.Right: Navigate(eventData, FindSelectableOnRight()); break;
            case MoveDirection.Up: Navigate(eventData, FindSelectableOnUp()); break;
            case MoveDirection.Down: Navigate(eventData, FindSelectableOnDown()); break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // A press focuses the control, so the keyboard carries on from where the pointer was.
        if (IsInteractable() && Navigation.Mode != NavigationMode.None && EventSystem.Current is { AlreadySelecting: false } system)
            system.SetSelectedObject(Owner, eventData);
        IsPointerDown = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        Refresh(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Refresh(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        Refresh(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        Refresh(instant: false);
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        all.Add(this);
        groupsAllow = CanvasGroup.AllowsInteraction(Owner);
        HasSelection = EventSystem.Current?.CurrentSelectedObject == Owner;
        DoStateTransition(CurrentSelectionState, true);
    }

    protected internal override void OnDisable()
    {
        all.Remove(this);
        IsPointerInside = IsPointerDown = HasSelection = false;
        DoStateTransition(SelectionState.Normal, true);
    }

    internal static void Reset()
    {
        all.Clear();
        seenGroupVersion = -1;
    }
}

/// <summary>A selectable that runs its click actions when clicked or submitted.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Show the press for a moment, as a pointer would.
        DoStateTransition(SelectionState.Pressed, false);
        StartRoutine(EndSubmitFlash());
    }

    IEnumerator EndSubmitFlash()
    {
        yield return Wait.RealSeconds(Colours.FadeDuration);
        DoStateTransition(CurrentSelectionState, false);
    }
}
