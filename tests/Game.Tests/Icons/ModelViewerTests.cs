/*
 * Runs the model viewer and the character portraits through a headless host that collects drawing,
 * and checks the camera views and overlay items of the last frame rather than pixels. The
 * constructor resets the game and builds the host and a canvas, and each test hangs its viewer or
 * portrait under that canvas. A frame has to run after a change before the host's last frame
 * reflects it. Portrait targets are shared through CharacterPortraits, so a test that marks one as
 * drawn changes what later callers get, and Dispose clears the mark.
 */
using System.Numerics;
using LaneRacer.Models;
using LaneRacer.Testing;
using Tinker;

namespace Game.Tests.Icons;

[Collection("Engine")]
public sealed class ModelViewerTests : IDisposable
{
    readonly HeadlessHost host;
    readonly SceneObject canvas;

    public ModelViewerTests()
    {
        GameReset.ResetAll();
        Log.ConsoleEnabled = false;
        host = new HeadlessHost(collectDrawing: true);
        canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
    }

    public void Dispose()
    {
        // Portraits live for the process; what this test pretended was drawn goes back to undrawn.
        foreach (var look in CharacterCatalogue.Characters) CharacterPortraits.Get(look.Id).Drawn = false;
        GameReset.ResetAll();
    }

    /// <summary>
    /// Single throws when no camera, or more than one, drew into the target, so the lookup itself
    /// checks that there is exactly one such view.
    /// </summary>
    CameraView ViewInto(RenderTexture target) => host.LastFrame.Cameras.Single(c => c.Target == target);

    [Fact]
    public void A_viewer_draws_only_its_model_into_its_texture_far_from_the_track_and_shows_it_in_the_panel()
    {
        var track = new SceneObject("TrackCamera");
        track.AddComponent<Camera>().FarClip = 5000f; // sees every layer straight ahead
        var viewer = ModelViewer.Create(canvas.Transform, "CarViewer", 256, 128);
        var car = viewer.Show(CarModel.Build(null));
        // Counts just the renderers that can produce a draw: enabled, visible and with a mesh that
        // has vertices; a null mesh fails the pattern too. The view must hold exactly this many
        // items, so a lost part or a stray scene object both fail.
        int parts = car.GetComponentsInChildren<MeshRenderer>().Count(r => r.Enabled && r.Visible && r.Mesh is { VertexCount: > 0 });
        host.RunFrames(1);

        var view = ViewInto(viewer.Stage.Target);
        Assert.Equal(new Vector2(256, 128), new Vector2(viewer.Stage.Target.Width, viewer.Stage.Target.Height));
        Assert.Equal(parts, view.Items.Count);
        Assert.False(view.BendsWorld);
        Assert.All(car.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(LayerNames.UI_3D, r.Owner.Layer));
        // The camera with no target is the track camera. With a far clip of 5000, an empty list
        // means the model stands out of its reach.
        Assert.Empty(host.LastFrame.Cameras.Single(c => c.Target == null).Items);
        Assert.Contains(host.LastFrame.Overlay, i => !i.IsText && i.Quad.RenderTexture == viewer.Stage.Target);

        // Switched off with its panel, and gone with it.
        viewer.Owner.SetActive(false);
        host.RunFrames(1);
        Assert.DoesNotContain(host.LastFrame.Cameras, c => c.Target == viewer.Stage.Target);
        viewer.Owner.SetActive(true);
        host.RunFrames(1);
        Assert.Single(host.LastFrame.Cameras, c => c.Target == viewer.Stage.Target);
        // The stage and its position are kept before the viewer is destroyed, because both are
        // compared afterwards.
        var stage = viewer.Stage;
        var place = stage.Transform.Position;
        World.Destroy(viewer.Owner);
        host.RunFrames(1);
        Assert.True(stage.IsDestroyed);
        Assert.True(car.IsDestroyed);

        // The next stage stands where the destroyed one stood, not ever further away.
        Assert.Equal(place, ModelViewer.Create(canvas.Transform, "Next").Stage.Transform.Position);
    }

