using System.Collections;
using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>
/// The animated button of every panel: squashes while pressed, springs back with a click sound when released,
/// and can wait for its click animation before its actions run. A class-wide lock with a whitelist lets the
/// tutorials allow only the buttons they point at. Drags are handed to the parents, so buttons in a scroll
/// view let it scroll.
/// </summary>
[Tinker.ResetsStaticState(nameof(ResetStatics), Order = 2350)]
public class PushButton : Selectable, IPointerClickHandler, ISubmitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string PressedTrigger = "Pressed";
    public const string ReleaseTrigger = "Release";
    public const string ClickTrigger = "ClickButton";
    public const string HighlightedBool = "Highlighted";
    public const string PressedState = "Button Pressed";
    /// <summary>The longest a click waits for its animation, in real seconds.</summary>
    public const float AnimationWaitLimit = 1f;

    static bool buttonsLocked;
    public static List<PushButton>? unlockedButtons = new();
    public static event Action<bool>? onLockStateUpdate;
    public static event Action<PushButton>? onPushButtonClicked;
    public static bool IsTVPlatform;

    public bool debugText;
    /// <summary>The button stays locked after its first click, until its object is enabled again.</summary>
    public bool disableOnClick;
    /// <summary>A drag releases the button even when no parent takes it.</summary>
    public bool deselectOnDrag;
    public Animator? buttonAnimator;
    /// <summary>Run the click actions once the click animation has taken its triggers.</summary>
    public bool waitForAnimation;
    /// <summary>Bank name, "/", clip-group name.</summary>
    public string clickSoundName = "";
    public UIEvent onClickActions { get; } = new();

    public SceneObject? selectedHighlight;
    public bool isSelected;
    public ObjectTemplate? highlightPrefab;
    public Image? highlightImage;
    public RectTransform? highlightRect;

    public bool pressed;
    public bool locked;
    public Vector2 startPosition;
    bool disabledByLock;

    Action<bool>? lockHandler;

    public static bool ButtonsLocked
    {
        get => buttonsLocked;
        set => buttonsLocked = value;
    }

    /// <summary>Setting it false while pressed also plays the click animation, so the button does not stay squashed.</summary>
    public new bool Interactable
    {
        get => base.Interactable;
        set
        {
            base.Interactable = value;
            if (!value && pressed && buttonAnimator != null) buttonAnimator.SetTrigger(ClickTrigger);
        }
    }

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        buttonAnimator ??= GetComponent<Animator>();
        lockHandler = OnButtonsLocked;
        onLockStateUpdate += lockHandler;
    }

    protected override void OnDestroy()
    {
        if (lockHandler != null) onLockStateUpdate -= lockHandler;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Show the pose of the current state at once rather than a frame late.
        buttonAnimator?.Update(0f);
        locked = false;
    }

    // ---- clicks ----

    /// <summary>A click as if submitted, for bindings and code.</summary>
    public void Clicked() => Click(true);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Click(false);
    }

    public virtual void OnSubmit(BaseEventData eventData) => Click(true);

    void Click(bool fakeClick)
    {
        if (!IsInteractable() || locked || (!pressed && !fakeClick))
        {
            DebugLog("click failed " + Owner.Name + " :" + IsInteractable() + " : " + locked + " : " + pressed + ": " + fakeClick);
            return;
        }
        if (IsButtonLocked(this))
        {
            DebugLog("Buttons Locked. " + Owner.Name + " is not permitted to be pressed");
            return;
        }
        if (buttonAnimator != null && !fakeClick)
        {
            if (buttonAnimator.CurrentStateName == PressedState) buttonAnimator.ResetTrigger(PressedTrigger);
            buttonAnimator.SetTrigger(ReleaseTrigger);
        }
        if (!Owner.ActiveInHierarchy)
        {
            // Its actions could never run, so the click must not be reported as done either.
            pressed = false;
            DebugLog("click failed " + Owner.Name + " is not active");
            return;
        }
        SoundReference.Play(clickSoundName);
        StartRoutine(OnPressedRoutine());
        pressed = false;
        onPushButtonClicked?.Invoke(this);
        DebugLog("Clicked " + Owner.Name);
    }

    /// <summary>Locks the button, waits for the click animation when asked to, then runs the click actions.</summary>
    protected virtual IEnumerator OnPressedRoutine()
    {
        locked = true;
        if (waitForAnimation && buttonAnimator != null)
        {
            // An animator that never takes its triggers (switched off, or a state without that transition)
            // must not keep the button locked for good.
            double giveUp = Clock.UnscaledTime + AnimationWaitLimit;
            while (World.Live(buttonAnimator) && (buttonAnimator.GetBool(ClickTrigger) || buttonAnimator.GetBool(ReleaseTrigger))
                   && Clock.UnscaledTime < giveUp)
                yield return null;
        }
        onClickActions.Invoke();
        if (!disableOnClick) locked = false;
    }

    // ---- pointer ----

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left) return;
        if (!IsInteractable() || locked || pressed) return;
        if (IsButtonLocked(this))
        {
            DebugLog("Buttons Locked. " + Owner.Name + " is not permitted to be pressed");
            return;
        }
        pressed = true;
        startPosition = eventData.Position;
        if (buttonAnimator != null)
        {
            buttonAnimator.ResetTrigger(ClickTrigger);
            buttonAnimator.ResetTrigger(ReleaseTrigger);
            buttonAnimator.SetTrigger(PressedTrigger);
        }
        DebugLog("Pressed " + Owner.Name);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (!pressed) return;
        Release();
        DebugLog("Pointer left " + Owner.Name + ", released");
    }

    void Release()
    {
        pressed = false;
        if (buttonAnimator == null) return;
        buttonAnimator.ResetTrigger(PressedTrigger);
        buttonAnimator.SetTrigger(ReleaseTrigger);
    }

    // The focus frame is the highlight's business, not the selectable's tint.
    public override void OnSelect(BaseEventData eventData) { }

    public override void OnDeselect(BaseEventData eventData) { }

    // ---- drags go to the parents ----

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        var parent = Transform.Parent?.Owner;
        if (parent == null) return;
        float threshold = EventSystem.Current?.PixelDragThreshold ?? 0;
        if (pressed && Vector2.Distance(eventData.Position, startPosition) < threshold) return;
        var handler = UIEvents.ExecuteHierarchy(parent, eventData, UIEvents.BeginDragHandler);
        if (pressed && (handler != null || deselectOnDrag))
        {
            DebugLog("Drag passed up from " + Owner.Name + ", released");
            Release();
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        var parent = Transform.Parent?.Owner;
        if (parent != null) UIEvents.ExecuteHierarchy(parent, eventData, UIEvents.DragHandler);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        var parent = Transform.Parent?.Owner;
        if (parent == null) return;
        DebugLog("End of drag passed up from " + Owner.Name);
        UIEvents.ExecuteHierarchy(parent, eventData, UIEvents.EndDragHandler);
    }

    // ---- the class-wide lock ----

    /// <summary>
    /// Locks every button but the whitelist; with <paramref name="disableOthers"/> the others also show as
    /// disabled, and with <paramref name="pulseEnabled"/> the whitelisted ones pulse.
    /// </summary>
    public static void LockButtons(List<PushButton>? whiteList, bool disableOthers, bool pulseEnabled)
    {
        SetHighlighted(unlockedButtons, false);
        unlockedButtons = whiteList;
        buttonsLocked = true;
        if (pulseEnabled) SetHighlighted(unlockedButtons, true);
        onLockStateUpdate?.Invoke(disableOthers);
    }

    public static void UnlockButtons()
    {
        SetHighlighted(unlockedButtons, false);
        unlockedButtons = null;
        buttonsLocked = false;
        onLockStateUpdate?.Invoke(false);
    }

    public static bool IsButtonLocked(PushButton button) =>
        buttonsLocked && (unlockedButtons == null || !unlockedButtons.Contains(button));

    static void SetHighlighted(List<PushButton>? buttons, bool value)
    {
        if (buttons == null) return;
        foreach (var button in buttons)
            if (World.Live(button) && World.Live(button.buttonAnimator)) button.buttonAnimator!.SetBool(HighlightedBool, value);
    }

    /// <summary>
    /// A disabling lock switches off the buttons outside the whitelist; lifting it switches on only those it
    /// switched off, so a button disabled on purpose stays disabled.
    /// </summary>
    public void OnButtonsLocked(bool disabled)
    {
        if (disabled && IsButtonLocked(this))
        {
            if (Interactable) disabledByLock = true;
            Interactable = false;
        }
        else if (disabledByLock)
        {
            disabledByLock = false;
            Interactable = true;
        }
        DoStateTransition(Interactable ? SelectionState.Normal : SelectionState.Disabled, false);
    }

    // ---- highlight and colours ----

    public void SetHighlightState(bool enable)
    {
        isSelected = enable;
        selectedHighlight?.SetActive(enable);
    }

    public bool IsHighlightActive() => isSelected;

    /// <summary>White in every state but disabled, which greys out; the rest of the colour block stays.</summary>
    public void SetStateColours()
    {
        var block = Colours;
        block.NormalColour = block.HighlightedColour = block.PressedColour = new Color(1f, 1f, 1f, 1f);
        block.DisabledColour = new Color(0.78f, 0.78f, 0.78f, 0.5f);
        Colours = block;
    }

    void DebugLog(string message)
    {
        if (debugText) OVLog.Log(message);
    }

    internal static void ResetStatics()
    {
        buttonsLocked = false;
        unlockedButtons = new List<PushButton>();
        onLockStateUpdate = null;
        onPushButtonClicked = null;
        IsTVPlatform = false;
    }
}
