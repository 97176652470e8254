using Tinker;

/// <summary>
/// Turns a character's face to the race: eyes screwed shut and an "oh" at the crash, smiles again once the
/// menus or the next run begin. The face's animator plays the expressions; its events draw them.
/// </summary>
public sealed class FaceExpressions : Component, GameEventListener
{
    public const string CRASH_TRIGGER = "Crash";
    public const string SMILE_TRIGGER = "Smile";

    public Animator? animator;
    bool registered;

    protected override void OnEnable()
    {
        if (registered) return;
        GameEventBroadcaster.RegisterListener(this);
        registered = true;
    }

    protected override void OnDisable()
    {
        if (!registered) return;
        GameEventBroadcaster.UnregisterListener(this);
        registered = false;
    }

    public void OnEventTriggered(GameEventBroadcaster.GameEvents trigger)
    {
        if (animator == null) return;
        switch (trigger)
        {
            case GameEventBroadcaster.GameEvents.GameOver:
                animator.SetTrigger(CRASH_TRIGGER);
                break;
            case GameEventBroadcaster.GameEvents.StartCharacterSelect or GameEventBroadcaster.GameEvents.StartGame:
                animator.SetTrigger(SMILE_TRIGGER);
                break;
        }
    }
}
