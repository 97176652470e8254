/*
 * Checks the effect components inside the game's own content: houses, pickups, the car, confetti,
 * character faces, item photos and the unlock banner. Tests of the main scene go through
 * MainSceneRun and close with AssertNoErrors; the confetti and face tests build their content on a
 * bare HeadlessHost after GameReset. Time advances only when a test runs seconds or frames, so
 * assertions depend on the order of those calls. RunAt prepares a quality tier, Drawn gathers what
 * the cameras would draw, and SidewaysChanges compares particles across one frame.
 */
using System.Numerics;
using Game.Tests.Support;
using LaneRacer.Testing;
using LaneRacer.Models;
using LaneRacer.Templates;
using Quillmoth.Core;
using Tinker;
using Tier = Quillmoth.Core.QualityControl.QualityLevels;

namespace Game.Tests.Effects;

/// <summary>The run's effect components where the game's own content carries them.</summary>
[Collection("Engine")]
public class EffectPlacementTests
{
    /// <summary>
    /// The tier is set in a callback handed to MainSceneRun, and both the stored value and the live
    /// one are written so that they agree.
    /// </summary>
    static MainSceneRun RunAt(Tier tier) => new(new MainSceneOptions(), () =>
    {
        // The device's tier, locked, as a launch after the first would find it.
        KeyValueStore.SetInt("QualityLevel", (int)tier);
        KeyValueStore.SetInt("LockQuality", 1);
        QualityControl.QualityLevel = (int)tier;
    });

    /// <summary>
    /// Collects a new frame on each call and flattens the items of its cameras, so a mesh seen by
    /// two cameras can appear twice.
    /// </summary>
    static List<DrawItem> Drawn()
    {
        var frame = new RenderFrame();
        RenderCollector.Collect(frame);
        return frame.Cameras.SelectMany(c => c.Items).ToList();
    }

    [Theory]
    [InlineData(Tier.Low, false, false)]
    [InlineData(Tier.Medium, true, false)]
    [InlineData(Tier.High, true, true)]
    public void The_street_and_its_pickups_draw_their_extras_by_the_tier(Tier tier, bool gardens, bool bakedAndGlowing)
    {
        var run = RunAt(tier);
        run.RunSeconds(2f);
        var houses = Scenes.FindAll<PrefabQuality>().Where(q => q.Owner.Name.StartsWith("House_", StringComparison.Ordinal)).ToList();
        // Without this guard the loop below would pass on a street with no houses.
        Assert.True(houses.Count >= 2, "the street has houses");
        foreach (var house in houses)
        {
            var garden = house.Owner.Transform.Find("Garden")!.Owner.GetComponent<MeshRenderer>()!;
            var yard = house.Owner.Transform.Find("Yard")!.Owner.GetComponent<MeshRenderer>()!;
            Assert.Equal(gardens, garden.Enabled);
            Assert.Equal(bakedAndGlowing, yard.Enabled);
            // An index of -1 means no lightmap, so this ties the baked shade to the same tier that
            // shows the yard.
            Assert.Equal(bakedAndGlowing, yard.LightmapIndex >= 0);
        }
        // At the top tier the baked shade reaches the drawing, over the yards only.
        var shaded = Drawn().Where(d => d.Lightmap != null).ToList();
        // Assert.All passes on an empty list, so this line is what demands shaded items at High
        // and none at the lower tiers.
        Assert.Equal(bakedAndGlowing, shaded.Count > 0);
        Assert.All(shaded, d => Assert.Same(HouseModel.YardLightmap, d.Lightmap));
        Assert.All(shaded, d => Assert.Same(HouseModel.Yard, d.Mesh));

        var gift = run.Pickup(TrackItemTemplates.Gift);
        // The lower tiers switch off just the glow's renderer. Its object can still be found, and
        // its direction and height are checked at each tier.
        var glow = gift.Owner.GetComponentInChildren<PointDown>()!;
        Assert.Equal(bakedAndGlowing, glow.Owner.GetComponent<MeshRenderer>()!.Enabled);
        run.RunSeconds(0.5f);
        // Spinning with its pickup, the glow still lies flat on the road under it.
        Assert.Equal(-1f, glow.Transform.Forward.Y, 3);
        Assert.Equal(0.04f, glow.Transform.Position.Y, 2);
        run.AssertNoErrors();
    }

