/*
 * Covers how screen and device orientation are polled and announced, and how TV boxes are
 * detected. The constructor resets the game, sets a 1280 by 720 screen and records each
 * OrientationChecker announcement in a list. Tests then start the checker or the slower
 * DeviceOrientationManager, change the screen or override the device's reading, and run the host
 * so that polls take place. Orientation, autorotation and TV flags are static, so they are set
 * before the code that reads them.
 */
using Game.Tests.Support;
using LaneRacer.Testing;
using Tinker;

namespace Game.Tests.Layout;

[Collection("Engine")]
public class OrientationTests
{
    readonly HeadlessHost host;
    readonly LogCapture log;
    /// <summary>
    /// Announcements in the order they came. Tests interested in later changes clear it after
    /// Initialize, which adds an entry of its own.
    /// </summary>
    readonly List<DeviceOrientation> changes = new();

    public OrientationTests()
    {
        GameReset.ResetAll();
        log = new LogCapture();
        Screen.SetSize(1280, 720);
        host = new HeadlessHost();
        // Subscribed before any test calls Initialize, so the very first announcement is caught as
        // well.
        OrientationChecker.OnOrientationChange += changes.Add;
    }

    [Fact]
    public void The_first_poll_announces_the_orientation_and_later_polls_stay_quiet()
    {
        OrientationChecker.Initialize();
        // The host has not run yet, so Initialize itself must poll once.
        Assert.Equal([DeviceOrientation.LandscapeLeft], changes);
        Assert.Equal(1280, OrientationChecker.screenWidth);
        host.RunSeconds(1f);
        Assert.Single(changes);
    }

    [Fact]
    public void Turning_to_portrait_is_announced_once_within_a_tenth_of_a_second_even_while_paused()
    {
        OrientationChecker.Initialize();
        changes.Clear();
        // With game time stopped, the poll has to go by unscaled time or the turn would go
        // unnoticed during a pause.
        Clock.Scale = 0f;
        Screen.SetSize(720, 1280);
        host.RunSeconds(0.1f);
        Assert.Equal([DeviceOrientation.Portrait], changes);
        Assert.Equal(DeviceOrientation.Portrait, OrientationChecker.Orientation);
        host.RunSeconds(1f);
        Assert.Single(changes);
    }

    [Fact]
    public void A_new_resolution_without_turning_is_announced_once()
    {
        OrientationChecker.Initialize();
        changes.Clear();
        // Still landscape, so the size alone must cause the announcement, and it repeats the
        // orientation already known.
        Screen.SetSize(1920, 1080);
        host.RunSeconds(0.5f);
        Assert.Equal([DeviceOrientation.LandscapeLeft], changes);
    }

    [Fact]
    public void A_device_lying_flat_keeps_the_last_orientation_and_raises_nothing()
    {
        OrientationChecker.Initialize();
        changes.Clear();
        // The override replaces the device's reading. FaceUp is not an orientation the screen can
        // take, and the size has not changed, so there is nothing to announce.
        DeviceOrientations.Override = () => DeviceOrientation.FaceUp;
        host.RunSeconds(0.5f);
        Assert.Empty(changes);
        Assert.Equal(DeviceOrientation.LandscapeLeft, OrientationChecker.Orientation);

        // A resize while flat is still announced, with the orientation the screen's shape gives.
        Screen.SetSize(720, 1280);
        host.RunSeconds(0.2f);
        Assert.Equal([DeviceOrientation.Portrait], changes);
        Assert.True(log.Contains("Orientation FaceUp is not supported, correcting"));
    }

    [Fact]
    public void Starting_flat_takes_the_orientation_from_the_screen()
    {
        // Set before Initialize so that the first poll already reads FaceDown. It falls back to
        // the 1280 by 720 shape, and unlike a resize while flat it logs no correction.
        DeviceOrientations.Override = () => DeviceOrientation.FaceDown;
        OrientationChecker.Initialize();
        Assert.Equal([DeviceOrientation.LandscapeLeft], changes);
        Assert.False(log.Contains("not supported"));
    }

    [Fact]
    public void A_second_initialise_does_not_start_a_second_poll()
    {
        OrientationChecker.Initialize();
        OrientationChecker.Initialize();
        // Cleared after both calls, so the single entry expected below belongs to the turn alone.
        changes.Clear();
        Screen.SetSize(720, 1280);
        host.RunSeconds(0.3f);
        Assert.Single(changes);
    }

