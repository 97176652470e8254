using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>A straight piece of the three-lane road: asphalt, dashed lane lines, edge lines, kerbs and pavements.</summary>
/// <remarks>The piece runs along z from -length/2 to +length/2 around its origin.</remarks>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class RoadModel
{
    public const float RoadHalfWidth = 4.8f;
    public const float KerbX = 5.0f;
    public const float PavementWidth = 3.2f;
    public const float PavementHeight = 0.2f;

    static readonly Dictionary<float, Mesh> cache = new();

    public static Mesh Mesh(float length)
    {
        if (cache.TryGetValue(length, out var mesh)) return mesh;
        var builder = new MeshBuilder();
        int rows = Math.Max(1, (int)MathF.Ceiling(length / 2f));
        builder.Add(MeshBuilder.Plane(RoadHalfWidth * 2f, length, Asphalt, 1, rows), Matrix4x4.Identity);

        // Dashes between the lanes: 2 units of paint, 2 of gap, so speed reads clearly.
        int dashes = Math.Max(1, (int)(length / 4f));
        float step = length / dashes;
        var dash = MeshBuilder.Box(new Vector3(0.18f, 0.02f, 2f), LaneWhite);
        for (int i = 0; i < dashes; i++)
        {
            float z = -length * 0.5f + step * (i + 0.5f);
            builder.Add(dash, At(-1.25f, 0.01f, z));
            builder.Add(dash, At(1.25f, 0.01f, z));
        }
        var edge = MeshBuilder.Box(new Vector3(0.14f, 0.02f, length), LaneWhite);
        builder.Add(edge, At(-4.2f, 0.01f, 0f));
        builder.Add(edge, At(4.2f, 0.01f, 0f));

        foreach (float side in new[] { -1f, 1f })
        {
            KerbModel.AddTo(builder, length, side * KerbX);
            float x = side * (KerbX + 0.25f + PavementWidth * 0.5f);
            builder.Add(MeshBuilder.Plane(PavementWidth, length, Pavement, 1, rows), At(x, PavementHeight, 0f));
        }
        mesh = builder.Build("Road " + length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        cache[length] = mesh;
        return mesh;
    }
}

/// <summary>The red and white kerb stones that line the road.</summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class KerbModel
{
    public const float StoneLength = 1.25f;
    static readonly Dictionary<float, Mesh> cache = new();

    public static Mesh Mesh(float length)
    {
        if (cache.TryGetValue(length, out var mesh)) return mesh;
        var builder = new MeshBuilder();
        AddTo(builder, length, 0f);
        mesh = builder.Build("Kerb");
        cache[length] = mesh;
        return mesh;
    }

    /// <summary>Adds a row of kerb stones along z, centred on x.</summary>
    public static void AddTo(MeshBuilder builder, float length, float x)
    {
        int stones = Math.Max(1, (int)MathF.Round(length / StoneLength));
        float step = length / stones;
        var red = MeshBuilder.RoundedBox(new Vector3(0.5f, 0.3f, step * 0.96f), 0.1f, KerbRed, 1);
        var white = MeshBuilder.RoundedBox(new Vector3(0.5f, 0.3f, step * 0.96f), 0.1f, LaneWhite, 1);
        for (int i = 0; i < stones; i++)
        {
            float z = -length * 0.5f + step * (i + 0.5f);
            builder.Add(i % 2 == 0 ? red : white, At(x, 0.15f, z));
        }
    }
}