    [Fact]
    public void A_house_taken_again_after_the_tier_dropped_hides_its_extras_and_its_baked_shade()
    {
        var run = RunAt(Tier.High);
        var template = TemplateRegistry.Find(TrackTemplates.HousePrefix + HouseModel.Styles[0].Name)!;
        var house = ObjectPool.LoadPrefab(template, new Vector3(11f, 0f, 40f))!;
        var yard = house.Transform.Find("Yard")!.Owner.GetComponent<MeshRenderer>()!;
        // Remembered so that the last step can tell a restored index from a newly appended one.
        int index = yard.LightmapIndex;
        Assert.Same(HouseModel.YardLightmap, RenderSettings.Lightmaps[index]);

        house.Pool();
        QualityControl.QualityLevel = (int)Tier.Medium;
        // Getting the same instance back is essential: a new house would not carry the yard and
        // lightmap state left over from High.
        Assert.Same(house, ObjectPool.LoadPrefab(template, new Vector3(11f, 0f, 40f)));
        Assert.False(yard.Enabled);
        Assert.Equal(-1, yard.LightmapIndex);
        Assert.True(house.Transform.Find("Garden")!.Owner.GetComponent<MeshRenderer>()!.Enabled);

        house.Pool();
        QualityControl.QualityLevel = (int)Tier.High;
        ObjectPool.LoadPrefab(template, new Vector3(11f, 0f, 40f));
        // The old index returns, so a house that goes through the pool does not register its
        // lightmap a second time.
        Assert.Equal(index, yard.LightmapIndex);
        run.AssertNoErrors();
    }

