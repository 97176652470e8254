using System.Numerics;
using Tinker;

namespace LaneRacer.Models;

/// <summary>A soft round glow: bright in the middle, clear at the rim, in the x-y plane and seen from both sides.</summary>
[Tinker.KeepsStaticState("one disc and one material per colour, built once")]
public static class GlowModel
{
    const int Segments = 18;

    static Mesh? disc;
    static readonly Dictionary<Color, Material> materials = new();

    /// <summary>A disc of radius 1; turn it to lie flat (a downward-pointing object lays it on the ground).</summary>
    public static Mesh Disc => disc ??= BuildDisc();

    /// <summary>One shared see-through material per glow colour.</summary>
    public static Material MaterialFor(Color colour)
    {
        if (!materials.TryGetValue(colour, out var material))
            materials[colour] = material = new Material(colour, ShaderKind.Transparent) { Name = "Glow" };
        return material;
    }

    static Mesh BuildDisc()
    {
        var b = new MeshBuilder();
        int centre = b.AddVertex(Vector3.Zero, -Vector3.UnitZ, new Color(1f, 1f, 1f, 0.7f), new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i < Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            var p = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            b.AddVertex(p, -Vector3.UnitZ, new Color(1f, 1f, 1f, 0f), new Vector2(0.5f + p.X * 0.5f, 0.5f + p.Y * 0.5f));
        }
        for (int i = 0; i < Segments; i++)
        {
            int here = first + i, next = first + (i + 1) % Segments;
            // Both windings, so it shows whichever way it is turned.
            b.AddTriangle(centre, here, next);
            b.AddTriangle(centre, next, here);
        }
        return b.Build("Glow");
    }
}
