/*
 * Drives a simulated run up to a collision and checks what the car, its effects and the game state
 * do next. Each test builds its own CarRun, puts an obstacle or box in the way, presses keys, and
 * lets Until step the run until a condition holds or a time limit passes. A touch can end in a
 * crash that closes the run, a bump back into the lane, or, in a boost vehicle, a return to the
 * car. AssertRunEndedByCrash holds the shared checks for the first outcome and steps the run
 * further itself, so it belongs after the crash has happened.
 */
using System.Numerics;
using LaneRacer.Templates;
using Tinker;
using Lanes = CarController.Lanes;
using Motions = CarController.Motions;

namespace Game.Tests.Vehicles;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the tests write to static state such as CharacterManager.CurrentCharacter.
/// </summary>
[Collection("Engine")]
public class CollisionTests
{
    [Theory]
    [InlineData(TrackTemplates.LowBarrier)]
    [InlineData(TrackTemplates.HighBarrier)]
    [InlineData(TrackTemplates.Block)]
    public void Driving_head_on_into_an_obstacle_crashes_the_car_and_ends_the_run(string obstacle)
    {
        var run = new CarRun();
        run.Place(obstacle, 0f, 6f);
        run.Until(() => run.Car.Crashed, 2f, "the car hits " + obstacle);
        AssertRunEndedByCrash(run);
    }

    [Fact]
    public void Jumping_up_into_the_underside_of_an_obstacle_is_a_crash_and_the_car_drops_and_lands_crashed()
    {
        // The slab is centred at height 2.6 and is 0.4 thick, so its underside is at 2.4.
        var run = new CarRun();
        // A wide slab overhead: the car fits under it and only its jump reaches it.
        run.Box("Overhead", LayerNames.OBSTACLE, new Vector3(0f, 2.6f, 0f), new Vector3(2.4f, 0.4f, 8f), moving: false);
        // Ten frames under the slab without a crash show that the later hit comes from the jump
        // and not from the starting position.
        run.Frames(10);
        Assert.False(run.Car.Crashed);
        run.Press(Key.UpArrow);
        run.Until(() => run.Car.Crashed, 1f, "the jump hits the slab from below");
        // A crash in the air sets Crashed at once, but the motion goes through Slamming and
        // becomes Crashed only when the car is down. Code that reads the motion alone would see
        // the crash late.
        Assert.Equal(Motions.Slamming, run.Car.currentMotion);
        run.Until(() => run.Car.currentMotion == Motions.Crashed, 1f, "the car drops");
        Assert.Equal(0f, run.Position.Y, 2);
        Assert.Equal(GameManager.GameStates.GameOver, run.Game.gameState);
    }

    [Fact]
    public void A_crash_stops_the_chosen_trail_with_its_particles()
    {
        var run = new CarRun();
        var bubbles = DataManager.Trails.First(t => t.ItemName == "Bubbles");
        // The saved trail name has no effect on the built vehicle until ConfigureForCharacter
        // runs, so the name must be set first.
        CharacterManager.CurrentCharacter!.saveDetails!.currentTrailName.Value = bubbles.ItemName;
        run.Car.currentVehicle!.ConfigureForCharacter(true);
        var trail = CarCustomiser.AttachedTrail((VehicleCar)run.Car.currentVehicle)!;
        Assert.NotEmpty(trail.particles);
        // Checked before the crash, so that the False at the end can only mean the trail was
        // stopped.
        Assert.True(trail.IsPlaying);

        run.Place(TrackTemplates.Block, 0f, 6f);
        run.Until(() => run.Car.Crashed, 2f, "the car hits the block");
        Assert.False(trail.IsPlaying);
    }

