using System.Numerics;
using Tinker;

/// <summary>A pooled trail effect: the ribbons and particles that follow the car.</summary>
public class TrailPoolable : Poolable
{
    public ParticleSystem[] particles = [];
    public TrailRenderer[] trails = [];

    public override void OnLoaded(ObjectTemplate template, Transform? parent, Vector3 localPosition, Vector3 localScale, Quaternion localRotation)
    {
        base.OnLoaded(template, parent, localPosition, localScale, localRotation);
        particles = [.. Owner.GetComponentsInChildren<ParticleSystem>(true)];
        trails = [.. Owner.GetComponentsInChildren<TrailRenderer>(true)];
    }

    public override void OnPooled()
    {
        // A trail taken out again starts at its new car, not where it was left.
        foreach (var trail in trails)
            if (World.Live(trail)) trail.Clear();
        base.OnPooled();
    }

    public void Play()
    {
        Owner.SetActive(true);
        foreach (var particle in particles)
            if (World.Live(particle)) particle.Play();
        foreach (var trail in trails)
        {
            if (!World.Live(trail)) continue;
            trail.Enabled = true;
            trail.Emitting = true;
        }
    }

    /// <summary>Stops adding to the effect; what is there fades out.</summary>
    public void Stop()
    {
        foreach (var particle in particles)
            if (World.Live(particle)) particle.Stop();
        foreach (var trail in trails)
            if (World.Live(trail)) trail.Emitting = false;
    }

    public void Hide() => Owner.SetActive(false);

    /// <summary>True while the ribbons are being drawn out.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var trail in trails)
                if (World.Live(trail) && trail.Emitting) return true;
            foreach (var particle in particles)
                if (World.Live(particle) && particle.IsPlaying) return true;
            return false;
        }
    }
}

/// <summary>A pooled roof topper; its connector joins it to the car and is hidden only for previews.</summary>
public class TopperPoolable : Poolable
{
    public SceneObject? topperConnector;

    public override void OnLoaded(ObjectTemplate template, Transform? parent, Vector3 localPosition, Vector3 localScale, Quaternion localRotation)
    {
        topperConnector?.SetActive(true);
        base.OnLoaded(template, parent, localPosition, localScale, localRotation);
    }
}
