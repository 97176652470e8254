/*
 * Checks the engine's particle effects: the noise function, the turbulence that pushes particles
 * with it, and the component that puts a finished effect away. The noise and force tests call the
 * code directly with hand-made particles and work out the expected velocity themselves. The others
 * build scene objects, run frames on the inherited headless host and look at the state left
 * behind. The run times only make sense beside the durations and particle lifetimes set in the
 * same test, so change them together.
 */
using System.Numerics;
using Game.Tests.Device;
using Tinker;

namespace Game.Tests.Effects;

/// <summary>
/// The engine state is static, so these classes share one xUnit collection, which stops them
/// running in parallel with each other.
/// </summary>
[Collection("Engine")]
public class ParticleEffectTests : FreshEngineTest
{
    /// <summary>
    /// The particle is at rest and lives one second, so its age is also the fraction of life used:
    /// age 0.5 leaves 0.5 s remaining.
    /// </summary>
    static Particle At(Vector3 position, float age = 0.5f) => new()
    {
        Position = position, Velocity = Vector3.Zero, StartLifetime = 1f, RemainingLifetime = 1f - age, StartSize = 0.1f,
        StartColour = Color.White,
    };

    [Fact]
    public void Noise_is_smooth_repeatable_and_between_0_and_1()
    {
        float previous = Perlin.Noise(0f, 0.3f);
        float low = 1f, high = 0f;
        for (int i = 1; i < 4000; i++)
        {
            float x = i * 0.01f;
            // Each step moves 0.01 in x and 0.005 in y, so a change of 0.05 or more would be a
            // jump rather than a slope.
            float n = Perlin.Noise(x, 0.3f + x * 0.5f);
            Assert.InRange(n, 0f, 1f);
            Assert.True(MathF.Abs(n - previous) < 0.05f, $"jump at {x}");
            previous = n;
            low = MathF.Min(low, n);
            high = MathF.Max(high, n);
        }
        Assert.True(high - low > 0.4f, "the noise varies");
        Assert.Equal(Perlin.Noise(12.34f, -5.6f), Perlin.Noise(12.34f, -5.6f));
        // The noise repeats every 256 units along x, here compared to four decimals.
        Assert.Equal(Perlin.Noise(1.25f, 2.5f), Perlin.Noise(1.25f + 256f, 2.5f), 4);
    }

    [Fact]
    public void Turbulence_pushes_each_particle_by_the_noise_at_its_place_scaled_by_force_time_and_life()
    {
        var turbulence = new SceneObject("Smoke").AddComponent<ParticlePerlinTurbulence>();
        turbulence.Frequency = 4f;
        turbulence.Force = 10f;
        var p = new Vector3(0.3f, 1.7f, -2.2f);
        Span<Particle> live = [At(p), At(p + new Vector3(0.01f, 0f, 0f)), At(new Vector3(5f, 5f, 5f))];
        turbulence.Stir(live, seed: 7, dt: 0.1f);

        // The seed shifts each coordinate before the frequency scales it, and each axis reads a
        // different pair of a, b and c. Noise of 0 to 1 is mapped to -1 to 1, then multiplied by
        // force times dt, which is 10 * 0.1 = 1 here.
        float a = 4f * (p.X + 7), b = 4f * (p.Y + 7), c = 4f * (p.Z + 7);
        var expected = new Vector3(2f * Perlin.Noise(a, b) - 1f, 2f * Perlin.Noise(c, a) - 1f, 2f * Perlin.Noise(b, c) - 1f) * (10f * 0.1f);
        Assert.Equal(expected, live[0].Velocity);
        // The second particle is 0.01 away, only 0.04 in noise space after the frequency of 4, so
        // its push must be close to the first one's.
        Assert.True(Vector3.Distance(live[0].Velocity, live[1].Velocity) < 0.3f, "nearby particles drift together");
        Assert.NotEqual(live[0].Velocity, live[2].Velocity);

        // The curve over life scales the push: nothing at birth with a rising curve.
        turbulence.OverLifetime = Curve.Linear(0f, 0f, 1f, 1f);
        Span<Particle> young = [At(p, age: 0f), At(p, age: 0.5f)];
        turbulence.Stir(young, 7, 0.1f);
        Assert.Equal(Vector3.Zero, young[0].Velocity);
        // Halfway through its life the linear curve gives 0.5, hence half the earlier push.
        Assert.Equal(expected * 0.5f, young[1].Velocity);
    }

