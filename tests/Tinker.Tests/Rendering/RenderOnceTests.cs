using Tinker.Testing;

namespace Tinker.Tests.Rendering;

[Collection("Engine")]
public class RenderOnceTests
{
    [Fact]
    public void A_disabled_camera_asked_to_render_once_is_drawn_in_the_next_frame_only()
    {
        EngineReset.ResetAll();
        var camera = new SceneObject("shot").AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(64, 64);
        camera.Enabled = false;
        var frame = new RenderFrame();

        RenderCollector.Collect(frame);
        Assert.Empty(frame.Cameras);
        camera.RenderOnce();
        RenderCollector.Collect(frame);
        Assert.Single(frame.Cameras);
        Assert.Same(camera.TargetTexture, frame.Cameras[0].Target);
        RenderCollector.Collect(frame);
        Assert.Empty(frame.Cameras);
    }
}
