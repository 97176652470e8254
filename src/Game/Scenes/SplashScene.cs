using LaneRacer.Templates;
using Tinker;
using static Tinker.Ui;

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
        VideoPlayer? player = null;
        RawImage? image = null;
        PushButton? button = null;
        UiKit.OverlayCanvas("SplashCanvas", 100)
            .Children(
                Raw("Video", null).Fill()
                    .With<AspectRatioFitter>(fitter =>
                    {
                        fitter.AspectMode = AspectMode.FitInParent;
                        fitter.AspectRatio = 16f / 9f;
                    })
                    .With<VideoPlayer>(p =>
                    {
                        player = p;
                        p.Clip = VideoClip.FromResource(ClipPath);
                    })
                    .Do(o =>
                    {
                        image = o.GetComponent<RawImage>();
                        var fitter = o.GetComponent<AspectRatioFitter>()!;
                        player!.TargetImage = image;
                        player.Prepared += p => fitter.AspectRatio = p.Texture!.Width / (float)p.Texture.Height;
                    }),
                Picture("SkipButton", new Color(0f, 0f, 0f, 0f)).Fill()
                    .With<PushButton>(b => button = b))
            // The controller goes on once the children exist, so that it can be given them.
            .Finally(root =>
            {
                var splash = root.AddComponent<LoadSceneOnVideoEnd>();
                splash.videoPlayer = player;
                splash.rawImage = image;
                splash.skipButton = button;
            })
            .Build();
    }
}
