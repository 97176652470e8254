using System.Collections;
using Tamrix.IntegrationSDK;
using Tinker;

/// <summary>
/// The loading scene: a splash picture, then a spinning stud while start-up finishes; then it loads "Main",
/// warms the pools and hands the current language to the licensor SDK. Its view stays on screen until then.
/// </summary>
[Tinker.ResetsStaticState(nameof(ResetStatics), Order = 2360)]
public class LoadingScene : Component
{
    public const string SCENE_GLENMERE = "Main";
    public const string SCENE_LOADING = "LoadingScene";
    public const string LAST_SCENE_LOADED_KEY = "LastSceneLoaded";
    public const float SPLASH_VIEW_SECONDS = 3f;
    public const float STUD_VIEW_SECONDS = 3f;
    public const float POLL_SECONDS = 0.5f;
    public const float TIMEOUT_SECONDS = 20f;

    public static bool IsLoading { get; private set; }
    public static int LoadCount { get; private set; }
    public static bool SplashScreensComplete { get; private set; }

    /// <summary>Set when the player skipped the splash video: the loading scene then goes straight to the stud view.</summary>
    public static bool SkipSplashViews { get; set; }

    /// <summary>How far the load has come, 0 to 1, for the progress bar.</summary>
    public static float Progress { get; private set; }

    /// <summary>The localisation package's current language ("en_us").</summary>
    public static Func<string> CurrentLanguageCode = PackageLanguage;

    static LocalizationManager? languageHandlerOn;
    static string targetScene = "";

    public RawImage? loadingImage;
    public Texture? glenmereImage;
    public SceneObject? loadingPanel;
    public SceneObject? landscapeSplash;
    public SceneObject? portraitSplash;
    public SceneObject? loadingStud;

    bool splashViewComplete;
    bool splashUpdated;
    ScreenOrientation? lastOrientation;
    bool isReload;
    bool loadStarted;
    double sceneLoadedAt;

    protected override void OnCreate() => sceneLoadedAt = Clock.UnscaledTime;

    protected override void OnEnable()
    {
        SetupSplashView();
        if (isReload) return;
        if (SkipSplashViews)
        {
            SkipSplashViews = false;
            CompleteSplashViews();
            return;
        }
        StartRoutine(SplashViewRoutine());
    }

    protected override void OnStart()
    {
        if (loadStarted) return;
        loadStarted = true;
        CoroutineHelper.Instance.StartRoutine(LoadSceneRoutine());
    }

    protected override void OnUpdate()
    {
        var orientation = SelfScreenOrientation();
        if (orientation == lastOrientation) return;
        lastOrientation = orientation;
        SetupSplashView();
    }

    public static ScreenOrientation SelfScreenOrientation() => Screen.Orientation;

    public void SetupSplashView()
    {
        if (splashUpdated) return;
        loadingPanel?.SetActive(false);
        bool landscape = Screen.Height < Screen.Width;
        landscapeSplash?.SetActive(landscape);
        portraitSplash?.SetActive(!landscape);
        loadingStud?.SetActive(false);
    }

    IEnumerator SplashViewRoutine()
    {
        double start = Clock.Time;
        while (Clock.Time - start < SPLASH_VIEW_SECONDS)
        {
            Progress = ViewProgress(Clock.Time - start);
            yield return null;
        }
        SwitchToStud();
        start = Clock.Time;
        while (Clock.Time - start < STUD_VIEW_SECONDS)
        {
            Progress = ViewProgress(SPLASH_VIEW_SECONDS + Clock.Time - start);
            yield return null;
        }
        splashViewComplete = true;
    }

    // The two views take the first half of the bar; loading and warming the rest.
    static float ViewProgress(double seconds) => 0.5f * (float)Math.Clamp(seconds / (SPLASH_VIEW_SECONDS + STUD_VIEW_SECONDS), 0, 1);

    void CompleteSplashViews()
    {
        SwitchToStud();
        splashViewComplete = true;
        Progress = ViewProgress(SPLASH_VIEW_SECONDS + STUD_VIEW_SECONDS);
    }

    public void SwitchToStud()
    {
        splashUpdated = true;
        loadingPanel?.SetActive(true);
        landscapeSplash?.SetActive(false);
        portraitSplash?.SetActive(false);
        loadingStud?.SetActive(true);
        SplashScreensComplete = true;
    }

    public void SetupForReload()
    {
        isReload = true;
        if (loadingImage != null) loadingImage.Texture = glenmereImage;
        CompleteSplashViews();
    }

    /// <summary>The sound banks the race plays from; read while the loading screen shows, off the main thread.</summary>
    static readonly string[] RaceBanks = ["Music", EndGamePanel.SoundBank, "CarSounds", Collectable.VOICE_BANK];