    [Fact]
    public void Turbulence_stirs_a_live_system_through_one_reused_buffer()
    {
        var o = new SceneObject("Sparks");
        var system = o.AddComponent<ParticleSystem>();
        system.StartSpeed = 0f;
        system.EmissionRate = 50f;
        system.StartLifetime = 5f;
        // Off the noise lattice: gradient noise is flat at whole-number points.
        system.Shape = EmitterShape.Sphere(1f);
        var turbulence = o.AddComponent<ParticlePerlinTurbulence>();
        Host.RunFrames(30);
        // Taken after the first frames and compared by reference later, so a buffer allocated anew
        // on the way would fail the test.
        var buffer = turbulence.particles;
        Assert.Equal(ParticlePerlinTurbulence.BUFFER_SIZE, buffer.Length);
        Host.RunFrames(30);
        Assert.Same(buffer, turbulence.particles);

        var live = new Particle[system.ParticleCount];
        int n = system.GetParticles(live);
        Assert.True(n > 10);
        // Every particle that has lived through a stir is moving; one born this frame has not been stirred yet.
        var stirred = live.Take(n).Where(p => p.StartLifetime - p.RemainingLifetime > 0.05f).ToList();
        Assert.True(stirred.Count > 10);
        Assert.All(stirred, p => Assert.NotEqual(Vector3.Zero, p.Velocity));
    }

    [Fact]
    public void A_finished_effect_puts_itself_away_only_once_its_particles_have_died()
    {
        var o = new SceneObject("Puff");
        // Kept inactive while the child system and the effect are configured, so they start with
        // their final settings.
        o.SetActive(false);
        var child = new SceneObject("Dust", o.Transform).AddComponent<ParticleSystem>();
        child.Looping = false;
        child.Duration = 0.1f;
        child.EmissionRate = 0f;
        child.Bursts.Add(new Burst(0f, 10));
        child.StartLifetime = 0.5f;
        var effect = o.AddComponent<PoolAfterParticleComplete>();
        effect.OnlyDeactivate = true;
        o.SetActive(true);

        // The burst comes at time 0 and its particles live 0.5 s. At 0.3 s emission has ended but
        // particles remain; by 0.9 s they are gone.
        Host.RunSeconds(0.3f);
        Assert.True(o.ActiveSelf);
        Host.RunSeconds(0.6f);
        Assert.False(o.ActiveSelf);

        // Each enable watches again.
        o.SetActive(true);
        Host.RunSeconds(0.3f);
        Assert.True(o.ActiveSelf);
        Host.RunSeconds(0.6f);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void A_pooled_effect_goes_back_to_its_pool_for_reuse()
    {
        var template = TemplateRegistry.Register("Test/Puff", root =>
        {
            var system = root.AddComponent<ParticleSystem>();
            system.Looping = false;
            system.Duration = 0.1f;
            system.EmissionRate = 0f;
            system.Bursts.Add(new Burst(0f, 5));
            system.StartLifetime = 0.3f;
            root.AddComponent<PoolAfterParticleComplete>();
        });
        var first = ObjectPool.LoadPrefab(template, Vector3.Zero)!;
        Host.RunSeconds(1f);
        Assert.True(first.isPooled);
        Assert.False(first.Owner.ActiveSelf);
        // The first object finished within the 1 s run, so the second load must hand back that
        // same instance instead of building another.
        Assert.Same(first, ObjectPool.LoadPrefab(template, Vector3.Zero));
    }
}
