/*
 * Follows pickups from the road to the car and back to their pool, by touch, by magnet and by
 * direct calls to OnCollect. A catch happens in two stages: collected is set and the reward is
 * counted at once, then the collect animation runs and only its end sets isPooled. The tests wait
 * on those two flags separately, since a pickup is still active between them. Rewards are read
 * from the run's game, whose totals start at zero with each new ItemRun.
 */
using System.Numerics;
using LaneRacer.Templates;
using Tinker;

namespace Game.Tests.TrackItems;

/// <summary>
/// Shares the "Engine" collection with the other item tests, so that no two of them use the static
/// pools and template registry at the same moment.
/// </summary>
[Collection("Engine")]
public class PickupTests
{
    [Fact]
    public void Studs_and_a_gold_stud_met_by_the_car_count_one_each_and_twenty_with_a_sparkle_each()
    {
        var run = new ItemRun();
        var segment = run.Lay(ItemRun.Layout(20f,
            (TrackTemplates.Stud, new Vector3(0f, 0f, 2f)),
            (TrackTemplates.Stud, new Vector3(0f, 0f, 5f)),
            (TrackTemplates.GoldStud, new Vector3(0f, 0f, 9f))), 10f);
        var pickups = segment.items.Select(i => (Collectable)i).ToList();
        var sparkles = new HashSet<ParticleSystem>();
        // The condition does work of its own on each check: sparkles are short-lived, so they have
        // to be noted while the car is still collecting.
        run.Until(() =>
        {
            foreach (var p in Scenes.FindAll<ParticleSystem>())
                if (p.Owner.GetComponent<PoolAfterParticleComplete>() != null && p.IsAlive()) sparkles.Add(p);
            return pickups.All(p => p.isPooled);
        }, 5f, "the car collects all three");
        // Two studs at one each and a gold stud at twenty make 22.
        Assert.Equal(22, run.Game.studsCollected.Value);
        // The set holds distinct particle systems, so one that is reused for a later catch counts
        // once; the bound is therefore two rather than three.
        Assert.True(sparkles.Count >= 2, "each catch leaves a sparkle");
        // Gives the last sparkle time to fade and pool itself before the checks that follow.
        run.Seconds(1.2f);
        Assert.All(sparkles, s => Assert.False(s.Owner.ActiveSelf, "a sparkle puts itself back once faded"));
        Assert.All(sparkles, s =>
        {
            Poolable effect = s.Owner.GetComponent<PoolAfterParticleComplete>()!;
            Assert.Contains(effect, ObjectPool.GetPool(effect.PrefabRef!));
        });
        run.AssertNoErrors();
    }

    [Fact]
    public void A_collected_pickup_goes_back_to_its_pool_and_comes_out_fresh()
    {
        var run = new ItemRun();
        var stud = run.LayOne<CollectableStud>(TrackTemplates.Stud, new Vector3(0f, 0f, 2f));
        run.Until(() => stud.collected, 3f, "the car touches the stud");
        Assert.False(stud.isPooled, "the collect animation plays first");
        // A caught stud leaves its parent, so the segment no longer carries it while the animation
        // plays.
        Assert.Null(stud.Transform.Parent);
        run.Until(() => stud.isPooled, 1f, "the stud goes back after its animation");
        Assert.False(stud.Owner.ActiveSelf);
        Assert.Contains(stud, ObjectPool.GetPool(stud.PrefabRef!));
        Assert.Equal(1, run.Game.studsCollected.Value);

        // The pool hands back the very same object, so whatever the catch changed on it has to be
        // undone by now: the flags, the rotator's place and size, and the animator.
        var again = ObjectPool.LoadPrefab(TemplateRegistry.Find(TrackTemplates.Stud), null);
        Assert.Same(stud, again);
        Assert.False(stud.collected || stud.magnetized || stud.isPooled);
        Assert.True(stud.Owner.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, stud.rotator!.LocalPosition);
        Assert.Equal(Vector3.One, stud.rotator.LocalScale);
        Assert.False(stud.animator!.Enabled, "the collect animation sleeps until the next catch");
        run.AssertNoErrors();
    }

    [Fact]
    public void A_pickup_touched_twice_or_while_it_is_pulled_is_reported_once()
    {
        var run = new ItemRun();
        var stud = run.LayOne<CollectableStud>(TrackTemplates.Stud, new Vector3(0f, 0f, 3f));
        // The pull starts while the stud is still ahead of the car, so it can be both pulled and
        // touched, yet must add only one.
        stud.OnMagnetCollect(run.Car.magnet!.Transform);
        run.Until(() => stud.isPooled, 3f, "the pulled stud is collected");
        // This one lies some 130 units ahead, out of reach of car and magnet, so only the direct
        // calls below can collect it.
        stud = run.LayOne<CollectableStud>(TrackTemplates.Stud, new Vector3(0f, 0f, 30f), 100f);
        stud.OnCollect();
        stud.OnCollect();
        stud.OnMagnetCollect(run.Car.magnet!.Transform);
        Assert.False(stud.magnetized, "a collected pickup is not pulled");
        // One from the pulled stud and one from the stud collected twice by hand.
        Assert.Equal(2, run.Game.studsCollected.Value);
    }

