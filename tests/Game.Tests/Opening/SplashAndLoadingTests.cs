/*
 * Drives the program's opening through the headless host: the splash scene with its video clip,
 * the loading scene with its views, then main. The constructor registers the content, installs the
 * scripted keys and builds the host; most tests then call Boot, many wait for the clip with
 * WaitUntilPrepared, and step frames until the active scene changes. Two kinds of time are in
 * play: a Stopwatch bounds waits for the decoding thread, while Clock measures game time, which
 * the frame steps move. Results are read largely from static state such as LoadingScene.LoadCount
 * and LoadSceneOnVideoEnd.SplashFinished, so each test relies on starting from a fresh engine.
 */
using System.Diagnostics;
using Game.Tests.Device;
using LaneRacer;
using LaneRacer.Scenes;
using Ospreyvale;
using Tamrix.IntegrationSDK;
using Tinker;

namespace Game.Tests.Opening;

/// <summary>The program's opening, splash to "Main", through the headless host.</summary>
[Collection("Engine")]
public class SplashAndLoadingTests : FreshEngineTest
{
    readonly ScriptedKeys keys = new();

    public SplashAndLoadingTests()
    {
        GameContent.Register();
        Input.Source = keys;
        Host = new HeadlessHost(GameContent.CreateHooks());
    }

    /// <summary>
    /// Declared with "new", so code in this class that says Host gets the host built in the
    /// constructor with the game's hooks, not an inherited member of that name.
    /// </summary>
    new HeadlessHost Host { get; }

    sealed class ScriptedKeys : IInputSource
    {
        /// <summary>
        /// At most one key is down at a time; null means none. The key counts as down on each poll
        /// until a test clears it.
        /// </summary>
        public Key? Held;
        public void Poll(InputSnapshot snapshot)
        {
            if (Held is { } key) snapshot.Keys[(int)key] = true;
        }
    }

    /// <summary>
    /// The callback runs once the splash scene is active and its player is found, but before the
    /// test steps any frame, so a clip swapped or a player disabled there is what the first stepped
    /// frame sees.
    /// </summary>
    VideoPlayer Boot(bool seenBefore = false, Action<VideoPlayer>? beforeFirstFrame = null)
    {
        if (seenBefore)
        {
            // Stored before Host.Boot, so the splash scene already finds the flag when it starts.
            KeyValueStore.SetInt(LoadSceneOnVideoEnd.HAS_SEEN_SPLASH_BEFORE_KEY, 1);
        }
        Host.Boot(GameContent.FirstScene);
        Assert.Equal(SplashScene.Name, Scenes.Active.Name);
        var player = Scenes.FindFirst<VideoPlayer>()!;
        beforeFirstFrame?.Invoke(player);
        return player;
    }

    /// <summary>Frames that take no time, until the clip's decoding thread has delivered the first picture.</summary>
    void WaitUntilPrepared(VideoPlayer player)
    {
        // Real time, because the frames below take zero seconds and Clock would not move. The
        // ten-second cap turns a decoder that never delivers into a failed assertion with details
        // instead of an endless loop.
        var watch = Stopwatch.StartNew();
        while (!player.IsPrepared && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            // The player gets its update while game time stands still, so a slow decoder does not
            // shift the clip and scene times measured later.
            Host.RunFrame(0f);
            Thread.Sleep(1);
        }
        Assert.True(player.IsPrepared, $"The splash clip was not prepared: active {player.Owner.ActiveInHierarchy}, enabled {player.Enabled}, preparing {player.IsPreparing}; " + string.Join(" / ", Log.Messages.Where(m => m.Contains("Video"))));
    }

