/*
 * Checks what RenderCollector.Collect puts into a RenderFrame: which cameras it lists, which
 * renderers each camera draws, and which lightmap each draw item carries. Each test resets the
 * engine, builds a small scene from SceneObject and components, collects, and reads the frame's
 * Cameras and their Items. Scene, shader globals and render settings are shared static state, so
 * the class sits in the Engine collection, whose tests xUnit does not run in parallel with one
 * another.
 */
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

        // The same frame object is collected three times, so the counts 0, 1, 0 also show that
        // Collect replaces the earlier contents instead of adding to them.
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
        // At x 150 and z 100 the box lies about 56 degrees off the forward axis, so a camera that
        // culls without the bend misses it.
        off.Transform.Position = new System.Numerics.Vector3(150f, 0f, 100f);
        var renderer = off.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(System.Numerics.Vector3.One, Color.White);
        renderer.Material = new Material();
        ShaderGlobals.SetVector("_offset", new System.Numerics.Vector4(-0.02f, 0f, 0f, 0f));
        var bending = new SceneObject("road").AddComponent<Camera>();
        var straight = new SceneObject("viewer").AddComponent<Camera>();
        straight.BendsWorld = false;
        // The assertions index the bending camera as 0 and this one as 1, so they depend on the
        // depth order set here.
        straight.Depth = 1f;
        var frame = new RenderFrame();

        RenderCollector.Collect(frame);
        Assert.Single(frame.Cameras[0].Items);
        Assert.True(frame.Cameras[0].BendsWorld);
        Assert.Empty(frame.Cameras[1].Items);
        Assert.False(frame.Cameras[1].BendsWorld);
    }

    [Fact]
    public void A_renderer_pointing_at_a_scene_lightmap_draws_with_it_and_one_pointing_past_the_list_without()
    {
        EngineReset.ResetAll();
        var baked = new Texture(4, 4);
        // Two entries make 0 and 1 the valid indices: 1 picks the baked texture, 2 is just past
        // the end, and -1 points at none.
        RenderSettings.Lightmaps = [new Texture(2, 2), baked];
        new SceneObject("eye").AddComponent<Camera>();
        MeshRenderer Box(string name, int lightmap)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new System.Numerics.Vector3(0f, 0f, 10f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(System.Numerics.Vector3.One, Color.White);
            r.Material = new Material();
            r.LightmapIndex = lightmap;
            r.LightmapScaleOffset = new System.Numerics.Vector4(0.5f, 0.5f, 0.5f, 0f);
            return r;
        }
        Box("lit", 1);
        Box("past", 2);
        Box("plain", -1);
        var frame = new RenderFrame();
        RenderCollector.Collect(frame);
        // The indices below follow the order of creation: lit, past, plain. An index outside the
        // list still yields a draw item, only with a null lightmap.
        var items = frame.Cameras[0].Items;
        Assert.Equal(3, items.Count);
        Assert.Same(baked, items[0].Lightmap);
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0.5f, 0.5f, 0f), items[0].LightmapScaleOffset);
        Assert.Null(items[1].Lightmap);
        Assert.Null(items[2].Lightmap);

        // A fresh engine starts with no lightmaps.
        EngineReset.ResetAll();
        Assert.Empty(RenderSettings.Lightmaps);
    }
}
