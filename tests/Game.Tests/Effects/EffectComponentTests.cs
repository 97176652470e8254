/*
 * Checks the effect components on small hand-built scene objects: tier-driven renderers and
 * lightmaps, a sprite-sheet face, fixed rotations and an aspect ratio that follows the screen. A
 * test builds its objects, keeps them inactive where fields must be filled before enabling, then
 * activates them or runs frames through Host, and reads the result from renderers, materials or
 * transforms. Renderer and LitInstance do the repeated building. The tier, the scene's lightmap
 * list, the screen and the log are static state, and the exact lightmap counts and offsets hold
 * only when that list starts empty.
 */
using System.Numerics;
using Game.Tests.Device;
using Quillmoth.Core;
using Tinker;
using Tier = Quillmoth.Core.QualityControl.QualityLevels;

namespace Game.Tests.Effects;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// these tests change static state such as the quality tier and the screen size.
/// </summary>
[Collection("Engine")]
public class EffectComponentTests : FreshEngineTest
{
    /// <summary>
    /// A new Material for each renderer keeps a texture offset written through one from showing on
    /// another.
    /// </summary>
    static MeshRenderer Renderer(string name, Transform? parent = null)
    {
        var r = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        r.Material = new Material();
        return r;
    }

    /// <summary>
    /// The rows fit start + (end - start) * sin(t * 90°) with the sine held at zero or above. For t
    /// = 1/3, sin 30° is 0.5, so 2 to 4 gives 3. Past 1 the curve falls again: t = 2 is back at
    /// start, as sin 180° is 0. The negative sine of t = -0.5 also leaves start.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 10f, 1f, 10f)]
    [InlineData(0f, 10f, 2f, 0f)]
    [InlineData(0f, 10f, -0.5f, 0f)]
    [InlineData(2f, 4f, 1f / 3f, 3f)]
    public void Sinerp_eases_out_along_a_quarter_sine(float start, float end, float t, float expected) =>
        Assert.Equal(expected, Mathfx.Sinerp(start, end, t), 4);

    [Theory]
    [InlineData(Tier.Low, false, false, false)]
    [InlineData(Tier.Medium, true, false, false)]
    [InlineData(Tier.High, true, true, true)]
    public void Template_parts_follow_the_quality_tier_each_time_they_are_enabled(Tier tier, bool lowPartShown, bool mediumPartShown, bool lightmaps)
    {
        QualityControl.QualityLevel = (int)tier;
        var root = new SceneObject("House");
        // Inactive while it is assembled, because enabling applies the tier and has to find both
        // lists and the lightmap reference filled in.
        root.SetActive(false);
        var detail = Renderer("Detail", root.Transform);
        var fine = Renderer("Fine detail", root.Transform);
        var data = root.AddComponent<PrefabLightmapData>();
        var quality = root.AddComponent<PrefabQuality>();
        quality.disableForLow = [detail];
        quality.disableForMedium = [fine];
        quality.lightmap = data;
        root.SetActive(true);
        // Low hides the parts of both lists, Medium those of disableForMedium, and High neither;
        // the lightmaps show at High alone.
        Assert.Equal((lowPartShown, mediumPartShown, lightmaps), (detail.Enabled, fine.Enabled, data.showingLightmaps));

        // Enabling must switch renderers on as well as off, or parts hidden by a lower tier would
        // stay hidden here.
        root.SetActive(false);
        QualityControl.QualityLevel = (int)Tier.High;
        root.SetActive(true);
        Assert.True(detail.Enabled && fine.Enabled);
    }

    [Fact]
    public void The_preview_commands_switch_the_tier_and_apply()
    {
        // The root stays active, so the component was enabled while its lists were still empty;
        // the preview calls themselves have to apply the tier.
        var root = new SceneObject("Tree");
        var leaves = Renderer("Leaves", root.Transform);
        var quality = root.AddComponent<PrefabQuality>();
        quality.disableForMedium = [leaves];
        quality.PreviewMedium();
        Assert.Equal((int)Tier.Medium, QualityControl.QualityLevel);
        Assert.False(leaves.Enabled);
        quality.PreviewHigh();
        Assert.True(leaves.Enabled);
    }

