using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>The three kinds of thing that block a lane, each read at a glance by its shape.</summary>
public enum BarrierKind
{
    /// <summary>Knee-high striped fence: jump over it.</summary>
    Low,
    /// <summary>A striped bar on tall posts: slide under it.</summary>
    High,
    /// <summary>A tall crate wall: change lanes.</summary>
    Block,
}

/// <summary>Lane barriers, one lane wide (2.4 units) and centred on their origin in x and z, standing on y = 0.</summary>
public static class BarrierModel
{
    public const float Width = 2.4f;
    public const float LowHeight = 1.0f;
    public const float HighGap = 1.35f;
    public const float HighTop = 2.5f;
    public const float BlockHeight = 3.3f;
    public const float BlockDepth = 1.8f;

    static readonly Mesh?[] cache = new Mesh?[3];

    public static Mesh Mesh(BarrierKind kind) => cache[(int)kind] ??= Build(kind, trim: true);

    /// <summary>
    /// A new barrier, not cached. Trimmed, it leaves out what no camera sees: the undersides on the road and what
    /// lies inside its other parts. Untrimmed keeps every face (to compare the look).
    /// </summary>
    public static Mesh Build(BarrierKind kind, bool trim) => kind switch
    {
        BarrierKind.Low => BuildLow(trim),
        BarrierKind.High => BuildHigh(trim),
        _ => BuildBlock(trim),
    };

    /// <summary>Where the part that ends a run sits, for its collider: centre and size.</summary>
    public static (Vector3 Centre, Vector3 Size) HitBox(BarrierKind kind) => kind switch
    {
        BarrierKind.Low => (new Vector3(0f, LowHeight * 0.5f, 0f), new Vector3(Width, LowHeight, 0.4f)),
        BarrierKind.High => (new Vector3(0f, (HighGap + HighTop) * 0.5f, 0f), new Vector3(Width, HighTop - HighGap, 0.4f)),
        _ => (new Vector3(0f, BlockHeight * 0.5f, 0f), new Vector3(Width, BlockHeight, BlockDepth)),
    };

    static Mesh BuildLow(bool trim)
    {
        var builder = new MeshBuilder();
        foreach (float x in new[] { -1.0f, 1.0f }) AddPost(builder, new Vector3(0.3f, 0.25f, 0.9f), new Vector3(0.18f, LowHeight, 0.18f), x, trim);
        builder.AddStripes(Width, 0.45f, 0.16f, LowHeight - 0.3f, 0f, 6);
        builder.Add(MeshBuilder.Sphere(0.14f, Warning, 4, 8), At(-1.0f, LowHeight + 0.08f, 0f));
        builder.Add(MeshBuilder.Sphere(0.14f, Warning, 4, 8), At(1.0f, LowHeight + 0.08f, 0f));
        return builder.Build("Barrier Low");
    }

    /// <summary>A post standing in a foot on the road; the post's bottom is buried in the foot.</summary>
    static void AddPost(MeshBuilder builder, Vector3 foot, Vector3 post, float x, bool trim)
    {
        const float footRadius = 0.08f;
        builder.AddStanding(foot, footRadius, Metal * 0.8f, x, 0f, 0f, HiddenIn(trim, Ground));
        builder.AddStanding(post, 0.06f, Metal, x, 0f, 0f, HiddenIn(trim, Ground, Standing(foot, footRadius, x, 0f, 0f)));
    }

    static Mesh BuildHigh(bool trim)
    {
        var builder = new MeshBuilder();
        foreach (float x in new[] { -1.12f, 1.12f }) AddPost(builder, new Vector3(0.36f, 0.2f, 0.6f), new Vector3(0.16f, HighTop, 0.16f), x, trim);
        float bar = HighTop - HighGap;
        builder.AddStripes(Width, bar * 0.55f, 0.2f, HighGap + bar * 0.3f, 0f, 6);
        // A yellow sign on top with a "duck" arrow pointing down.
        builder.Add(MeshBuilder.RoundedBox(new Vector3(1.2f, bar * 0.45f, 0.18f), 0.1f, Sunny, 2), At(0f, HighTop - bar * 0.2f, -0.02f));
        builder.Add(MeshBuilder.Cone(0.22f, 0.3f, Asphalt, 3), At(new Vector3(0f, HighTop - bar * 0.2f, -0.14f), new Vector3(0f, 0f, 180f)));
        return builder.Build("Barrier High");
    }

