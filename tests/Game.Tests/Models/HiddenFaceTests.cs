using System.Numerics;
using LaneRacer.Models;
using Tinker;

namespace Game.Tests.Models;

/// <summary>
/// Houses and barriers leave out faces nobody sees: from where the game's cameras stand, rays at the model meet
/// the trimmed model where they meet the whole one.
/// </summary>
public class HiddenFaceTests
{
    /// <summary>A model built whole and trimmed, and camera spots in its own space.</summary>
    public static TheoryData<string> Models => new(Cases.Keys);

    // A house's front looks down -x at the road: the cameras are all on that side, ahead, beside and behind it,
    // from the menu's low view to a jump's. Barriers are seen from every side of the road above it.
    static readonly Vector3[] HouseCameras = [new(-14f, 4.6f, -20f), new(-9f, 1.8f, -3f), new(-8f, 9f, 16f), new(-5.5f, 3f, 6f), new(-16f, 6f, 40f)];
    static readonly Vector3[] BarrierCameras = [new(0f, 4.6f, -9f), new(2.5f, 1.8f, -12f), new(-5.2f, 3f, -4f), new(2.5f, 2.2f, 6f), new(0f, 9f, -10f), new(-2.5f, 0.6f, -7f)];

    static readonly Dictionary<string, (Func<bool, Mesh> Build, Vector3[] Cameras)> Cases =
        HouseModel.Styles.ToDictionary(s => s.Name, s => ((Func<bool, Mesh>)(trim => HouseModel.Build(s, trim)), HouseCameras))
            .Concat(Enum.GetValues<BarrierKind>().ToDictionary(k => "Barrier " + k, k => ((Func<bool, Mesh>)(trim => BarrierModel.Build(k, trim)), BarrierCameras)))
            .ToDictionary(p => p.Key, p => p.Value);

    /// <summary>Rays per camera along each side of the model's bounds.</summary>
    const int Steps = 6;

    [Theory]
    [MemberData(nameof(Models))]
    public void A_trimmed_model_has_fewer_triangles_and_looks_the_same_from_the_game_cameras(string name)
    {
        var (build, cameras) = Cases[name];
        Mesh whole = build(false), trimmed = build(true);
        Assert.True(trimmed.Indices.Length < whole.Indices.Length, $"{name} leaves nothing out");

        var (low, high) = Bounds(whole);
        int rays = 0, differing = 0;
        foreach (var eye in cameras)
            for (int i = 0; i < Steps; i++)
                for (int j = 0; j < Steps; j++)
                    for (int k = 0; k < Steps; k++)
                    {
                        var target = low + (high - low) * new Vector3(i + 0.5f, j + 0.5f, k + 0.5f) / Steps;
                        var ray = Vector3.Normalize(target - eye);
                        float a = FirstHit(whole, eye, ray), b = FirstHit(trimmed, eye, ray);
                        rays++;
                        if (MathF.Abs(a - b) > 1e-3f) differing++;
                    }
        // A ray grazing an edge where two parts meet may slip between them; more than that is a hole.
        Assert.True(differing <= rays / 500, $"{differing} of {rays} rays meet {name} elsewhere once trimmed");
    }

    static (Vector3 Low, Vector3 High) Bounds(Mesh mesh)
    {
        Vector3 low = new(float.MaxValue), high = new(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }
        return (low, high);
    }

    /// <summary>How far along the ray it meets a face turned toward it (as drawing culls the rest), or infinity.</summary>
    static float FirstHit(Mesh mesh, Vector3 from, Vector3 ray)
    {
        float nearest = float.PositiveInfinity;
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector3 a = positions[indices[t]], ab = positions[indices[t + 1]] - a, ac = positions[indices[t + 2]] - a;
            if (Vector3.Dot(Vector3.Cross(ab, ac), ray) >= 0f) continue;
            var h = Vector3.Cross(ray, ac);
            float det = Vector3.Dot(ab, h);
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, h) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, ab);
            float v = Vector3.Dot(ray, q) / det;
            if (v < 0f || u + v > 1f) continue;
            float distance = Vector3.Dot(ac, q) / det;
            if (distance > 0f && distance < nearest) nearest = distance;
        }
        return nearest;
    }
}
