/*
 * Checks how the car answers swipes and the road: lane changes, jumps, slams, slides, landings, a
 * ramp, the engine sound and the rider's waves. Each test starts a fresh CarRun, presses keys or
 * calls Jump and Slide on the car directly, then steps the run at 60 frames a second and reads the
 * car's state. Until often does double duty, since its condition also collects peaks or air time
 * on each evaluation. The default CarRun accepts swipes from the start, while the test of the
 * opening seconds passes waitForPet: false to see them refused.
 */
using LaneRacer.Templates;
using Tinker;
using Lanes = CarController.Lanes;
using Motions = CarController.Motions;

namespace Game.Tests.Vehicles;

[Collection("Engine")]
public class DrivingTests
{
    [Fact]
    public void Two_lefts_from_the_middle_reach_the_left_lane_and_a_third_does_nothing()
    {
        var run = new CarRun();
        Assert.Equal(Lanes.Middle, run.Car.currentLane);
        run.Press(Key.LeftArrow);
        run.Frames(3);
        Assert.Equal(Lanes.Left, run.Car.targetLane);
        // This second swipe comes while the car is still on its way. Left is already the target,
        // so it changes nothing, and the car settles at x -2.5, the centre of the left lane.
        run.Press(Key.LeftArrow);
        run.Seconds(1f);
        Assert.Equal(Lanes.Left, run.Car.currentLane);
        Assert.Equal(-2.5f, run.Position.X, 2);

        run.Press(Key.LeftArrow);
        run.Seconds(0.5f);
        Assert.Equal(Lanes.Left, run.Car.targetLane);
        Assert.Equal(Lanes.Left, run.Car.currentLane);
        Assert.Equal(-2.5f, run.Position.X, 2);

        // One swipe back must reach the middle. If the ignored swipes had been stored or counted,
        // the car would end up elsewhere.
        run.Press(Key.RightArrow);
        run.Seconds(1f);
        Assert.Equal(Lanes.Middle, run.Car.currentLane);
        Assert.Equal(0f, run.Position.X, 2);
        run.AssertNoErrors();
    }

    [Fact]
    public void A_jump_rises_to_its_height_falls_and_lands_softly_with_a_heavy_haptic_pulse()
    {
        var run = new CarRun();
        run.Press(Key.UpArrow);
        Assert.Equal(Motions.Jumping, run.Car.currentMotion);
        float top = 0f;
        // The height is sampled on each check, because the peak lies between take-off and landing
        // and no field read here keeps it.
        run.Until(() =>
        {
            top = MathF.Max(top, run.Position.Y);
            return !run.Car.IsMidAir;
        }, 2f, "the jump lands");
        // The band is wider below than above: sampling once a frame can miss the exact peak, but
        // the car must not rise past its jump height.
        Assert.InRange(top, Constants.Movement.JUMP_HEIGHT - 0.1f, Constants.Movement.JUMP_HEIGHT + 0.01f);
        Assert.Equal(Motions.Driving, run.Car.currentMotion);
        run.Frames(2);
        Assert.Equal(0f, run.Position.Y, 3);
        // Variant 0 goes with the soft landing and 1 with the hard one.
        Assert.Equal(0, run.VehicleAnimator.GetInteger(AnimNames.VARIANT));
        Assert.Equal(0f, run.Car.airTime);
        Assert.Contains("Haptic impact: Heavy", run.Log.Messages);
        run.AssertNoErrors();
    }

    [Fact]
    public void A_swipe_up_while_falling_is_kept_until_landing_and_one_during_the_rise_does_nothing()
    {
        var run = new CarRun();
        run.Press(Key.UpArrow);
        // Five frames in, the car is still rising, and a swipe up there is dropped rather than
        // queued.
        run.Frames(5);
        run.Press(Key.UpArrow);
        Assert.Equal(Motions.Jumping, run.Car.currentMotion);
        Assert.False(run.Car.jumpQueued);

        run.Until(() => run.Car.currentMotion == Motions.Falling, 1f, "the jump tops out");
        run.Press(Key.UpArrow);
        Assert.True(run.Car.jumpQueued);
        Assert.Equal(Motions.Falling, run.Car.currentMotion);

        // The queued jump is used up at touchdown, so the motion goes from Falling straight to
        // Jumping with no Driving seen in between.
        run.Until(() => run.Car.currentMotion != Motions.Falling, 1f, "the car comes down");
        Assert.Equal(Motions.Jumping, run.Car.currentMotion);
        Assert.False(run.Car.jumpQueued);
        // Some height is allowed because the frame that lands the car may already have started to
        // lift it.
        Assert.True(run.Position.Y < 0.3f, "the second jump starts from the ground");
        run.Until(() => !run.Car.IsMidAir, 2f, "the second jump lands");
        run.AssertNoErrors();
    }

