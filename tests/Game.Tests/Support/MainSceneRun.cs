using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Support;

/// <summary>How a test wants the "Main" scene started.</summary>
public sealed record MainSceneOptions
{
    /// <summary>The first-run tutorial is marked done, so the run starts on the regular track.</summary>
    public bool TutorialDone { get; init; } = true;

    /// <summary>False puts the car away before the run starts, so nothing crashes it.</summary>
    public bool Car { get; init; } = true;

    /// <summary>Pushes the level layer far ahead, so only what the test lays comes at the car.</summary>
    public bool ClearLevel { get; init; }

    /// <summary>Waits until the pet has jumped into the car, after which swipes count.</summary>
    public bool WaitForPet { get; init; }

    /// <summary>The saved player level before the scene starts.</summary>
    public int? PlayerLevel { get; init; }

    /// <summary>
    /// True boots with the game's own start hooks; false makes only the progression managers and the
    /// music channels that a run needs, without the rest of start-up.
    /// </summary>
    public bool StartHooks { get; init; } = true;
}

/// <summary>
/// The "Main" scene booted headless with a run under way, on a fresh engine and its own data folder
/// (under the test process's temporary folder, which goes when the process ends).
/// </summary>
public class MainSceneRun
{
    public readonly HeadlessHost Host;
    public readonly LogCapture Log;
    public readonly InputScript Keys = new();
    public readonly string DataDir;
    public readonly MainSceneOptions Options;

    // Tests do not dispose their runs: the previous run's folder goes when the next run starts.
    static string? previousDataDir;

    public MainSceneRun(MainSceneOptions options, Action? beforeBoot = null)
    {
        Options = options;
        GameReset.ResetAll();
        LaneRacer.GameContent.Register();
        if (previousDataDir != null) TestFolders.Delete(previousDataDir);
        DataDir = previousDataDir = TestFolders.New("main");
        AppInfo.SetPersistentDataPath(DataDir);
        Log = new LogCapture();
        if (options.TutorialDone) OVPlayerPrefs.SetBool("HasShownTutorial", true);
        if (options.PlayerLevel is { } level) OVPlayerPrefs.SetInt("PlayerLevel", level);
        Input.Source = Keys;
        if (options.StartHooks)
        {
            Host = new HeadlessHost(LaneRacer.GameContent.CreateHooks());
        }
        else
        {
            Host = new HeadlessHost();
            DataManager.Initialize();
            PersistentManager.Initialize();
            CharacterManager.Initialize();
            OVAudioManager.Init();
        }
        beforeBoot?.Invoke();
        Host.Boot("Main");
        if (!options.Car) ParkTheCar(Game);
        BeforeRun();
        Assert.True(MenuDriver.StartRun(Host), "a run starts from the menus");
        // The menus draw from the same generator; from here on the run replays alike however they used it.
        Rng.Seed(12345);
        if (options.ClearLevel) Track.ClearObstacles(100000f);
        if (options.WaitForPet) Host.RunSeconds(CarController.TIME_TILL_PET_JUMPS_IN_CAR + 0.1f);
    }

    /// <summary>Runs after the scene is built and before its run starts.</summary>
    protected virtual void BeforeRun() { }

    /// <summary>Puts the car away so the track and the run go on without a driver.</summary>
    public static void ParkTheCar(GameManager game)
    {
        if (game.vehicle is Component car) car.Owner.SetActive(false);
        game.vehicle = null;
    }

    public GameManager Game => GameManager.Instance!;
    public SegmentManager Track => SegmentManager.Instance!;
    public CarController Car => CarController.Instance!;

    /// <summary>A pickup of that template, put on the road beside the car.</summary>
    public Collectable Pickup(string template)
    {
        var item = ObjectPool.LoadPrefab(TemplateRegistry.Find(template)!, new System.Numerics.Vector3(2.5f, 0f, 6f));
        return Assert.IsAssignableFrom<Collectable>(item);
    }

    /// <summary>Runs real time in frames of 1/60 s, whatever the time scale.</summary>
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public void AssertNoErrors()
    {
        Assert.Empty(Log.Of(LogKind.Error));
        Assert.Empty(Log.Of(LogKind.Exception));
    }
}
