using System.Numerics;
using LaneRacer.Models;
using LaneRacer.Templates;
using Tinker;

namespace LaneRacer.Scenes;

/// <summary>The scene of the race and the menus.</summary>
public static class MainScene
{
    public const string Name = "Main";
    public const string WorldPath = "Track/Worlds/Town";
    /// <summary>The normal car's vehicle profile.</summary>
    public const string DefaultProfilePath = "Vehicles/Car";

    /// <summary>The boost vehicles in the order the run controller keeps them; the jet comes first.</summary>
    public static readonly string[] BoostProfilePaths = ["Vehicles/Jet", "Vehicles/RocketKart", "Vehicles/MonsterTruck", "Vehicles/HoverScooter"];

    public static void Build(Scene scene)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColour = new Color(0.70f, 0.86f, 1f);
        RenderSettings.FogStart = 50f;
        RenderSettings.FogEnd = 125f;
        RenderSettings.SkyColour = new Color(0.56f, 0.64f, 0.78f);
        RenderSettings.GroundColour = new Color(0.42f, 0.38f, 0.34f);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(new Vector3(50f, -30f, 0f));
        sun.AddComponent<Light>().Intensity = 1f;

        BuildCamera();
        BuildGround();
        var startingArea = World.Instantiate(TemplateRegistry.Find(TrackTemplates.StartingArea)!);

        var input = new SceneObject("InputManager");
        input.AddComponent<InputHelper>();
        input.AddComponent<InputManager>();