    [Fact]
    public void A_ribbon_trail_stays_on_the_road_behind_the_car_through_a_jump()
    {
        var run = new CarRun();
        CharacterManager.CurrentCharacter!.saveDetails!.currentTrailName.Value = "Rainbow";
        run.Car.currentVehicle!.ConfigureForCharacter(true);
        var ribbons = CarCustomiser.AttachedTrail((VehicleCar)run.Car.currentVehicle)!.trails;
        Assert.NotEmpty(ribbons);
        // Two seconds of driving give the ribbons some length before the jump bends them.
        run.Seconds(2f);
        run.Press(Key.UpArrow);
        int drawn = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            run.Frames(1);
            foreach (var ribbon in ribbons)
            {
                var mesh = ribbon.Mesh;
                var world = ribbon.Renderer!.Transform.LocalToWorld;
                // Walks the index list rather than the positions, so only points that are part of
                // a drawn triangle are judged. Positions that no index refers to are left out.
                for (int i = 0; i < mesh.Indices.Length; i++)
                {
                    var p = Vector3.Transform(mesh.Positions[mesh.Indices[i]], world);
                    // Points are compared in world space. The lower bound catches a ribbon sinking
                    // through the road, the upper one a point flung far above the jump.
                    Assert.InRange(p.Y, -0.5f, 5f);
                    Assert.True(p.Z < run.Position.Z + 2f, "a ribbon point at z " + p.Z + " ahead of the car");
                    drawn++;
                }
            }
        }
        // With empty meshes the loops above would check nothing and pass, so at least one drawn
        // point is required.
        Assert.True(drawn > 0);
    }

    /// <summary>
    /// Added to the car's centre x to get the position of its right edge.
    /// </summary>
    const float CarHalfWidth = 0.75f;

    /// <summary>
    /// Call this right after Crashed turns true: the particle check needs the burst to be still
    /// alive. It advances the run by 22 frames, two for the animator and five after each of four
    /// presses.
    /// </summary>
    static void AssertRunEndedByCrash(CarRun run)
    {
        Assert.Equal(GameManager.GameStates.GameOver, run.Game.gameState);
        Assert.Equal(Motions.Crashed, run.Car.currentMotion);
        Assert.True(run.Car.crashParticle!.IsAlive());
        Assert.True(run.VehicleAnimator.GetBool(AnimNames.CRASHED));
        Assert.False(run.Car.currentVehicle!.shadowProjectors[0]!.Owner.ActiveSelf);
        // The CRASHED flag is set already, but the animator changes state only when it is updated,
        // so frames must pass before its state is read.
        run.Frames(2);
        Assert.Equal(VehicleAnimations.CrashState, run.VehicleAnimator.CurrentStateName);
        // Swipes after the crash go nowhere.
        var x = run.Position.X;
        foreach (var key in new[] { Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.LeftArrow })
        {
            run.Press(key);
            run.Frames(5);
        }
        Assert.Equal(x, run.Position.X, 3);
        // One quiet line for the refusal, however many presses follow.
        var refusal = Assert.Single(run.Log.Messages, m => m.Contains("OnSwipe - Crashed True", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', refusal);
        run.AssertNoErrors();
    }

    /// <summary>
    /// The same swerve is run against two layers, so the layer alone decides between a harmless
    /// brush and a crash.
    /// </summary>
    [Theory]
    [InlineData(LayerNames.OBSTACLE, false)]
    [InlineData(CollisionLayers.OBSTACLE_TOP, true)]
    public void Brushing_the_side_of_an_obstacle_is_no_crash_but_any_touch_of_an_obstacle_top_is(int layer, bool crashes)
    {
        var run = new CarRun();
        // The near face is at 2.5 - 1.2 = 1.3. With a half width of 0.75 the car touches it once
        // its centre passes x 0.55, well short of the right lane.
        run.Box("Side", layer, new Vector3(2.5f, 1.5f, 0f), new Vector3(2.4f, 3f, 1.8f), moving: false);
        run.Press(Key.RightArrow);
        // Turning back after two frames keeps this a brush; a full lane change would carry the car
        // into the box.
        run.Frames(2);
        run.Press(Key.LeftArrow);
        float widest = 0f;
        // The condition also records the widest x on the way. It ends on a crash or on the return
        // to the middle, so one wait serves both rows.
        run.Until(() =>
        {
            widest = MathF.Max(widest, run.Position.X);
            return run.Car.Crashed || (run.Car.currentLane == Lanes.Middle && run.Position.X < 0.01f);
        }, 1f, "the car swerves back");
        // Without this check the row that expects no crash would also pass if the car had never
        // reached the box.
        Assert.True(widest + CarHalfWidth > 1.3f, "the car reached the obstacle's side");
        Assert.Equal(crashes, run.Car.Crashed);
        if (crashes) AssertRunEndedByCrash(run);
        else Assert.True(run.Game.IsGameRunning);
    }

    [Fact]
    public void Bumping_the_side_of_a_platform_sends_the_car_back_to_its_lane_with_sparks_on_that_side()
    {
        var run = new CarRun();
        run.Box("Wall", LayerNames.PLATFORM, new Vector3(2.5f, 1f, 0f), new Vector3(2.4f, 2f, 8f), moving: false);
        run.Press(Key.RightArrow);
        // The target lane is Middle before the press too, so x above 0.2 is needed to show that
        // the car set out to the right and was then sent back.
        run.Until(() => run.Car.targetLane == Lanes.Middle && run.Position.X > 0.2f, 1f, "the car bumps the wall");
        Assert.True(run.Car.rightHitParticle!.IsAlive());
        Assert.False(run.Car.leftHitParticle!.IsAlive());
        run.Seconds(1f);
        Assert.Equal(Lanes.Middle, run.Car.currentLane);
        Assert.Equal(0f, run.Position.X, 2);
        Assert.False(run.Car.Crashed);
        Assert.True(run.Game.IsGameRunning);
        run.AssertNoErrors();
    }

    [Fact]
    public void A_crash_in_a_boost_vehicle_ends_the_boost_and_the_run_goes_on_in_the_car()
    {
        var run = new CarRun();
        var truck = run.Profile("Vehicles/MonsterTruck");
        run.Game.StartBoost(truck);
        run.Until(() => !run.Car.IsTransforming, 3f, "the car becomes the truck");
        Assert.Same(truck, run.Car.CurrentProfile);
        Assert.Same(truck.vehiclePrefab, run.Car.currentVehicle!.PrefabRef);
        // Takes away the obstacles on the track, so that the block placed next is the one the
        // truck meets.
        run.Track.ClearObstacles(100000f);

        var block = run.Place(TrackTemplates.Block, 0f, 6f);
        // In a boost vehicle the hit shows as a new transformation, while Crashed stays false and
        // the game keeps running.
        run.Until(() => run.Car.IsTransforming, 2f, "the truck hits the block");
        Assert.False(run.Car.Crashed);
        // Turning back clears the track ahead, the block with it.
        block.Pool();
        Assert.True(run.Game.IsGameRunning);

        run.Until(() => !run.Car.IsTransforming, 4f, "the truck turns back into the car");
        Assert.Same(run.Car.DefaultProfile, run.Car.CurrentProfile);
        Assert.Same(run.Car.DefaultProfile!.vehiclePrefab, run.Car.currentVehicle!.PrefabRef);
        // A single vehicle on the car means the truck was removed and not just hidden behind the
        // default one.
        Assert.Single(run.VehiclesOnTheCar());
        Assert.True(run.Game.IsGameRunning);
        Assert.False(run.Car.Crashed);
        run.AssertNoErrors();
    }
}
