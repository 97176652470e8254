/*
 * Holds a mesh's vertex streams and indices together with the axis-aligned box around them. Data
 * enters a mesh through Set, which checks the arrays, stores them, recomputes the box with
 * Bounds.FromPoints and then raises Version. A backend compares Version with the one it last
 * uploaded. Boxes are immutable values, so merging or transforming one returns a new box.
 */
using System.Numerics;

namespace Tinker;

/// <summary>An axis-aligned box given by centre and half-size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;

    /// <summary>
    /// Corners (0,0,0) and (4,2,2) give centre (2,1,1) and half-size (2,1,1).
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        // No points give a zero-size box at the origin, which still counts as a place when passed
        // to Encapsulate.
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return FromMinMax(min, max);
    }

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Boxes overlap only if their ranges meet on all three axes; touching faces count.
    /// </summary>
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The axis-aligned bounds of this box after a transform.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        // Absolute values add up each axis's furthest reach whatever its sign, and translation
        // moves only the centre. A quarter turn about z takes half-size (2,1,1) to (1,2,1).
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }
}

/// <summary>Triangle mesh data that the drawing backend uploads once per <see cref="Version"/>.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";
    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Color[] Colors { get; private set; } = [];
    public Vector2[] TexCoords { get; private set; } = [];
    public ushort[] Indices { get; private set; } = [];
    public Bounds Bounds { get; private set; }

    /// <summary>Grows whenever the data changes, so backends know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned handle (GPU buffers); Tinker never reads it.</summary>
    public object? BackendHandle { get; set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Keeps the given arrays themselves, so editing one afterwards changes the mesh without
    /// updating Bounds or Version; call Set again instead.
    /// </summary>
    public void Set(Vector3[] positions, Vector3[] normals, Color[] colors, Vector2[] texCoords, ushort[] indices)
    {
        // Both checks come before any assignment, so a rejected call leaves the old data and
        // Version intact.
        if (normals.Length != positions.Length || colors.Length != positions.Length || texCoords.Length != positions.Length)
            throw new ArgumentException("Every vertex stream must have one entry per position.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must describe whole triangles.");
        Positions = positions;
        Normals = normals;
        Colors = colors;
        TexCoords = texCoords;
        Indices = indices;
        Bounds = Bounds.FromPoints(positions);
        Version++;
    }
}
