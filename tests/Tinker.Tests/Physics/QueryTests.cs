/*
 * Checks the physics queries (ray casts, box casts and overlaps) against small scenes whose
 * answers can be worked out by hand. The base constructor in PhysicsFixture resets the engine,
 * then each class's own constructor places its colliders. xUnit makes a new instance per test
 * case, so a test may move or destroy them freely. The engine is static state, so the classes
 * share one collection, which keeps them from running in parallel.
 */
using System.Numerics;
using static Tinker.World;

namespace Tinker.Tests.PhysicsTests;

[Collection("Engine")]
public class RaycastTests : PhysicsFixture
{
    const int Platform = 8;

    /// <summary>
    /// The boxes line up along +z so that one ray from the origin can meet them in turn: ghost has
    /// its near face at 1.5, gate at 4.5, wall at 9 and deep at 19. Which one is returned then
    /// depends on the mask, the trigger flag and the distance limit.
    /// </summary>
    public RaycastTests()
    {
        Box("wall", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Box("deep", new Vector3(0, 0, 20), new Vector3(2, 2, 2), layer: Platform);
        Box("gate", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        Box("ghost", new Vector3(0, 0, 2), Vector3.One, layer: 2);
    }

    /// <summary>
    /// The limit is inclusive: wall's near face is at 10 - 1 = 9, so 9 hits and 8.9 misses. A
    /// collider that contains the start is skipped, so a ray from z 10 reports deep at 19 - 10 = 9.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1, float.PositiveInfinity, Physics.DefaultRaycastLayers, false, "wall", 9f)]
    [InlineData(0, 0, 0, 0, 0, -1, float.PositiveInfinity, Physics.DefaultRaycastLayers, false, null, 0f)]
    [InlineData(0, 0, 0, 0, 0, 1, 8.9f, Physics.DefaultRaycastLayers, false, null, 0f)]
    [InlineData(0, 0, 0, 0, 0, 1, 9f, Physics.DefaultRaycastLayers, false, "wall", 9f)]
    [InlineData(0, 0, 0, 0, 0, 1, float.PositiveInfinity, 1 << Platform, false, "deep", 19f)]
    [InlineData(0, 0, 0, 0, 0, 1, float.PositiveInfinity, Physics.DefaultRaycastLayers, true, "gate", 4.5f)]
    [InlineData(0, 0, 0, 0, 0, 1, float.PositiveInfinity, Physics.AllLayers, false, "ghost", 1.5f)]
    [InlineData(0, 0, 10, 0, 0, 1, float.PositiveInfinity, Physics.DefaultRaycastLayers, false, "deep", 9f)] // starts inside the wall
    [InlineData(5, 0, 10, -1, 0, 0, float.PositiveInfinity, Physics.DefaultRaycastLayers, false, "wall", 4f)]
    [InlineData(0, 5, 10, 0, -3, 0, float.PositiveInfinity, Physics.DefaultRaycastLayers, false, "wall", 4f)] // direction is normalised
    [InlineData(0, 1, 0, 0, 0, 1, float.PositiveInfinity, Physics.DefaultRaycastLayers, false, "wall", 9f)] // grazes the top edge
    [InlineData(0, 1.01f, 0, 0, 0, 1, float.PositiveInfinity, Physics.DefaultRaycastLayers, false, null, 0f)]
    public void Raycast_reports_the_nearest_accepted_collider(float ox, float oy, float oz, float dx, float dy, float dz,
        float maxDistance, int mask, bool triggers, string? expected, float distance)
    {
        var origin = new Vector3(ox, oy, oz);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        // The raw direction goes in, while its unit form builds the expected values. (0, -3, 0)
        // from y 5 must meet the top at y 1 after 4 units, not after 4/3.
        bool hit = Physics.Raycast(origin, new Vector3(dx, dy, dz), out var info, maxDistance, mask, triggers);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 4);
        Assert.Equal(-dir, info.Normal);
        AssertNear(origin + dir * distance, info.Point);
        Assert.Same(info.Collider.Transform, info.Transform);
    }

    [Fact]
    public void RaycastAll_fills_the_callers_list_nearest_first()
    {
        // The stale entry shows that the query clears the list before filling it.
        var results = new List<RaycastHit> { default };
        int count = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, results, 100f, Physics.AllLayers, includeTriggers: true);

        Assert.Equal(4, count);
        Assert.Equal(["ghost", "gate", "wall", "deep"], results.Select(h => h.Collider.Name));
        Assert.Equal([1.5f, 4.5f, 9f, 19f], results.Select(h => h.Distance));

        // By default ghost's layer and the trigger gate are left out, and deep at 19 is past the
        // limit of 10, so only wall remains.
        Assert.Equal(1, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, results, 10f));
        Assert.Equal("wall", results[0].Collider.Name);
    }

    [Fact]
    public void A_ray_sees_a_rotated_box_as_its_true_shape()
    {
        var diamond = Box("diamond", new Vector3(10, 0, 10), new Vector3(2, 2, 2));
        // Turned 45 degrees about y, the box covers |dx| + |dz| <= sqrt(2), about 1.414, around
        // its centre. The offset (1.2, -1.2) is within the bounds on each axis but sums to 2.4,
        // while (0.5, -0.5) sums to 1 and hits.
        diamond.Transform.Rotation = Transform.FromEuler(new Vector3(0, 45, 0));

        // Inside the box's axis-aligned bounds but beyond its slanted faces.
        Assert.False(Physics.Raycast(new Vector3(11.2f, 5, 8.8f), -Vector3.UnitY, out _));
        Assert.True(Physics.Raycast(new Vector3(10.5f, 5, 9.5f), -Vector3.UnitY, out _));

        Assert.True(Physics.Raycast(new Vector3(11.2f, 0, 0), Vector3.UnitZ, out var hit));
        // At x offset 1.2 the slanted face lies 1.414 - 1.2 = 0.214 before the centre, so the hit
        // is at about 9.786.
        Assert.Equal(10f - (MathF.Sqrt(2f) - 1.2f), hit.Distance, 3);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, -1)), hit.Normal);
    }

    [Fact]
    public void Ray_against_a_sphere_hits_its_surface_with_the_radial_normal()
    {
        Ball("ball", new Vector3(0, 10, 0), 2f);
        Assert.True(Physics.Raycast(new Vector3(1, 0, 0), Vector3.UnitY, out var hit));
        // The ray runs 1 beside the centre of a sphere of radius 2, so it enters sqrt(4 - 1) below
        // the centre, at y of about 8.268.
        float y = 10f - MathF.Sqrt(3f);
        Assert.Equal(y, hit.Distance, 4);
        AssertNear(Vector3.Normalize(new Vector3(1, y - 10f, 0)), hit.Normal);
        Assert.False(Physics.Raycast(new Vector3(2.1f, 0, 0), Vector3.UnitY, out _));
    }

    [Fact]
    public void Queries_see_colliders_moved_disabled_and_destroyed_since_the_last_step()
    {
        var wall = Scenes.FindObject("wall")!;
        // No step follows the move, so the query itself has to pick up the new position. With wall
        // at 30, deep becomes the nearest.
        wall.Transform.Position = new Vector3(0, 0, 30);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("deep", hit.Collider.Name);

        wall.Transform.Position = new Vector3(0, 0, 10);
        var deep = Scenes.FindObject("deep")!;
        deep.GetComponent<BoxCollider>()!.Enabled = false;
        // Only wall is left: deep is disabled, gate is a trigger and ghost is on a layer outside
        // the default mask.
        Assert.Equal(1, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, new List<RaycastHit>()));

        DestroyNow(wall);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        deep.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("deep", hit.Collider.Name);
    }

    [Fact]
    public void Without_auto_sync_queries_see_the_world_as_of_the_last_step()
    {
        Physics.AutoSyncTransforms = false;
        // This step records wall at z 10; with auto sync off, the move below stays unseen until
        // SyncTransforms is called.
        Step();
        var wall = Scenes.FindObject("wall")!;
        wall.Transform.Position = new Vector3(0, 0, 30);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.Equal(9f, hit.Distance);

        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("deep", hit.Collider.Name);
    }

    [Fact]
    public void A_zero_direction_or_negative_distance_hits_nothing()
    {
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
        // The box spans -1 to 1 and ghost starts at 1.5, so nothing overlaps the start and the
        // zero direction alone decides the result.
        Assert.False(Physics.BoxCast(Vector3.Zero, Vector3.One, Vector3.Zero, out _));
    }

    /// <summary>
    /// Compares by the length of the difference, since normals and points carry rounding error from
    /// square roots and rotations.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

