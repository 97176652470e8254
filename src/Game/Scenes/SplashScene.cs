using System.Numerics;
using Tinker;
using static LaneRacer.Templates.UiKit;

namespace LaneRacer.Scenes;

/// <summary>The first scene: the brand clip on black, with the whole screen as its skip button.</summary>
public static class SplashScene
{
    public const string Name = "Splash";
    /// <summary>The clip, filmed from the game by tools/ClipAuthor.</summary>
    public const string ClipPath = "Video/Splash";
    /// <summary>The clip's last picture, shown by the loading scene.</summary>
    public const string StillPath = "Video/SplashStill";

    public static void Build(Scene scene)
    {
        var root = OverlayCanvas(new SceneObject("SplashCanvas"), 100);
        var picture = new SceneObject("Video", root.Transform);
        Rect(picture).Fill();
        var fitter = picture.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.FitInParent;
        fitter.AspectRatio = 16f / 9f;
        var image = picture.AddComponent<RawImage>();
        image.RaycastTarget = false;

        var player = picture.AddComponent<VideoPlayer>();
        player.Clip = VideoClip.FromResource(ClipPath);
        player.TargetImage = image;
        player.Prepared += p => fitter.AspectRatio = p.Texture!.Width / (float)p.Texture.Height;

        var skip = new SceneObject("SkipButton", root.Transform);
        Rect(skip).Fill();
        skip.AddComponent<Image>().Colour = new Color(0f, 0f, 0f, 0f);
        var button = skip.AddComponent<PushButton>();

        var splash = root.AddComponent<LoadSceneOnVideoEnd>();
        splash.videoPlayer = player;
        splash.rawImage = image;
        splash.skipButton = button;
    }
}
