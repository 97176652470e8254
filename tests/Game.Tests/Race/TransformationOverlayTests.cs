/*
 * Checks the TransformationPanel overlay: its slow motion, the camera textures it uses and how it
 * closes. Each test builds a ScreensRun, opens the overlay through a boost or straight from
 * PanelManager, runs time forward and then looks at the panels showing, Clock.Scale or the
 * camera's target. The overlay is followed to three endings: its own timeout, a pause and resume,
 * and a crash.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Race;

[Collection("Engine")]
public class TransformationOverlayTests
{
    static void Boost(ScreensRun s) => s.Game.StartBoost(s.Game.vehicleProfiles[1]!);

    [Fact]
    public void A_boost_plays_the_overlay_in_slow_motion_with_the_car_drawn_over_it_and_it_closes_itself()
    {
        var s = new ScreensRun(car: true);
        var overlay = s.Panel<TransformationPanel>();
        Boost(s);
        s.Run.Host.RunFrames(1);
        Assert.True(s.Showing<TransformationPanel>());
        Assert.True(s.Showing<InGamePanel>());
        Assert.Equal(0.1f, Clock.Scale, 3);
        // The road and the car go into two textures of half the screen, the car's on top.
        Assert.Equal(640, overlay.renderTexture!.Width);
        Assert.Same(overlay.renderTexture, overlay.renderImage!.RenderTexture);
        Assert.Same(overlay.playerTexture, overlay.playerImage!.RenderTexture);
        var camera = GameCamera.Instance!.GetComponent<Camera>()!;
        Assert.Same(overlay.playerTexture, camera.TargetTexture);
        Assert.Equal(GameCamera.PLAYER_ONLY_MASK, camera.CullingMask);

        // The back key does nothing while it shows.
        s.Press(Key.Escape);
        Assert.Equal(GameManager.GameStates.Driving, s.Game.gameState);
        // Slow motion ends before the overlay does: the scale is back at 1 while the panel still
        // shows, and the panel is gone 1.8 seconds later.
        s.Run.RunSeconds(0.8f);
        Assert.Equal(1f, Clock.Scale);
        Assert.True(s.Showing<TransformationPanel>());
        s.Run.RunSeconds(1.8f);
        Assert.False(s.Showing<TransformationPanel>());
        Assert.Null(overlay.renderImage.RenderTexture);
        Assert.Null(camera.TargetTexture);
        Assert.NotEqual(GameCamera.PLAYER_ONLY_MASK, camera.CullingMask);
        Assert.True(s.Showing<InGamePanel>());
    }

    [Fact]
    public void Pausing_in_the_slow_motion_keeps_the_game_still_and_the_overlay_still_closes_after_resuming()
    {
        var s = new ScreensRun();
        PanelManager.Instance!.ShowPanel<TransformationPanel>(false);
        s.Run.RunSeconds(0.2f);
        // The window loses focus: the HUD under the overlay pauses the run.
        s.Input.Focused = false;
        s.Run.Host.RunFrames(2);
        // Focus coming back does not resume the run; the pause panel stays until Escape is
        // pressed.
        s.Input.Focused = true;
        Assert.True(s.Showing<PausePanel>());
        // Longer than the slow motion lasts in the test above, so a scale restored during the
        // pause would show up here as non-zero.
        s.Run.RunSeconds(1.5f);
        Assert.Equal(0f, Clock.Scale);
        float distance = s.Run.Track.CurrentDistance;
        s.Run.RunSeconds(0.5f);
        Assert.Equal(distance, s.Run.Track.CurrentDistance);

        s.Press(Key.Escape);
        Assert.Equal(GameManager.GameStates.Driving, s.Game.gameState);
        s.Run.RunSeconds(3f);
        Assert.False(s.Showing<TransformationPanel>());
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void A_crash_under_the_overlay_closes_it_at_once_and_gives_the_camera_back()
    {
        var s = new ScreensRun();
        PanelManager.Instance!.ShowPanel<TransformationPanel>(false);
        s.Run.RunSeconds(0.3f);
        s.Game.GameOver();
        s.Run.Host.RunFrames(2);
        // Two frames are far less than the overlay's own running time, so it is the crash that
        // closes it.
        Assert.False(s.Showing<TransformationPanel>());
        Assert.Null(GameCamera.Instance!.GetComponent<Camera>()!.TargetTexture);
        s.Run.RunSeconds(3f);
        Assert.True(s.Showing<EndGamePanel>());
    }
}
