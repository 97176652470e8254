using System.Collections;
using Tinker;

/// <summary>Scooter riders: at the end of a run they react, in one of two ways.</summary>
public class ScooterObstacle : Obstacle, GameEventListener
{
    public const string GAME_OVER_TRIGGER = "GameOver";
    public const string GAME_OVER_TYPE = "GameOverType";
    const float SettleTime = 1f;

    protected override void OnEnable()
    {
        GameEventBroadcaster.RegisterListener(this);
        StartRoutine(FindRidersWhenSettled());
    }

    protected override void OnDisable() => GameEventBroadcaster.UnregisterListener(this);

    protected override void OnDestroy() => GameEventBroadcaster.UnregisterListener(this);

    // The riders and their scooter are placed by the time a second has gone.
    IEnumerator FindRidersWhenSettled()
    {
        yield return Wait.Seconds(SettleTime);
        SetAnimators([.. GetComponentsInChildren<Animator>()]);
    }

    public virtual void OnEventTriggered(GameEventBroadcaster.GameEvents trigger)
    {
        if (trigger != GameEventBroadcaster.GameEvents.GameOver) return;
        SetInteger(GAME_OVER_TYPE, Rng.Range(0, 2));
        SetTrigger(GAME_OVER_TRIGGER);
    }
}