        BuildPoolWarmer();
        BuildSegmentManager(startingArea.Transform);
        BuildGameManager();
        BuildMissionManager();
        AddPlayerCar();
        AddRunMoments();
        CarouselTemplates.Build();
        new SceneObject("World Distortion").AddComponent<WorldDistortionAnimator>();
        new SceneObject(nameof(DeviceOrientationManager)).AddComponent<DeviceOrientationManager>();
        ItemPreviews.BuildRenderCamera();
        AddPanelStack();
    }

    public const string PanelCanvasName = "Panels";
    public const string SafeAreaName = "SafeArea";
    /// <summary>Panels are laid out for a tall phone screen; the canvas keeps that height whatever the window.</summary>
    public static readonly Vector2 PanelReferenceResolution = UiKit.ReferenceResolution;

    /// <summary>
    /// Every screen of the menus and the race, bottom to top: later ones draw over earlier ones. One line each.
    /// </summary>
    static readonly string[] PanelTemplates =
    [
        HubTemplates.CharacterPanelPath,
        HubTemplates.UnlockPanelPath,
        HubTemplates.IntroPanelPath,
        CrosspromoTemplates.PanelPath,
        RaceTemplates.HudPath,
        RaceTemplates.TransformationPath,
        RaceTemplates.PausePath,
        CustomisationPanelTemplates.Panel,
        EndOfRunTemplates.EndPath,
        EndOfRunTemplates.LevelUpPath,
        EndOfRunTemplates.HighScorePath,
        DailyRewardTemplates.Path,
        CustomisationPanelTemplates.Unlock,
        .. CommonPanelTemplates.All,
        DebugMenuTemplates.Path,
        WellbeingTemplates.Path,
        // The chooser a new folder may bring up draws over the picker.
        CloudSaveTemplates.FolderPickerPath,
        CloudSaveTemplates.Path,
    ];

    /// <summary>
    /// The panel stack: an overlay canvas whose safe-area root holds every panel. Panels go under the root
    /// before the canvas is switched on, because the manager gathers them once, when it is created.
    /// </summary>
    static void AddPanelStack()
    {
        var root = new SceneObject(PanelCanvasName);
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = PanelReferenceResolution;
        canvas.MatchWidthOrHeight = 1f;
        canvas.SortOrder = 10;
        root.AddComponent<CanvasScaler>();

        var safeArea = new SceneObject(SafeAreaName, root.Transform);
        safeArea.AddComponent<RectTransform>().Fill();
        safeArea.AddComponent<UIDeviceScaling>();
        foreach (var path in PanelTemplates)
        {
            var template = TemplateRegistry.Find(path);
            if (template == null) Log.Warning("MainScene::AddPanelStack - no panel template at " + path);
            else World.Instantiate(template, safeArea.Transform);
        }

        CrosspromoTemplates.PlaceOnHub(safeArea.Transform);
        root.AddComponent<Ospreyvale.PanelManager>();
        root.SetActive(true);
        World.Instantiate(TemplateRegistry.Find(TutorialTemplates.InGame)!);
        MenuTutorialTargets.Connect(MenuTutorial.Instance, Ospreyvale.PanelManager.Instance);
        // The parental gate has its own canvas above the panels.
        World.Instantiate(TemplateRegistry.Find(AgeGateTemplates.Path)!);
    }

    /// <summary>The race camera, behind and above the car; it follows the car once there is one.</summary>
    static void BuildCamera() => CameraRig.Build(RenderSettings.FogColour);

    /// <summary>
    /// The run's small moments: the floating points texts the run controller spawns, and the new-best banner.
    /// The camera, made before the car, is pointed at the car here.
    /// </summary>
    static void AddRunMoments()
    {
        var game = GameManager.Instance;
        if (game != null)
        {
            game.pointsAnimator = TemplateRegistry.Find(RunMomentTemplates.PointsText);
            game.studsAnimator = TemplateRegistry.Find(RunMomentTemplates.StudsText);
        }
        RunMomentTemplates.BuildHighScorePrompt();
        var car = CarController.Instance;
        if (car != null) GameCamera.Instance?.SetFollowTarget(car.Transform);
    }

    /// <summary>Grass reaching to the fog on both sides; it never moves, since one green looks the same everywhere.</summary>
    static void BuildGround()
    {
        var grass = new SceneObject("Grass");
        ModelKit.Show(grass, MeshBuilder.Plane(160f, 220f, ModelKit.Grass, 8, 44));
        grass.Transform.Position = new Vector3(0f, -0.03f, 90f);
    }

    /// <summary>How many of each track piece a run has on screen at most, with a little to spare.</summary>
    static readonly (string Path, int Count)[] TrackPieces =
    [
        (TrackTemplates.Road, 10), (TrackTemplates.Lamp, 18), (TrackTemplates.TreeRound, 36), (TrackTemplates.TreePine, 24),
        (TrackTemplates.Block, 26), (TrackTemplates.LowBarrier, 15), (TrackTemplates.HighBarrier, 15), (TrackTemplates.Ramp, 5),
        (TrackTemplates.Stud, 70), (TrackTemplates.GoldStud, 5), (TrackTemplates.BoostRocket, 3), (TrackTemplates.BoostJet, 3),
        (TrackTemplates.StudRowPrefix + 3, 14), (TrackTemplates.StudRowPrefix + 5, 6), (TrackTemplates.StudRowPrefix + 8, 4),
        (TrackItemTemplates.Sparkle, 12), (TrackItemTemplates.GoldSparkle, 3), (TrackItemTemplates.Gift, 2),
        (TrackItemTemplates.IceCream, 2), (TrackItemTemplates.Balloon, 2), (TrackItemTemplates.TrafficCone, 6),
        (TrackItemTemplates.TreatSpawner, 3), (TrackItemTemplates.Van, 3), (TrackItemTemplates.Scooter, 4),
        (TrackItemTemplates.Bus, 2), (TrackItemTemplates.BusRamp, 2), (TrackItemTemplates.VanRamp, 2),
        (TrackItemTemplates.OncomingVan, 2), (TrackItemTemplates.OncomingScooter, 2), (TrackItemTemplates.Kart, 2),
        (TrackItemTemplates.JumpPad, 2), (TrackItemTemplates.SpeedPad, 2), (TrackItemTemplates.Horn, 2),
        (TrackItemTemplates.GateBonus, 2),
        // The points that float up from pickups, a second each: a row of studs caught at speed.
        (RunMomentTemplates.PointsText, 10), (RunMomentTemplates.StudsText, 3),
    ];

    /// <summary>Fills the track's pools before the run, so that laying track never has to build a piece.</summary>
    static void BuildPoolWarmer()
    {
        var warmer = new SceneObject("ObjectPoolWarmer").AddComponent<ObjectPoolWarmer>();
        var level = new List<ObjectPoolWarmer.PrewarmedObject?>();
        foreach (var (path, count) in TrackPieces)
            level.Add(new ObjectPoolWarmer.PrewarmedObject { pooledObject = TemplateRegistry.Find(path), prewarmCount = count });
        foreach (var style in HouseModel.Styles)
            level.Add(new ObjectPoolWarmer.PrewarmedObject { pooledObject = TemplateRegistry.Find(TrackTemplates.HousePrefix + style.Name), prewarmCount = 9 });
        // A layout lays one letter at a time, and the tutorial one volume of each kind.
        foreach (char letter in PickupModel.Letters)
        {
            level.Add(new ObjectPoolWarmer.PrewarmedObject { pooledObject = TemplateRegistry.Find(TrackItemTemplates.LetterSpawnerPrefix + letter), prewarmCount = 2 });
            level.Add(new ObjectPoolWarmer.PrewarmedObject { pooledObject = TemplateRegistry.Find(TrackItemTemplates.LetterPrefix + letter), prewarmCount = 2 });
        }
        foreach (var swipe in new[] { "Left", "Right", "Up", "Down" })
            level.Add(new ObjectPoolWarmer.PrewarmedObject { pooledObject = TemplateRegistry.Find(TrackItemTemplates.SwipePrefix + swipe), prewarmCount = 2 });
        level.Add(new ObjectPoolWarmer.PrewarmedObject { pooledObject = TemplateRegistry.Find(TrackItemTemplates.ClearSwipe), prewarmCount = 2 });
        warmer.levelObjectsToWarm = [.. level];
    }

    static void BuildSegmentManager(Transform startingArea)
    {
        var o = new SceneObject("SegmentManager");
        o.SetActive(false);
        var track = o.AddComponent<SegmentManager>();
        track.currentWorld = Resources.Load<WorldZone>(WorldPath);
        track.startingArea = startingArea;
        track.emptyStartLength = 40f;
        track.spawnDistance = 130f;
        track.tutorialStartLength = 40f;
        track.spaceAfterTutorial = 20f;
        track.rewindSpeed = 12f;
        o.SetActive(true);
    }

    /// <summary>The missions, after the run controller whose level and game type they read.</summary>
    static void BuildMissionManager()
    {
        var o = new SceneObject("MissionManager");
        o.SetActive(false);
        o.AddComponent<MissionManager>().Configure(MissionTables.Load());
        o.SetActive(true);
    }

    static void BuildGameManager()
    {
        var o = new SceneObject("GameManager");
        o.SetActive(false);
        var game = o.AddComponent<GameManager>();
        game.gameType = GameManager.GameTypes.Pallory;
        game.gameMusic = new Ospreyvale.OVAudioItem("Music", "Race");
        game.menuMusic = new Ospreyvale.OVAudioItem("Music", "Menu");
        var profiles = new VehicleProfile?[BoostProfilePaths.Length];
        for (int i = 0; i < profiles.Length; i++) profiles[i] = Resources.Load<VehicleProfile>(BoostProfilePaths[i]);
        game.vehicleProfiles = profiles;
        o.SetActive(true);
    }

    /// <summary>
    /// The player's car: handed to the run controller, which switches it on for a run, and carrying the
    /// speed lines that the track builder shows in the faster zones.
    /// </summary>
    static void AddPlayerCar()
    {
        var rig = World.Instantiate(TemplateRegistry.Find(VehicleTemplates.PlayerCar)!);
        var car = rig.GetComponent<CarController>()!;
        car.defaultProfile = DataManager.DefaultProfile ?? Resources.Load<VehicleProfile>(DefaultProfilePath);
        var game = GameManager.Instance;
        if (game != null) game.vehicle = car;
        var track = SegmentManager.Instance;
        if (track == null) return;
        var lines = rig.Transform;
        // One entry per zone, in zone order: the first, easy zone goes without.
        track.boostLines = [null, lines.Find("SpeedLines_Medium")?.Owner, lines.Find("SpeedLines_Hard")?.Owner];
        track.tempBoostSpeedLines = lines.Find("SpeedLines_Temp")?.Owner;
    }
}