    /// <summary>
    /// Costs two frames, about 0.033 s of game time: one with the key down and one with it up, so a
    /// following press is seen as new.
    /// </summary>
    void Press(Key key)
    {
        keys.Held = key;
        Host.RunFrame(1f / 60f);
        keys.Held = null;
        Host.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The scene name alone is not enough: the load must also have reported its end, or a test
    /// could go on while loading is still finishing.
    /// </summary>
    bool InMain => Scenes.Active.Name == MainScene.Name && !LoadingScene.IsLoading;

    [Fact]
    public void A_first_start_plays_the_whole_clip_then_the_loading_views_then_main()
    {
        var player = Boot();
        WaitUntilPrepared(player);
        Assert.True(player.IsPlaying);
        Assert.NotNull(player.Texture);
        // The cast avoids integer division; both ratios are compared to two decimals, so 1.78 is
        // expected.
        Assert.Equal(16f / 9f, player.Texture!.Width / (float)player.Texture.Height, 2);
        double length = player.Length;
        Assert.InRange(length, 1.5, 4);

        // On a first start a press does not skip.
        Press(Key.Space);
        Host.RunSeconds(1f);
        Assert.Equal(SplashScene.Name, Scenes.Active.Name);
        Assert.False(LoadSceneOnVideoEnd.SplashFinished);

        Assert.True(Host.RunUntil(() => Scenes.Active.Name == LoadingSceneBuilder.Name, 600));
        double loadingAt = Clock.UnscaledTime;
        // Game time at the scene change must match the clip's length to within 0.1 s. A press that
        // had cut the clip short would land below the lower bound.
        Assert.InRange(loadingAt, length, length + 0.1);
        Assert.True(LoadSceneOnVideoEnd.SplashFinished);
        Assert.True(OVPlayerPrefs.GetBool(LoadSceneOnVideoEnd.HAS_SEEN_SPLASH_BEFORE_KEY));
        Host.RunFrames(1);
        Assert.True(LoadingScene.IsLoading);

        var loading = Scenes.FindFirst<LoadingScene>()!;
        Assert.True(loading.landscapeSplash!.ActiveSelf);
        Assert.False(loading.loadingStud!.ActiveSelf);
        // 3.1 s is just past the first half of the six seconds of views: the picture has given way
        // to the stud view, but the loading scene is still active.
        Host.RunSeconds(3.1f);
        Assert.True(LoadingScene.SplashScreensComplete);
        Assert.True(loading.loadingStud.ActiveSelf);
        Assert.False(loading.landscapeSplash.ActiveSelf);
        Assert.Equal(LoadingSceneBuilder.Name, Scenes.Active.Name);

        Assert.True(Host.RunUntil(() => InMain, 600));
        // Six seconds of views, then the first poll after them.
        Assert.InRange(Clock.UnscaledTime - loadingAt, 6.0, 6.6);
        Assert.Equal(1, LoadingScene.LoadCount);
        Assert.Equal(1f, LoadingScene.Progress);
        Host.RunFrames(2);
        // Inactive objects are searched too, so a loading scene that was merely switched off and
        // not removed would fail here.
        Assert.Null(Scenes.FindFirst<LoadingScene>(includeInactive: true));
    }

    [Fact]
    public void After_a_first_viewing_any_key_skips_with_a_fade_and_the_hub_follows_quickly()
    {
        var player = Boot(seenBefore: true);
        WaitUntilPrepared(player);
        // Fetched while the splash scene is still alive, since the scene change that follows the
        // fade would leave nothing to look up.
        var image = player.TargetImage!;
        Press(Key.Return);
        double pressedAt = Clock.UnscaledTime;
        Host.RunSeconds(0.25f);
        // An alpha strictly between the ends shows a fade under way; a hard cut would already read
        // 0, and an ignored key would still read 1.
        Assert.InRange(image.Colour.A, 0.05f, 0.95f);
        Assert.True(Host.RunUntil(() => InMain, 600));
        // The skip also skips the loading scene's pictures: only the loads themselves are left.
        Assert.InRange(Clock.UnscaledTime - pressedAt, 0.5, 2.0);
        Assert.Equal(1, LoadingScene.LoadCount);
    }

    [Fact]
    public void A_click_on_the_skip_button_skips_after_a_first_viewing()
    {
        var player = Boot(seenBefore: true);
        WaitUntilPrepared(player);
        Scenes.FindFirst<LoadSceneOnVideoEnd>()!.skipButton!.Clicked();
        Assert.True(Host.RunUntil(() => Scenes.Active.Name == LoadingSceneBuilder.Name, 60));
    }

    /// <summary>
    /// Three ways to have no picture: bytes that do not decode, a resource name with no clip behind
    /// it, and a disabled player that reports nothing at all. The string only labels the failing
    /// case.
    /// </summary>
    public static TheoryData<string, Action<VideoPlayer>> BrokenClips => new()
    {
        { "damaged", p => p.Clip = VideoClip.FromBytes("damaged", "not a clip at all"u8.ToArray()) },
        { "missing", p => p.Clip = VideoClip.FromResource("Video/NoSuchClip") },
        { "never starts", p => p.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_broken_or_missing_clip_does_not_hold_the_game_on_the_splash(string what, Action<VideoPlayer> breakIt)
    {
        var player = Boot(beforeFirstFrame: breakIt);
        var watch = Stopwatch.StartNew();
        while (Scenes.Active.Name == SplashScene.Name && watch.Elapsed < TimeSpan.FromSeconds(10)) Host.RunFrame(1f / 60f);
        Assert.True(Scenes.Active.Name == LoadingSceneBuilder.Name, what);
        // The lower bound is 0 because a clip that fails outright may be given up at once; the
        // upper bound is the start timeout plus a few frames, for a player that stays silent.
        Assert.InRange(Clock.UnscaledTime, 0, LoadSceneOnVideoEnd.START_TIMEOUT_SECONDS + 0.1);
        Assert.Contains(Log.Messages, m => m.StartsWith("LoadSceneOnVideoEnd - going on without the splash clip", StringComparison.Ordinal));
        // A clip nobody saw must not count as seen, or the next start would let a key skip it.
        Assert.False(OVPlayerPrefs.GetBool(LoadSceneOnVideoEnd.HAS_SEEN_SPLASH_BEFORE_KEY));
        Assert.True(Host.RunUntil(() => InMain, 900));
    }

    [Fact]
    public void When_start_up_never_finishes_main_loads_at_the_first_poll_after_twenty_seconds()
    {
        var player = Boot(seenBefore: true);
        // Cleared after Boot and before the loading scene is reached, so the polls there find
        // start-up unfinished.
        GameLoader.SceneInitialized = false;
        WaitUntilPrepared(player);
        Assert.True(Host.RunUntil(() => Scenes.Active.Name == LoadingSceneBuilder.Name, 600));
        // Half a second short of the 20 s limit, so main must still be held back here.
        Host.RunSeconds(19.5f);
        Assert.Equal(LoadingSceneBuilder.Name, Scenes.Active.Name);
        Assert.True(Host.RunUntil(() => InMain, 120));
        Assert.Contains(Log.Messages, m => m.Contains("start-up did not finish in 20 s", StringComparison.Ordinal));
        Assert.Equal(1, LoadingScene.LoadCount);
    }

    [Fact]
    public void Turning_the_screen_swaps_the_splash_pictures_until_the_stud_view_takes_over()
    {
        var player = Boot();
        // With the player off, the splash ends by its timeout, and the test need not wait for any
        // decoding.
        player.Enabled = false;
        Assert.True(Host.RunUntil(() => Scenes.Active.Name == LoadingSceneBuilder.Name, 600));
        var loading = Scenes.FindFirst<LoadingScene>()!;
        Screen.SetSize(720, 1280);
        Host.RunFrames(1);
        Assert.True(loading.portraitSplash!.ActiveSelf);
        Assert.False(loading.landscapeSplash!.ActiveSelf);
        Host.RunSeconds(3.1f);
        // By now the stud view is up, so turning back to landscape must bring neither picture
        // back.
        Screen.SetSize(1280, 720);
        Host.RunFrames(1);
        Assert.False(loading.portraitSplash.ActiveSelf);
        Assert.False(loading.landscapeSplash.ActiveSelf);
        Assert.True(loading.loadingStud!.ActiveSelf);
    }

    /// <summary>
    /// Underscore or hyphen and either case are accepted, and a bare language finds its region, as
    /// "de" gives "de-DE". A null expectation means no match: the locale stays as it was.
    /// </summary>
    [Theory]
    [InlineData("fr_fr", "fr-FR")]
    [InlineData("en_us", "en-US")]
    [InlineData("pt-br", "pt-BR")]
    [InlineData("de", "de-DE")]
    [InlineData("x", null)]
    [InlineData("", null)]
    [InlineData("xx_yy", null)]
    public void The_language_goes_to_the_sdk_in_its_site_form_and_every_load_counts(string code, string? expected)
    {
        // Each case starts from the fallback locale. This change comes before the counter
        // subscribes, so it is not counted.
        TamrixRoot.LocalizationManager.ChangeLanguage(TamrixRoot.LocalizationManager.FallbackLocale);
        var before = TamrixRoot.LocalizationManager.CurrentLocale;
        LoadingScene.CurrentLanguageCode = () => code;
        int changes = 0;
        TamrixRoot.LocalizationManager.OnLanguageChangedEvent += _ => changes++;

        LoadingScene.HandLanguageToSdk();
        LoadingScene.HandLanguageToSdk();

        Assert.Equal(expected ?? before.SiteCoreLocale, TamrixRoot.LocalizationManager.CurrentLocale.SiteCoreLocale);
        // The second hand-over sets the locale that is already current, yet it must raise the
        // event again: two calls give 2, and an unknown code gives 0.
        Assert.Equal(expected == null ? 0 : 2, changes);
    }

    [Fact]
    public void Two_loads_count_twice_and_keep_one_language_handler()
    {
        var player = Boot(seenBefore: true);
        WaitUntilPrepared(player);
        Press(Key.Space);
        Assert.True(Host.RunUntil(() => InMain, 600));
        Scenes.LoadAsync(LoadingSceneBuilder.Name);
        LoadingScene.SkipSplashViews = true;
        Host.RunFrames(1);
        // InMain is still true from the first load, so the load count is what makes this wait for
        // the second one.
        Assert.True(Host.RunUntil(() => InMain && LoadingScene.LoadCount == 2, 600));

        // The event's handlers are the SDK's own business; read its list to see that no reload stacked one.
        var field = typeof(LocalizationManager).GetField(nameof(LocalizationManager.OnLanguageChangedEvent),
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // A field-like event keeps its delegate in a private field of the same name. That field is
        // null without subscribers, hence the empty fallback list.
        var handlers = ((Delegate?)field.GetValue(TamrixRoot.LocalizationManager))?.GetInvocationList() ?? [];
        Assert.Single(handlers, h => h.Method.DeclaringType == typeof(LoadingScene));
    }
}
