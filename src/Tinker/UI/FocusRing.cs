namespace Tinker;

/// <summary>
/// Shows a marker while its object holds the event system's focus, so keyboard and gamepad players always see
/// which control Return or the pad's A button will press.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>The marker switched on while focused; usually a child drawn behind the control.</summary>
    public SceneObject? Ring { get; set; }

    bool shown = true;

    public bool IsFocused => EventSystem.Current?.CurrentSelectedObject == Owner;

    protected internal override void OnEnable() => Apply(IsFocused);

    protected internal override void OnLateUpdate() => Apply(IsFocused);

    protected internal override void OnDisable() => Apply(false);

    void Apply(bool focused)
    {
        if (focused == shown || Ring == null || Ring.IsDestroyed) return;
        shown = focused;
        Ring.SetActive(focused);
    }
}
