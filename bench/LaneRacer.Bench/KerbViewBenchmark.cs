/*
 * Checks that road pieces with trimmed kerb stones look the same as whole ones and measures what
 * the trimming saves. Run needs a display and makes a temporary folder; Compare sets up one scene
 * with sun, fog, grass and road pieces and moves a single camera through a list of views. At each
 * view Shot draws the same renderers first with the whole mesh, then with the trimmed one, and the
 * two pictures are compared pixel by pixel. DrawTime then times both meshes, and one line reports
 * it all.
 */
using System.Diagnostics;
using System.Numerics;
using LaneRacer.Models;
using Tinker;

namespace LaneRacer.Bench;

/// <summary>
/// The road drawn with whole kerb stones and with the stones that leave out their hidden faces, from the run
/// camera's views (each lane, on the road and at a jump's height, and low as in the hub), in a window (run under
/// xvfb-run): the triangles each draws, the drawing time, and how many pixels differ between the two.
/// </summary>
public static class KerbViewBenchmark
{
    const float Piece = 30f;
    const int Pieces = 5;
    const int TimedFrames = 120;

    public static void Run()
    {
        // Checked before the folder is made, so a skipped run leaves nothing to clean up.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("kerb view: skipped, no display (run under xvfb-run)");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("laneracer-bench-kerbs").FullName;
        try
        {
            Compare(folder);
        }
        finally
        {
            // Reached after a failure as well; the window is disposed when Compare ends, before
            // the pictures are deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    static void Compare(string folder)
    {
        Log.ConsoleEnabled = false;
        using var window = new Tinker.Raylib.RaylibHost(null, 1280, 720, "kerbs", multisample: false);
        RenderSettings.Fog = true;
        RenderSettings.FogColour = new Color(0.70f, 0.86f, 1f);
        RenderSettings.FogStart = 50f;
        RenderSettings.FogEnd = 125f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(new Vector3(50f, -30f, 0f));
        sun.AddComponent<Light>().Intensity = 1f;
        var grass = new SceneObject("Grass");
        ModelKit.Show(grass, MeshBuilder.Plane(160f, 220f, ModelKit.Grass, 8, 44));
        // Slightly below zero, so the grass does not lie in the same plane as the road pieces'
        // origin.
        grass.Transform.Position = new Vector3(0f, -0.03f, 90f);
        var whole = RoadModel.Build(Piece, trimKerbs: false);
        var trimmed = RoadModel.Build(Piece, trimKerbs: true);
        var pieces = new List<MeshRenderer>();
        for (int i = 0; i < Pieces; i++)
        {
            var road = new SceneObject("Road " + i);
            // Centres fall at z = -15, 15, 45, 75 and 105, so there is road under and behind the
            // cameras, which stand at z = -7.2 and -9, as well as far ahead.
            road.Transform.Position = new Vector3(0f, 0f, i * Piece - Piece * 0.5f);
            pieces.Add(ModelKit.Show(road, whole));
        }
        var eye = new SceneObject("Eye");
        var camera = eye.AddComponent<Camera>();
        // Same colour as the fog, so distant road fades into the background without an edge.
        camera.ClearColour = RenderSettings.FogColour;

        // Lanes, the run camera's height and a jump's, and the hub's low view; each looking down the road.
        var views = new List<(string Name, Vector3 At, float Pitch)>();
        // Three views for each of three lanes, plus the hub, make ten. The "between" views stand
        // at x = -0.05, 1.2 and 2.45, off the lane centres, so kerbs are also seen from the angles
        // of a lane change.
        foreach (float lane in new[] { -2.5f, 0f, 2.5f })
        {
            views.Add(($"lane {lane} run", new Vector3(lane, 4.6f, -7.2f), 18f));
            views.Add(($"lane {lane} jump", new Vector3(lane, 9f, -7.2f), 28f));
            views.Add(($"lane {lane} between", new Vector3(lane * 0.5f + 1.2f, 4.6f, -7.2f), 18f));
        }
        views.Add(("hub", new Vector3(0f, 1.8f, -9f), 6f));

        int differing = 0, worstView = 0;
        string worstName = "";
        foreach (var (name, at, pitch) in views)
        {
            eye.Transform.Position = at;
            eye.Transform.Rotation = Transform.FromEuler(new Vector3(pitch, 0f, 0f));
            // Both pictures are taken from one pose, with only the mesh changed between them, so a
            // differing pixel comes from the mesh. The files are overwritten at the next view.
            var a = Shot(window, pieces, whole, Path.Combine(folder, "whole.png"));
            var b = Shot(window, pieces, trimmed, Path.Combine(folder, "trimmed.png"));
            int count = 0;
            var where = new System.Text.StringBuilder();
            // Four bytes per pixel. Red, green and blue must match exactly; alpha is ignored. The
            // double bound stops at the end of the shorter picture.
            for (int i = 0; i + 3 < a.Length && i + 3 < b.Length; i += 4)
                if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2])
                {
                    // Each difference is counted, but only the first six are written out. The byte
                    // offset becomes a position: i = 5128 is pixel 1282, which is column 2 of row
                    // 1 at a width of 1280.
                    if (count++ < 6) where.Append($" ({i / 4 % 1280},{i / 4 / 1280}: {a[i]},{a[i + 1]},{a[i + 2]} vs {b[i]},{b[i + 1]},{b[i + 2]})");
                }
            // KERB_WHERE=1 names the first differing pixels of each view.
            if (Environment.GetEnvironmentVariable("KERB_WHERE") != null) Console.WriteLine(name + ": " + count + where);
            differing += count;
            // With >= the later of two equal views is named, and a name is set even when no pixel
            // differs: then it is the last view, the hub.
            if (count >= worstView)
            {
                worstView = count;
                worstName = name;
            }
        }
        // The camera still stands at the last view, so both times are for the hub's low view and
        // not an average over the list.
        double wholeMs = DrawTime(window, pieces, whole), trimmedMs = DrawTime(window, pieces, trimmed);
        Console.WriteLine(FormattableString.Invariant(
            $"kerb view: a {Piece:F0}-unit road piece has {whole.Indices.Length / 3} triangles with whole kerb stones, {trimmed.Indices.Length / 3} with trimmed ones; ") +
            FormattableString.Invariant($"{views.Count} views at 1280x720: {differing} pixels differ in all (most in one view: {worstView}, {worstName}); ") +
            FormattableString.Invariant($"{Pieces} pieces drawn in {wholeMs:F2} ms a frame whole, {trimmedMs:F2} ms trimmed"));
    }

    /// <summary>
    /// Swaps the mesh on all pieces, runs one frame that saves its picture to path, and decodes the
    /// file to RGBA bytes. The mesh stays in place afterwards, so each caller sets its own.
    /// </summary>
    static byte[] Shot(Tinker.Raylib.RaylibHost window, List<MeshRenderer> pieces, Mesh mesh, string path)
    {
        foreach (var p in pieces) p.Mesh = mesh;
        window.Run(1, path);
        return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;
    }

    /// <summary>
    /// Mean over 120 single-frame runs without a picture. The swap happens before the watch starts,
    /// but whatever the first frame does with the new mesh is included.
    /// </summary>
    static double DrawTime(Tinker.Raylib.RaylibHost window, List<MeshRenderer> pieces, Mesh mesh)
    {
        foreach (var p in pieces) p.Mesh = mesh;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < TimedFrames; i++) window.Run(1);
        return watch.Elapsed.TotalMilliseconds / TimedFrames;
    }
}
