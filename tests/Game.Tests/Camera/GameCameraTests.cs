/*
 * Checks the game camera in a live run: the spring that follows the target, the lift over
 * obstacles, the animator's moves, the crash shot, and the quality, orientation and overlay
 * settings. Each test builds a CameraRun, changes the car, the game state or the scene, and steps
 * frames before it reads the camera. FollowPosition is where the follow spring has got to, while
 * the camera's Transform is where the shot is taken from. Offsets are subtracted from the target's
 * position, so a negative Y puts the camera above it.
 */
using System.Numerics;
using LaneRacer.Templates;
using Quillmoth.Core;
using Tinker;
using GameStates = GameManager.GameStates;

namespace Game.Tests.Cameras;

[Collection("Engine")]
public class GameCameraTests
{
    // ---- following ----

    /// <summary>
    /// A critically damped spring released from rest covers half a sudden jump when ωt ≈ 1.678. The smoothing
    /// time is the frame time × followSpeed and ω is 2 / smoothing time, so that takes 0.839 × followSpeed frames.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(8f)]
    [InlineData(16f)]
    public void The_follow_is_a_critically_damped_spring_whose_smoothing_time_is_the_frame_time_times_followSpeed(float followSpeed)
    {
        var cam = new CameraRun();
        var marker = new SceneObject("Marker");
        cam.Camera.followSpeed = followSpeed;
        // Following a bare object instead of the car makes the jump below the only movement the
        // spring sees.
        cam.Camera.SetFollowTarget(marker.Transform);
        // The spring has to settle first, because the 1.678 figure holds only for a release from
        // rest.
        cam.Seconds(3f);
        float start = cam.Camera.FollowPosition.X;
        Assert.Equal(-cam.Camera.followOffset.X, start, 3);

        marker.Transform.Position = new Vector3(2.5f, 0f, 0f);
        float goal = 2.5f - cam.Camera.followOffset.X;
        var xs = new List<float>();
        // This many frames make ωt = 16, where the gap left is (1 + 16) × e^(-16) of the jump, far
        // too small to disturb the final check at two decimals.
        for (int i = 0; i < (int)(followSpeed * 8f); i++)
        {
            cam.Frames(1);
            xs.Add(cam.Camera.FollowPosition.X);
        }
        // The first sample is taken after one frame, so adding 1 turns the index into a count of
        // frames. If half is never reached, FindIndex gives -1 and the resulting 0 falls outside
        // the range. For a followSpeed of 4 the expected count is 3.36, so 3 or 4 frames pass.
        int half = xs.FindIndex(x => x >= start + (goal - start) * 0.5f) + 1;
        Assert.InRange(half, 0.839f * followSpeed - 1f, 0.839f * followSpeed + 1f);
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] >= xs[i - 1], "no jitter back and forth");
        Assert.All(xs, x => Assert.True(x <= goal + 1e-4f, "no overshoot"));
        Assert.Equal(goal, xs[^1], 2);
    }

    [Fact]
    public void A_lane_change_is_followed_smoothly_and_the_car_sits_in_the_lower_third_with_the_road_ahead_in_view()
    {
        var cam = new CameraRun(waitForPet: true);
        var rest = cam.CarOnScreen();
        Assert.Equal(0.5f, rest.X, 2);
        Assert.InRange(rest.Y, 0.15f, 0.34f);
        // The road well ahead is on screen, above the car.
        var ahead = cam.Camera.camera!.WorldToViewportPoint(new Vector3(0f, 0f, 40f));
        Assert.InRange(ahead.Y, rest.Y + 0.2f, 0.95f);

        cam.Run.Press(Key.LeftArrow);
        var lags = new List<float>();
        var xs = new List<float>();
        cam.Seconds(1.5f, () =>
        {
            xs.Add(cam.Camera.Transform.Position.X);
            // The car moves towards negative X, so a camera that trails it has the larger X and
            // the lag comes out positive.
            lags.Add(cam.Camera.Transform.Position.X - cam.Car.Transform.Position.X);
            Assert.True(cam.CarInView(), "the car stays on screen while it changes lanes");
        });
        Assert.Equal(CarController.LaneX(CarController.Lanes.Left), cam.Car.Transform.Position.X, 2);
        // The camera trails the car across, without stepping back or overshooting the new lane.
        Assert.True(lags.Max() > 0.3f, "the camera lags behind the car's lane change");
        // X runs from 0 down to the left lane at -2.5. A rise between two frames would be a step
        // back and a value below -2.5 an overshoot, with small margins for rounding.
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] <= xs[i - 1] + 1e-5f);
        Assert.All(xs, x => Assert.True(x >= -2.5f - 1e-3f));
        Assert.Equal(-2.5f, xs[^1], 2);
        Assert.Equal(0.5f, cam.CarOnScreen().X, 2);
        cam.Run.AssertNoErrors();
    }

    // ---- over obstacles ----

    [Theory]
    [InlineData(LayerNames.OBSTACLE, 5f, true)]
    [InlineData(LayerNames.OBSTACLE, 7.5f, false)]
    [InlineData(LayerNames.PLATFORM, 5f, false)]
    [InlineData(CollisionLayers.OBSTACLE_TOP, 5f, false)]
    public void An_obstacle_close_ahead_lifts_the_camera_ten_units_a_second_until_it_is_gone(int layer, float distance, bool lifts)
    {
        // The cases pin down two limits: the look ahead reaches an obstacle at 5 units but not one
        // at 7.5, and of the three layers tried only OBSTACLE lifts the camera.
        var cam = new CameraRun();
        var t = cam.Camera.Transform;
        // Tall enough that the rising ray never clears it.
        var box = cam.Box(layer, t.Position + new Vector3(0f, GameCamera.PEAK_CAST_RAISE, 0f) + t.Forward * distance, new Vector3(1f, 40f, 0.5f));
        // No frame has run with the box in place yet, so this is the height without any lift.
        float groundY = cam.Camera.FollowPosition.Y;

        cam.Seconds(0.5f);
        if (!lifts)
        {
            Assert.Equal(0f, cam.Camera.cameraPeak);
            Assert.Equal(groundY, cam.Camera.FollowPosition.Y, 3);
            return;
        }
        // Half a second at 10 units a second gives 5. One frame is worth about 0.17, so the
        // tolerance of 0.2 allows for one frame more or less.
        Assert.Equal(5f, cam.Camera.cameraPeak, 0.2f);
        // The spring trails a steady climb a little.
        Assert.True(cam.Camera.FollowPosition.Y > groundY + 2f, "the camera itself rose");

        box.SetActive(false);
        cam.Seconds(0.25f);
        // The peak sinks at the same rate: 5 - 10 × 0.25 = 2.5. Another 0.3 s would carry it to
        // -0.5, so the exact 0 checked next shows that it stops at the ground.
        Assert.Equal(2.5f, cam.Camera.cameraPeak, 0.2f);
        cam.Seconds(0.3f);
        Assert.Equal(0f, cam.Camera.cameraPeak);
    }

    [Fact]
    public void Away_from_driving_there_is_no_lift_whatever_is_ahead()
    {
        var cam = new CameraRun();
        var t = cam.Camera.Transform;
        cam.Box(LayerNames.OBSTACLE, t.Position + t.Forward * 4f, new Vector3(1f, 40f, 0.5f));
        cam.Seconds(0.3f);
        // A lift has to be under way first, or the zero after pausing would prove nothing.
        Assert.True(cam.Camera.cameraPeak > 1f);
        cam.Game.PauseGame();
        cam.Frames(1);
        // After 0.3 s the peak is about 3, which would take another 0.3 s to sink at the usual
        // rate. Reading 0 after a single frame shows that it is dropped at once.
        Assert.Equal(0f, cam.Camera.cameraPeak);
    }

    // ---- transformations ----

    [Fact]
    public void The_jet_stays_on_screen_through_its_transformation_flight_and_landing()
    {
        var cam = new CameraRun();
        var jet = cam.Run.Profile("Vehicles/Jet");
        cam.Game.StartBoost(jet);
        var moves = new HashSet<string>();
        cam.Seconds(6f, () =>
        {
            // Obstacles are cleared before each check so that none can end the run or lift the
            // camera during the flight.
            cam.Run.Track.ClearObstacles(100000f);
            // The names are gathered frame by frame because the transformation move is over, and
            // "Flying" has taken its place, by the time the loop ends.
            moves.Add(cam.Animator.CurrentStateName);
            Assert.True(cam.CarInView(), "the jet is on screen in " + cam.Animator.CurrentStateName);
        });
        Assert.Contains(moves, m => m.StartsWith("Transform ", StringComparison.Ordinal));
        Assert.True(cam.Animator.GetBool(GameCamera.IS_FLYING));
        Assert.Equal("Flying", cam.Animator.CurrentStateName);
        float height = cam.Car.Transform.Position.Y;
        Assert.True(height > 7f, "the jet flies high");
        // Up there the camera keeps its distance above and behind, and the road below stays in view.
        Assert.Equal(height - CameraRig.FlyingOffset.Y, cam.Camera.Transform.Position.Y, 1);
        var road = cam.Camera.camera!.WorldToViewportPoint(new Vector3(0f, 0f, 15f));
        Assert.InRange(road.Y, 0.02f, 0.6f);

        cam.Game.CompleteBoost();
        cam.Seconds(5f, () =>
        {
            cam.Run.Track.ClearObstacles(100000f);
            Assert.True(cam.CarInView(), "the car is on screen on its way down, in " + cam.Animator.CurrentStateName);
        });
        Assert.False(cam.Animator.GetBool(GameCamera.IS_FLYING));
        Assert.Equal("Driving", cam.Animator.CurrentStateName);
        Assert.Equal(0f, cam.Car.Transform.Position.Y, 2);
        // The car is back at height 0, so the camera's height is the running offset alone with its
        // sign turned.
        Assert.Equal(-CameraRig.RunningOffset.Y, cam.Camera.Transform.Position.Y, 1);
        cam.Run.AssertNoErrors();
    }

    [Fact]
    public void Every_transformation_draws_one_of_three_moves_and_a_camera_volume_can_set_any_move()
    {
        var cam = new CameraRun();
        var seen = new HashSet<int>();
        // If the three moves are equally likely, 40 draws miss one of them with a chance of about
        // 3 × (2/3)^40, less than one in a million.
        for (int i = 0; i < 40; i++)
        {
            cam.Camera.TriggerTransform(false);
            seen.Add(cam.Animator.GetInteger(GameCamera.TRANSFORM_TYPE));
            // The type is set by the call itself, but the animator enters the state only on the
            // next frame. Triggers follow each other one frame apart, so a new move must also be
            // able to cut off the one still playing.
            cam.Frames(1);
            Assert.Equal("Transform " + cam.Animator.GetInteger(GameCamera.TRANSFORM_TYPE), cam.Animator.CurrentStateName);
        }
        Assert.Equal([0, 1, 2], seen.Order());
        cam.Seconds(CameraRig.TransformLength + 0.1f);
        Assert.Equal("Driving", cam.Animator.CurrentStateName);

        cam.Camera.SetTrigger(nameof(GameStates.GameOver));
        cam.Frames(1);
        Assert.Equal("GameOver", cam.Animator.CurrentStateName);
    }

    // ---- the end of a run ----

    [Fact]
    public void A_crash_swings_the_camera_round_to_frame_the_car_without_a_jump_and_character_selection_snaps_it_back()
    {
        var cam = new CameraRun();
        // Lifted over an obstacle, the camera is away from its resting spot when the car crashes.
        var t = cam.Camera.Transform;
        cam.Box(LayerNames.OBSTACLE, t.Position + t.Forward * 4f, new Vector3(1f, 40f, 0.5f)).SetActive(true);
        cam.Seconds(0.3f);
        var before = cam.Camera.Transform.Position;
        // Without a lift the camera would sit at the car's height minus followOffset.Y, so being
        // more than 0.5 above that shows the climb took hold before the crash.
        Assert.True(before.Y > cam.Car.Transform.Position.Y - cam.Camera.followOffset.Y + 0.5f);
        cam.Car.Crash();
        Assert.Equal(GameStates.GameOver, cam.Camera.currentState);
        // The state changes within the Crash call, yet the position must be exactly the same, as
        // the swing may only begin with the next frame.
        Assert.Equal(before, cam.Camera.Transform.Position);
        var last = before;
        cam.Seconds(CameraRig.GameOverLength + 0.5f, () =>
        {
            var now = cam.Camera.Transform.Position;
            // The distance is measured from one frame to the next, so the limit of 0.5 equals 30
            // units a second at 60 frames a second.
            Assert.True(Vector3.Distance(now, last) < 0.5f, "the camera glides, it does not cut");
            last = now;
            Assert.True(cam.CarInView(), "the crashed car stays in the shot");
        });
        Assert.Equal("GameOver", cam.Animator.CurrentStateName);
        var car = cam.Car.Transform.Position + CameraRun.CarMiddle;
        var lens = cam.Camera.Transform.Position;
        Assert.True(lens.X > car.X + 3f, "the camera stands beside the car");
        Assert.True(Vector3.Distance(lens, car) < Vector3.Distance(before, car), "and closer than while driving");
        var centre = cam.CarOnScreen();
        Assert.InRange(centre.X, 0.4f, 0.6f);
        Assert.InRange(centre.Y, 0.35f, 0.65f);

        cam.Game.ShowCharacterSelect();
        // No frame has run since the call, so the spring must have been put on its goal directly.
        // Its velocity has to be zeroed with it, or the speed left from the run would carry the
        // camera off again.
        Assert.Equal(cam.Car.Transform.Position - cam.Camera.followOffset, cam.Camera.FollowPosition);
        Assert.Equal(Vector3.Zero, cam.Camera.followVelocity);
        cam.Frames(1);
        Assert.Equal("Menu", cam.Animator.CurrentStateName);
        Assert.Equal(0f, cam.Camera.cameraPeak);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_move_playing_at_the_crash_has_run_its_length_a_pickup_blocking_the_shot_goes_back_to_its_pool(bool pickupInFront)
    {
        var cam = new CameraRun();
        cam.Seconds(0.5f);
        // The wait is the length of the state playing at the crash, so it has to be read before
        // Crash switches the animator to another one.
        float wait = cam.Animator.CurrentStateLength;
        Assert.Equal(CameraRig.HoldLength, wait, 3);
        cam.Car.Crash();
        // This stops 0.3 s short of the wait. The two steps of 0.2 s further down then land 0.1 s
        // before its end and 0.1 s after it.
        cam.Seconds(wait - 0.3f);

        // The camera swings after the crash, so its line of sight is read just before the pickup
        // is placed in it and not at the crash.
        var lens = cam.Camera.Transform;
        var inLine = lens.Position + lens.Forward * 2.5f;
        var stud = (Collectable)cam.Run.Place(TrackTemplates.Stud, 0f, 0f);
        // The stud's trigger box sits above its root.
        stud.Transform.Position = inLine - new Vector3(0f, LaneRacer.Models.StudModel.HoverHeight, 0f);
        SceneObject? wall = null;
        // At 1.5 units the wall stands nearer than the stud at 2.5 and is met first, so neither
        // the wall nor the stud behind it may be removed.
        if (!pickupInFront) wall = cam.Box(0, lens.Position + lens.Forward * 1.5f, new Vector3(1f, 1f, 0.2f));

        cam.Seconds(0.2f);
        Assert.False(stud.isPooled, "nothing is cleared before the wait is over");
        cam.Seconds(0.2f);
        Assert.Equal(pickupInFront, stud.isPooled);
        // The flag alone would not be enough: the stud has to be back in the pool of its own
        // prefab, where it can be handed out again.
        if (pickupInFront) Assert.Contains(stud, ObjectPool.GetPool(stud.PrefabRef!));
        else Assert.True(wall!.ActiveSelf, "anything else in the way is left alone");
    }

    // ---- quality, orientation, overlay ----

    [Theory]
    [InlineData(QualityControl.QualityLevels.High, 44f, 62f, 67f, 0f, 1f)]
    [InlineData(QualityControl.QualityLevels.Medium, 34f, 52f, 57f, -12f, 0.9f)]
    [InlineData(QualityControl.QualityLevels.Low, 30f, 37f, 40f, -28f, 0.7f)]
    public void The_quality_tier_sets_the_fog_the_far_clip_and_the_skyline(QualityControl.QualityLevels level,
        float fogStart, float fogEnd, float farClip, float skyLineZ, float skyLineScale)
    {
        var cam = new CameraRun();
        var skyLine = new SceneObject("Skyline").Transform;
        // X and Y are set to 5 so that it shows if the tier changes more than Z, which starts at
        // 60 and matches none of the cases.
        skyLine.Position = new Vector3(5f, 5f, 60f);
        cam.Camera.skyLine = skyLine;
        cam.Camera.UpdateQuality(level);
        Assert.Equal(fogStart, RenderSettings.FogStart);
        Assert.Equal(fogEnd, RenderSettings.FogEnd);
        Assert.Equal(farClip, cam.Camera.camera!.FarClip);
        Assert.Equal(new Vector3(5f, 5f, skyLineZ), skyLine.Position);
        Assert.Equal(new Vector3(skyLineScale, skyLineScale, 1f), skyLine.LocalScale);

        // The skyline then rides with the camera, at the height of the road under it.
        cam.Frames(1);
        var lens = cam.Camera.Transform.Position;
        // runningOffset.Y is the camera's resting height with its sign turned, so adding it to the
        // lens height leads down to the road. Z keeps the value of the tier and does not follow
        // the camera.
        Assert.Equal(new Vector3(lens.X, lens.Y + cam.Camera.runningOffset.Y, skyLineZ), skyLine.Position);

        // Anything that is not a tier leaves everything as it was.
        cam.Camera.UpdateQuality((QualityControl.QualityLevels)7);
        Assert.Equal(fogEnd, RenderSettings.FogEnd);
        Assert.Equal(farClip, cam.Camera.camera!.FarClip);
    }

    [Fact]
    public void Confirming_a_character_applies_the_devices_tier_and_starts_the_swoop_into_the_run()
    {
        var cam = new CameraRun();
        QualityControl.QualityLevel = (int)QualityControl.QualityLevels.Medium;
        // The flag is raised here because the event has to clear it; otherwise the check below
        // would pass without anything being done.
        cam.Animator.SetBool(GameCamera.IS_FLYING, true);
        GameEventBroadcaster.BroadcastEvent(GameEventBroadcaster.GameEvents.ConfirmCharacterSelect);
        // 52 is the fog end of the Medium tier. Nothing in this test calls UpdateQuality, so the
        // event alone made the camera apply it.
        Assert.Equal(52f, RenderSettings.FogEnd);
        Assert.False(cam.Animator.GetBool(GameCamera.IS_FLYING));
        cam.Frames(1);
        Assert.Equal("Intro", cam.Animator.CurrentStateName);
        cam.Seconds(CameraRig.IntroLength + 0.1f);
        Assert.Equal("Driving", cam.Animator.CurrentStateName);
    }

    [Fact]
    public void Turning_the_device_switches_the_camera_to_its_portrait_framing_within_one_poll_and_back()
    {
        var cam = new CameraRun();
        Assert.True(cam.Animator.GetBool(GameCamera.LANDSCAPE));
        float landscapeHeight = cam.Camera.Transform.Position.Y;

        DeviceOrientations.Override = () => DeviceOrientation.Portrait;
        // A turn just after a poll waits one full CheckDelay for the next, and the extra frame
        // makes sure that poll has run.
        cam.Seconds(OrientationChecker.CheckDelay + 1f / 60f);
        Assert.False(cam.Animator.GetBool(GameCamera.LANDSCAPE));
        Assert.Equal("Driving Portrait", cam.Animator.CurrentStateName);
        // The state changes with the poll, but the framing needs time to settle before the heights
        // can be compared.
        cam.Seconds(1f);
        Assert.True(cam.Camera.Transform.Position.Y > landscapeHeight + 1f, "a tall screen sees the lanes from further up");
        Assert.True(cam.CarInView());

        DeviceOrientations.Override = () => DeviceOrientation.LandscapeRight;
        cam.Seconds(OrientationChecker.CheckDelay + 1f / 60f);
        Assert.True(cam.Animator.GetBool(GameCamera.LANDSCAPE));
        Assert.Equal("Driving", cam.Animator.CurrentStateName);
    }

    [Fact]
    public void The_transformation_overlay_gets_the_world_without_the_car_and_the_car_drawn_over_it_only_while_driving()
    {
        var cam = new CameraRun();
        var lens = cam.Camera.camera!;
        // The normal mask is kept so that the end of the test can show it restored.
        int mask = lens.CullingMask;
        var texture = new RenderTexture(320, 180);

        cam.Camera.RenderUIThenPlayer(texture);
        Assert.Equal(GameCamera.PLAYER_ONLY_MASK, lens.CullingMask);
        Assert.Equal(1 << LayerNames.PLAYER, lens.CullingMask);
        // A depth of 1 puts this lens after the world lens at -1, and clearing only the depth
        // keeps the picture already on screen under the car.
        Assert.Equal(1f, lens.Depth);
        Assert.Equal(ClearMode.Depth, lens.Clear);
        Assert.Null(lens.TargetTexture);
        var world = cam.Camera.overlayCamera!;
        Assert.True(world.IsActiveAndEnabled);
        Assert.Same(texture, world.TargetTexture);
        Assert.Equal(LayerNames.NO_PLAYER, world.CullingMask);
        Assert.Equal(194327, world.CullingMask);
        Assert.Equal(-1f, world.Depth);
        Assert.Equal(ClearMode.SolidColour, world.Clear);

        cam.Car.Crash();
        // Out of the driving state the same call works the other way: it gives the main lens its
        // mask, depth and clear mode back.
        cam.Camera.RenderUIThenPlayer(texture);
        Assert.Equal(mask, lens.CullingMask);
        Assert.Equal(-1f, lens.Depth);
        Assert.Equal(ClearMode.SolidColour, lens.Clear);
        Assert.Null(lens.TargetTexture);
        Assert.False(world.IsActiveAndEnabled, "the second lens stops drawing");
    }
}
