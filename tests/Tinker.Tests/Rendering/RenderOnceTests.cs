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

    [Fact]
    public void A_camera_that_does_not_bend_the_world_culls_and_draws_it_straight()
    {
        EngineReset.ResetAll();
        // Far ahead and well off to the side: only the bend brings it into view.
        var off = new SceneObject("off");
        off.Transform.Position = new System.Numerics.Vector3(150f, 0f, 100f);
        var renderer = off.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(System.Numerics.Vector3.One, Color.White);
        renderer.Material = new Material();
        ShaderGlobals.SetVector("_offset", new System.Numerics.Vector4(-0.02f, 0f, 0f, 0f));
        var bending = new SceneObject("road").AddComponent<Camera>();
        var straight = new SceneObject("viewer").AddComponent<Camera>();
        straight.BendsWorld = false;
        straight.Depth = 1f;
        var frame = new RenderFrame();

        RenderCollector.Collect(frame);
        Assert.Single(frame.Cameras[0].Items);
        Assert.True(frame.Cameras[0].BendsWorld);
        Assert.Empty(frame.Cameras[1].Items);
        Assert.False(frame.Cameras[1].BendsWorld);
    }
}