    [Fact]
    public void A_swipe_down_in_the_air_slams_at_eighteen_units_a_second_and_lands_in_a_slide()
    {
        var run = new CarRun();
        run.Press(Key.UpArrow);
        // Starting the slam above height 2 leaves room for the three measured frames before the
        // road stops the car.
        run.Until(() => run.Position.Y > 2f, 1f, "the car rises");
        run.Press(Key.DownArrow);
        Assert.Equal(Motions.Slamming, run.Car.currentMotion);
        float before = run.Position.Y;
        run.Frames(3);
        // The slam moves at a constant speed with no build-up. At eighteen units a second, three
        // frames of 1/60 s take 3 * 18 / 60 = 0.9 off the height.
        Assert.Equal(before - 3f * Constants.Movement.SLAM_DOWN_SPEED / 60f, run.Position.Y, 2);

        run.Until(() => run.Car.currentMotion != Motions.Slamming, 1f, "the slam lands");
        Assert.Equal(Motions.Sliding, run.Car.currentMotion);
        // While sliding, the full collider is off and the slide collider on. They must swap back
        // together when the slide ends, which is checked below after slideTime plus a small
        // margin.
        Assert.False(run.Car.carCollider!.fullCollider!.Enabled);
        Assert.True(run.Car.carCollider.slideCollider!.Enabled);
        Assert.True(run.Car.slamParticle!.IsAlive());

        run.Seconds(run.Car.DefaultProfile!.slideTime + 0.1f);
        Assert.Equal(Motions.Driving, run.Car.currentMotion);
        Assert.True(run.Car.carCollider.fullCollider.Enabled);
        Assert.False(run.Car.carCollider.slideCollider.Enabled);
        run.AssertNoErrors();
    }

    [Fact]
    public void Swipes_in_the_first_four_seconds_after_the_character_is_confirmed_are_ignored()
    {
        var run = new CarRun(waitForPet: false);
        // The run starts once the character has boarded, a moment after it was confirmed.
        float sinceConfirm = LaneRacer.Templates.CarouselTemplates.BoardingLength;
        // Brings the clock to one second after the confirmation. The presses then fall at 1 s and
        // 3.5 s, both refused, and the last one at 3.5 + 0.6 = 4.1 s, just past the four seconds.
        run.Seconds(1f - sinceConfirm);
        run.Press(Key.LeftArrow);
        run.Seconds(2.5f);
        run.Press(Key.UpArrow);
        Assert.Equal(Lanes.Middle, run.Car.targetLane);
        Assert.Equal(Motions.Driving, run.Car.currentMotion);
        run.Press(Key.RightArrow);
        // The refusal is logged once for its reason, not at every press.
        Assert.Single(run.Log.Messages, m => m.Contains(
            "CarController OnSwipe - Crashed False, IsTransforming False, !GameManager.Instance.IsGameRunning False, " +
            "SegmentManager.Instance.IsRewinding False, !m_petHasJumpedIntoTheCar True", StringComparison.Ordinal));

        // The same key that was refused at one second now works, so only the waiting time was in
        // the way.
        run.Seconds(0.6f);
        run.Press(Key.LeftArrow);
        Assert.Equal(Lanes.Left, run.Car.targetLane);
    }

    /// <summary>
    /// The heights are chosen for their air time: a jump to 5 lasts about a second and gives the
    /// hard landing, a jump to 1 about half a second and gives the soft one.
    /// </summary>
    [Theory]
    [InlineData(5f, 1.0f, 1)]
    [InlineData(1f, 0.5f, 0)]
    public void A_landing_after_about_a_second_in_the_air_is_a_hard_one_and_after_half_a_second_a_soft_one(float height, float expectedAir, int variant)
    {
        var run = new CarRun();
        run.Car.Jump(height);
        float air = 0f;
        run.Until(() =>
        {
            // Air time is counted here in frames of 1/60 s, independently of the car's own
            // airTime, which is back at zero after a landing. The tolerance of 0.1 s is six
            // frames.
            if (run.Car.IsMidAir) air += 1f / 60f;
            return !run.Car.IsMidAir;
        }, 3f, "the car lands");
        Assert.InRange(air, expectedAir - 0.1f, expectedAir + 0.1f);
        Assert.Equal(variant, run.VehicleAnimator.GetInteger(AnimNames.VARIANT));
        var hard = run.Car.hardLandingParticle!;
        var soft = run.Car.softLandingParticle!;
        Assert.Equal(variant == 1, hard.IsAlive());
        Assert.Equal(variant == 0, soft.IsAlive());
        // The variant is set at the landing, but the animator needs one more update to enter the
        // matching state.
        run.Frames(1);
        Assert.Equal(variant == 1 ? VehicleAnimations.HardLandState : VehicleAnimations.LandState, run.VehicleAnimator.CurrentStateName);
    }