    /// <summary>
    /// Fills the instance while it is inactive, so its textures and entries exist when activation
    /// registers them. An entry's Index counts within this instance's own textures; the component
    /// adds its offset in the scene's list.
    /// </summary>
    static PrefabLightmapData LitInstance(int lightmapCount, params (MeshRenderer Renderer, int Index)[] infos)
    {
        var o = new SceneObject("Lit");
        o.SetActive(false);
        var data = o.AddComponent<PrefabLightmapData>();
        data.m_Lightmaps = Enumerable.Range(0, lightmapCount).Select(_ => new Texture(4, 4)).ToArray();
        data.m_RendererInfo = infos.Select(i => new PrefabLightmapData.RendererInfo
        {
            renderer = i.Renderer, lightmapIndex = i.Index, lightmapOffsetScale = new Vector4(0.5f, 0.5f, 0.25f, 0f),
        }).ToArray();
        o.SetActive(true);
        return data;
    }

    [Fact]
    public void Each_lit_instance_appends_its_lightmaps_and_points_its_renderers_past_the_earlier_ones()
    {
        var a = Renderer("a");
        var b = Renderer("b");
        // The first instance adds 2 textures at offset 0, so local index 1 stays 1. The second
        // starts at offset 2, so local index 2 becomes 4 in a list of 2 + 3 = 5.
        var first = LitInstance(2, (a, 1));
        var second = LitInstance(3, (b, 2));
        Assert.Equal(5, Lightmaps.SceneLightmaps.Length);
        Assert.Equal((0, 2), (first.lightmapOffset, second.lightmapOffset));
        Assert.Equal(1, Lightmaps.Of(a).Index);
        Assert.Equal(4, Lightmaps.Of(b).Index);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0f), Lightmaps.Of(b).ScaleOffset);
        Assert.Same(second.m_Lightmaps[2], Lightmaps.SceneLightmaps[4]);

        // Hiding sets the index to -1 and showing restores 4. The count of 5 checked at the end
        // also proves that showing again appended nothing.
        second.HideLightMaps();
        Assert.Equal(-1, Lightmaps.Of(b).Index);
        second.ShowLightMaps();
        Assert.Equal(4, Lightmaps.Of(b).Index);

        // Without renderer entries there is nothing to light, and the list stays as it is.
        LitInstance(2);
        Assert.Equal(5, Lightmaps.SceneLightmaps.Length);
    }

    [Fact]
    public void Removing_listed_objects_drops_their_renderer_entries()
    {
        var keep = Renderer("keep");
        var drop = Renderer("drop");
        // Both entries share lightmap 0, so the removal has to go by the renderer's owner and not
        // by the index.
        var data = LitInstance(1, (keep, 0), (drop, 0));
        data.removeList.Add(drop.Owner);
        data.RemoveREmove();
        Assert.Equal([keep], data.m_RendererInfo.Select(i => i.renderer));
    }

    /// <summary>
    /// The frame is the controller's x scale rounded to a whole number, with halves going to the
    /// even one: 2.5 becomes 2, but 3.5 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(2.4f, 2f)]
    [InlineData(0f, 0f)]
    public void A_face_part_shows_the_frame_its_controller_is_scaled_to(float controllerScale, float frame)
    {
        var face = new SceneObject("Face").AddComponent<TriggerAnimationEvent>();
        var controller = new SceneObject("mouth controller");
        controller.Transform.LocalScale = new Vector3(controllerScale, 1f, 1f);
        var material = new Material();
        // A width of 0.125 means eight frames to a sheet, so frame 4 starts at 4 * 0.125 = 0.5.
        material.TextureScaleOffset = new Vector4(0.125f, 1f, 0f, 0f);
        face.UpdateOffsets(controller, material, false);
        Assert.Equal(new Vector4(0.125f, 1f, 0.125f * frame, 0f), material.TextureScaleOffset);
        // With the last argument true the offset returns to 0 although the controller is still
        // scaled; the frame width is kept.
        face.UpdateOffsets(controller, material, true);
        Assert.Equal(new Vector4(0.125f, 1f, 0f, 0f), material.TextureScaleOffset);
    }

    [Fact]
    public void The_face_follows_its_controllers_a_frame_after_it_starts_and_links_renderers_by_name()
    {
        var character = new SceneObject("Character");
        var face = character.AddComponent<TriggerAnimationEvent>();
        var mesh = new SceneObject("Mesh", character.Transform).Transform;
        var eyeL = Renderer("rig:eye_L", mesh);
        // Comes after the plain eye, yet must not replace it, whereas the later of the two mouths
        // below does win. The eyebrow must not be mistaken for a right eye, which stays null.
        Renderer("rig:eye_L_LOD1", mesh);
        var browR = Renderer("rig:eyebrow_R", mesh);
        var mouth1 = Renderer("rig:mouth", mesh);
        var mouth2 = Renderer("rig:mouth_alt", mesh);
        face.LinkRenderers();
        Assert.Same(eyeL, face.leftEyeRenderer);
        Assert.Same(browR, face.rightEyebrowRenderer);
        Assert.Same(mouth2, face.mouthRenderer);
        Assert.NotSame(mouth1, face.mouthRenderer);
        Assert.Null(face.rightEyeRenderer);

        face.leftEyeController = new SceneObject("eye controller");
        face.leftEyeController.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        // The first frame leaves the offset alone; the second applies frame 3, which at full
        // texture width is an offset of 3.
        Host.RunFrame(1f / 60f);
        Assert.Equal(0f, eyeL.Material!.TextureScaleOffset.Z);
        Host.RunFrame(1f / 60f);
        Assert.Equal(3f, eyeL.Material.TextureScaleOffset.Z);
    }

    [Fact]
    public void Fixed_rotations_hold_whatever_the_parent_does()
    {
        var parent = new SceneObject("Car");
        var upright = new SceneObject("Label", parent.Transform).AddComponent<ForceRotation>();
        upright.rotation = new Vector3(0f, 45f, 0f);
        var down = new SceneObject("Marker", parent.Transform).AddComponent<PointDown>();
        // Turned after the children are set up, so both components have to rewrite their world
        // rotation in the next frame.
        parent.Transform.Rotation = Transform.FromEuler(new Vector3(10f, 70f, 20f));
        Host.RunFrame(1f / 60f);
        AssertSameRotation(Transform.FromEuler(new Vector3(0f, 45f, 0f)), upright.Transform.Rotation);
        AssertSameRotation(Transform.FromEuler(new Vector3(90f, 0f, 0f)), down.Transform.Rotation);
        Assert.Equal(-1f, down.Transform.Forward.Y, 4);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute dot product. The
    /// limit of 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} vs {actual}");

    [Fact]
    public void The_aspect_fitter_is_2_in_portrait_and_4_otherwise_and_follows_the_screen_orientation()
    {
        Screen.SetSize(720, 1280);
        var canvas = new SceneObject("Canvas");
        // Activation sets the first ratio, so the manager must have its fitter before then.
        canvas.SetActive(false);
        var panel = new SceneObject("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>();
        var fitter = panel.AddComponent<AspectRatioFitter>();
        var manager = canvas.AddComponent<ScreenOrientationManager>();
        manager.aspectRatioFit = fitter;
        canvas.SetActive(true);
        Assert.Equal(2f, fitter.AspectRatio);

        // Setting Portrait first fixes the previous orientation that the log line below names.
        DeviceOrientationManager.CurrentOrientation = ScreenOrientation.Portrait;
        DeviceOrientationManager.CurrentOrientation = ScreenOrientation.LandscapeLeft;
        Assert.Equal(4f, fitter.AspectRatio);
        Assert.Equal(ScreenOrientation.LandscapeLeft, manager.m_screenOrientation);
        Assert.Contains("1) PREVIOUS ORIENTATION: Portrait", Log.Messages);
        Assert.Contains("2) ORIENTATION: LandscapeLeft", Log.Messages);

        // Told the orientation it already has, it changes nothing.
        manager.OnOrientationChanged(ScreenOrientation.LandscapeLeft);
        // A single match also shows that the Portrait assignment logged no change, since the
        // manager had started in portrait.
        Assert.Single(Log.Messages, m => m.StartsWith("2) ORIENTATION", StringComparison.Ordinal));

        // A manager still listening after its destruction would set the ratio back to 2.
        World.DestroyNow(canvas);
        DeviceOrientationManager.CurrentOrientation = ScreenOrientation.Portrait;
        Assert.Equal(4f, fitter.AspectRatio);
    }
}