[Collection("Engine")]
public class BoxCastTests : PhysicsFixture
{
    const int Platform = 8, Obstacle = 9;

    public BoxCastTests()
    {
        // The top face is at y 0 and the sides are at x -3 and 3; roof's underside is at y 2.5.
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 100), layer: Platform);
        Box("roof", new Vector3(0, 3, 0), new Vector3(6, 1, 2), layer: Obstacle);
    }

    [Theory]
    // A ground cast: the box's bottom starts 1 above the floor.
    [InlineData(0, 1.5f, 0.375f, 0, -1, 0, 5f, 1 << Platform, "ground", 1f)]
    [InlineData(0, 1.5f, 0.375f, 0, -1, 0, 0.9f, 1 << Platform, null, 0f)]
    [InlineData(0, 1.5f, 0.375f, 0, -1, 0, 5f, 1 << Obstacle, null, 0f)]
    [InlineData(0, 1.5f, 0f, 0, 1, 0, 5f, 1 << Obstacle, "roof", 0.5f)]
    [InlineData(10, 1.5f, 0f, 0, -1, 0, 5f, Physics.DefaultRaycastLayers, null, 0f)]
    // The box's edge meets the floor's edge: touching counts.
    [InlineData(3.25f, 1.5f, 0f, 0, -1, 0, 5f, Physics.DefaultRaycastLayers, "ground", 1f)]
    [InlineData(3.26f, 1.5f, 0f, 0, -1, 0, 5f, Physics.DefaultRaycastLayers, null, 0f)]
    public void BoxCast_reports_the_first_collider_met_along_the_way(float cx, float cy, float cz, float dx, float dy, float dz,
        float maxDistance, int mask, string? expected, float distance)
    {
        var center = new Vector3(cx, cy, cz);
        // Half extents: a centre at y 1.5 puts the bottom 1 above ground and the top 0.5 below
        // roof. Along x, 3.25 - 0.25 = 3 just meets ground's edge, while 3.26 leaves a gap of
        // 0.01.
        var half = new Vector3(0.25f, 0.5f, 0.625f);
        var dir = new Vector3(dx, dy, dz);
        bool hit = Physics.BoxCast(center, half, dir, out var info, Quaternion.Identity, maxDistance, mask);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 4);
        Assert.Equal(-dir, info.Normal);
        // The point lies on the surface that was hit.
        Assert.Equal(cy + dy * (distance + half.Y), info.Point.Y, 4);
    }

    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    public void A_box_that_starts_inside_a_collider_reports_it_at_distance_zero_at_its_centre_facing_back(float dx, float dy, float dz)
    {
        // The box spans y -0.3 to 0.7 and so already cuts ground's top at 0. With no travel to
        // derive a surface from, the centre and the reversed direction serve as point and normal.
        var center = new Vector3(0.5f, 0.2f, 4f);
        var dir = new Vector3(dx, dy, dz);

        Assert.True(Physics.BoxCast(center, new Vector3(0.5f), dir, out var hit, default, 10f, 1 << Platform));

        Assert.Equal("ground", hit.Collider.Name);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(center, hit.Point);
        Assert.Equal(-dir, hit.Normal);
    }

    [Fact]
    public void A_start_overlap_wins_over_a_nearer_looking_hit_further_on()
    {
        // The roof is straight ahead (upward), but the cast already stands in the ground.
        Assert.True(Physics.BoxCast(new Vector3(0, 0.2f, 0), new Vector3(0.5f), Vector3.UnitY, out var hit));
        // roof would be met only after 2.5 - 0.7 = 1.8, so the overlap at the start comes first.
        Assert.Equal("ground", hit.Collider.Name);
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void Triggers_are_ignored_unless_asked_for()
    {
        Box("pickup", new Vector3(0, 0.5f, 10), Vector3.One, trigger: true);
        var center = new Vector3(0, 0.5f, 0);
        var half = new Vector3(0.2f);

        Assert.False(Physics.BoxCast(center, half, Vector3.UnitZ, out _, default, 20f));
        Assert.True(Physics.BoxCast(center, half, Vector3.UnitZ, out var hit, default, 20f, includeTriggers: true));
        Assert.Equal("pickup", hit.Collider.Name);
        // pickup's near face is at 9.5 and the box reaches 0.2 ahead, which gives 9.3. The default
        // orientation must therefore act as no turn.
        Assert.Equal(9.3f, hit.Distance, 4);
    }

    [Fact]
    public void An_unlimited_cast_reaches_far_colliders()
    {
        Box("far", new Vector3(0, 0.5f, 5000), Vector3.One);
        Assert.True(Physics.BoxCast(new Vector3(0, 0.5f, 0), new Vector3(0.2f), Vector3.UnitZ, out var hit));
        Assert.Equal("far", hit.Collider.Name);
        Assert.Equal(5000f - 0.5f - 0.2f, hit.Distance, 1);
    }

    [Fact]
    public void The_cast_box_is_turned_by_its_orientation()
    {
        Box("wall", new Vector3(0, 0.5f, 20), new Vector3(6, 1, 2));
        var start = new Vector3(0, 0.5f, 0);

        // Long along x; a quarter turn about y makes it long along z.
        Assert.True(Physics.BoxCast(start, new Vector3(2, 0.4f, 0.5f), Vector3.UnitZ, out var hit, Transform.FromEuler(new Vector3(0, 90, 0)), 50f));
        // After the quarter turn the half length 2 points along z, so the box stops at 17;
        // unturned, its half depth of 0.5 would give 18.5.
        Assert.Equal(19f - 2f, hit.Distance, 4);

        // An eighth turn puts a vertical edge forward, sqrt(2) ahead of the centre.
        Assert.True(Physics.BoxCast(start, new Vector3(1, 0.4f, 1), Vector3.UnitZ, out hit, Transform.FromEuler(new Vector3(0, 45, 0)), 50f));
        Assert.Equal(19f - MathF.Sqrt(2f), hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void A_box_cast_meets_a_sphere_at_its_surface()
    {
        Ball("ball", new Vector3(0, 1, 10), 1f);
        Assert.True(Physics.BoxCast(new Vector3(0, 1, 0), new Vector3(0.5f), Vector3.UnitZ, out var hit, default, 20f));
        Assert.Equal("ball", hit.Collider.Name);
        // The sphere's near point is at z 9 and the box reaches 0.5 ahead, so it travels 8.5. In
        // the last cast, from x 1.6, the box's side stays at 1.1, outside the radius of 1.
        Assert.Equal(8.5f, hit.Distance, 3);
        RaycastTests.AssertNear(-Vector3.UnitZ, hit.Normal);
        RaycastTests.AssertNear(new Vector3(0, 1, 9), hit.Point);

        // Passing beside it.
        Assert.False(Physics.BoxCast(new Vector3(1.6f, 1, 0), new Vector3(0.5f), Vector3.UnitZ, out _, default, 20f, 1));
    }
}

[Collection("Engine")]
public class OverlapTests : PhysicsFixture
{
    public OverlapTests()
    {
        Box("a", new Vector3(0, 0, 0), Vector3.One);
        Box("b", new Vector3(3, 0, 0), Vector3.One, layer: 9);
        Box("t", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        Ball("s", new Vector3(-3, 0, 0), 0.5f);
    }

    /// <summary>
    /// A half size of 1 at x 1.5 spans 0.5 to 2.5, exactly the facing sides of a and b. In the last
    /// row the box corner nearest to s is 0.35 from its centre on each axis, about 0.606 in all,
    /// beyond the radius 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0.1f, Physics.DefaultRaycastLayers, false, "a")]
    [InlineData(1.5f, 0, 0, 1f, Physics.DefaultRaycastLayers, false, "a,b")] // touching both faces counts
    [InlineData(1.5f, 0, 0, 0.9f, Physics.DefaultRaycastLayers, false, "")]
    [InlineData(1.5f, 0, 0, 1f, 1 << 9, false, "b")]
    [InlineData(0, 0, 1.5f, 1f, Physics.DefaultRaycastLayers, false, "a")]
    [InlineData(0, 0, 1.5f, 1f, Physics.DefaultRaycastLayers, true, "a,t")]
    [InlineData(-2.2f, 0, 0, 0.35f, Physics.DefaultRaycastLayers, false, "s")]
    [InlineData(-2.6f, 0.4f, 0.4f, 0.05f, Physics.DefaultRaycastLayers, false, "")] // inside the sphere's bounds, outside the sphere
    public void OverlapBox_lists_the_colliders_it_touches(float x, float y, float z, float half, int mask, bool triggers, string expected)
    {
        // The null entry would make c.Name throw below if the query did not clear the list first.
        var results = new List<Collider> { null! };
        int count = Physics.OverlapBox(new Vector3(x, y, z), new Vector3(half), results, default, mask, triggers);
        Assert.Equal(count, results.Count);
        Assert.Equal(expected, string.Join(",", results.Select(c => c.Name).Order()));
    }

    /// <summary>
    /// The distance to the box's nearest point decides: from (0.9, 0.9) the corner (0.5, 0.5) is
    /// 0.566 away, more than the radius 0.5, and from (0.8, 0.8) it is 0.424.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0.1f, "a")]
    [InlineData(1.5f, 0, 0, 1.01f, "a,b")]
    [InlineData(0.9f, 0.9f, 0, 0.5f, "")] // near the box's corner, not touching it
    [InlineData(0.8f, 0.8f, 0, 0.5f, "a")]
    [InlineData(-2f, 0, 0, 0.5f, "s")]
    public void OverlapSphere_lists_the_colliders_it_touches(float x, float y, float z, float radius, string expected)
    {
        var results = new List<Collider>();
        Physics.OverlapSphere(new Vector3(x, y, z), radius, results, Physics.AllLayers);
        Assert.Equal(expected, string.Join(",", results.Select(c => c.Name).Order()));
    }

    [Fact]
    public void A_rotated_box_overlaps_by_its_true_shape()
    {
        var results = new List<Collider>();
        // The turned box reaches 0.707 along x, so from 1.2 it gets to 0.493, just inside a's side
        // at 0.5. For the second box, a's corner is offset by 0.6 + 0.6 = 1.2, beyond the 0.707
        // that the turned shape covers.
        var turned = Transform.FromEuler(new Vector3(0, 45, 0));
        // A corner of the turned box reaches sqrt(2) * 0.5 from its centre, into "a".
        Assert.Equal(1, Physics.OverlapBox(new Vector3(1.2f, 0, 0), new Vector3(0.5f), results, turned));
        // Its bounds reach over a corner of "a", the box itself does not.
        Assert.Equal(0, Physics.OverlapBox(new Vector3(1.1f, 0, 1.1f), new Vector3(0.5f), results, turned));
    }
}
