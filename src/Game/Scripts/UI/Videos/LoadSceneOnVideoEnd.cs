using System.Collections;
using Ospreyvale;
using Tinker;

/// <summary>
/// The splash scene: plays the brand clip, then loads the loading scene. The clip can be skipped (click, tap or
/// any key) once it has been seen to its end on an earlier start.
/// </summary>
[Tinker.ResetsStaticState(nameof(ResetStatics), Order = 2370)]
public class LoadSceneOnVideoEnd : Component
{
    public const string SCENE_LOADING = "LoadingScene";
    public const string HAS_SEEN_SPLASH_BEFORE_KEY = "Splash_HasSeenSplashBefore";
    /// <summary>Real seconds the clip may take to start before the splash gives up on it.</summary>
    public const float START_TIMEOUT_SECONDS = 3f;
    /// <summary>Real seconds beyond the clip's own length before the splash goes on regardless.</summary>
    public const float END_GRACE_SECONDS = 2f;

    public static bool SplashFinished { get; private set; }

    public VideoPlayer? videoPlayer;
    public RawImage? rawImage;
    public float skipFadeDuration = 0.5f;
    public PushButton? skipButton;

    bool hasSeenSplashBefore;
    bool skipped;
    bool handedOver;
    double startedAt;

    protected override void OnStart()
    {
        hasSeenSplashBefore = OVPlayerPrefs.GetBool(HAS_SEEN_SPLASH_BEFORE_KEY, false);
        skipButton?.onClickActions.AddListener(SkipClicked);
        startedAt = Clock.UnscaledTime;
        if (videoPlayer == null)
        {
            HandOver("there is no video player");
            return;
        }
        videoPlayer.LoopPointReached += VideoEnded;
        videoPlayer.ErrorReceived += VideoFailed;
        videoPlayer.Play();
    }

    protected override void OnUpdate()
    {
        // Keys count as a click on the skip button: the desktop has a keyboard where a phone has a screen.
        if (!skipped && Input.AnyKeyDown) SkipClicked();
        if (handedOver || skipped) return;
        // A clip that never starts, or runs on past its end, must not hold the game on the splash.
        double waited = Clock.UnscaledTime - startedAt;
        var player = videoPlayer;
        if (player == null) return;
        if (!player.IsPrepared && waited > START_TIMEOUT_SECONDS) HandOver("the clip did not start in time");
        else if (player.IsPrepared && waited > START_TIMEOUT_SECONDS + player.Length + END_GRACE_SECONDS) HandOver("the clip did not end in time");
    }

    public void SkipClicked()
    {
        if (!hasSeenSplashBefore || skipped || handedOver) return;
        skipped = true;
        StartRoutine(FadeOut());
    }

    IEnumerator FadeOut()
    {
        var colour = rawImage?.Colour ?? Color.White;
        float a0 = colour.A;
        float p = 0f;
        while (p < 1f)
        {
            if (rawImage != null) rawImage.Colour = new Color(colour.R, colour.G, colour.B, a0 * (1f - Math.Clamp(p, 0f, 1f)));
            yield return null;
            p += skipFadeDuration > 0f ? Clock.Delta / skipFadeDuration : 1f;
        }
        if (rawImage != null) rawImage.Colour = new Color(colour.R, colour.G, colour.B, 0f);
        // The player asked to get on: the loading scene skips its own splash pictures too.
        LoadingScene.SkipSplashViews = true;
        LoadNext();
    }

    void VideoEnded(VideoPlayer player)
    {
        if (!hasSeenSplashBefore) OVPlayerPrefs.SetBool(HAS_SEEN_SPLASH_BEFORE_KEY, true);
        if (!skipped) LoadNext();
    }

    void VideoFailed(VideoPlayer player, string message) => HandOver("the clip failed: " + message);

    void HandOver(string reason)
    {
        if (handedOver || skipped) return;
        Log.Warning("LoadSceneOnVideoEnd - going on without the splash clip: " + reason);
        LoadNext();
    }

    void LoadNext()
    {
        if (handedOver) return;
        handedOver = true;
        SplashFinished = true;
        Scenes.LoadAsync(SCENE_LOADING);
    }

    protected override void OnDestroy()
    {
        if (videoPlayer != null)
        {
            videoPlayer.LoopPointReached -= VideoEnded;
            videoPlayer.ErrorReceived -= VideoFailed;
        }
        skipButton?.onClickActions.RemoveListener(SkipClicked);
    }

    internal static void ResetStatics() => SplashFinished = false;
}
