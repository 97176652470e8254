/*
 * Checks the road hazards in a headless run: how far a moving obstacle drives, its engine sound,
 * what a crash sets off, and what karts and scooters show or animate. Each test boots its own
 * ItemRun, then either loads an item straight from ObjectPool, where the road does not carry it,
 * or lays it on the track to meet the car. Time passes only through the run's host, so a check
 * made right after a call sees that call's direct effect and nothing from a later frame. Several
 * tests also pool an item and load it again, because state left on a reused object would show up
 * there.
 */
using System.Numerics;
using LaneRacer.Templates;
using Ospreyvale;
using Tinker;

namespace Game.Tests.TrackItems;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other; these tests need
/// that because ObjectPool, TemplateRegistry and TriggerTargets.Current are static.
/// </summary>
[Collection("Engine")]
public class ObstacleTests
{
    /// <summary>
    /// Travel is z times speed, held to plus or minus maxDist when clamped: -10 at 0.5 gives -5,
    /// which a limit of 3 turns into -3, so the clamp keeps the sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, false, 0f, 0f)]
    [InlineData(10f, 0.5f, false, 0f, 5f)]
    [InlineData(10f, 0.5f, true, 3f, 3f)]
    [InlineData(-10f, 0.5f, true, 3f, -3f)]
    public void A_moving_obstacle_puts_its_mover_at_the_offset_plus_its_distance_times_its_speed(float z, float speed, bool clamp, float maxDist, float travel)
    {
        var run = new ItemRun();
        var item = ObjectPool.LoadPrefab(TemplateRegistry.Find(TrackItemTemplates.OncomingVan), new Vector3(0f, 0f, z))!;
        var moving = item.GetComponent<MovingObstacle>()!;
        moving.speed = speed;
        moving.offset = 1.5f;
        moving.clampMaxDist = clamp;
        moving.maxDist = maxDist;
        // The settings must be in place before this frame, which moves the mover. The item is not
        // in a track segment, so z still holds its test value when the result is read.
        run.Host.RunFrames(1);
        Assert.Equal(1.5f + travel, moving.mover!.LocalPosition.Z, 0.001f);
        Assert.NotNull(moving.created);
        Assert.Same(moving.mover, moving.created!.Transform.Parent);
    }

    [Fact]
    public void An_oncoming_van_drives_at_the_car_faster_than_the_road_and_crashes_it_then_goes_back_with_its_segment()
    {
        var run = new ItemRun();
        var moving = run.LayOne<MovingObstacle>(TrackItemTemplates.OncomingVan, new Vector3(0f, 0f, 5f), 40f);
        var van = moving.created!;
        Assert.True(van.GetComponent<Obstacle>() != null);
        float roadBefore = moving.Transform.Position.Z, vanBefore = van.Transform.Position.Z;
        run.Seconds(0.5f);
        // The obstacle's root moves with the road, while the van hangs under the mover and adds
        // its own drive, so the two drops in z are measured apart.
        float road = roadBefore - moving.Transform.Position.Z, drive = vanBefore - van.Transform.Position.Z;
        Assert.True(road > 1f);
        // The van's z is the root's z plus half of it again plus an offset, so 10 units of road
        // bring it 15 units closer.
        Assert.Equal(road * 1.5f, drive, 0.2f);

        run.Until(() => run.Car.Crashed, 6f, "the van crashes into the car");
        Assert.Equal(GameManager.GameStates.GameOver, run.Game.gameState);
        Assert.InRange(van.Transform.Position.Z, 0f, 5f);

        // The van is a pooled object of its own, not one of the segment's items. Returning the
        // items must therefore hand it back through its obstacle and clear the reference, or a
        // reused obstacle would still point at a van that has gone elsewhere.
        var segment = run.Track.currentSegments.First(s => s.items.Contains(moving.GetComponent<Poolable>()!));
        segment.ReturnItemsToPool();
        Assert.True(van.isPooled);
        Assert.Null(moving.created);
        run.AssertNoErrors();
    }

    [Fact]
    public void The_engine_of_an_oncoming_vehicle_grows_louder_as_it_nears_and_falls_silent_when_the_run_pauses()
    {
        var run = new ItemRun();
        var item = ObjectPool.LoadPrefab(TemplateRegistry.Find(TrackItemTemplates.OncomingVan), new Vector3(0f, 0f, 40f))!;
        var moving = item.GetComponent<MovingObstacle>()!;
        // With no drive of its own the van stays level with the item, so the distances set below
        // are the ones that decide the volume.
        moving.speed = 0f;
        run.Host.RunFrames(1);
        Assert.True(moving.audioSource == null || moving.audioSource.Volume == 0f, "silent beyond thirty units");

        item.Transform.Position = new Vector3(0f, 0f, 15f);
        run.Host.RunFrames(1);
        var source = moving.audioSource;
        Assert.NotNull(source);
        Assert.True(source!.IsPlaying && source.Loop);
        // Volume rises in a straight line from zero at thirty units to maxVolume at the car: at 15
        // it is 1 - 15/30, or half.
        Assert.Equal(0.5f * moving.maxVolume, source.Volume, 0.01f);

        item.Transform.Position = Vector3.Zero;
        run.Host.RunFrames(1);
        Assert.Equal(moving.maxVolume, source.Volume, 0.01f);

        run.Game.PauseGame();
        // No frame runs after the pause or the resume, so both calls must change the volume
        // themselves rather than leave it to the next update.
        Assert.Equal(0f, source.Volume);
        run.Game.ResumeGame();
        Assert.Equal(moving.maxVolume, source.Volume, 0.01f);

        // The source is held in a local because pooling clears the obstacle's own reference, and
        // the test still has to see that the sound was stopped.
        item.Pool();
        Assert.False(source.IsPlaying);
        Assert.Null(moving.audioSource);
    }

