/*
 * Checks the camera that turns scene items into pictures by drawing them, one after another, into
 * a single small texture. RenderItem returns the picture at once, but its pixels arrive in a later
 * frame, after the texture's read-back has changed. The headless host draws nothing, so a test
 * calls DrawnAs to supply the pixels and then runs a frame to let the queue move on.
 */
using System.Numerics;
using Game.Tests.Device;
using Tinker;

namespace Game.Tests.Effects;

[Collection("Engine")]
public class RenderCameraTests : FreshEngineTest
{
    readonly RenderCamera renderCamera;
    readonly Camera camera;
    readonly RenderTexture target = new(64, 32);

    public RenderCameraTests()
    {
        var o = new SceneObject("RenderCamera");
        // The object stays inactive until the camera and texture are assigned, so the component
        // finds both when it is enabled.
        o.SetActive(false);
        camera = o.AddComponent<Camera>();
        renderCamera = o.AddComponent<RenderCamera>();
        renderCamera.camera = camera;
        renderCamera.renderTexture = target;
        o.SetActive(true);
    }

    /// <summary>
    /// The child is there to show that the render layer reaches the whole hierarchy and not just
    /// the root.
    /// </summary>
    static SceneObject Item(string name)
    {
        var item = new SceneObject(name);
        new SceneObject("Wheel", item.Transform);
        return item;
    }

    /// <summary>What the renderer does after drawing: the pixels land in the texture's read-back.</summary>
    void DrawnAs(byte shade)
    {
        var back = target.ReadBack ??= new Texture(target.Width, target.Height);
        // One value fills the whole buffer, so checking a single byte tells which drawing a
        // picture came from.
        Array.Fill(back.Pixels, shade);
        back.MarkChanged();
    }

    [Fact]
    public void The_camera_is_off_until_asked_and_is_the_one_instance()
    {
        Assert.False(camera.Enabled);
        Assert.Same(renderCamera, RenderCamera.Instance);
    }

    [Fact]
    public void An_item_is_placed_on_the_render_layer_before_the_camera_and_its_picture_has_the_texture_size()
    {
        var item = Item("Topper");
        var picture = renderCamera.RenderItem(item, new Vector3(0f, -0.5f, 3f), new Vector3(0f, 180f, 0f));
        Assert.Equal((64, 32), (picture.Width, picture.Height));
        Assert.Same(camera.Transform, item.Transform.Parent);
        Assert.Equal(new Vector3(0f, -0.5f, 3f), item.Transform.LocalPosition);
        Assert.Equal(LayerNames.RENDER, item.Layer);
        Assert.Equal(LayerNames.RENDER, item.Transform.GetChild(0).Owner.Layer);
        Assert.Same(target, camera.TargetTexture);
        Assert.True(target.WantsReadBack);
    }

    [Fact]
    public void Pictures_are_taken_one_item_at_a_time_in_the_order_asked()
    {
        var ready = new List<string>();
        var first = Item("First");
        var second = Item("Second");
        var a = renderCamera.RenderItem(first, Vector3.UnitZ, Vector3.Zero, p => ready.Add(p.Name));
        var b = renderCamera.RenderItem(second, Vector3.UnitZ, Vector3.Zero, p => ready.Add(p.Name));
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);

        // Nothing has been drawn yet, so this frame must not complete the first picture.
        Host.RunFrame(1f / 60f);
        Assert.Empty(ready);

        DrawnAs(200);
        Host.RunFrame(1f / 60f);
        Assert.Equal(["First"], ready);
        Assert.Equal(200, a.Pixels[0]);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);

        DrawnAs(90);
        Host.RunFrame(1f / 60f);
        Assert.Equal(["First", "Second"], ready);
        Assert.Equal(90, b.Pixels[^1]);
        // The texture now holds 90, so the first picture must have its own copy of the pixels to
        // still read 200.
        Assert.Equal(200, a.Pixels[0]);
        Assert.False(renderCamera.IsBusy);
        Assert.False(target.WantsReadBack);
    }

    [Fact]
    public void An_item_disposed_of_before_it_is_drawn_is_skipped()
    {
        var gone = Item("Gone");
        var kept = Item("Kept");
        renderCamera.RenderItem(gone, Vector3.UnitZ, Vector3.Zero);
        var picture = renderCamera.RenderItem(kept, Vector3.UnitZ, Vector3.Zero);
        World.DestroyNow(gone);
        // The destroyed item was at the head of the queue; this frame passes over it and activates
        // the next, which still needs a drawing and a frame of its own.
        Host.RunFrame(1f / 60f);
        Assert.True(kept.ActiveSelf);
        DrawnAs(7);
        Host.RunFrame(1f / 60f);
        Assert.Equal(7, picture.Pixels[0]);
    }
}
