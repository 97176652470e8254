/*
 * Exercises ParticleSystem through a headless host: emission timing, limits, simulation space,
 * quad geometry, lifecycle and seeded replay. The constructor resets the static engine state
 * before it builds the host, which matters because tests change Clock.Scale and
 * ParticleSystem.QualityScale without putting them back. Most tests take a system from Quiet,
 * switch on just the emission they need, advance frames of 1/60 s, then read ParticleCount, copy
 * particles out or inspect triangles through MeshProbe. The expected counts are worked out from
 * frames, rates and lifetimes, so a different default frame step would invalidate them.
 */
using System.Numerics;
using Tinker.Testing;

namespace Tinker.Tests.Effects;

[Collection("Engine")]
public class ParticleSystemTests
{
    readonly HeadlessHost host;

    public ParticleSystemTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
    }

    /// <summary>A system that emits only what a test asks for and whose particles outlive the test.</summary>
    static ParticleSystem Quiet(string name = "fx", Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.StartLifetime = 100f;
        ps.Duration = 100f;
        return ps;
    }

    [Theory]
    [InlineData(true, 21)]  // cycles start at 0, 1 and 2 s within 2.33 s: 5 + 3, 5 + 3, 5
    [InlineData(false, 8)]  // one cycle only
    public void Bursts_fire_once_per_cycle(bool looping, int expected)
    {
        var ps = Quiet();
        ps.Duration = 1f;
        ps.Looping = looping;
        ps.Bursts.Add(new Burst(0f, 5));
        ps.Bursts.Add(new Burst(0.5f, 3));
        host.RunFrames(140);
        Assert.Equal(expected, ps.ParticleCount);
        // A single cycle ends at 1 s and stops the system by itself, while a looping one is still
        // playing at 2.33 s.
        Assert.Equal(looping, ps.IsPlaying);
    }

    [Fact]
    public void A_burst_at_the_end_of_a_single_cycle_still_fires_and_the_first_burst_comes_on_the_first_frame()
    {
        var ps = Quiet();
        ps.Duration = 0.5f;
        ps.Looping = false;
        ps.Bursts.Add(new Burst(0f, 4));
        ps.Bursts.Add(new Burst(0.5f, 2));
        host.RunFrames(1);
        Assert.Equal(4, ps.ParticleCount);
        // The 41 frames end at 0.68 s, past the 0.5 s cycle. The second burst sits exactly on the
        // cycle's end, so it has to fire before the system stops itself.
        host.RunFrames(40);
        Assert.Equal(6, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(1f, false, 30)]
    [InlineData(0.5f, false, 15)]
    [InlineData(0f, false, 0)]   // paused game: nothing moves
    [InlineData(0f, true, 30)]   // unscaled effects keep going through a pause
    public void Emission_rate_follows_the_clock_it_runs_on(float timeScale, bool unscaled, int expected)
    {
        var ps = Quiet();
        ps.EmissionRate = 30f;
        ps.UseUnscaledTime = unscaled;
        Clock.Scale = timeScale;
        // Sixty frames are one unscaled second: 30 per second at half scale gives 15, and the
        // unscaled system still gives 30 when the scale is 0.
        host.RunFrames(60);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Theory]
    [InlineData(1f, 30 + 8 + 10)]
    [InlineData(0.5f, 15 + 4 + 5)]
    [InlineData(0f, 0)]
    public void The_quality_scale_thins_out_rates_bursts_and_emits_alike(float scale, int expected)
    {
        ParticleSystem.QualityScale = scale;
        var ps = Quiet();
        ps.EmissionRate = 30f;
        ps.Bursts.Add(new Burst(0f, 8));
        host.RunFrames(60);
        ps.Emit(10);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_then_the_system_is_no_longer_alive()
    {
        var ps = Quiet();
        ps.EmissionRate = 20f;
        ps.StartLifetime = 0.5f;
        // After 0.5 s the population levels off at 20 per second × 0.5 s of life = 10; the range
        // allows one either way for births and deaths on a frame boundary.
        host.RunFrames(30);
        Assert.InRange(ps.ParticleCount, 9, 11);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        // A third of a second later only particles born in the last 0.17 s before Stop are left.
        host.RunFrames(20);
        Assert.True(ps.ParticleCount > 0, "the youngest particles have life left");
        // Each live particle is a quad of two triangles, so dead ones must not leave visible
        // geometry behind.
        Assert.Equal(ps.ParticleCount, MeshProbe.Drawn(ps.Renderer!).Count / 2);

        // Now 0.67 s have passed since Stop, longer than the 0.5 s lifetime, so even the youngest
        // are gone.
        host.RunFrames(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.Equal(0, ps.Mesh.VertexCount);
    }

    [Fact]
    public void A_single_cycle_stops_emitting_by_itself_and_dies_out()
    {
        var ps = Quiet();
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.EmissionRate = 20f;
        ps.StartLifetime = 0.25f;
        // Frame 31 ends at 0.52 s, just past the cycle, when the latest particles still have most
        // of their 0.25 s to live.
        host.RunFrames(31);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        // Frame 47 ends at 0.78 s, beyond the 0.75 s at which a particle born at the very end
        // would die.
        host.RunFrames(16);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Clear_empties_at_once_and_a_playing_system_goes_on_emitting()
    {
        var ps = Quiet();
        // At 60 per second each 1/60 s frame emits one particle, so counts equal frames run.
        ps.EmissionRate = 60f;
        host.RunFrames(10);
        Assert.Equal(10, ps.ParticleCount);

        ps.Clear();
        // No frame runs between Clear and these checks, so both the particles and the mesh have to
        // be emptied by the call itself.
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, ps.Mesh.VertexCount);
        Assert.True(ps.IsPlaying);
        host.RunFrames(5);
        Assert.Equal(5, ps.ParticleCount);

        // With clear set, Stop ends emission and drops the particles together, so IsAlive turns
        // false without waiting for lifetimes.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        host.RunFrames(5);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void MaxParticles_caps_bursts_emits_and_shrinks_the_live_set()
    {
        var ps = Quiet();
        ps.MaxParticles = 10;
        ps.Bursts.Add(new Burst(0f, 100));
        host.RunFrames(1);
        Assert.Equal(10, ps.ParticleCount);
        // The set is already full, so a further Emit adds nothing and does not raise the count
        // past the cap.
        ps.Emit(50);
        Assert.Equal(10, ps.ParticleCount);

        ps.MaxParticles = 4;
        // The lowered cap is checked after one more frame, by which time the surplus six particles
        // have to be gone from the mesh as well.
        host.RunFrames(1);
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(8, MeshProbe.Drawn(ps.Renderer!).Count);

        ps.MaxParticles = int.MaxValue;
        // The setter clamps an oversized request to ParticleLimit, so reading the property back
        // can give less than was assigned.
        Assert.Equal(ParticleSystem.ParticleLimit, ps.MaxParticles);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]  // left behind where it was emitted
    [InlineData(SimulationSpace.Local, 5f)]  // carried along
    public void Simulation_space_decides_whether_particles_follow_their_object(SimulationSpace space, float expectedX)
    {
        var ps = Quiet();
        ps.SimulationSpace = space;
        ps.StartSpeed = 0f;
        host.RunFrames(1);
        // The particle is born while the object is at the origin and has no speed, so the later
        // move to x = 5 is the only thing that can shift it.
        ps.Emit(1);
        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        host.RunFrames(1);

        var drawn = MeshProbe.Drawn(ps.Renderer!);
        Assert.Equal(2, drawn.Count);
        // A quad's two triangle centroids lie evenly on either side of its middle: for a unit
        // square they are (2/3, 1/3) and (1/3, 2/3), whose mean is (0.5, 0.5).
        var centre = (drawn[0].Centre + drawn[1].Centre) / 2f;
        Assert.Equal(expectedX, centre.X, 3);
        Assert.Equal(0f, centre.Y, 3);
    }

    [Fact]
    public void World_space_particles_leave_along_the_object_s_turned_axis()
    {
        var ps = Quiet();
        ps.SimulationSpace = SimulationSpace.World;
        ps.StartSpeed = 3f;
        ps.Transform.Position = new Vector3(1f, 2f, 3f);
        ps.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        ps.Emit(1);

        // Read before any frame has run, so position and velocity are still those given at birth,
        // expressed in world space.
        Span<Particle> one = stackalloc Particle[1];
        Assert.Equal(1, ps.GetParticles(one));
        AssertClose(new Vector3(1f, 2f, 3f), one[0].Position);
        AssertClose(ps.Transform.Forward * 3f, one[0].Velocity);
        Assert.True(one[0].Velocity.X > 2.9f, "turned 90 degrees about y, +z becomes +x");
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void Gravity_pulls_down_in_the_world_even_under_an_upside_down_object(SimulationSpace space)
    {
        var ps = Quiet();
        ps.SimulationSpace = space;
        ps.StartSpeed = 0f;
        ps.Gravity = 10f;
        // Turned 180 degrees about z, the object's own down points up in the world. Local-space
        // gravity therefore has to be converted first, or the particle would rise to about +5.
        ps.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        ps.Emit(1);
        // Sixty steps that add speed before moving fall 10 × (1 + 2 + … + 60) / 3600 = 5.08 m,
        // which the range below admits.
        host.RunFrames(60);

        var drawn = MeshProbe.Drawn(ps.Renderer!);
        var centre = (drawn[0].Centre + drawn[1].Centre) / 2f;
        // Half g t squared is 5 m; stepping each frame adds a little.
        Assert.InRange(centre.Y, -5.2f, -4.9f);
        Assert.Equal(0f, centre.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quads_face_the_main_camera_or_else_minus_z(bool withCamera)
    {
        var eye = new Vector3(4f, 6f, -10f);
        if (withCamera) MeshProbe.MainCamera(eye, Vector3.Zero);
        var ps = Quiet();
        ps.Shape = EmitterShape.Sphere(1f);
        ps.StartSpeed = 0.5f;
        ps.Emit(12);
        host.RunFrames(3);

        var drawn = MeshProbe.Drawn(ps.Renderer!);
        Assert.Equal(24, drawn.Count);
        // The camera looks from eye to the origin, so its forward is −eye normalised. Without a
        // camera the view is taken to run along +z, and the quads must face −z.
        var forward = withCamera ? Vector3.Normalize(-eye) : Vector3.UnitZ;
        foreach (var t in drawn)
            Assert.True(Vector3.Dot(t.Facing, -forward) > 0.99f, $"triangle faces {t.Facing}");
    }

    [Fact]
    public void Quads_keep_facing_the_viewer_under_a_mirroring_object()
    {
        var ps = Quiet();
        ps.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        ps.Emit(3);
        host.RunFrames(1);
        // The backend flips its culling for a mirroring transform: the front must face the viewer in the
        // object's own space, which the mirror then turns clockwise in the world.
        var ix = ps.Mesh.Indices;
        var p = ps.Mesh.Positions;
        // With no camera the viewer looks along +z, so a negative z here means the first triangle
        // fronts the viewer in local space.
        var localFacing = Vector3.Cross(p[ix[1]] - p[ix[0]], p[ix[2]] - p[ix[0]]);
        Assert.True(localFacing.Z < 0f, $"local front {localFacing}");
        // Drawn applies the mirroring transform, which reverses the winding, so the dot product
        // has to be near −1 where an unmirrored quad gives +1.
        foreach (var t in MeshProbe.Drawn(ps.Renderer!))
            Assert.True(Vector3.Dot(t.Facing, -Vector3.UnitZ) < -0.99f);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_each_particle_s_life()
    {
        var ps = Quiet();
        ps.StartSpeed = 0f;
        ps.StartLifetime = 1f;
        ps.StartSize = 2f;
        ps.StartColour = new Color(1f, 0.5f, 0f, 1f);
        ps.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0f);
        // Halfway, the gradient is (0.5, 1, 1, 0.5); multiplied channel by channel with the start
        // colour it gives (0.5, 0.5, 0, 0.5).
        ps.ColourOverLife = new Gradient(new GradientStop(0f, Color.White), new GradientStop(1f, new Color(0f, 1f, 1f, 0f)));
        ps.Emit(1);
        host.RunFrames(30); // half its life

        // The first vertices run around the quad's edge, so neighbouring ones are one side length
        // apart, which is the particle's size.
        var p = ps.Mesh.Positions;
        Assert.Equal(1f, Vector3.Distance(p[0], p[1]), 2); // 2 × (1 − 0.5)
        Assert.Equal(1f, Vector3.Distance(p[1], p[2]), 2);
        var c = ps.Mesh.Colors[0];
        Assert.Equal(0.5f, c.R, 2); // 1 × 0.5
        Assert.Equal(0.5f, c.G, 2); // 0.5 × 1
        Assert.Equal(0f, c.B, 2);   // 0 × 0.5
        Assert.Equal(0.5f, c.A, 2);
    }

    [Fact]
    public void The_mesh_is_drawn_with_a_transparent_material_only_while_particles_live()
    {
        // LastFrame is read from this second host, created with drawing collected; the
        // constructor's host runs no frames in this test.
        var drawing = new HeadlessHost(collectDrawing: true);
        MeshProbe.MainCamera(new Vector3(0f, 2f, -10f), Vector3.Zero);
        var ps = Quiet();
        ps.StartLifetime = 0.2f;
        ps.Emit(5);
        drawing.RunFrames(1);
        var item = Assert.Single(drawing.LastFrame.Cameras[0].Items);
        Assert.Same(ps.Mesh, item.Mesh);
        Assert.Equal(ShaderKind.Transparent, item.Material.Shader);

        // Sixteen frames make 0.27 s, more than the 0.2 s lifetime. With no particles left the
        // renderer must submit no item at all, not an empty mesh.
        drawing.RunFrames(15);
        Assert.Empty(drawing.LastFrame.Cameras[0].Items);
    }

    [Fact]
    public void An_existing_empty_renderer_is_used_and_a_busy_one_is_left_alone()
    {
        var o = new SceneObject("car");
        var body = o.AddComponent<MeshRenderer>();
        var bodyMesh = MeshBuilder.Box(Vector3.One, Color.Red);
        body.Mesh = bodyMesh;
        var spare = o.AddComponent<MeshRenderer>();
        // Both renderers are in place before the system is added. The first already holds a mesh,
        // so the system has to pass over it and take the second, whose mesh is unset.
        var ps = o.AddComponent<ParticleSystem>();
        Assert.Same(bodyMesh, body.Mesh);
        Assert.Same(spare, ps.Renderer);
        Assert.Same(ps.Mesh, spare.Mesh);
        Assert.Equal(ShaderKind.Transparent, spare.Material!.Shader);
    }

    [Fact]
    public void Play_stop_and_IsAlive_reach_systems_on_child_objects()
    {
        var root = Quiet("root");
        root.PlayOnEnable = false;
        var child = Quiet("spark", root.Transform);
        child.PlayOnEnable = false;
        child.Bursts.Add(new Burst(0f, 3));
        // Quiet adds the component before PlayOnEnable is cleared, so this puts both systems in a
        // known resting state whether or not they had started.
        root.Stop(clear: true);
        Assert.False(root.IsAlive());

        root.Play();
        Assert.True(child.IsPlaying);
        host.RunFrames(1);
        Assert.Equal(3, child.ParticleCount);
        root.Stop();
        // The root has no particles of its own, while the child's three live for 100 s; only the
        // default call, which includes children, sees them.
        Assert.False(root.IsAlive(withChildren: false));
        Assert.True(root.IsAlive());

        root.Stop(clear: true);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void A_pooled_effect_is_cleared_when_deactivated_and_replays_when_activated()
    {
        var ps = Quiet();
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.Bursts.Add(new Burst(0f, 7));
        // Ten frames outlast the 0.1 s cycle, so emission is over while the seven long-lived
        // particles remain.
        host.RunFrames(10);
        Assert.False(ps.IsPlaying);
        Assert.Equal(7, ps.ParticleCount);

        ps.Owner.SetActive(false);
        Assert.False(ps.IsAlive());
        Assert.Equal(0, ps.Mesh.VertexCount);
        ps.Owner.SetActive(true);
        Assert.True(ps.IsPlaying);
        host.RunFrames(1);
        // Seven, not fourteen: deactivating dropped the old particles, and activating restarted
        // the cycle at 0 so that the burst fired again.
        Assert.Equal(7, ps.ParticleCount);
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles()
    {
        var a = Quiet("a");
        var b = Quiet("b");
        // Systems get different seeds by default, so the replay below rests on assigning the same
        // one before anything is emitted.
        Assert.NotEqual(a.RandomSeed, b.RandomSeed);
        foreach (var ps in new[] { a, b })
        {
            ps.RandomSeed = 77;
            ps.Shape = EmitterShape.Sphere(1f);
            ps.StartSpeed = new ValueRange(1f, 4f);
            ps.StartSize = new ValueRange(0.1f, 0.3f);
            ps.Emit(20);
        }
        var pa = new Particle[20];
        var pb = new Particle[20];
        a.GetParticles(pa);
        b.GetParticles(pb);
        Assert.Equal(pa, pb);
        // Guards the equality above against passing trivially, as it would if the ranges were
        // ignored and all sizes were the same.
        Assert.True(pa.Select(p => p.StartSize).Distinct().Count() > 10, "sizes are drawn, not constant");
    }

    [Fact]
    public void Particles_written_back_keep_their_changes_and_the_lifeless_die()
    {
        var ps = Quiet();
        ps.StartSpeed = 0f;
        ps.Emit(3);
        var buffer = new Particle[8];
        int n = ps.GetParticles(buffer);
        // 60 units per second over one 1/60 s frame moves the particle 1 unit up, the value
        // checked at the end.
        buffer[0].Velocity = new Vector3(0f, 60f, 0f);
        buffer[1].RemainingLifetime = 0f;
        // The buffer has room for eight but GetParticles filled n = 3, so only that part is
        // written back.
        ps.SetParticles(buffer.AsSpan(0, n));
        host.RunFrames(1);

        Assert.Equal(2, ps.ParticleCount);
        // Particle 1 has died, yet particle 0 is expected to keep its place at the front of the
        // buffer.
        ps.GetParticles(buffer);
        Assert.Equal(1f, buffer[0].Position.Y, 3);
    }

    /// <summary>
    /// The names steer the test: an "-up" ending selects the y axis and a "cone" start the spread
    /// check. A name without its own case below falls through to the upward cone.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "sphere", "box", "box-up", "cone", "cone-up" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_place_and_aim_particles_within_their_bounds(string kind)
    {
        var ps = Quiet();
        ps.StartSpeed = 1f;
        ps.Shape = kind switch
        {
            "sphere" => EmitterShape.Sphere(2f),
            "box" => EmitterShape.Box(new Vector3(1f, 2f, 3f)),
            "box-up" => EmitterShape.Box(new Vector3(1f, 2f, 3f), ShapeAxis.Up),
            "cone" => EmitterShape.Cone(30f, 0.5f),
            _ => EmitterShape.Cone(30f, 0.5f, ShapeAxis.Up),
        };
        // Matches the cap to the batch, so that Emit can deliver all 400; unfilled array entries
        // would fail the speed check with zero velocity.
        ps.MaxParticles = 400;
        ps.Emit(400);
        var all = new Particle[400];
        ps.GetParticles(all);

        var axis = kind.EndsWith("-up") ? Vector3.UnitY : Vector3.UnitZ;
        float widest = 0f;
        foreach (var p in all)
        {
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (kind)
            {
                case "sphere":
                    Assert.True(p.Position.Length() <= 2.0001f);
                    // Close to the centre the direction from the origin is poorly defined, so
                    // those particles are exempt from the outward check.
                    if (p.Position.Length() > 0.01f) Assert.True(Vector3.Dot(Vector3.Normalize(p.Position), p.Velocity) > 0.999f, "outward");
                    break;
                case "box":
                case "box-up":
                    // Each coordinate may reach its box argument on either side of zero, and the
                    // limits stay on the same axes for "box-up": the axis turns the aim, not the
                    // box.
                    Assert.True(MathF.Abs(p.Position.X) <= 1f && MathF.Abs(p.Position.Y) <= 2f && MathF.Abs(p.Position.Z) <= 3f);
                    AssertClose(axis, p.Velocity);
                    break;
                default:
                    // Rounding can push the dot product of two unit vectors slightly past 1, where
                    // Acos returns NaN, hence the clamp.
                    float angle = MathF.Acos(Math.Clamp(Vector3.Dot(p.Velocity, axis), -1f, 1f)) * 180f / MathF.PI;
                    Assert.True(angle <= 30.01f, $"angle {angle}");
                    widest = MathF.Max(widest, angle);
                    // Cone particles start on a flat disc of radius 0.5 across the axis, so their
                    // offset along it is zero.
                    Assert.Equal(0f, Vector3.Dot(p.Position, axis), 4);
                    Assert.True(p.Position.Length() <= 0.5001f);
                    break;
            }
        }
        // The upper limit alone would accept a cone that shoots straight ahead, so at least one of
        // the 400 must pass 25 of the 30 degrees.
        if (kind.StartsWith("cone")) Assert.True(widest > 25f, "the spread fills the cone");
    }

    /// <summary>
    /// Compares the distance between the vectors, so the tolerance covers the three components
    /// together.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