    /// <summary>
    /// Landscape needs the width to exceed the height, so 800 by 800 counts as portrait. Left is
    /// preferred when both sides are allowed, then right; with neither allowed even a wide screen
    /// gives portrait.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true, true, DeviceOrientation.LandscapeLeft)]
    [InlineData(1280, 720, false, true, DeviceOrientation.LandscapeRight)]
    [InlineData(1280, 720, false, false, DeviceOrientation.Portrait)]
    [InlineData(720, 1280, true, true, DeviceOrientation.Portrait)]
    [InlineData(800, 800, true, true, DeviceOrientation.Portrait)]
    public void The_supported_orientation_follows_the_screens_shape_and_the_allowed_rotations(int width, int height, bool left, bool right, DeviceOrientation expected)
    {
        Screen.SetSize(width, height);
        DeviceOrientations.AutorotateToLandscapeLeft = left;
        DeviceOrientations.AutorotateToLandscapeRight = right;
        Assert.Equal(expected, OrientationChecker.GetSupportedOrientation());
    }

    [Theory]
    [InlineData(DeviceOrientation.Portrait, true)]
    [InlineData(DeviceOrientation.PortraitUpsideDown, true)]
    [InlineData(DeviceOrientation.LandscapeLeft, true)]
    [InlineData(DeviceOrientation.LandscapeRight, true)]
    [InlineData(DeviceOrientation.FaceUp, false)]
    [InlineData(DeviceOrientation.FaceDown, false)]
    [InlineData(DeviceOrientation.Unknown, false)]
    public void Only_the_four_upright_orientations_are_supported(DeviceOrientation orientation, bool supported)
    {
        Assert.Equal(supported, OrientationChecker.IsSupportedOrientation(orientation));
        // The rest tests the rotation flags, which make no difference to orientations that are
        // refused anyway.
        if (!supported) return;
        // ...and only when the screen may turn to them.
        DeviceOrientations.AutorotateToPortrait = DeviceOrientations.AutorotateToPortraitUpsideDown =
            DeviceOrientations.AutorotateToLandscapeLeft = DeviceOrientations.AutorotateToLandscapeRight = false;
        Assert.False(OrientationChecker.IsSupportedOrientation(orientation));
    }

    [Fact]
    public void The_device_orientation_manager_follows_the_device_every_half_second()
    {
        var manager = DeviceOrientationManager.Init();
        Assert.True(manager.Owner.IsPersistent);
        var screens = new List<ScreenOrientation>();
        DeviceOrientationManager.OnScreenOrientationChanged += screens.Add;
        // Already correct straight after Init, before any half-second check has run.
        Assert.Equal(ScreenOrientation.LandscapeLeft, DeviceOrientationManager.CurrentOrientation);

        Screen.SetSize(720, 1280);
        // 0.4 seconds is short of the first check; the further 0.2 brings the total to 0.6 and
        // passes it.
        host.RunSeconds(0.4f);
        Assert.Empty(screens);
        host.RunSeconds(0.2f);
        Assert.Equal([ScreenOrientation.Portrait], screens);

        // Each reading is held for a full second, long enough for a check to see it. Neither lying
        // flat nor upside-down portrait may raise an event or replace Portrait.
        DeviceOrientations.Override = () => DeviceOrientation.FaceUp;
        host.RunSeconds(1f);
        DeviceOrientations.Override = () => DeviceOrientation.PortraitUpsideDown;
        host.RunSeconds(1f);
        Assert.Single(screens);
        Assert.Equal(ScreenOrientation.Portrait, DeviceOrientationManager.CurrentOrientation);
    }

    /// <summary>
    /// The letters may stand anywhere in the name, which is why "Craft" counts as a TV box. Null
    /// and empty names give false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("AFTMM", true)]
    [InlineData("aftb", true)]
    [InlineData("Amazon AFTSSS", true)]
    [InlineData("Craft", true)]
    [InlineData("Pixel 7", false)]
    [InlineData("SM-G991B", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_TV_box_is_any_model_with_the_letters_aft_in_any_case(string? model, bool tv)
    {
        Assert.Equal(tv, PlatformDetection.IsTVModel(model));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Hide_on_TV_hides_its_object_whenever_it_is_switched_on_on_a_TV_box(bool tv, bool shown)
    {
        PlatformDetection.IsTVInput = tv;
        var badge = new SceneObject("Badge");
        // The flag is set first because adding the component to an active object hides it at once.
        // Switching the object on again below must hide it again.
        badge.AddComponent<HideOnTV>();
        Assert.Equal(shown, badge.ActiveSelf);
        badge.SetActive(true);
        Assert.Equal(shown, badge.ActiveSelf);
    }

    [Fact]
    public void Platform_detection_reads_the_device_model_when_created()
    {
        // Starts from true so that a value left untouched would show on an ordinary machine. The
        // expected value comes from the machine's own model name, so the test does not depend on
        // where it runs.
        PlatformDetection.IsTVInput = true;
        new SceneObject("Platform").AddComponent<PlatformDetection>();
        Assert.Equal(PlatformDetection.IsTVModel(AppInfo.DeviceModel), PlatformDetection.IsTVInput);
        Assert.False(PlatformDetection.IsKeyboardInput);
    }
}
