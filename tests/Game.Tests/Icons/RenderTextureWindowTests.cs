/*
 * Opens a real window, renders two coloured slabs into a texture, shows that texture beside a
 * sliced panel, and checks pixels of a saved screenshot. Slab and Place build the scene, the host
 * runs four frames and writes the picture, and Mostly sorts sampled pixels into red, green or
 * blue. The slabs' layer and the camera's culling mask must agree, or the texture would hold
 * nothing but the clear colour. Screenshot and saved data share one temporary folder, which
 * Dispose deletes.
 */
using System.Numerics;
using Game.Tests.Smoke;
using LaneRacer.Testing;
using Tinker;
using Tinker.Raylib;

namespace Game.Tests.Icons;

/// <summary>
/// Through the desktop renderer: a camera's render texture drawn before the UI and shown the right way up, and a
/// tinted nine-sliced panel that keeps its round corners.
/// </summary>
[Collection("Engine")]
public sealed class RenderTextureWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("laneracer-rt").FullName;

    public RenderTextureWindowTests()
    {
        GameReset.ResetAll();
        Log.ConsoleEnabled = false;
        // Points persistent data at the temporary folder, so whatever the run saves there goes
        // away in Dispose.
        AppInfo.SetPersistentDataPath(folder);
    }

    public void Dispose()
    {
        GameReset.ResetAll();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The slab is 2 units high, so centres at 1 and -1 give spans of 0 to 2 and -2 to 0 that meet
    /// at the middle of the picture. The unlit material keeps shading from shifting the colours the
    /// test samples.
    /// </summary>
    static void Slab(string name, float y, Color colour)
    {
        var o = new SceneObject(name) { Layer = 20 };
        o.Transform.Position = new Vector3(0f, y, 0f);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(new Vector3(8f, 2f, 0.2f), Color.White);
        renderer.Material = new Material(colour, ShaderKind.Unlit);
    }

    /// <summary>A rectangle at a pixel position from the window's top-left (the overlay canvas is one unit a pixel here).</summary>
    static SceneObject Place(SceneObject o, float x, float top, float width, float height)
    {
        var rect = o.AddComponent<RectTransform>();
        // Anchors and pivot all sit at the top-left corner. UI y grows upwards, so the distance
        // from the top is negated: a top of 40 becomes -40.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(x, -top);
        rect.SizeDelta = new Vector2(width, height);
        return o;
    }

    /// <summary>
    /// Any letter other than 'r' or 'g' is taken as blue. The wanted channel must exceed 0.6 and
    /// the others stay under 0.3, so (0.7, 0.2, 0.1) is red and an even grey is nothing.
    /// </summary>
    static bool Mostly(Color c, char channel) => channel switch
    {
        'r' => c.R > 0.6f && c.G < 0.3f && c.B < 0.3f,
        'g' => c.G > 0.6f && c.R < 0.3f && c.B < 0.3f,
        _ => c.B > 0.6f && c.R < 0.3f && c.G < 0.3f,
    };

    [DisplayFact]
    public void A_raw_image_shows_its_cameras_picture_top_side_up_and_a_sliced_panel_keeps_its_corners_and_tint()
    {
        using var host = new RaylibHost(null, 320, 240, "render texture", multisample: false);
        Slab("Top", 1f, new Color(1, 0, 0));
        Slab("Bottom", -1f, new Color(0, 0, 1));
        // Read-back is asked for before the run, because the pixels are compared at the end.
        var target = new RenderTexture(64, 64) { WantsReadBack = true };
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -5f);
        var camera = cameraObject.AddComponent<Camera>();
        // Bit 20 is the layer Slab uses, so the canvas objects stay out of this picture and the
        // uncovered area stays green.
        camera.CullingMask = 1 << 20;
        camera.ClearColour = new Color(0, 1, 0);
        camera.TargetTexture = target;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // Left half: the camera's picture. Right: an orange panel 120 × 160 pixels, its corners 60 pixels round.
        Place(new SceneObject("Shown", canvas.Transform), 0, 0, 160, 240).AddComponent<RawImage>().RenderTexture = target;
        var panel = Place(new SceneObject("Panel", canvas.Transform), 180, 40, 120, 160).AddComponent<Image>();
        panel.Sprite = LaneRacer.Templates.IconArt.Panel;
        panel.Type = ImageType.Sliced;
        panel.Colour = new Color(1f, 0.5f, 0f);

        var shot = Path.Combine(folder, "shot.png");
        // The run must finish with code 0 before the file is decoded, since it writes the
        // screenshot.
        Assert.Equal(0, host.Run(frames: 4, screenshot: shot));

        Assert.True(target.Drawn);
        var screen = ImageDecoder.Decode(File.ReadAllBytes(shot));
        // Column 80 is the middle of the 160-pixel-wide picture. On a 240-row screen the next
        // samples fall on rows 72 and 168, either side of the middle row 120.
        int x = 80;
        Assert.True(Mostly(screen.GetPixel(x, 2), 'g'), "the camera's clear colour fills the picture's edge");
        Assert.True(Mostly(screen.GetPixel(x, screen.Height * 3 / 10), 'r'), "the top slab is at the top of the screen");
        Assert.True(Mostly(screen.GetPixel(x, screen.Height * 7 / 10), 'b'), "the bottom slab is at the bottom of the screen");

        // Screen rows run from the top: the panel spans rows 40 to 200.
        var orange = screen.GetPixel(240, 120);
        Assert.True(orange.R > 0.9f && orange.G is > 0.4f and < 0.6f && orange.B < 0.1f, $"tinted centre {orange}");
        // Three pixels inside the left edge at mid-height, where the side is straight: the
        // 60-pixel corners end at row 100 and begin again at row 140.
        Assert.Equal(orange, screen.GetPixel(183, 120));
        Assert.Equal(orange, screen.GetPixel(240, 43));
        Assert.Equal(Color.Black, screen.GetPixel(182, 42));
        // This point is 12 pixels in from both edges. It lies about 68 pixels from the corner's
        // centre at (240, 100), beyond the radius of 60, so it must stay black; a stretched or
        // square corner would cover it.
        Assert.Equal(Color.Black, screen.GetPixel(192, 52));
        Assert.Equal(Color.Black, screen.GetPixel(297, 197));

        var read = target.ReadBack!;
        // Rows 19 and 44 of 64 are about the same 3/10 and 7/10 heights as on screen, so the
        // read-back must also run from the top.
        Assert.True(Mostly(read.GetPixel(32, 19), 'r'));
        Assert.True(Mostly(read.GetPixel(32, 44), 'b'));
    }
}
