using Tinker;

/// <summary>Scooter riders: at the end of a run they react, in one of two ways.</summary>
public class ScooterObstacle : Obstacle, GameEventListener
{
    public const string GAME_OVER_TRIGGER = "GameOver";
    public const string GAME_OVER_TYPE = "GameOverType";
    const float SettleTime = 1f;

    // The riders and their scooter are placed by the time a second has gone. A timer and a kept list
    // rather than a routine and a new array: scooters spawn all through a run.
    double findRidersAt = double.NaN;
    readonly List<Animator> riders = new();

    protected override void OnEnable()
    {
        GameEventBroadcaster.RegisterListener(this);
        findRidersAt = Clock.Time + SettleTime;
    }

    protected override void OnDisable()
    {
        findRidersAt = double.NaN;
        GameEventBroadcaster.UnregisterListener(this);
    }

    protected override void OnDestroy() => GameEventBroadcaster.UnregisterListener(this);

    protected override void OnUpdate()
    {
        if (double.IsNaN(findRidersAt) || Clock.Time < findRidersAt) return;
        findRidersAt = double.NaN;
        riders.Clear();
        Owner.GetComponentsInChildren(riders);
        SetAnimators(riders);
    }

    public virtual void OnEventTriggered(GameEventBroadcaster.GameEvents trigger)
    {
        if (trigger != GameEventBroadcaster.GameEvents.GameOver) return;
        SetInteger(GAME_OVER_TYPE, Rng.Range(0, 2));
        SetTrigger(GAME_OVER_TRIGGER);
    }
}
