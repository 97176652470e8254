namespace Tinker;

public enum InputContentType
{
    Standard,
    /// <summary>Digits, with a minus sign in front.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point, a minus sign in front.</summary>
    DecimalNumber,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text box. Focused by a click, by selection or by <see cref="ActivateInputField"/>; while focused it
/// takes typed characters, Backspace and Delete (held keys repeat), the left and right arrows, Return (submit) and
/// Escape (undo and leave). Keyboard navigation pauses while any field is focused.
/// </summary>
[ResetsStaticState(nameof(ResetFocus))]
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;
    static readonly Key[] EditKeys = [Key.Backspace, Key.Delete, Key.LeftArrow, Key.RightArrow];

    readonly double[] nextRepeat = new double[EditKeys.Length];
    string text = "";
    string original = "";
    int caret;
    int characterLimit;
    bool focused;
    double blinkStart;
    Label? textComponent;
    Graphic? placeholder;

    /// <summary>The field that has the keyboard, if any.</summary>
    public static InputField? Focused { get; private set; }

    static long releasedFrame = -1;

    /// <summary>
    /// Whether this frame's keys belong to a text field: one has the keyboard, or gave it up this frame (Escape
    /// that leaves a field must not also go back a screen).
    /// </summary>
    public static bool KeyboardTaken => Focused != null || releasedFrame == Clock.FrameCount;

    /// <summary>The label that shows the text (rich text is switched off on it).</summary>
    public Label? TextComponent
    {
        get => textComponent;
        set
        {
            if (textComponent != null) textComponent.Editor = null;
            textComponent = value;
            if (textComponent != null)
            {
                textComponent.RichText = false;
                if (focused) textComponent.Editor = this;
            }
            Show();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            Show();
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) Text = text[..characterLimit];
        }
    }

    public InputContentType ContentType { get; set; }
    public bool ReadOnly { get; set; }

    /// <summary>Return submits and keeps the keyboard, for command lines that take one line after another.</summary>
    public bool StayFocusedOnSubmit { get; set; }

    /// <summary>Caret colour; the label's colour when null.</summary>
    public Color? CaretColour { get; set; }

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public UIEvent<string> OnValueChanged { get; } = new();
    /// <summary>Raised when the field loses the keyboard, with the text it ended with.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();
    /// <summary>Raised when Return is pressed in the field.</summary>
    public UIEvent<string> OnSubmitted { get; } = new();

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Where typing goes, from 0 (before the first character) to the text's length.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            blinkStart = Clock.UnscaledTime;
        }
    }

    public bool IsFocused => focused;

    internal bool CaretVisible
    {
        get
        {
            if (!focused) return false;
            if (CaretBlinkRate <= 0f) return true;
            double phase = (Clock.UnscaledTime - blinkStart) * CaretBlinkRate * 2.0;
            return (long)phase % 2 == 0;
        }
    }

    /// <summary>Takes the keyboard (and the selection), with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (EventSystem.Current is { AlreadySelecting: false } system && system.CurrentSelectedObject != Owner)
            system.SetSelectedObject(Owner);
        Focus();
    }

    /// <summary>Gives the keyboard up and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        releasedFrame = Clock.FrameCount;
        if (Focused == this) Focused = null;
        if (textComponent != null) textComponent.Editor = null;
        OnEndEdit.Invoke(text);
    }

    void Focus()
    {
        if (focused) return;
        Focused?.DeactivateInputField();
        focused = true;
        Focused = this;
        original = text;
        caret = text.Length;
        blinkStart = Clock.UnscaledTime;
        for (int i = 0; i < nextRepeat.Length; i++) nextRepeat[i] = double.MaxValue;
        if (textComponent != null) textComponent.Editor = this;
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        Show();
        if (notify) OnValueChanged.Invoke(text);
    }

    void Show()
    {
        if (textComponent != null) textComponent.Text = text;
        if (placeholder != null) placeholder.Enabled = text.Length == 0;
    }

    // ---- typing ----

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        eventData.Use();
        var typed = Input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++) Type(typed[i]);
        if (Repeats(0)) DeleteBefore();
        if (Repeats(1)) DeleteAfter();
        if (Repeats(2)) CaretPosition = caret - 1;
        if (Repeats(3)) CaretPosition = caret + 1;
        if (Input.GetKeyDown(Key.Return)) Submit();
        else if (Input.GetKeyDown(Key.Escape))
        {
            SetText(original, notify: true);
            DeactivateInputField();
        }
    }

    /// <summary>A key pressed this frame, or held long enough to repeat.</summary>
    bool Repeats(int index)
    {
        var key = EditKeys[index];
        double now = Clock.UnscaledTime;
        if (Input.GetKeyDown(key))
        {
            nextRepeat[index] = now + RepeatDelay;
            return true;
        }
        if (!Input.GetKey(key) || now < nextRepeat[index]) return false;
        nextRepeat[index] = now + RepeatInterval;
        return true;
    }

    void Type(char c)
    {
        if (ReadOnly || !Accepts(c)) return;
        if (characterLimit > 0 && text.Length >= characterLimit) return;
        int at = caret;
        SetText(text.Insert(at, c.ToString()), notify: true);
        CaretPosition = at + 1;
    }

    bool Accepts(char c)
    {
        if (char.IsControl(c)) return false;
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !text.Contains('-')),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !text.Contains('-')) ||
                                              (c == '.' && !text.Contains('.')),
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            _ => true,
        };
    }

    void DeleteBefore()
    {
        if (ReadOnly || caret == 0) return;
        int at = caret - 1;
        // Keep surrogate pairs whole.
        if (at > 0 && char.IsLowSurrogate(text[at]) && char.IsHighSurrogate(text[at - 1])) at--;
        SetText(text.Remove(at, caret - at), notify: true);
        CaretPosition = at;
    }

    void DeleteAfter()
    {
        if (ReadOnly || caret >= text.Length) return;
        int count = caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
        int at = caret;
        SetText(text.Remove(at, count), notify: true);
        CaretPosition = at;
    }

    void Submit()
    {
        OnSubmitted.Invoke(text);
        if (!StayFocusedOnSubmit) DeactivateInputField();
        else original = text;
    }

    // ---- selection and pointer ----

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable()) Focus();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        ActivateInputField();
        if (focused && textComponent != null) CaretPosition = textComponent.CaretIndexAt(eventData.Position);
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!focused) ActivateInputField();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    internal static void ResetFocus()
    {
        Focused = null;
        releasedFrame = -1;
    }
}