    /// <summary>
    /// At these speeds one frame can carry the car from above the road to below it, so the landing
    /// must catch a car that has already passed the road height. One row gets there by a slam, the
    /// other by a long fall.
    /// </summary>
    [Theory]
    [InlineData(8f, true)]
    [InlineData(14f, false)]
    public void A_slam_or_a_long_fall_that_steps_past_the_landing_band_still_lands_on_the_road(float height, bool slam)
    {
        var run = new CarRun();
        // In a side lane, where nothing but the landing itself can catch the car.
        run.Press(Key.LeftArrow);
        run.Seconds(0.6f);
        run.Car.Jump(height);
        run.Until(() => run.Car.currentMotion == Motions.Falling, 2f, "the jump tops out");
        if (slam) run.Press(Key.DownArrow);
        run.Until(() => !run.Car.IsMidAir, 3f, "the car lands instead of dropping through the road");
        run.Frames(2);
        Assert.Equal(0f, run.Position.Y, 3);
        // The slam ends in a slide even when the car overshoots, just as after a normal slam.
        Assert.Equal(slam ? Motions.Sliding : Motions.Driving, run.Car.currentMotion);
    }

    [Fact]
    public void A_ramp_is_climbed_nose_up_and_the_car_flies_off_its_top_and_lands()
    {
        var run = new CarRun();
        run.Place(TrackTemplates.Ramp, 0f, 8f);
        float top = 0f, steepest = 0f;
        bool onRamp = false;
        // The flag is latched with |= because the car is no longer on the ramp when the wait ends,
        // and the two maxima are kept for the same reason.
        run.Until(() =>
        {
            top = MathF.Max(top, run.Position.Y);
            onRamp |= run.Car.IsOnRamp;
            var nose = Vector3Forward(run.Car.animator!.Transform);
            // For a forward direction of length one, its y is the sine of the pitch, so the 0.1
            // asked for below is a slope of nearly six degrees.
            steepest = MathF.Max(steepest, nose);
            return run.Car.currentMotion == Motions.Falling;
        }, 3f, "the car leaves the top of the ramp");
        Assert.True(onRamp);
        Assert.InRange(top, 1.2f, 1.5f);
        Assert.True(steepest > 0.1f, "the model pitched nose up on the slope");
        run.Until(() => !run.Car.IsMidAir, 2f, "the car lands after the ramp");
        Assert.False(run.Car.Crashed);
        Assert.True(run.Game.IsGameRunning);
        run.AssertNoErrors();
    }

    [Fact]
    public void The_engine_loop_plays_while_driving_drops_to_half_in_the_air_and_stops_when_the_run_ends()
    {
        var run = new CarRun();
        // The sound is kept in a local because the car sets its own field to null when the run
        // ends, and the test still has to ask whether it stopped.
        var engine = run.Car.carRunningSound;
        Assert.NotNull(engine);
        Assert.True(engine.IsPlaying);
        Assert.True(engine.Loop);
        float full = run.Car.carRunningVolume;
        Assert.Equal(full, engine.Volume, 3);

        run.Car.Jump(6f);
        run.Frames(40);
        Assert.True(run.Car.IsMidAir);
        // After 40 frames, two thirds of a second, the volume may still be easing down, so
        // anything from half to three quarters of full is accepted. The way back up gets 1.5
        // seconds for the same reason.
        Assert.InRange(engine.Volume, full * 0.5f, full * 0.75f);
        run.Until(() => !run.Car.IsMidAir, 2f, "the car lands");
        run.Seconds(1.5f);
        Assert.Equal(full, engine.Volume, 2);

        run.Game.GameOver();
        run.Frames(1);
        Assert.False(engine.IsPlaying);
        Assert.Null(run.Car.carRunningSound);
    }

    [Fact]
    public void While_driving_on_the_character_waves_now_and_then_but_not_while_sliding()
    {
        var run = new CarRun();
        var rider = run.Car.currentCharacter!.GetComponent<Animator>()!;
        int waves = 0;
        string previous = rider.CurrentStateName;
        for (int i = 0; i < 60 * 9; i++)
        {
            run.Frames(1);
            // Counts only the frame on which the wave state is entered; otherwise one wave would
            // count once for each frame it lasts.
            if (rider.CurrentStateName == VehicleAnimations.WaveState && previous != VehicleAnimations.WaveState) waves++;
            previous = rider.CurrentStateName;
        }
        // One wave every two to four seconds.
        Assert.InRange(waves, 2, 5);

        run.Car.Slide();
        run.Frames(1);
        // Sliding holds the wave timer at zero, so it starts afresh when the car drives on.
        Assert.Equal(0f, run.Car.timeSinceLastWave);
    }

    /// <summary>How far up the model's nose points (the y of its forward direction).</summary>
    static float Vector3Forward(Transform t) => t.Forward.Y;
}
