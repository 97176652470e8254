/*
 * Tests physics queries over thousands of colliders, and the layer names, masks and collision
 * matrix that filter them. BroadPhaseTests builds a long track of boxes under one parent, then
 * moves the parent or single boxes and checks that contacts, rays and region searches follow.
 * LayerTests works on the static layer tables alone. PhysicsFixture supplies the helpers for
 * building boxes, making the car and stepping the simulation.
 */
using System.Numerics;
using Tinker.Testing;

namespace Tinker.Tests.PhysicsTests;

[Collection("Engine")]
public class BroadPhaseTests : PhysicsFixture
{
    const int Count = 3000;
    readonly SceneObject track;
    readonly List<SceneObject> items = new();

    public BroadPhaseTests()
    {
        track = new SceneObject("track");
        for (int i = 0; i < Count; i++)
            items.Add(Box("b" + i, new Vector3((i % 3 - 1) * 2.5f, 0.5f, 2f * i), Vector3.One, parent: track.Transform));
        var floor = Box("floor", new Vector3(0, -0.5f, 3000), new Vector3(10, 1, 6000), layer: 8, parent: track.Transform);
        items.Add(floor);
    }

    [Fact]
    public void Colliders_follow_a_scrolling_parent_and_a_body_meets_the_one_that_arrives()
    {
        // The car's underside is at 2.4 and the box tops are at 1, so the first step must record
        // nothing.
        var (_, _, journal) = KinematicCar(new Vector3(0, 2.9f, 0));
        Step();
        Assert.Empty(journal.Lines);

        // b1501 sits in the middle lane at z 3002; scroll it to the car, and up to touch it.
        track.Transform.Position = new Vector3(0, 1.5f, -3002f);
        // Only the parent moved, so this step passes only if child colliders take on its new
        // position. The box tops rise to 2.5, which is 0.1 into the car.
        Step();

        Assert.Equal(["collision enter b1501"], journal.Lines);
        // b1504 was at z 3008 and is now at 6. Its top is at 2.5, so a ray from y 5 travels 2.5.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 6), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("b1504", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Distance, 4);
        // At z 7 the ray falls between b1504, which ends at 6.5, and the next box in the lane, so
        // it reaches the floor.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 7), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("floor", hit.Collider.Name);
    }

    [Fact]
    public void Region_searches_agree_with_checking_every_collider()
    {
        // The fixed seed repeats the same scatter and the same searches on each run, so a failure
        // can be reproduced.
        var rng = new Random(7);
        // Scatter a tenth of the boxes, some far back and some made long, so the z order and spans change.
        for (int i = 0; i < Count; i += 10)
        {
            var o = items[i];
            o.Transform.LocalPosition = new Vector3(rng.NextSingle() * 10f - 5f, rng.NextSingle() * 2f, rng.NextSingle() * 6000f);
            // Sixty of the 300 moved boxes become 10 to 210 long, so a box can reach a search
            // region although its centre lies far away.
            if (i % 50 == 0) o.GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, 10f + rng.NextSingle() * 200f);
        }
        Step();

        var all = items.Select(o => o.GetComponent<Collider>()!).ToList();
        var found = new List<Collider>();
        for (int q = 0; q < 300; q++)
        {
            // Centres run from z -50 to 6050, past both ends of the track, so searches that find
            // little or nothing are covered too.
            var center = new Vector3(rng.NextSingle() * 10f - 5f, rng.NextSingle() * 2f, rng.NextSingle() * 6100f - 50f);
            var half = new Vector3(0.2f + rng.NextSingle() * 2f, 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle() * 30f);
            Physics.OverlapBox(center, half, found, default, Physics.AllLayers);

            var query = new Bounds(center, half);
            // The slow check is the reference. Nothing here is rotated, so world bounds match the
            // boxes exactly. Both sides are sorted because the order of results is not under test,
            // and they stay lists so that a collider reported twice would fail.
            var expected = all.Where(c => c.WorldBounds.Intersects(query)).Select(c => c.Name).Order().ToList();
            Assert.Equal(expected, found.Select(c => c.Name).Order().ToList());
        }
    }

    [Fact]
    public void A_reset_forgets_every_collider()
    {
        // At x 0 and y 0.5 the ray runs above the floor and meets b1. The same ray after the reset
        // proves that the hit is gone.
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out _));
        EngineReset.ResetAll();
        Assert.False(Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out _));
    }
}

[Collection("Engine")]
public class LayerTests : PhysicsFixture
{
    [Fact]
    public void Layers_have_default_names_and_masks_are_built_from_names()
    {
        Assert.Equal("Default", LayerMask.LayerToName(0));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        Assert.Equal("Water", LayerMask.LayerToName(4));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal("", LayerMask.LayerToName(8));
        // The two lookups report absence differently: a layer without a name gives an empty
        // string, and an unknown name gives -1.
        Assert.Equal(-1, LayerMask.NameToLayer("Platform"));

        Layers.SetName(8, "Platform");
        Layers.SetName(9, "Obstacle");
        Assert.Equal(8, LayerMask.NameToLayer("Platform"));
        // "Nowhere" is no layer and adds no bit, so the mask is 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Platform", "Obstacle", "Nowhere"));
        Assert.Equal(1, LayerMask.GetMask("Default"));
        LayerMask mask = LayerMask.GetMask("Obstacle");
        Assert.True(mask.Contains(9));
        Assert.False(mask.Contains(8));

        EngineReset.ResetAll();
        Assert.Equal(-1, LayerMask.NameToLayer("Platform"));
        Assert.Equal("Default", Layers.GetName(0));
    }

    [Fact]
    public void The_layer_collision_matrix_is_symmetric_and_reset_to_all_colliding()
    {
        Assert.True(Physics.GetLayerCollision(3, 11));
        Physics.SetLayerCollision(3, 11, false);
        // Set as (3, 11) and read as (11, 3), so both orders must reach the same entry. The pair
        // (3, 3) must stay untouched.
        Assert.False(Physics.GetLayerCollision(11, 3));
        Assert.True(Physics.GetLayerCollision(3, 3));
        Physics.SetLayerCollision(11, 3, true);
        Assert.True(Physics.GetLayerCollision(3, 11));

        Physics.SetLayerCollision(4, 4, false);
        EngineReset.ResetAll();
        Assert.True(Physics.GetLayerCollision(4, 4));

        // Layers run from 0 to 31, one for each bit of the mask, so 32 and -1 are the nearest
        // values outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.SetLayerCollision(32, 0, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetName(-1, "x"));
    }
}
