using System.Diagnostics;
using System.Numerics;
using LaneRacer.Models;
using LaneRacer.Templates;
using Tinker;

namespace LaneRacer.Bench;

/// <summary>
/// Models drawn whole and with their hidden faces left out, from the cameras the game uses (each lane on the
/// road and at a jump's height, between lanes, the menu and high-score views, the crash and transformation
/// views that look back or from the side), in a window (run under xvfb-run): the triangles of each model, the
/// drawing time, and how many pixels differ between the two. "kerbs" compares the road, "houses" the houses
/// beside it, "barriers" the lane barriers.
/// </summary>
public static class HiddenFaceBenchmark
{
    const float Piece = 30f;
    const int Pieces = 6;
    const int TimedFrames = 120;

    /// <summary>One model drawn at some places, whole or trimmed.</summary>
    sealed record Model(string Name, Mesh Whole, Mesh Trimmed, List<MeshRenderer> Placed);

    public static void Run(string what)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine(what + " view: skipped, no display (run under xvfb-run)");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("laneracer-bench-" + what).FullName;
        try
        {
            Compare(what, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Tinker.Testing.EngineReset.ResetAll();
        }
    }

    static void Compare(string what, string folder)
    {
        Log.ConsoleEnabled = false;
        using var window = new Tinker.Raylib.RaylibHost(null, 1280, 720, what, multisample: false);
        // Unpaced, so the drawing time is the drawing's and not the wait for the next 60th of a second.
        Clock.TargetFrameRate = 0;
        RenderSettings.Fog = true;
        RenderSettings.FogColour = new Color(0.70f, 0.86f, 1f);
        RenderSettings.FogStart = 50f;
        RenderSettings.FogEnd = 125f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(new Vector3(50f, -30f, 0f));
        sun.AddComponent<Light>().Intensity = 1f;
        var grass = new SceneObject("Grass");
        ModelKit.Show(grass, MeshBuilder.Plane(160f, 220f, ModelKit.Grass, 8, 44));
        grass.Transform.Position = new Vector3(0f, -0.03f, 90f);

        var models = what switch
        {
            "houses" => Houses(),
            "barriers" => Barriers(),
            _ => new List<Model>(),
        };
        var road = new Model("road piece", RoadModel.Build(Piece, trimKerbs: false), RoadModel.Build(Piece, trimKerbs: true), new List<MeshRenderer>());
        for (int i = 0; i < Pieces; i++)
            road.Placed.Add(Place(road.Trimmed, new Vector3(0f, 0f, (i - 1) * Piece), 0f));
        // The road is what the other models stand on; it is compared only on its own.
        if (what == "kerbs") models.Add(road);

        var eye = new SceneObject("Eye");
        var camera = eye.AddComponent<Camera>();
        camera.ClearColour = RenderSettings.FogColour;
        camera.FieldOfView = 60f;
        camera.FarClip = 150f;

        int differing = 0, worstView = 0;
        var views = Views();
        string worstName = "";
        foreach (var (name, at, euler) in views)
        {
            eye.Transform.Position = at;
            eye.Transform.Rotation = Transform.FromEuler(euler);
            var a = Shot(window, models, trimmed: false, Path.Combine(folder, "whole.png"));
            var b = Shot(window, models, trimmed: true, Path.Combine(folder, "trimmed.png"));
            int count = 0;
            var where = new System.Text.StringBuilder();
            for (int i = 0; i + 3 < a.Length && i + 3 < b.Length; i += 4)
                if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2])
                {
                    if (count++ < 6) where.Append($" ({i / 4 % 1280},{i / 4 / 1280}: {a[i]},{a[i + 1]},{a[i + 2]} vs {b[i]},{b[i + 1]},{b[i + 2]})");
                }
            // VIEW_WHERE=1 names the first differing pixels of each view; VIEW_KEEP=DIR keeps each view's pictures.
            if (Environment.GetEnvironmentVariable("VIEW_WHERE") != null) Console.WriteLine(name + ": " + count + where);
            if (Environment.GetEnvironmentVariable("VIEW_KEEP") is { Length: > 0 } keep)
            {
                File.Copy(Path.Combine(folder, "whole.png"), Path.Combine(keep, $"{what}-{name}-whole.png".Replace(' ', '_')), true);
                File.Copy(Path.Combine(folder, "trimmed.png"), Path.Combine(keep, $"{what}-{name}-trimmed.png".Replace(' ', '_')), true);
            }
            differing += count;
            if (count >= worstView)
            {
                worstView = count;
                worstName = name;
            }
        }
        double wholeMs = DrawTime(window, models, trimmed: false), trimmedMs = DrawTime(window, models, trimmed: true);
        var triangles = string.Join(", ", models.Select(m => FormattableString.Invariant($"{m.Name} {m.Whole.Indices.Length / 3} -> {m.Trimmed.Indices.Length / 3}")));
        int placedWhole = models.Sum(m => m.Placed.Count * m.Whole.Indices.Length / 3), placedTrimmed = models.Sum(m => m.Placed.Count * m.Trimmed.Indices.Length / 3);
        Console.WriteLine(FormattableString.Invariant($"{what} view: triangles whole -> trimmed: {triangles}; ") +
            FormattableString.Invariant($"{views.Count} views at 1280x720: {differing} pixels differ in all (most in one view: {worstView}, {worstName}); ") +
            FormattableString.Invariant($"the scene's {placedWhole} -> {placedTrimmed} triangles drawn in {wholeMs:F2} ms a frame whole, {trimmedMs:F2} ms trimmed"));
    }

    /// <summary>Every house style on both sides of the road, fronts toward it, ahead of the car and behind it.</summary>
    static List<Model> Houses()
    {
        var models = new List<Model>();
        for (int s = 0; s < HouseModel.Styles.Length; s++)
        {
            var style = HouseModel.Styles[s];
            var model = new Model(style.Name, HouseModel.Build(style, trim: false), HouseModel.Build(style, trim: true), new List<MeshRenderer>());
            for (int k = 0; k < 3; k++)
            {
                float z = -24f + (s + k * HouseModel.Styles.Length) * 5.6f;
                model.Placed.Add(Place(model.Whole, new Vector3(11f, 0f, z), 0f));
                model.Placed.Add(Place(model.Whole, new Vector3(-11f, 0f, z + 2.8f), 180f));
            }
            models.Add(model);
        }
        return models;
    }

    /// <summary>Each kind of barrier in each lane, near and far, and some behind the car for the views that look back.</summary>
    static List<Model> Barriers()
    {
        var models = new List<Model>();
        var kinds = Enum.GetValues<BarrierKind>();
        for (int k = 0; k < kinds.Length; k++)
        {
            var model = new Model("barrier " + kinds[k], BarrierModel.Build(kinds[k], trim: false), BarrierModel.Build(kinds[k], trim: true), new List<MeshRenderer>());
            for (int lane = -1; lane <= 1; lane++)
                // None so near that a camera stands inside one.
                foreach (float z in new[] { -17f, 9f, 16f, 30f, 55f })
                {
                    // Kinds take turns across the lanes, so each lane meets each kind.
                    float shift = ((k + lane + 3) % 3) * 2.6f;
                    model.Placed.Add(Place(model.Whole, new Vector3(lane * 2.5f, 0f, z + shift), 0f));
                }
            models.Add(model);
        }
        return models;
    }

    static MeshRenderer Place(Mesh mesh, Vector3 at, float yaw)
    {
        var o = new SceneObject(mesh.Name);
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.FromEuler(new Vector3(0f, yaw, 0f));
        return ModelKit.Show(o, mesh);
    }

    /// <summary>The game's camera poses round a car in each lane, on the road and in the air.</summary>
    static List<(string Name, Vector3 At, Vector3 Euler)> Views()
    {
        var carMiddle = new Vector3(0f, 0.7f, 0f);
        var poses = new List<(string, CameraRig.Pose)>
        {
            ("run", CameraRig.Driving), ("run portrait", CameraRig.DrivingPortrait), ("flying", CameraRig.Flying),
            ("flying portrait", CameraRig.FlyingPortrait), ("menu", CameraRig.Menu), ("high score", CameraRig.HighScore),
            ("game over", CameraRig.GameOver),
            ("crash side", CameraRig.Pose.Looking(new Vector3(2.2f, 4.8f, -5.8f), carMiddle)),
            ("swing left", CameraRig.Pose.Looking(new Vector3(-5.2f, 3f, -2f), carMiddle)),
            ("swing right", CameraRig.Pose.Looking(new Vector3(5.2f, 3f, -2f), carMiddle)),
            ("swing front", CameraRig.Pose.Looking(new Vector3(2.5f, 2.2f, 5.5f), carMiddle)),
        };
        var views = new List<(string, Vector3, Vector3)>();
        foreach (float lane in new[] { -2.5f, 0f, 2.5f })
            foreach (var (name, pose) in poses)
            {
                // A pose is given from the driving spot; the lens sits at the car plus what it was given from the car.
                var fromCar = pose.Position - CameraRig.RunningOffset;
                views.Add(($"lane {lane} {name}", new Vector3(lane, 0f, 0f) + fromCar, pose.Euler));
            }
        foreach (float lane in new[] { -2.5f, 0f, 2.5f })
        {
            views.Add(($"lane {lane} jump", new Vector3(lane, 9f, -7.2f), new Vector3(28f, 0f, 0f)));
            views.Add(($"lane {lane} between", new Vector3(lane * 0.5f + 1.2f, 4.6f, -7.2f), new Vector3(18f, 0f, 0f)));
        }
        views.Add(("hub", new Vector3(0f, 1.8f, -9f), new Vector3(6f, 0f, 0f)));
        return views;
    }

    static void Use(List<Model> models, bool trimmed)
    {
        foreach (var m in models)
            foreach (var p in m.Placed) p.Mesh = trimmed ? m.Trimmed : m.Whole;
    }

    static byte[] Shot(Tinker.Raylib.RaylibHost window, List<Model> models, bool trimmed, string path)
    {
        Use(models, trimmed);
        window.Run(1, path);
        return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;
    }

    static double DrawTime(Tinker.Raylib.RaylibHost window, List<Model> models, bool trimmed)
    {
        Use(models, trimmed);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < TimedFrames; i++) window.Run(1);
        return watch.Elapsed.TotalMilliseconds / TimedFrames;
    }
}
