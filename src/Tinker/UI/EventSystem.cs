namespace Tinker;

/// <summary>The scene's input event system; one is current at a time.</summary>
public sealed class EventSystem : Component
{
    public static EventSystem? Current { get; private set; }

    protected internal override void OnEnable()
    {
        if (Current == null || Current.IsDestroyed || !Current.IsActiveAndEnabled) Current = this;
    }

    protected internal override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    internal static void Reset() => Current = null;
}
