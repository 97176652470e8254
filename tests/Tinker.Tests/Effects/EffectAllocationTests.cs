/*
 * Measures managed allocations of a moving object that carries both a looping particle system and
 * a trail, once their buffers have had time to grow.
 */
using System.Numerics;
using Tinker.Testing;

namespace Tinker.Tests.Effects;

[Collection("Engine")]
public class EffectAllocationTests
{
    [Fact]
    public void Warm_particles_and_trails_allocate_nothing_per_frame()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        var host = new HeadlessHost();
        MeshProbe.MainCamera(new Vector3(0f, 3f, -8f), Vector3.Zero);
        var car = new SceneObject("car");
        var ps = car.AddComponent<ParticleSystem>();
        ps.SimulationSpace = SimulationSpace.World;
        ps.Shape = EmitterShape.Cone(20f, 0.2f);
        ps.EmissionRate = 90f;
        ps.StartLifetime = new ValueRange(0.5f, 1f);
        ps.Gravity = 2f;
        ps.Duration = 0.7f;
        ps.Bursts.Add(new Burst(0.3f, 5));
        ps.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0f);
        ps.ColourOverLife = Gradient.Between(Color.White, Color.Clear);
        var trail = car.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                car.Transform.Position += new Vector3(MathF.Sin(Clock.FrameCount * 0.1f) * 0.1f, 0f, 0.3f);
                host.RunFrame(1f / 60f);
            }
        }

        // Five seconds cover seven 0.7 s cycles and outlast the longest particle life (1 s) and
        // the trail time (0.5 s), so growth is over before measuring.
        Run(300);
        // This counter covers the current thread only, so work on other threads does not show up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These two checks keep a zero from passing merely because little was being simulated.
        Assert.True(ps.ParticleCount > 40, "the system is busy");
        Assert.True(trail.PointCount > 20, "the trail is long");
        Assert.Equal(0, allocated);
    }
}