    /// <summary>
    /// Builds an animator on the obstacle controller, so that the crash and reset triggers exist
    /// and can be read back with GetBool.
    /// </summary>
    static Animator ObstacleAnimator(string name)
    {
        var o = new SceneObject(name);
        var animator = o.AddComponent<Animator>();
        animator.Controller = TrackItemAnimations.Obstacle;
        return animator;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_sets_the_crash_trigger_and_on_the_tutorial_stretch_the_reset_too_skipping_switched_off_animators(bool tutorial)
    {
        var run = new ItemRun();
        var obstacle = new SceneObject("Obstacle").AddComponent<Obstacle>();
        var on = ObstacleAnimator("On");
        var off = ObstacleAnimator("Off");
        off.Owner.SetActive(false);
        // The empty slot in the middle shows that Crash passes over a missing animator and still
        // handles the rest.
        obstacle.SetAnimators(on, null, off);
        obstacle.particles = new SceneObject("Bits").AddComponent<ParticleSystem>();
        // Stopped and cleared first, so that particles playing afterwards can only come from
        // Crash.
        obstacle.particles.Stop(clear: true);
        if (tutorial) run.Track.currentSegmentType = SegmentManager.SegmentTypes.Tutorial;

        obstacle.Crash();
        Assert.True(on.GetBool(Obstacle.CRASH_TRIGGER));
        Assert.Equal(tutorial, on.GetBool(Obstacle.RESET_TRIGGER));
        Assert.False(off.GetBool(Obstacle.CRASH_TRIGGER));
        Assert.True(obstacle.particles.IsPlaying);
    }

    [Fact]
    public void A_kart_shows_one_kart_and_one_driver_and_drives_just_those_two()
    {
        var run = new ItemRun();
        var seen = new HashSet<(string, string)>();
        for (int i = 0; i < 30; i++)
        {
            var kart = ObjectPool.LoadPrefab(TemplateRegistry.Find(TrackItemTemplates.Kart), new Vector3(0f, 0f, 60f))!.GetComponent<KartObstacle>()!;
            var karts = kart.karts.Where(k => k!.Owner.ActiveSelf).ToList();
            var drivers = kart.drivers.Where(d => d!.Owner.ActiveSelf).ToList();
            Assert.Single(karts);
            Assert.Single(drivers);
            // The animators driven must be exactly the visible kart and then the visible driver; a
            // hidden one left in the list would fail here.
            Assert.Equal([karts[0], drivers[0]], kart.animators);
            seen.Add((karts[0]!.Name, drivers[0]!.Name));
            // Back to the pool each time, so the next pass lays a kart anew and a new pair is
            // chosen.
            kart.GetComponent<Poolable>()!.Pool();
        }
        Assert.True(seen.Count > 3, "the pair changes from one trip to the next");
    }

    [Fact]
    public void Scooter_riders_found_a_second_after_it_is_laid_react_to_the_end_of_the_run()
    {
        var run = new ItemRun();
        var scooter = ObjectPool.LoadPrefab(TemplateRegistry.Find(TrackItemTemplates.Scooter), new Vector3(0f, 0f, 60f))!.GetComponent<ScooterObstacle>()!;
        var first = scooter.animators;
        // The riders are looked up about a second after laying: at 0.5 seconds the array is still
        // the first one, and at 1.1 seconds it holds both riders.
        run.Seconds(0.5f);
        Assert.Same(first, scooter.animators);
        run.Seconds(0.6f);
        Assert.Equal(2, scooter.animators.Length);

        GameEventBroadcaster.BroadcastEvent(GameEventBroadcaster.GameEvents.GameOver);
        Assert.All(scooter.animators, a =>
        {
            Assert.True(a!.GetBool(ScooterObstacle.GAME_OVER_TRIGGER));
            Assert.InRange(a.GetInteger(ScooterObstacle.GAME_OVER_TYPE), 0, 1);
        });

        // Laid again less than a second before the run ends: the riders found last time still react, once.
        var riders = scooter.animators;
        scooter.GetComponent<Poolable>()!.Pool();
        var again = ObjectPool.LoadPrefab(TemplateRegistry.Find(TrackItemTemplates.Scooter), new Vector3(0f, 0f, 60f))!.GetComponent<ScooterObstacle>()!;
        Assert.Same(scooter, again);
        // Clears what the first broadcast set, so a trigger found set below must come from the
        // second one.
        foreach (var a in riders) a!.ResetTrigger(ScooterObstacle.GAME_OVER_TRIGGER);
                run.Seconds(0.2f);
        GameEventBroadcaster.BroadcastEvent(GameEventBroadcaster.GameEvents.GameOver);
        // Only 0.2 seconds have passed, so no new lookup has replaced the array; the same riders
        // must answer from the earlier trip.
        Assert.Same(riders, again.animators);
        Assert.All(riders, a => Assert.True(a!.GetBool(ScooterObstacle.GAME_OVER_TRIGGER)));
    }
}
