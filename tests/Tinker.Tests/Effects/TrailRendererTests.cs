/*
 * Exercises TrailRenderer by moving its object a known step before each headless frame, then
 * checking the recorded points and the ribbon built from them. Drive supplies the straight path
 * for most tests, and MeshProbe turns the mesh back into world-space triangles. With n points at
 * distinct places and the object standing on the newest, the ribbon has n − 1 segments of two
 * triangles each. The constructor resets static engine state before it creates the host, so
 * cameras or settings from another test do not leak in.
 */
using System.Numerics;
using Tinker.Testing;

namespace Tinker.Tests.Effects;

[Collection("Engine")]
public class TrailRendererTests
{
    // Steps that binary floats hold exactly, so distances compare without rounding.
    const float Step = 0.0625f;

    readonly HeadlessHost host;

    public TrailRendererTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
    }

    /// <summary>
    /// The defaults take expiry and spacing out of play: points last 100 s and a moving object
    /// leaves one in each frame.
    /// </summary>
    static TrailRenderer Trail(float time = 100f, float minDistance = 0f)
    {
        var o = new SceneObject("trail");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minDistance;
        return trail;
    }

    /// <summary>Moves the object one step along +z before each frame.</summary>
    void Drive(TrailRenderer trail, int frames, ref int step)
    {
        for (int i = 0; i < frames; i++)
        {
            // The counter belongs to the caller and is passed by reference, so a second Drive
            // continues the path instead of jumping back to its start.
            step++;
            trail.Transform.Position = new Vector3(0f, 0f, step * Step);
            host.RunFrames(1);
        }
    }

    [Fact]
    public void Points_are_kept_no_closer_than_the_minimum_distance()
    {
        var trail = Trail(minDistance: 4 * Step);
        int step = 0;
        // After the point at step 37 the next is due at step 41, so at step 40 the object is three
        // steps ahead of the last kept point.
        Drive(trail, 40, ref step);

        Assert.Equal(10, trail.PointCount); // steps 1, 5, 9, ... 37
        for (int i = 1; i < trail.PointCount; i++)
            Assert.Equal(4 * Step, Vector3.Distance(trail.GetPosition(i - 1), trail.GetPosition(i)), 5);
        // The head follows the object between kept points: 10 points and the head make 10 segments.
        Assert.Equal(20, MeshProbe.Drawn(trail.Renderer!).Count);
    }

    [Fact]
    public void Shift_moves_every_recorded_point_and_the_ribbon_with_them_but_not_the_head()
    {
        var trail = Trail();
        int step = 0;
        Drive(trail, 5, ref step);
        var before = Enumerable.Range(0, trail.PointCount).Select(trail.GetPosition).ToArray();

        var delta = new Vector3(0f, 0f, -8 * Step);
        trail.Shift(delta);
        // The five points at steps 1 to 5 now lie at −7 to −3, while the object still stands at
        // step 5 and adds a sixth point there.
        host.RunFrames(1);

        for (int i = 0; i < before.Length; i++) Assert.Equal(before[i] + delta, trail.GetPosition(i));
        // The newest point is recorded where the object still stands, ahead of the shifted ones.
        Assert.Equal(trail.Transform.Position, trail.GetPosition(trail.PointCount - 1));
        Assert.Equal(before.Length + 1, trail.PointCount);
    }

    [Fact]
    public void Points_expire_after_the_trail_time_and_the_ribbon_fades_out_once_emission_stops()
    {
        var trail = Trail(time: 0.5f);
        int step = 0;
        Drive(trail, 60, ref step);
        // Half a second holds 30 frames' worth of points; one extra is allowed for a point whose
        // age lands on the limit.
        Assert.InRange(trail.PointCount, 30, 31);
        Assert.True(trail.GetPosition(0).Z >= 29 * Step, $"oldest point {trail.GetPosition(0)}");

        trail.Emitting = false;
        // Points keep ageing while emission is off, so ten frames remove about ten of them.
        Drive(trail, 10, ref step);
        Assert.InRange(trail.PointCount, 20, 21); // no new points while moving
        // In total 35 frames have passed since emission stopped, more than the 30 a point lives,
        // so nothing is left.
        Drive(trail, 25, ref step);
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, trail.Mesh.VertexCount);
    }

    [Fact]
    public void Clear_forgets_the_path_and_one_point_alone_draws_nothing()
    {
        var trail = Trail();
        int step = 0;
        Drive(trail, 10, ref step);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, trail.Mesh.VertexCount);

        // The object has not moved since Clear, so the new point and the head coincide and there
        // is no segment to draw.
        host.RunFrames(1);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(0, trail.Mesh.VertexCount);
        Drive(trail, 1, ref step);
        Assert.Equal(2, MeshProbe.Drawn(trail.Renderer!).Count);
    }

    [Fact]
    public void A_trail_switched_off_and_on_elsewhere_draws_no_streak_from_its_old_place()
    {
        var trail = Trail();
        int step = 0;
        Drive(trail, 10, ref step);
        trail.Owner.SetActive(false);
        Assert.Equal(0, trail.Mesh.VertexCount);

        // Moved while inactive: had the ten old points survived, the next frame would join them to
        // x = 50 with one long segment.
        trail.Transform.Position = new Vector3(50f, 0f, 0f);
        trail.Owner.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(50f, 0f, 0f), trail.GetPosition(0));
    }

    [Fact]
    public void Width_and_colour_run_from_start_at_the_head_to_end_at_the_oldest_point()
    {
        var trail = Trail(time: 1f);
        trail.Alignment = TrailAlignment.Up;
        trail.StartWidth = 1f;
        trail.EndWidth = 0.2f;
        trail.StartColour = new Color(1f, 0f, 0f, 1f);
        trail.EndColour = new Color(0f, 0f, 1f, 0f);
        int step = 0;
        Drive(trail, 60, ref step); // the oldest kept point is about one second old

        // With no minimum distance the newest point is where the object is, so it is the head.
        var mesh = trail.Mesh;
        // Points are stored oldest first with two vertices each, one per ribbon edge, so the
        // newest pair starts at (PointCount − 1) × 2 and the distance within a pair is the width.
        int head = (trail.PointCount - 1) * 2;
        Assert.Equal(1f, Vector3.Distance(mesh.Positions[head], mesh.Positions[head + 1]), 3);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), mesh.Colors[head]);
        // At an age of 59/60 of the trail time the width is 1 − 0.8 × 59/60 = 0.213, alpha 0.017
        // and blue 0.983, hence ranges instead of the exact end values.
        Assert.InRange(Vector3.Distance(mesh.Positions[0], mesh.Positions[1]), 0.2f, 0.25f);
        Assert.InRange(mesh.Colors[0].A, 0f, 0.05f);
        Assert.True(mesh.Colors[0].B > 0.95f);
    }

    [Theory]
    [InlineData(TrailAlignment.Up, false)]
    [InlineData(TrailAlignment.Camera, false)] // no camera: lies flat
    [InlineData(TrailAlignment.Up, true)]
    [InlineData(TrailAlignment.Camera, true)]
    public void The_ribbon_faces_up_or_toward_the_camera(TrailAlignment alignment, bool withCamera)
    {
        // From the side, so a ribbon turned to the camera stands up while a flat one does not.
        var eye = new Vector3(6f, 1f, 1f);
        if (withCamera) MeshProbe.MainCamera(eye, new Vector3(0f, 0f, 1f));
        var trail = Trail();
        trail.Alignment = alignment;
        trail.StartWidth = trail.EndWidth = 0.5f;
        int step = 0;
        for (int i = 0; i < 30; i++)
        {
            step++;
            // A gentle weave like a lane change, so the ribbon is not a straight line.
            trail.Transform.Position = new Vector3(0.3f * MathF.Sin(step * 0.1f), 0f, step * Step);
            host.RunFrames(1);
        }

        var drawn = MeshProbe.Drawn(trail.Renderer!);
        Assert.Equal(2 * (trail.PointCount - 1), drawn.Count); // a point every frame, the last one at the head
        // Turning toward the camera needs both the Camera alignment and a camera; the other three
        // cases must lie flat.
        bool towardCamera = withCamera && alignment == TrailAlignment.Camera;
        foreach (var t in drawn)
        {
            if (towardCamera)
            {
                // A ribbon can turn only about its own path, so where the camera is seen at a
                // slant it cannot face it squarely; 0.75 allows about 41 degrees.
                Assert.True(Vector3.Dot(t.Facing, Vector3.Normalize(eye - t.Centre)) > 0.75f, $"triangle at {t.Centre} faces {t.Facing}");
                Assert.True(MathF.Abs(t.Facing.Y) < 0.5f, "stands up toward the side camera");
            }
            else
            {
                Assert.True(t.Facing.Y > 0.999f, $"triangle at {t.Centre} faces {t.Facing}");
                Assert.Equal(0f, t.Centre.Y, 4);
            }
        }
    }

    [Fact]
    public void The_ribbon_is_stored_in_the_object_s_space_but_drawn_where_the_path_was()
    {
        var parent = new SceneObject("car");
        parent.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var o = new SceneObject("trail", parent.Transform);
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 100f;
        trail.Alignment = TrailAlignment.Up;
        trail.StartWidth = trail.EndWidth = 1f;
        for (int i = 1; i <= 5; i++)
        {
            // The trail object sits at the parent's origin, so the world path runs straight along
            // z from 1 to 5 despite the parent's rotation and scale.
            parent.Transform.Position = new Vector3(0f, 0f, i);
            host.RunFrames(1);
        }

        var drawn = MeshProbe.Drawn(trail.Renderer!);
        // Five points give four segments. World positions stored unconverted would be transformed
        // once more: (0, 0, 1) would land near (1, 0, 6.73), outside both ranges below.
        Assert.Equal(8, drawn.Count);
        foreach (var t in drawn)
        {
            Assert.InRange(t.Centre.X, -0.5f, 0.5f); // world width 1 across the world path x = 0
            Assert.InRange(t.Centre.Z, 1f, 5f);
        }
    }
}
