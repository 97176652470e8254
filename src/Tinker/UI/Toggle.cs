namespace Tinker;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool isOn;
    ToggleGroup? group;

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn) group.TurnOthersOff(this, notify: true);
            }
        }
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // A group that may not be all off keeps its one toggle on.
        if (!value && group != null && group.IsActiveAndEnabled && IsActiveAndEnabled && !group.AllowSwitchOff) return;
        SetDirect(value, notify);
        if (value && group != null && group.IsActiveAndEnabled) group.TurnOthersOff(this, notify);
    }

    internal void SetDirect(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowMark();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    void ShowMark()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }

    void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group != null)
        {
            group.Register(this);
            if (isOn) group.TurnOthersOff(this, notify: true);
        }
        ShowMark();
    }

    protected internal override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }
}

/// <summary>Keeps at most one of its toggles on; unless switching off is allowed, exactly one once any is on.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns off every toggle but the one given.</summary>
    public void TurnOthersOff(Toggle on, bool notify = true)
    {
        for (int i = toggles.Count - 1; i >= 0; i--)
            if (toggles[i] != on) toggles[i].SetDirect(false, notify);
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.IsOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in toggles) if (t.IsOn) return t;
        return null;
    }

    /// <summary>Adds the toggles that are on to the list.</summary>
    public void ActiveToggles(List<Toggle> results)
    {
        foreach (var t in toggles) if (t.IsOn) results.Add(t);
    }

    /// <summary>Turns every toggle off, whether or not switching off is allowed.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        for (int i = toggles.Count - 1; i >= 0; i--) toggles[i].SetDirect(false, notify);
    }

    protected internal override void OnStart()
    {
        // Without switch-off the group starts with one toggle on.
        if (!AllowSwitchOff && toggles.Count > 0 && !AnyTogglesOn()) toggles[0].SetDirect(true, notify: true);
    }
}
