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

    /// <summary>The boost vehicles in the order the run controller keeps them; the jet comes first.</summary>
    public static readonly string[] BoostProfilePaths = ["Vehicles/Jet", "Vehicles/RocketKart", "Vehicles/MonsterTruck", "Vehicles/HoverScooter"];

    public static void Build(Scene scene)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColour = new Color(0.70f, 0.86f, 1f);
        RenderSettings.FogStart = 50f;
        RenderSettings.FogEnd = 125f;
        RenderSettings.SkyColour = new Color(0.70f, 0.80f, 0.95f);
        RenderSettings.GroundColour = new Color(0.50f, 0.46f, 0.40f);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(new Vector3(50f, -30f, 0f));
        sun.AddComponent<Light>().Intensity = 1.05f;

        BuildCamera();
        BuildGround();
        var startingArea = World.Instantiate(Tinker.Templates.Find(TrackTemplates.StartingArea)!);

        var input = new SceneObject("InputManager");
        input.AddComponent<InputHelper>();
        input.AddComponent<InputManager>();

        BuildSegmentManager(startingArea.Transform);
        BuildGameManager();
        BuildCarMarker();
        new SceneObject("Run Auto Start").AddComponent<RunAutoStart>();
    }

    static void BuildCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // Behind and above the car, looking down the road so the next few obstacles read clearly.
        cameraObject.Transform.Position = new Vector3(0f, 4.6f, -7.2f);
        cameraObject.Transform.Rotation = Transform.FromEuler(new Vector3(16f, 0f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColour = RenderSettings.FogColour;
        camera.FieldOfView = 60f;
        camera.FarClip = 150f;
    }

    /// <summary>Grass reaching to the fog on both sides; it never moves, since one green looks the same everywhere.</summary>
    static void BuildGround()
    {
        var grass = new SceneObject("Grass");
        ModelKit.Show(grass, MeshBuilder.Plane(160f, 220f, ModelKit.Grass, 8, 44));
        grass.Transform.Position = new Vector3(0f, -0.03f, 90f);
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

    static void BuildGameManager()
    {
        var o = new SceneObject("GameManager");
        o.SetActive(false);
        var game = o.AddComponent<GameManager>();
        game.gameType = GameManager.GameTypes.Pallory;
        game.gameMusic = "Music/Race";
        game.menuMusic = "Music/Menu";
        var profiles = new VehicleProfile?[BoostProfilePaths.Length];
        for (int i = 0; i < profiles.Length; i++) profiles[i] = Resources.Load<VehicleProfile>(BoostProfilePaths[i]);
        game.vehicleProfiles = profiles;
        o.SetActive(true);
    }

    /// <summary>Where the car will sit: a bright toy block in the middle lane.</summary>
    static void BuildCarMarker()
    {
        var marker = new SceneObject("Car Marker");
        var mesh = new MeshBuilder()
            .Add(MeshBuilder.RoundedBox(new Vector3(1.5f, 0.7f, 2.4f), 0.3f, ModelKit.KerbRed, 3), ModelKit.At(0f, 0.55f, 0f))
            .Add(MeshBuilder.RoundedBox(new Vector3(1.2f, 0.55f, 1.1f), 0.25f, ModelKit.Glass, 3), ModelKit.At(0f, 1.1f, -0.2f))
            .Build("Car Marker");
        ModelKit.Show(marker, mesh);
    }
}