    [Fact]
    public void The_cars_shadow_stays_flat_when_the_car_tips()
    {
        var run = new MainSceneRun(new MainSceneOptions());
        run.RunSeconds(0.5f);
        // The car may carry more than one shadow, so the first active one is taken.
        var shadow = run.Car.Owner.GetComponentsInChildren<BlobShadow>().First(s => s.IsActiveAndEnabled);
        Assert.NotNull(shadow.Owner.GetComponent<ForceRotation>());
        // Tilts the parent directly; after one frame ForceRotation must have put the shadow's
        // world rotation back to identity. The absolute dot product accepts either sign of the
        // quaternion.
        shadow.Transform.Parent!.Rotation = Transform.FromEuler(new Vector3(25f, 10f, -30f));
        run.RunSeconds(1f / 60f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, shadow.Transform.Rotation)) > 0.9999f);
        run.AssertNoErrors();
    }

    [Fact]
    public void The_confetti_trail_tumbles_while_a_trail_without_turbulence_flies_straight()
    {
        var host = new HeadlessHost();
        // The reset and the template registration have to come before the lookup, which finds the
        // trail by its registered name.
        GameReset.ResetAll();
        CustomisationTemplates.Register();
        var trail = World.Instantiate(TemplateRegistry.Find(CustomisationTemplates.TrailPrefix + "Confetti")!);
        var streams = trail.GetComponentsInChildren<ParticlePerlinTurbulence>().Select(t => t.Owner.GetComponent<ParticleSystem>()!).ToList();
        Assert.Equal(4, streams.Count);
        // One stream without its stirring shows what the others would do.
        var still = streams[0];
        // Switched off before the streams play, so this one flies its whole half second without
        // turbulence.
        still.Owner.GetComponent<ParticlePerlinTurbulence>()!.Enabled = false;
        foreach (var s in streams) s.Play();
        host.RunSeconds(0.5f);

        Assert.Equal(0, SidewaysChanges(host, still));
        // Each SidewaysChanges call runs the host one frame further, so the three stirred streams
        // are measured on successive frames and their counts added.
        Assert.True(streams.Skip(1).Sum(s => SidewaysChanges(host, s)) > 5, "the stirred confetti changes course");
    }

    /// <summary>How many particles change their sideways speed over one frame (gravity alone changes only the upward one).</summary>
    static int SidewaysChanges(HeadlessHost host, ParticleSystem system)
    {
        var before = new Particle[system.ParticleCount];
        int n = system.GetParticles(before);
        host.RunFrame(1f / 60f);
        // Eight spare places leave room for particles born during the frame; the loop compares
        // just the slots filled both times.
        var after = new Particle[system.ParticleCount + 8];
        int m = system.GetParticles(after);
        int changed = 0;
        for (int i = 0; i < Math.Min(n, m); i++)
        {
            // The same particle one frame on.
            if (before[i].StartLifetime != after[i].StartLifetime || MathF.Abs(before[i].RemainingLifetime - after[i].RemainingLifetime - 1f / 60f) > 1e-4f) continue;
            if (MathF.Abs(before[i].Velocity.X - after[i].Velocity.X) > 1e-5f || MathF.Abs(before[i].Velocity.Z - after[i].Velocity.Z) > 1e-5f) changed++;
        }
        return changed;
    }

    [Fact]
    public void A_characters_face_blinks_grins_and_winces_at_a_crash_through_its_sprite_sheets()
    {
        var host = new HeadlessHost();
        GameReset.ResetAll();
        var character = CharacterModel.Build(null, CharacterCatalogue.Characters[0].Id);
        var face = character.GetComponentInChildren<TriggerAnimationEvent>()!;
        var eye = face.leftEyeRenderer!.Material!;
        var otherEye = face.rightEyeRenderer!.Material!;
        var mouth = face.mouthRenderer!.Material!;
        // The eyes share one sheet but need separate materials, since the frame is chosen by an
        // offset stored in the material.
        Assert.NotSame(eye, otherEye);
        Assert.Same(FaceModel.EyeSheet, eye.Texture);
        Assert.Same(FaceModel.MouthSheet, mouth.Texture);

        // Turns a texture offset back into a frame number by dividing it by the frame width: an
        // offset of 0.5 at a width of 0.25 is frame 2.
        float FrameOf(Material m) => m.TextureScaleOffset.Z / m.TextureScaleOffset.X;
        // The waits add up from the character's creation: open and smiling at 1 s, shut at 1.63 s,
        // open again at 1.93 s, happy and grinning at 2.43 s. Changing one wait moves the later
        // checks too.
        host.RunSeconds(1f);
        Assert.Equal((FaceModel.EyeOpen, FaceModel.MouthSmile), (FrameOf(eye), FrameOf(mouth)));
        host.RunSeconds(0.63f);
        Assert.Equal(FaceModel.EyeShut, FrameOf(eye));
        Assert.Equal(FaceModel.EyeShut, FrameOf(otherEye));
        host.RunSeconds(0.3f);
        Assert.Equal(FaceModel.EyeOpen, FrameOf(eye));
        host.RunSeconds(0.5f);
        Assert.Equal((FaceModel.EyeHappy, FaceModel.MouthGrin), (FrameOf(eye), FrameOf(mouth)));
        // Each frame is a quarter of its sheet.
        Assert.Equal(new Vector2(0.25f, 1f), new Vector2(mouth.TextureScaleOffset.X, mouth.TextureScaleOffset.Y));

        // Another character keeps its own face.
        var other = CharacterModel.Build(null, CharacterCatalogue.Characters[1].Id).GetComponentInChildren<TriggerAnimationEvent>()!;
        // Two frames, because a face does not follow its controllers until the frame after it
        // starts. The new face smiles while the older one still grins, so neither timing nor
        // material is shared.
        host.RunFrame(1f / 60f);
        host.RunFrame(1f / 60f);
        Assert.Equal(FaceModel.MouthSmile, FrameOf(other.mouthRenderer!.Material!));
        Assert.Equal(FaceModel.MouthGrin, FrameOf(mouth));

        // A crash screws the eyes shut and opens an "oh"; the menus bring the smile back.
        GameEventBroadcaster.BroadcastEvent(GameEventBroadcaster.GameEvents.GameOver);
        host.RunSeconds(0.1f);
        Assert.Equal((FaceModel.EyeShut, FaceModel.MouthOh), (FrameOf(eye), FrameOf(mouth)));
        // The broadcast reaches both characters, not just the one followed so far.
        Assert.Equal(FaceModel.MouthOh, FrameOf(other.mouthRenderer!.Material!));
        GameEventBroadcaster.BroadcastEvent(GameEventBroadcaster.GameEvents.StartCharacterSelect);
        host.RunSeconds(0.1f);
        Assert.Equal((FaceModel.EyeOpen, FaceModel.MouthSmile), (FrameOf(eye), FrameOf(mouth)));

        // Put away and taken out again (as pooled riders are), it still follows the race.
        character.SetActive(false);
        // Reactivation must leave the face listening for game events, or the mouth would miss this
        // second GameOver.
        character.SetActive(true);
        GameEventBroadcaster.BroadcastEvent(GameEventBroadcaster.GameEvents.GameOver);
        host.RunSeconds(0.1f);
        Assert.Equal(FaceModel.MouthOh, FrameOf(mouth));
    }

    [Fact]
    public void Customisation_photos_come_from_the_one_render_camera_once_each_at_its_size()
    {
        var run = new MainSceneRun(new MainSceneOptions());
        var renderCamera = RenderCamera.Instance!;
        var target = renderCamera.renderTexture!;
        // Wheels without a prefab have no model to photograph; two are needed, one to ask for
        // repeatedly and one to prove that a different item gets its own photo.
        var wheels = DataManager.Wheels.Where(w => w.wheelPrefab != null).Take(2).ToList();
        Assert.Equal(2, wheels.Count);
        var image = new SceneObject("Tile").AddComponent<RawImage>();

        // The hub may have asked for photos already; they come first, one a frame.
        var lens = renderCamera.camera!.Transform;
        // Models waiting for their photo hang under the camera's transform, so its child count is
        // the length of the queue.
        int waiting = lens.ChildCount;
        Assert.True(ItemPreviews.Show(image, wheels[0]));
        // The texture is assigned at once, before its pixels exist. It is a separate texture of
        // the target's size, and the tile's RenderTexture stays null, so later photos taken
        // through the shared target do not alter this tile.
        var photo = image.Texture!;
        Assert.Equal((target.Width, target.Height), (photo.Width, photo.Height));
        Assert.Null(image.RenderTexture);
        Assert.Equal(waiting + 1, lens.ChildCount);
        var model = lens.GetChild(lens.ChildCount - 1).Owner;
        Assert.Equal(LayerNames.RENDER, model.Layer);
        // The photographed copy must carry no Poolable, inactive children included.
        Assert.Empty(model.GetComponentsInChildren<Poolable>(includeInactive: true));

        // The camera draws each in turn; the pixels land in the photo and its model goes.
        for (int frame = 0; frame < waiting + 3 && photo.Pixels[0] == 0; frame++)
        {
            // The test writes the read-back bytes itself, so finding 200 in the photo proves they
            // were copied from the target.
            var back = target.ReadBack ??= new Texture(target.Width, target.Height);
            Array.Fill(back.Pixels, (byte)200);
            back.MarkChanged();
            run.RunSeconds(1f / 60f);
        }
        Assert.Equal(200, photo.Pixels[0]);
        run.RunSeconds(1f / 60f);
        Assert.False(World.Live(model));

        // Asked again, by this tile or another, it is the same picture: nothing is taken twice.
        int left = lens.ChildCount;
        Assert.True(ItemPreviews.Show(image, wheels[0]));
        Assert.Same(photo, image.Texture);
        Assert.True(ItemPreviews.Show(new SceneObject("Other tile").AddComponent<RawImage>(), wheels[0]));
        Assert.Equal(left, lens.ChildCount);
        ItemPreviews.Show(image, wheels[1]);
        Assert.NotSame(photo, image.Texture);
        Assert.Equal(left + 1, lens.ChildCount);
        run.AssertNoErrors();
    }

    [Fact]
    public void The_unlock_banner_is_twice_as_wide_as_high_in_portrait_and_four_times_in_landscape()
    {
        var run = new MainSceneRun(new MainSceneOptions());
        // The panel may be hidden at this point, so the search includes inactive objects.
        var panel = Scenes.FindFirst<CharacterUnlockPanel>(includeInactive: true)!;
        var manager = panel.Owner.GetComponent<ScreenOrientationManager>()!;
        var fitter = manager.aspectRatioFit!;
        Assert.Equal("Banner", fitter.Owner.Name);
        // The starting screen size is not fixed by this test, so the expected ratio is worked out
        // from it.
        Assert.Equal(Screen.Height > Screen.Width ? 2f : 4f, fitter.AspectRatio);

        Screen.SetSize(720, 1280);
        // The ratio is read 0.6 s after each resize, not at once. Going to portrait first makes
        // the later landscape step a real change whatever the screen started as.
        run.RunSeconds(0.6f);
        Assert.Equal(2f, fitter.AspectRatio);
        Screen.SetSize(1280, 720);
        run.RunSeconds(0.6f);
        Assert.Equal(4f, fitter.AspectRatio);
        run.AssertNoErrors();
    }
}
