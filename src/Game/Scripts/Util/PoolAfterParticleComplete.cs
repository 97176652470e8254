using Tinker;

/// <summary>An effect that puts itself away once its particles (its children's included) have all died.</summary>
public sealed class PoolAfterParticleComplete : Poolable
{
    const float CheckInterval = 0.2f;

    public bool OnlyDeactivate;

    ParticleSystem? system;
    bool watching;
    float untilCheck;

    // A countdown rather than a routine: effects come and go all run long, and a routine is new garbage each time.
    protected override void OnEnable()
    {
        watching = true;
        untilCheck = 0f;
    }

    protected override void OnUpdate()
    {
        if (!watching) return;
        untilCheck -= Clock.Delta;
        if (untilCheck > 0f) return;
        untilCheck = CheckInterval;
        if (!World.Live(system)) system = GetComponent<ParticleSystem>() ?? Owner.GetComponentInChildren<ParticleSystem>();
        if (World.Live(system) && system!.IsAlive(true)) return;
        watching = false;
        if (OnlyDeactivate) Owner.SetActive(false);
        else Pool();
    }
}
