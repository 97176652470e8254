using Tinker;

/// <summary>Plays particle effects as the car passes: confetti, a splash.</summary>
public class ParticleTrigger : Trigger
{
    public ParticleSystem?[] particles = [];
    /// <summary>Off: whatever enters first disarms the volume, the car or not. On: only the car's entry does.</summary>
    public bool unlimitedTriggers;

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (!unlimitedTriggers) triggered = true;
    }

    public override void OnTriggered()
    {
        base.OnTriggered();
        for (int i = 0; i < particles.Length; i++)
            if (World.Live(particles[i])) particles[i]!.Play();
    }
}
