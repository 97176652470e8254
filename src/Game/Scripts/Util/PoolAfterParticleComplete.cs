using System.Collections;
using Tinker;

/// <summary>An effect that puts itself away once its particles (its children's included) have all died.</summary>
public sealed class PoolAfterParticleComplete : Poolable
{
    const float CheckInterval = 0.2f;

    public bool OnlyDeactivate;

    protected override void OnEnable() => StartRoutine(WaitForParticles());

    IEnumerator WaitForParticles()
    {
        // The systems below start playing in their own enable hooks, after this one.
        yield return null;
        var system = GetComponent<ParticleSystem>() ?? Owner.GetComponentInChildren<ParticleSystem>();
        while (World.Live(system) && system!.IsAlive(true)) yield return Wait.Seconds(CheckInterval);
        if (OnlyDeactivate) Owner.SetActive(false);
        else Pool();
    }
}
