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
        mesh = Build(length, trimKerbs: true);
        cache[length] = mesh;
        return mesh;
    }

    /// <summary>A new piece, not cached; <paramref name="trimKerbs"/> false keeps every face of the kerb stones (to compare the look).</summary>
    public static Mesh Build(float length, bool trimKerbs)
    {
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
            KerbModel.AddTo(builder, length, side * KerbX, pavementOutside: trimKerbs);
            float x = side * (KerbX + 0.25f + PavementWidth * 0.5f);
            builder.Add(MeshBuilder.Plane(PavementWidth, length, Pavement, 1, rows), At(x, PavementHeight, 0f));
        }
        return builder.Build("Road " + length.ToString(System.Globalization.CultureInfo.InvariantCulture));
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

    const float Width = 0.5f, Height = 0.3f, Radius = 0.1f;

    /// <summary>
    /// Adds a row of kerb stones along z, centred on x. With <paramref name="pavementOutside"/>, the pavement meets
    /// the stones' outer sides (away from x = 0) at <see cref="RoadModel.PavementHeight"/>, and the stones leave out
    /// what it covers, what rests on the ground, and what only the narrow gap between two stones would show.
    /// </summary>
    public static void AddTo(MeshBuilder builder, float length, float x, bool pavementOutside = false)
    {
        int stones = Math.Max(1, (int)MathF.Round(length / StoneLength));
        float step = length / stones;
        var size = new Vector3(Width, Height, step * 0.96f);
        var hidden = pavementOutside ? Hidden(MathF.Sign(x), size.Z) : null;
        var red = MeshBuilder.RoundedBox(size, Radius, KerbRed, 1, hidden);
        var white = MeshBuilder.RoundedBox(size, Radius, LaneWhite, 1, hidden);
        for (int i = 0; i < stones; i++)
        {
            float z = -length * 0.5f + step * (i + 0.5f);
            builder.Add(i % 2 == 0 ? red : white, At(x, Height * 0.5f, z));
        }
    }

    /// <summary>
    /// Points of a stone (centred on its middle, <paramref name="length"/> long) that no camera above the road sees:
    /// the flat of its underside, and its outer side below the pavement's top, which the pavement covers from
    /// outside and the stone hides from the road. The ends stay whole: the gap between two stones, and the seam
    /// where two road pieces meet, show them.
    /// </summary>
    static Func<Vector3, bool> Hidden(float outward, float length)
    {
        const float Slack = 1e-4f;
        // Only what lies wholly below the pavement's top: the flat reaching up to it stays, or the seam between
        // the pavement's edge and the stone shows the grass when looked at from over the pavement.
        float belowPavement = RoadModel.PavementHeight - Height * 0.5f - Slack;
        float outerPart = Width * 0.5f - Radius - Slack;
        float underside = -Height * 0.5f + Slack;
        // Up to where the outer side's rounded ends turn halfway towards the stone's end faces.
        float alongSide = length * 0.5f - Radius + Radius * MathF.Sqrt(0.5f) + Slack;
        return p => MathF.Abs(p.Z) <= alongSide && (p.Y <= underside || (p.Y <= belowPavement && p.X * outward >= outerPart));
    }
}