    [Fact]
    public void Fitting_keeps_the_whole_model_in_view_however_it_turns_and_a_new_model_replaces_the_old()
    {
        var viewer = ModelViewer.Create(canvas.Transform, "Viewer", 200, 100);
        // A character goes in first so that showing the car has something to replace; its
        // destruction is checked after a frame has run.
        var first = viewer.Show(CharacterModel.Build(null, "mila"));
        var car = viewer.Show(CarModel.Build(null));
        host.RunFrames(1);
        Assert.True(first.IsDestroyed);
        // The fit is made once, before the turning starts. The loop changes just the yaw, so one
        // camera distance has to serve every angle tried.
        viewer.Stage.FitModel();
        foreach (float yaw in new[] { 0f, 45f, 90f, 200f })
        {
            viewer.Stage.Yaw = yaw;
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled))
            {
                // The box is worked out again for each yaw, since turning the stage changes the
                // renderer's world matrix. Four of the box's eight corners are tested: the two
                // extremes and two mixed ones.
                var b = r.Mesh!.Bounds.Transformed(r.Transform.LocalToWorld);
                foreach (var corner in new[] { b.Min, b.Max, new Vector3(b.Min.X, b.Max.Y, b.Max.Z), new Vector3(b.Max.X, b.Min.Y, b.Min.Z) })
                {
                    var p = viewer.Stage.Camera.WorldToViewportPoint(corner);
                    Assert.InRange(p.X, 0f, 1f);
                    Assert.InRange(p.Y, 0f, 1f);
                    // X and Y alone are not enough, because a point behind the camera can also
                    // project into the 0 to 1 range.
                    Assert.True(p.Z > 0f);
                }
            }
        }
    }

    [Fact]
    public void A_portrait_shows_a_disc_with_the_initial_until_its_picture_is_drawn_then_the_picture()
    {
        var portrait = CharacterPortrait.Create(canvas.Transform, "otto");
        var image = portrait.Owner.GetComponent<RawImage>()!;
        var initial = portrait.Owner.GetComponentInChildren<Label>()!;
        var target = CharacterPortraits.Get("otto");
        // One id must give one shared target: the test sets Drawn on this object later and expects
        // the portrait to notice.
        Assert.Same(target, CharacterPortraits.Get("otto"));
        Assert.NotSame(target, CharacterPortraits.Get("mila"));
        host.RunFrames(3);

        // Nothing draws here: the stand-in stays, and the portrait camera asked to draw once.
        Assert.False(portrait.ShowingRender);
        Assert.Same(CharacterPortraits.Disc("otto"), image.Texture);
        Assert.Null(image.RenderTexture);
        Assert.Equal("O", initial.Text);
        Assert.True(initial.Owner.ActiveInHierarchy);
        var disc = image.Texture!;
        // Samples the middle column a quarter of the height in, where the disc carries the
        // character's Top colour, and allows a small difference per channel.
        Assert.Equal(CharacterCatalogue.Find("otto")!.Top, disc.GetPixel(disc.Width / 2, disc.Height / 4), new ColourClose());

        // What a drawing backend does once the camera has drawn.
        target.Drawn = true;
        host.RunFrames(2);
        Assert.True(portrait.ShowingRender);
        Assert.Same(target, image.RenderTexture);
        Assert.False(initial.Owner.ActiveInHierarchy);
        // Once the picture counts as drawn, no camera may still be rendering into it.
        Assert.DoesNotContain(host.LastFrame.Cameras, c => c.Target == target);
    }

    [Fact]
    public void Preparing_asks_for_each_characters_portrait_once()
    {
        CharacterPortraits.PrepareAll();
        // The second call must add nothing. A second camera on the same target would make ViewInto
        // throw.
        CharacterPortraits.PrepareAll();
        host.RunFrames(1);
        var targets = CharacterCatalogue.Characters.Select(c => CharacterPortraits.Get(c.Id)).ToList();
        foreach (var target in targets)
        {
            var view = ViewInto(target);
            Assert.NotEmpty(view.Items);
        }
        // Drawn once, not every frame.
        host.RunFrames(1);
        // Drawn is not set in this test, so the quiet second frame comes from the request being
        // spent. Screen cameras have a null target, which is not in the list.
        Assert.DoesNotContain(host.LastFrame.Cameras, c => targets.Contains(c.Target!));
    }

    /// <summary>
    /// Treats colours as equal when red, green and blue each differ by less than 0.08, ignoring
    /// alpha: 0.50 matches 0.57 but not 0.59.
    /// </summary>
    sealed class ColourClose : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 0.08f && MathF.Abs(a.G - b.G) < 0.08f && MathF.Abs(a.B - b.B) < 0.08f;

        /// <summary>
        /// Close colours count as equal, so they must share a hash code; a constant is the simple
        /// way to keep that rule.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