    [Fact]
    public void The_magnet_pulls_a_stud_from_the_next_lane_and_collects_it_on_arrival()
    {
        var run = new ItemRun();
        // Beside the car and a little ahead: the car itself never touches it.
        var stud = (Collectable)ObjectPool.LoadPrefab(TemplateRegistry.Find(TrackTemplates.Stud), new Vector3(2.5f, 0f, 1f))!;
        var magnet = run.Car.magnet!.Transform;
        stud.OnMagnetCollect(magnet);
        Assert.True(stud.magnetized);
        float gap = Vector3.Distance(stud.Transform.Position, magnet.Position);
        run.Host.RunFrames(3);
        float closer = Vector3.Distance(stud.Transform.Position, magnet.Position);
        // Three frames must close at least 30 percent of the gap without arriving, which shows a
        // pull over time and not a jump to the magnet.
        Assert.InRange(closer, 0.01f, gap * 0.7f);
        // Being pulled pays nothing yet; the stud counts only on arrival.
        Assert.Equal(0, run.Game.studsCollected.Value);
        run.Until(() => stud.collected, 2f, "the stud arrives");
        Assert.Equal(1, run.Game.studsCollected.Value);
        run.Until(() => stud.isPooled, 1f, "and goes back to its pool");
    }

    [Fact]
    public void The_car_s_magnet_pulls_in_a_stud_that_the_car_body_would_pass()
    {
        var run = new ItemRun();
        // Inside the magnet's reach but wide of the car's own body, so only the magnet can bring it in.
        var stud = run.LayOne<CollectableStud>(TrackTemplates.Stud, new Vector3(1.6f, 0f, 2f));
        run.Until(() => stud.magnetized, 4f, "the magnet reaches the stud");
        run.Until(() => stud.collected, 2f, "the stud arrives at the car");
        Assert.Equal(1, run.Game.studsCollected.Value);
        run.AssertNoErrors();
    }

    // The reach test is signed: an axis where the pickup lies below the target passes at once.
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(-5f, -5f, -5f, true)]
    [InlineData(0.09f, 0.09f, 0.09f, true)]
    [InlineData(0.2f, 0f, 0f, false)]
    [InlineData(0f, 0.2f, -3f, false)]
    [InlineData(-3f, -1f, 0.15f, false)]
    public void The_magnet_reach_test_closes_only_the_axes_where_the_pickup_lies_beyond_its_target(float dx, float dy, float dz, bool reached)
    {
        // The offsets are pickup minus target, and all three axes must pass: 0.09 is near enough
        // and 0.15 is not, so (-3, -1, 0.15) fails on z alone.
        var run = new ItemRun();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        var stud = (Collectable)ObjectPool.LoadPrefab(TemplateRegistry.Find(TrackTemplates.Stud), target.Transform.Position + new Vector3(dx, dy, dz))!;
        // The target is set directly and no frame runs, so the stud stays at the given offset
        // while the test reads it.
        stud.magnetTarget = target.Transform;
        Assert.Equal(reached, stud.TargetTransformReached());
    }

    [Fact]
    public void A_boost_pickup_met_by_the_car_starts_a_boost()
    {
        var run = new ItemRun();
        var boost = run.LayOne<Collectable>(TrackTemplates.BoostRocket, new Vector3(0f, 0f, 2f));
        Assert.Equal(Collectable.CollectableTypes.Boost, boost.collectableType);
        run.Until(() => boost.collected, 3f, "the car touches the boost");
        Assert.NotNull(run.Game.lastBoostVehicle);
        // The first profile is ruled out, so the boost must have picked a different vehicle.
        Assert.NotSame(run.Game.vehicleProfiles[0], run.Game.lastBoostVehicle);
        Assert.NotEqual(SegmentManager.SegmentTypes.Regular, run.Track.CurrentSegmentType);
        Assert.Equal(100, run.Game.score.Value);
        run.AssertNoErrors();
    }

    [Fact]
    public void A_pickup_collected_after_the_run_ended_is_not_reported_but_still_goes_back_to_its_pool()
    {
        var run = new ItemRun();
        // Placed far to the side and ahead, so the car cannot collect it and only the call below
        // does.
        var gold = (Collectable)ObjectPool.LoadPrefab(TemplateRegistry.Find(TrackTemplates.GoldStud), new Vector3(5f, 0f, 50f))!;
        run.Game.gameState = GameManager.GameStates.GameOver;
        gold.OnCollect();
        Assert.True(gold.collected);
        // The margin of 0.05 seconds is three frames at sixty a second, enough to step past the
        // end of the animation.
        run.Seconds(TrackItemAnimations.CollectLength + 0.05f);
        Assert.True(gold.isPooled);
        Assert.Equal(0, run.Game.studsCollected.Value);
    }

    [Fact]
    public void A_pickup_without_a_collect_animation_completes_in_the_frame_it_is_caught_and_a_follower_keeps_to_the_car_sideways()
    {
        var run = new ItemRun();
        var gift = (Collectable)ObjectPool.LoadPrefab(TemplateRegistry.Find(TrackItemTemplates.Gift), new Vector3(2.5f, 0f, 40f))!;
        // With no animation to wait for, OnCollect itself must pool the gift; no frame runs before
        // the check.
        gift.collectAnimationLength = 0f;
        gift.OnCollect();
        Assert.True(gift.isPooled);
        Assert.Equal(25, run.Game.score.Value);

        var follower = (Collectable)ObjectPool.LoadPrefab(TemplateRegistry.Find(TrackItemTemplates.Balloon), new Vector3(2.5f, 1f, 4f))!;
        follower.parentOnCollect = true;
        // Five seconds of animation keep the follower active through the one second in which its
        // position is watched.
        follower.collectAnimationLength = 5f;
        follower.OnCollect();
        Assert.Same(run.Car.Transform, follower.parentTarget);
        run.Seconds(1f);
        var p = follower.Transform.Position;
        Assert.Equal(run.Car.Transform.Position.X, p.X, 0.05f);
        // The balloon starts at x 2.5 and slides over to the car's x, but its z stays at 4:
        // following works sideways only.
        Assert.Equal(4f, p.Z, 0.001f);
    }
}