    IEnumerator LoadSceneRoutine()
    {
        IsLoading = true;
        Ospreyvale.OVAudioManager.LoadBanksAhead(RaceBanks);
        if (loadingImage != null) loadingImage.Texture = glenmereImage;
        Owner.DontDestroyOnLoad();
        ObjectPool.EmptyPool();
        yield return null;

        bool timedOut = false;
        var poll = Wait.Seconds(POLL_SECONDS);
        (bool, bool)? logged = null;
        while (!(splashViewComplete && GameLoader.SceneInitialized) && !timedOut)
        {
            // Engine time, not the wall clock: the frame loop's own clock is what tests drive.
            if (Clock.UnscaledTime - sceneLoadedAt > TIMEOUT_SECONDS) timedOut = true;
            var state = (splashViewComplete, GameLoader.SceneInitialized);
            if (logged != state)
            {
                logged = state;
                Log.Info($"LoadingScene::LoadSceneRoutine - splash views complete: {state.Item1}, game loader initialised: {state.Item2}");
            }
            yield return poll;
        }
        if (timedOut) Log.Warning("LoadingScene::LoadSceneRoutine - start-up did not finish in " + TIMEOUT_SECONDS + " s; loading " + SCENE_GLENMERE + " anyway.");

        Progress = Math.Max(Progress, 0.6f);
        yield return Scenes.LoadAsync(SCENE_GLENMERE);
        Progress = 0.75f;

        var warmer = Scenes.FindFirst<ObjectPoolWarmer>();
        if (warmer != null) yield return CoroutineHelper.Instance.StartRoutine(warmer.PrewarmObjects());
        Progress = 1f;

        IsLoading = false;
        // Loading leaves much garbage and spare heap behind; give it back before play starts.
        Application.ReleaseSpareMemory();
        if (World.Live(this)) World.Destroy(Owner);
        glenmereImage = null;
        Ospreyvale.OVPlayerPrefs.SetString(LAST_SCENE_LOADED_KEY, targetScene);

        HandLanguageToSdk();
        LoadCount++;
    }

    /// <summary>Tells the licensor SDK the game's language, and keeps its configuration in step with later changes.</summary>
    public static void HandLanguageToSdk()
    {
        var sdk = TamrixRoot.LocalizationManager;
        if (languageHandlerOn != sdk)
        {
            // Once per SDK: a reload must not stack a second handler.
            sdk.OnLanguageChangedEvent += OnSdkLanguageChanged;
            languageHandlerOn = sdk;
        }
        string code = CurrentLanguageCode() ?? "";
        Log.Info("LoadingScene::LoadSceneRoutine Current language: " + code);
        string site = ToSiteCoreLocale(code);
        var locale = FindLocale(sdk.SupportedLocales, site);
        if (locale == null)
        {
            Log.Warning("LoadingScene::LoadSceneRoutine - no supported locale matches " + site + "; the SDK keeps its language.");
            return;
        }
        Log.Info("LoadingScene::LoadSceneRoutine Setting locale: " + locale.SiteCoreLocale);
        sdk.ChangeLanguage(locale);
    }

    static void OnSdkLanguageChanged(Locale locale) => TamrixRoot.ConfigurationManager.Update();

    /// <summary>"en_us" becomes "en-US"; a code without a region ("fr") stays as it is.</summary>
    public static string ToSiteCoreLocale(string code)
    {
        var text = code.Trim().Replace('_', '-');
        int dash = text.IndexOf('-');
        if (dash < 0) return text;
        return text[..dash] + "-" + text[(dash + 1)..].ToUpperInvariant();
    }

    /// <summary>The locale with exactly this code; failing that, for a code without a region, the first of its language.</summary>
    static Locale? FindLocale(IReadOnlyList<Locale> locales, string site)
    {
        foreach (var locale in locales)
            if (locale.SiteCoreLocale == site) return locale;
        if (site.Contains('-') || site.Length == 0) return null;
        foreach (var locale in locales)
            if (locale.SiteCoreLocale.StartsWith(site + "-", StringComparison.OrdinalIgnoreCase)) return locale;
        return null;
    }

    static string PackageLanguage() => Localisation.CurrentLanguage;

    internal static void ResetStatics()
    {
        IsLoading = false;
        LoadCount = 0;
        SplashScreensComplete = false;
        SkipSplashViews = false;
        Progress = 0f;
        CurrentLanguageCode = PackageLanguage;
        languageHandlerOn = null;
    }
}

/// <summary>The reload scene: reuses the loading controller, showing the stud view at once.</summary>
public class ReloadScene : Component
{
    public LoadingScene? loadingScene;

    protected override void OnStart() => loadingScene?.SetupForReload();

    public void StartLoading()
    {
        if (loadingScene != null) loadingScene.Enabled = true;
    }
}
