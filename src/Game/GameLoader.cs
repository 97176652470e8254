/*
 * Carries the application through start-up once, then watches scene changes. The
 * before-first-scene hook creates the singleton, whose OnInitialize puts up the console and
 * configuration and then calls AppSetup, which registers services, reads the deployment target and
 * runs the Controllers list. SceneInitialized, a static flag, blocks a second pass until
 * DestroyOtherControllers or Reset clears it. Afterwards the loader only reacts when the active
 * scene changes, adding an event system if none is current.
 */
using Ospreyvale;
using Quillmoth.Configuration.Local;
using Quillmoth.Core;
using Quillmoth.LogUtilities;
using Quillmoth.FileUtilities;
using Tinker;

/// <summary>
/// The spine of the application: brings every process-wide service and manager into being in a fixed order
/// before the first scene, and makes sure every scene has an input event system.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2040)]
public sealed class GameLoader : Quillmoth.Core.Singleton<GameLoader>
{
    /// <summary>
    /// Set once OnInitialize has got past AppSetup, even if AppSetup threw, so true means start-up
    /// was attempted and not that each service came up.
    /// </summary>
    public static bool SceneInitialized;
    public static string DeploymentTarget = "production";

    /// <summary>The start-up controllers in their fixed order; each is a static initialiser of its own manager.</summary>
    internal static List<(string Name, Action Create)> Controllers = DefaultControllers();

    /// <summary>The reload teardown, in its fixed order.</summary>
    internal static List<(string Name, Action Destroy)> Teardown = DefaultTeardown();

    /// <summary>
    /// Returns a new list on each call, so Reset also discards entries that were added or replaced.
    /// DataManager comes before the character, car and reward managers.
    /// </summary>
    static List<(string, Action)> DefaultControllers() =>
    [
        ("OVPlayerPrefs", OVPlayerPrefs.Init),
        ("OVAudioManager", OVAudioManager.Init),
        ("OVNotificationManager", OVNotificationManager.Init),
        ("DataManager", DataManager.Initialize),
        ("GameRateNews", GameRateNews.Init),
        ("PersistentManager", PersistentManager.Initialize),
        ("ShaderTime", ShaderTime.Init),
        ("CharacterManager", CharacterManager.Initialize),
        ("CarManager", CarManager.Initialize),
        ("DailyRewardManager", DailyRewardManager.Initialize),
        ("NorvikManager", NorvikManager.Init),
    ];

    /// <summary>
    /// The managers that appear in both lists go down in exactly the reverse of their creation
    /// order. The lambdas look up Instance when teardown runs, not when the list is built.
    /// </summary>
    static List<(string, Action)> DefaultTeardown() =>
    [
        ("NewsManager", NewsManager.Shutdown),
        ("NorvikManager", NorvikManager.Shutdown),
        ("DailyRewardManager", DailyRewardManager.Shutdown),
        ("CarManager", CarManager.Shutdown),
        ("CharacterManager", CharacterManager.Shutdown),
        ("PersistentManager", () => SafeDestroy(PersistentManager.Instance)),
        ("GameRateNews", GameRateNews.Shutdown),
        ("DataManager", DataManager.Reset),
        ("OVNotificationManager", () => SafeDestroy(OVNotificationManager.Instance)),
    ];

    /// <summary>The before-first-scene start hook.</summary>
    public static void InitializeGameLoader()
    {
        DisableEngineAnalytics();
        Instance.Initialize();
    }

    public static void DisableEngineAnalytics()
    {
        // The desktop engine layer has no analytics or performance reporting of its own to switch off.
        Log.Info("GameLoader::DisableEngineAnalytics - Disabling engine analytics and performance reporting at run time");
    }

    public static bool IsGameLoaderInitalized() => SceneInitialized;

    protected override void OnInitialize()
    {
        // The flag is static, so a second loader instance also stops here and does not subscribe
        // to scene changes again.
        if (SceneInitialized) return;
        ConfigureKonsole();
        try
        {
            AppSetup();
            Log.Info("[GameLoader::OnInitialize] Calling InitRemoteServices");
        }
        catch (Exception e)
        {
            // A failure in AppSetup is logged and start-up goes on. ConfigureKonsole runs outside
            // the try, so an exception there leaves the flag false.
            Log.Exception(e);
        }
        SceneInitialized = true;
        base.OnInitialize();
        Scenes.ActiveSceneChanged += ActiveSceneChangedEventHandler;
    }

    public void ConfigureKonsole()
    {
        var console = Resources.Load<ObjectTemplate>("Prefabs/ConsoleUI");
        if (console != null) World.Instantiate(console);
        else Log.Error("GameLoader::ConfigureKonsole - Could not find Prefabs/ConsoleUI");
        // Initialised whether or not the console prefab was found, because AppSetup reads the
        // deployment target from this service next.
        ConfigurationService.Instance.Initialize();
    }

