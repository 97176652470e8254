using System.Numerics;
using Tinker;

/// <summary>
/// Carries the particles of a world-space effect back with the road, so dust and sparks left by the car
/// stay where they fell on the scrolling track instead of hanging beside the car.
/// </summary>
[UpdateOrder(DriftOrder)]
public sealed class RoadDrift : Component
{
    // After the particle systems have moved their particles this frame.
    const int DriftOrder = 1100;

    ParticleSystem? effect;
    Particle[] buffer = [];

    protected override void OnCreate() => effect = GetComponent<ParticleSystem>();

    protected override void OnUpdate()
    {
        if (effect == null || effect.ParticleCount == 0) return;
        float distance = RoadMotion.FrameDistance;
        if (distance == 0f) return;
        if (buffer.Length < effect.MaxParticles) buffer = new Particle[effect.MaxParticles];
        int n = effect.GetParticles(buffer);
        var shift = new Vector3(0f, 0f, -distance);
        for (int i = 0; i < n; i++) buffer[i].Position += shift;
        effect.SetParticles(buffer.AsSpan(0, n));
    }
}