    static Mesh BuildBlock(bool trim)
    {
        var builder = new MeshBuilder();
        var crate = new Color(0.30f, 0.55f, 0.95f);
        var crateSize = new Vector3(Width, BlockHeight - 0.5f, BlockDepth);
        const float crateRadius = 0.25f;
        var inCrate = Standing(crateSize, crateRadius, 0f, 0.5f, 0f);
        var baseSize = new Vector3(Width + 0.1f, 0.5f, BlockDepth + 0.1f);
        const float baseRadius = 0.12f;
        builder.AddStanding(crateSize, crateRadius, crate, 0f, 0.5f, 0f, HiddenIn(trim, Standing(baseSize, baseRadius, 0f, 0f, 0f)));
        builder.AddStanding(baseSize, baseRadius, Asphalt * 1.4f, 0f, 0f, 0f, HiddenIn(trim, Ground));
        // Chevrons on the face toward the car say "go round"; their backs are sunk in the crate.
        builder.AddStripes(Width - 0.3f, 0.5f, 0.12f, BlockHeight * 0.55f, -BlockDepth * 0.5f - 0.02f, 5, HiddenIn(trim, inCrate));
        foreach (float x in new[] { -0.7f, 0.7f })
            builder.Add(MeshBuilder.Cylinder(0.22f, 0.1f, Warning, 12), At(new Vector3(x, BlockHeight - 0.6f, -BlockDepth * 0.5f - 0.03f), new Vector3(90f, 0f, 0f)),
                hiddenIn: HiddenIn(trim, inCrate));
        builder.AddStanding(new Vector3(Width * 0.8f, 0.25f, BlockDepth * 0.8f), 0.1f, crate * 0.8f, 0f, BlockHeight - 0.05f, 0f, HiddenIn(trim, inCrate));
        return builder.Build("Barrier Block");
    }
}

/// <summary>
/// A yellow ramp that rises along +z, the way the car meets it: the short launch ramp, and longer ones that
/// climb to the roof of a van or a bus.
/// </summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class RampModel
{
    public const float Width = 2.4f;
    public const float Height = 1.4f;
    public const float Length = 5f;

    static readonly Dictionary<(float Height, float Length), Mesh> meshes = new();

    /// <summary>The launch ramp.</summary>
    public static Mesh Mesh => MeshFor(Height, Length);

    public static Mesh MeshFor(float height, float length)
    {
        if (!meshes.TryGetValue((height, length), out var mesh)) meshes[(height, length)] = mesh = Build(height, length);
        return mesh;
    }

    static Mesh Build(float height, float length)
    {
        var builder = new MeshBuilder();
        builder.Add(MeshBuilder.Wedge(new Vector3(Width, height, length), Sunny), At(0f, height * 0.5f, 0f));
        float angle = MathF.Atan2(height, length) * 180f / MathF.PI;
        // Arrows painted up the slope, lying on its face.
        int arrows = Math.Max(3, (int)MathF.Round(length / 1.7f));
        for (int i = 0; i < arrows; i++)
        {
            float t = (i + 0.5f) / arrows;
            float z = -length * 0.5f + length * t;
            float y = height * t + 0.03f;
            // Turn the triangle's point from +x to +z first, then tilt it onto the slope.
            var lie = Matrix4x4.CreateRotationY(-MathF.PI * 0.5f) * Matrix4x4.CreateRotationX(-angle * MathF.PI / 180f);
            builder.Add(MeshBuilder.Cone(0.45f, 0.05f, KerbRed, 3), lie * At(0f, y, z));
        }
        foreach (float x in new[] { -Width * 0.5f, Width * 0.5f })
            builder.Add(MeshBuilder.Wedge(new Vector3(0.15f, height + 0.15f, length), KerbRed), At(x, (height + 0.15f) * 0.5f, 0f));
        return builder.Build("Ramp");
    }

    /// <summary>Steps that approximate the slope for box colliders: centre and size of each, lowest first.</summary>
    public static IEnumerable<(Vector3 Centre, Vector3 Size)> Steps(int count, float height = Height, float length = Length)
    {
        for (int i = 0; i < count; i++)
        {
            float z0 = -length * 0.5f + length * i / count;
            float z1 = length * 0.5f;
            float h = height * (i + 1) / count;
            yield return (new Vector3(0f, h * 0.5f, (z0 + z1) * 0.5f), new Vector3(Width, h, z1 - z0));
        }
    }
}