    public void AppSetup()
    {
        // Registered first because the next line, DebugConsoleEnabled and SetConsole fetch it from
        // the container. The target read here then selects the remote configuration.
        ServiceContainer.AddService<IConfigurationService>(ConfigurationService.Instance);
        DeploymentTarget = ServiceContainer.GetService<IConfigurationService>()!.DeploymentTarget;
        InitAnalyticsService();
        // Before the services that listen to it; with no storage address set it offers its cache or defaults.
        ServiceContainer.AddService<Quillmoth.Configuration.Remote.IRemoteConfig>(Quillmoth.Configuration.Remote.RemoteConfigFactory.Create(DeploymentTarget));
        Quillmoth.AppStore.AppStoreHandlerFactory.ConstructService("AppStoreHandler");
        Quillmoth.AgeGate.AgeGateHandlerFactory.ConstructService("AgeGateHandler");
        CreateOtherControllers();
        SetConsole();
        EngineLogUtilities.InitLogFileWriter(PersistantDataUtilities.PersistentDataFileStreamService);
        _ = new ServiceLoggerBuilder(PersistantDataUtilities.PersistentDataFileStreamService);
    }

    public void InitAnalyticsService()
    {
        // Looked up per event: the forwarder is recreated after a reload.
        ProgressionAnalytics.Sink = static (name, parameter, value) => ZQV.AnalyticsController.Instance.LogEvent(name, parameter, value);
        var analytics = Quillmoth.Analytics.AnalyticsEventService.Instance;
        // The progression sink is already installed at this point, so without an instance only the
        // switches below are left unset.
        if (analytics == null) return;
        analytics.IsMessagingEnabledOnAppStart = false;
        analytics.IsAnalyticsEnabled = true;
        analytics.IsInAppMessagingEnabled = true;
        analytics.IsRemoteConfigEnabled = true;
        analytics.IsMessagingEnabled = true;
    }

    public void CreateOtherControllers()
    {
        // An exception from one entry ends the loop and is caught in OnInitialize, so the later
        // controllers and the rest of AppSetup are skipped.
        foreach (var (name, create) in Controllers)
        {
            Log.Info("GameLoader::CreateOtherControllers - " + name);
            create();
        }
    }

    /// <summary>Whether the configuration turns the debug tools on ("App.DebugConsole" true); off when it says nothing.</summary>
    public static bool DebugConsoleEnabled =>
        ServiceContainer.GetService<IConfigurationService>() is { } config &&
        config.TryGetValue("App.DebugConsole", out var value) && value.Equals("true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Acts only outside the editor and only when the key exists; a missing key leaves the console
    /// as it stands. Any value but "true", in any letter case, hides it: "TRUE" shows it, "1" does
    /// not.
    /// </summary>
    public void SetConsole()
    {
        if (AppInfo.IsEditor) return;
        var config = ServiceContainer.GetService<IConfigurationService>();
        if (config == null || !config.TryGetValue("App.DebugConsole", out var value))
        {
            Log.Info("GameLoader::SetConsole - Could not find the App.DebugConsole parameter from the configuration, defaulting to 'ON'.");
            return;
        }
        // Inactive objects are searched too, otherwise a console that is already hidden could not
        // be switched on.
        var console = Scenes.FindObject("(Singleton) Console View", includeInactive: true);
        if (value.ToLowerInvariant() == "true")
        {
            console?.SetActive(true);
            Log.Info("GameLoader::SetConsole - Should SHOW the debug console");
        }
        else
        {
            Log.Info("GameLoader::SetConsole - Should HIDE the debug console");
            console?.SetActive(false);
        }
    }

    public void DestroyOtherControllers()
    {
        foreach (var (_, destroy) in Teardown) destroy();
        // Cleared last, so that a later OnInitialize runs the whole start-up again.
        SceneInitialized = false;
    }

    /// <summary>
    /// Destroys the owning object with everything on it, not just the component, and does nothing
    /// when the component is not live.
    /// </summary>
    public static void SafeDestroy(Component? component)
    {
        if (World.Live(component)) World.DestroyNow(component!.Owner);
    }

    void ActiveSceneChangedEventHandler(Scene previous, Scene next)
    {
        Log.Info(string.Format("GAME LOADER - Active Scene Changed from {0} to {1} ", previous.Name, next.Name));
        if (EventSystem.Current == null)
        {
            var template = Resources.Load<ObjectTemplate>("Prefabs/EventSystem");
            if (template != null) World.Instantiate(template);
        }
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep calling a destroyed loader.
        Scenes.ActiveSceneChanged -= ActiveSceneChangedEventHandler;
        base.OnDestroy();
    }

    internal static void Reset()
    {
        SceneInitialized = false;
        DeploymentTarget = "production";
        Controllers = DefaultControllers();
        Teardown = DefaultTeardown();
    }
}
