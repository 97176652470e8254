using System.Numerics;
using Tinker;

/// <summary>Stirs a particle system's live particles with smooth noise, so smoke and sparks drift rather than fly straight.</summary>
[UpdateOrder(UpdateOrders.Effects)]
public sealed class ParticlePerlinTurbulence : Component
{
    public const int BUFFER_SIZE = 1024;

    public ParticleSystem? system;
    public Particle[] particles = [];
    public float Force = 10f;
    public float Frequency = 4f;
    public bool UseRandomSeed = true;
    /// <summary>How strongly the noise acts over a particle's life (0 at birth, 1 at death).</summary>
    public Curve OverLifetime = Curve.Linear(0f, 1f, 1f, 1f);

    protected override void OnStart()
    {
        system = GetComponent<ParticleSystem>();
        particles = new Particle[BUFFER_SIZE];
    }

    protected override void OnUpdate()
    {
        if (system == null || particles.Length == 0) return;
        // Writing back replaces the whole live set, so a system holding more than the buffer is left
        // alone rather than losing the particles that did not fit.
        if (system.ParticleCount > particles.Length) return;
        int count = system.GetParticles(particles);
        if (count == 0) return;
        Stir(particles.AsSpan(0, count), UseRandomSeed ? system.RandomSeed & 1023 : 0, Clock.Delta);
        system.SetParticles(particles.AsSpan(0, count));
    }

    /// <summary>Pushes each particle by the noise at its position.</summary>
    public void Stir(Span<Particle> live, int seed, float dt)
    {
        float strength = Force * dt;
        for (int i = 0; i < live.Length; i++)
        {
            ref var p = ref live[i];
            float a = Frequency * (p.Position.X + seed);
            float b = Frequency * (p.Position.Y + seed);
            float c = Frequency * (p.Position.Z + seed);
            float nx = Perlin.Noise(a, b), ny = Perlin.Noise(c, a), nz = Perlin.Noise(b, c);
            float age = p.StartLifetime > 0f ? 1f - p.RemainingLifetime / p.StartLifetime : 1f;
            float k = OverLifetime.Evaluate(age);
            p.Velocity += new Vector3(2f * nx - 1f, 2f * ny - 1f, 2f * nz - 1f) * (strength * k);
        }
    }
}
