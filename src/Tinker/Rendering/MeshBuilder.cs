using System.Numerics;

namespace Tinker;

/// <summary>
/// Procedural primitives, and a merger that bakes transformed parts into one mesh.
/// </summary>
/// <remarks>
/// Conventions, shared with the drawing backend:
/// right-handed, y up, System.Numerics row vectors (p' = p * M).
/// Every primitive is centred on the origin, except <see cref="Plane"/>, which lies in y = 0.
/// Front faces wind counter-clockwise seen from outside, which is what the backend keeps when it culls.
/// Texture v = 0 is the bottom edge of an image.
/// </remarks>
public sealed class MeshBuilder
{
    /// <summary>Indices are 16-bit, so one mesh addresses at most this many vertices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    const float Epsilon = 1e-6f;

    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colours = new();
    readonly List<Vector2> texCoords = new();
    readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;
    public int IndexCount => indices.Count;

    /// <summary>Appends a copy of <paramref name="part"/> moved by <paramref name="transform"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    /// <param name="hiddenIn">
    /// Convex regions where, after the move, the part can never be seen (inside another part, or under the ground):
    /// a triangle whose three corners all lie in one of them lies wholly inside it and is left out, and so are the
    /// vertices only such triangles use. Corners spread over two regions keep their triangle, since the gap between
    /// the regions may show it. Null keeps everything.
    /// </param>
    public MeshBuilder Add(Mesh part, Matrix4x4 transform, Color? tint = null, IReadOnlyList<Func<Vector3, bool>>? hiddenIn = null)
    {
        ArgumentNullException.ThrowIfNull(part);
        var sourcePositions = part.Positions;
        var sourceIndices = part.Indices;
        var moved = new Vector3[sourcePositions.Length];
        for (int i = 0; i < moved.Length; i++) moved[i] = Vector3.Transform(sourcePositions[i], transform);

        // Which triangles stay, and which vertices they use; a kept vertex's new offset, or -1.
        var keep = new bool[sourceIndices.Length / 3];
        var remap = new int[moved.Length];
        Array.Fill(remap, -1);
        for (int t = 0; t < keep.Length; t++)
        {
            int a = sourceIndices[3 * t], b = sourceIndices[3 * t + 1], c = sourceIndices[3 * t + 2];
            keep[t] = hiddenIn == null || !InOne(hiddenIn, moved[a], moved[b], moved[c]);
            if (keep[t]) remap[a] = remap[b] = remap[c] = 0;
        }
        // Unused vertices stay only when nothing is hidden, so a plain copy keeps its vertices as they were.
        int used = 0;
        for (int i = 0; i < remap.Length; i++)
            if (remap[i] == 0 || hiddenIn == null) remap[i] = used++;
        EnsureRoom(used);

        // Normals need the inverse transpose, or non-uniform scale tilts them off their faces.
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        // A mirroring transform turns the winding inside out; swap two corners to keep faces outward.
        bool mirrored = Mirrors(transform);
        int start = positions.Count;

        var sourceNormals = part.Normals;
        var sourceColours = part.Colors;
        var sourceTexCoords = part.TexCoords;
        for (int i = 0; i < moved.Length; i++)
        {
            if (remap[i] < 0) continue;
            positions.Add(moved[i]);
            normals.Add(NormalizeOr(Vector3.TransformNormal(sourceNormals[i], normalMatrix), sourceNormals[i]));
            colours.Add(tint is { } t ? sourceColours[i] * t : sourceColours[i]);
            texCoords.Add(sourceTexCoords[i]);
        }

        for (int t = 0; t < keep.Length; t++)
        {
            if (!keep[t]) continue;
            int a = start + remap[sourceIndices[3 * t]], b = start + remap[sourceIndices[3 * t + 1]], c = start + remap[sourceIndices[3 * t + 2]];
            if (mirrored) AddTriangle(a, c, b);
            else AddTriangle(a, b, c);
        }
        return this;
    }

    /// <summary>Appends one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color colour, Vector2 texCoord)
    {
        EnsureRoom(1);
        positions.Add(position);
        normals.Add(normal);
        colours.Add(colour);
        texCoords.Add(texCoord);
        return positions.Count - 1;
    }

    /// <summary>Appends a triangle; give the corners counter-clockwise as seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int count = positions.Count;
        if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(a), "Triangle corners must be vertices already added.");
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Appends a flat quad whose corners run counter-clockwise seen from its front.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color colour)
    {
        int a = AddVertex(p0, normal, colour, new Vector2(0, 0));
        int b = AddVertex(p1, normal, colour, new Vector2(1, 0));
        int c = AddVertex(p2, normal, colour, new Vector2(1, 1));
        int d = AddVertex(p3, normal, colour, new Vector2(0, 1));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.Set(positions.ToArray(), normals.ToArray(), colours.ToArray(), texCoords.ToArray(), indices.ToArray());
        return mesh;
    }

    // ---- primitives ----

    /// <summary>A box with flat faces.</summary>
    public static Mesh Box(Vector3 size, Color colour)
    {
        RequirePositive(size, nameof(size));
        var half = size * 0.5f;
        var builder = new MeshBuilder();
        foreach (var (n, u, v) in BoxFaces)
        {
            var centre = n * half;
            var du = u * half;
            var dv = v * half;
            builder.AddQuad(centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv, n, colour);
        }
        return builder.Build("Box");
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>; smooth normals.</summary>
    /// <param name="segments">Steps across each face's share (45°) of a rounded edge.</param>
    /// <param name="hidden">
    /// Where the box can never be seen from (covered by what it stands in, say): a quad whose four corners are
    /// all hidden is left out. Null keeps every quad.
    /// </param>
    public static Mesh RoundedBox(Vector3 size, float radius, Color colour, int segments = 3, Func<Vector3, bool>? hidden = null)
    {
        RequirePositive(size, nameof(size));
        var half = size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (r <= Epsilon) return Box(size, colour);
        RequireRange(segments, 1, 32, nameof(segments));

        var inner = half - new Vector3(r);
        var builder = new MeshBuilder();
        foreach (var (n, u, v) in BoxFaces)
        {
            var uOffsets = RoundedOffsets(MathF.Abs(Vector3.Dot(u, inner)), r, segments);
            var vOffsets = RoundedOffsets(MathF.Abs(Vector3.Dot(v, inner)), r, segments);
            float uHalf = MathF.Abs(Vector3.Dot(u, half));
            float vHalf = MathF.Abs(Vector3.Dot(v, half));
            var faceCentre = n * half;
            int first = builder.VertexCount;

            foreach (float b in vOffsets)
            {
                foreach (float a in uOffsets)
                {
                    var onBox = faceCentre + u * a + v * b;
                    // Push each point out from the shrunken inner box by the radius: flat in the middle, round at the rims.
                    var core = Vector3.Clamp(onBox, -inner, inner);
                    var normal = Vector3.Normalize(onBox - core);
                    builder.AddVertex(core + normal * r, normal, colour, new Vector2(a / uHalf * 0.5f + 0.5f, b / vHalf * 0.5f + 0.5f));
                }
            }

            int columns = uOffsets.Length;
            for (int j = 0; j + 1 < vOffsets.Length; j++)
            {
                if (vOffsets[j + 1] - vOffsets[j] <= Epsilon) continue;
                for (int i = 0; i + 1 < columns; i++)
                {
                    if (uOffsets[i + 1] - uOffsets[i] <= Epsilon) continue;
                    int p00 = first + j * columns + i;
                    int p10 = p00 + 1;
                    int p01 = p00 + columns;
                    int p11 = p01 + 1;
                    if (hidden != null && builder.AllHidden(hidden, p00, p10, p11, p01)) continue;
                    builder.AddTriangle(p00, p10, p11);
                    builder.AddTriangle(p00, p11, p01);
                }
            }
        }
        return builder.Build("RoundedBox");
    }

    /// <summary>
    /// The room a <see cref="RoundedBox"/> of these measures takes once moved by <paramref name="at"/>: true for the
    /// points its faces enclose, for <see cref="Add"/>'s hidden regions. The rounded rims are trusted only as far as
    /// their flat steps reach, so a point just under the true round but outside the steps is not counted.
    /// </summary>
    public static Func<Vector3, bool> InsideRoundedBox(Vector3 size, float radius, int segments, Matrix4x4 at)
    {
        RequirePositive(size, nameof(size));
        RequireRange(segments, 1, 32, nameof(segments));
        if (!Matrix4x4.Invert(at, out var back)) throw new ArgumentException("The placement must be invertible.", nameof(at));
        var half = size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(r);
        // A chord between two rim steps dips inside the round by at most this much.
        float round = r * MathF.Cos(MathF.PI * 0.25f / segments);
        const float Slack = 1e-4f;
        return p =>
        {
            var beyond = Vector3.Max(Vector3.Abs(Vector3.Transform(p, back)) - inner, Vector3.Zero);
            int axes = (beyond.X > 0f ? 1 : 0) + (beyond.Y > 0f ? 1 : 0) + (beyond.Z > 0f ? 1 : 0);
            // Off the inner box along one axis only, the point faces a flat face, which the mesh has exactly.
            return axes <= 1 ? beyond.X + beyond.Y + beyond.Z <= r + Slack : beyond.Length() <= round;
        };
    }

    /// <summary>An upright cylinder (axis y) with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, Color colour, int segments = 16)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireRange(segments, 3, 256, nameof(segments));
        float h = height * 0.5f;
        var builder = new MeshBuilder();
        ReadOnlySpan<ProfilePoint> side = [new(radius, -h, 1, 0, 0), new(radius, h, 1, 0, 1)];
        builder.AddLathe(side, segments, colour);
        builder.AddDisc(h, radius, true, segments, colour);
        builder.AddDisc(-h, radius, false, segments, colour);
        return builder.Build("Cylinder");
    }

    /// <summary>An upright cone, base at the bottom, point at the top.</summary>
    public static Mesh Cone(float radius, float height, Color colour, int segments = 16)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireRange(segments, 3, 256, nameof(segments));
        float h = height * 0.5f;
        // The slant's outward normal in the (radial, y) plane is perpendicular to (-radius, height).
        var slant = Vector2.Normalize(new Vector2(height, radius));
        var builder = new MeshBuilder();
        ReadOnlySpan<ProfilePoint> side = [new(radius, -h, slant.X, slant.Y, 0), new(0, h, slant.X, slant.Y, 1)];
        builder.AddLathe(side, segments, colour);
        builder.AddDisc(-h, radius, false, segments, colour);
        return builder.Build("Cone");
    }

    /// <summary>A latitude-longitude sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius, Color colour, int rings = 12, int segments = 16)
    {
        RequirePositive(radius, nameof(radius));
        RequireRange(rings, 2, 256, nameof(rings));
        RequireRange(segments, 3, 256, nameof(segments));
        var profile = new ProfilePoint[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float polar = MathF.PI * j / rings;
            profile[j] = Arc(radius, polar, 0f, 1f - (float)j / rings);
        }
        var builder = new MeshBuilder();
        builder.AddLathe(profile, segments, colour);
        return builder.Build("Sphere");
    }

    /// <summary>An upright capsule; <paramref name="height"/> is the full length including both round ends (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius, float height, Color colour, int segments = 16)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireRange(segments, 3, 256, nameof(segments));
        float straight = MathF.Max(0f, height * 0.5f - radius);
        int cap = Math.Max(2, (segments + 3) / 4);
        var profile = new ProfilePoint[2 * (cap + 1)];
        float total = 2f * (straight + radius);
        for (int j = 0; j <= cap; j++)
        {
            float top = MathF.PI * 0.5f * j / cap;
            float bottom = MathF.PI * 0.5f + top;
            profile[j] = Arc(radius, top, straight, 0f);
            profile[cap + 1 + j] = Arc(radius, bottom, -straight, 0f);
        }
        for (int j = 0; j < profile.Length; j++)
            profile[j] = profile[j] with { V = 0.5f + profile[j].Y / total };
        var builder = new MeshBuilder();
        builder.AddLathe(profile, segments, colour);
        return builder.Build("Capsule");
    }

    /// <summary>A ramp that rises along +z: low edge at the -z end, full height at the +z end.</summary>
    public static Mesh Wedge(Vector3 size, Color colour)
    {
        RequirePositive(size, nameof(size));
        var h = size * 0.5f;
        var builder = new MeshBuilder();
        var frontLeft = new Vector3(-h.X, -h.Y, -h.Z);
        var frontRight = new Vector3(h.X, -h.Y, -h.Z);
        var backLeft = new Vector3(-h.X, -h.Y, h.Z);
        var backRight = new Vector3(h.X, -h.Y, h.Z);
        var topLeft = new Vector3(-h.X, h.Y, h.Z);
        var topRight = new Vector3(h.X, h.Y, h.Z);

        builder.AddQuad(frontLeft, frontRight, backRight, backLeft, -Vector3.UnitY, colour);
        builder.AddQuad(backLeft, backRight, topRight, topLeft, Vector3.UnitZ, colour);
        var slope = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        builder.AddQuad(frontRight, frontLeft, topLeft, topRight, slope, colour);

        int a = builder.AddVertex(frontRight, Vector3.UnitX, colour, new Vector2(0, 0));
        int b = builder.AddVertex(topRight, Vector3.UnitX, colour, new Vector2(1, 1));
        int c = builder.AddVertex(backRight, Vector3.UnitX, colour, new Vector2(1, 0));
        builder.AddTriangle(a, b, c);
        a = builder.AddVertex(frontLeft, -Vector3.UnitX, colour, new Vector2(1, 0));
        b = builder.AddVertex(backLeft, -Vector3.UnitX, colour, new Vector2(0, 0));
        c = builder.AddVertex(topLeft, -Vector3.UnitX, colour, new Vector2(0, 1));
        builder.AddTriangle(a, b, c);
        return builder.Build("Wedge");
    }

    /// <summary>A flat grid in y = 0 facing up, fine enough that a bend in the vertex stage curves it smoothly.</summary>
    public static Mesh Plane(float width, float depth, Color colour, int subdivisionsX = 1, int subdivisionsZ = 1)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        RequireRange(subdivisionsX, 1, MaxVertices, nameof(subdivisionsX));
        RequireRange(subdivisionsZ, 1, MaxVertices, nameof(subdivisionsZ));
        int columns = subdivisionsX + 1;
        if ((long)columns * (subdivisionsZ + 1) > MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(subdivisionsZ), $"A plane of {columns} x {subdivisionsZ + 1} vertices exceeds {MaxVertices}.");

        var builder = new MeshBuilder();
        for (int j = 0; j <= subdivisionsZ; j++)
        {
            float v = (float)j / subdivisionsZ;
            for (int i = 0; i <= subdivisionsX; i++)
            {
                float u = (float)i / subdivisionsX;
                builder.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, colour, new Vector2(u, v));
            }
        }
        for (int j = 0; j < subdivisionsZ; j++)
        {
            for (int i = 0; i < subdivisionsX; i++)
            {
                int p00 = j * columns + i;
                int p10 = p00 + 1;
                int p01 = p00 + columns;
                int p11 = p01 + 1;
                builder.AddTriangle(p00, p01, p10);
                builder.AddTriangle(p10, p01, p11);
            }
        }
        return builder.Build("Plane");
    }

    // ---- shared pieces ----

    /// <summary>Outward normal and two in-face axes per box face, with u × v = n so corners run counter-clockwise.</summary>
    static readonly (Vector3 N, Vector3 U, Vector3 V)[] BoxFaces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    /// <summary>Offsets across a rounded box face: the rim steps at even angles (tan spacing), the flat middle is one span.</summary>
    static float[] RoundedOffsets(float inner, float radius, int segments)
    {
        var offsets = new float[2 * (segments + 1)];
        for (int k = 0; k <= segments; k++)
        {
            float rim = inner + radius * MathF.Tan(MathF.PI * 0.25f * k / segments);
            offsets[segments - k] = -rim;
            offsets[segments + 1 + k] = rim;
        }
        return offsets;
    }

    /// <summary>One row of a surface of revolution: radius and height, the outward normal in the (radial, y) plane, texture v.</summary>
    readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY, float V);

    static ProfilePoint Arc(float radius, float polar, float centreY, float v)
    {
        float s = MathF.Sin(polar), c = MathF.Cos(polar);
        // Pin the poles exactly so the lathe recognises them.
        if (MathF.Abs(s) < 1e-5f) s = 0f;
        if (MathF.Abs(c) < 1e-5f) c = 0f;
        return new ProfilePoint(radius * s, centreY + radius * c, s, c, v);
    }

    /// <summary>Sweeps a profile (listed bottom to top or top to bottom) around the y axis.</summary>
    void AddLathe(ReadOnlySpan<ProfilePoint> profile, int segments, Color colour)
    {
        int columns = segments + 1;
        EnsureRoom(profile.Length * columns);
        int first = VertexCount;
        foreach (var row in profile)
        {
            // A pole vertex stands for the middle of its column, so its one triangle shades evenly.
            float shift = row.Radius <= Epsilon ? 0.5f : 0f;
            for (int i = 0; i < columns; i++)
            {
                float t = MathF.Min((i + shift) / segments, 1f);
                float angle = MathF.Tau * t;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                var normal = Vector3.Normalize(new Vector3(row.NormalRadial * cos, row.NormalY, row.NormalRadial * sin));
                AddVertex(new Vector3(row.Radius * cos, row.Y, row.Radius * sin), normal, colour, new Vector2(t, row.V));
            }
        }

        for (int j = 0; j + 1 < profile.Length; j++)
        {
            // Order the pair so that "lower" is below "upper"; the winding below assumes it.
            bool descending = profile[j].Y > profile[j + 1].Y;
            int upperRow = descending ? j : j + 1;
            int lowerRow = descending ? j + 1 : j;
            var upper = profile[upperRow];
            var lower = profile[lowerRow];
            if (MathF.Abs(upper.Y - lower.Y) <= Epsilon && MathF.Abs(upper.Radius - lower.Radius) <= Epsilon) continue;
            bool upperPole = upper.Radius <= Epsilon;
            bool lowerPole = lower.Radius <= Epsilon;
            for (int i = 0; i < segments; i++)
            {
                int l0 = first + lowerRow * columns + i, l1 = l0 + 1;
                int u0 = first + upperRow * columns + i, u1 = u0 + 1;
                if (!lowerPole) AddTriangle(l0, u0, l1);
                if (!upperPole) AddTriangle(lowerPole ? l0 : l1, u0, u1);
            }
        }
    }

    /// <summary>A flat round cap at height <paramref name="y"/>, facing up or down.</summary>
    void AddDisc(float y, float radius, bool facingUp, int segments, Color colour)
    {
        EnsureRoom(segments + 2);
        var normal = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        int centre = AddVertex(new Vector3(0, y, 0), normal, colour, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float angle = MathF.Tau * i / segments;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            AddVertex(new Vector3(radius * cos, y, radius * sin), normal, colour, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = centre + 1 + i, b = a + 1;
            if (facingUp) AddTriangle(centre, b, a);
            else AddTriangle(centre, a, b);
        }
    }

    static bool InOne(IReadOnlyList<Func<Vector3, bool>> regions, Vector3 a, Vector3 b, Vector3 c)
    {
        foreach (var inside in regions)
            if (inside(a) && inside(b) && inside(c)) return true;
        return false;
    }

    bool AllHidden(Func<Vector3, bool> hidden, int a, int b, int c, int d) =>
        hidden(positions[a]) && hidden(positions[b]) && hidden(positions[c]) && hidden(positions[d]);

    void EnsureRoom(int more)
    {
        if (positions.Count + more > MaxVertices)
            throw new InvalidOperationException($"A mesh holds at most {MaxVertices} vertices; {positions.Count} + {more} is too many.");
    }

    /// <summary>True when the transform turns space inside out (negative determinant), which flips triangle winding.</summary>
    public static bool Mirrors(in Matrix4x4 transform) => Determinant3x3(transform) < 0;

    static float Determinant3x3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) -
        m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) +
        m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    static Vector3 NormalizeOr(Vector3 v, Vector3 fallback)
    {
        float length = v.Length();
        return length > Epsilon && float.IsFinite(length) ? v / length : fallback;
    }

    static void RequirePositive(float value, string name)
    {
        if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "Must be positive and finite.");
    }

    static void RequirePositive(Vector3 value, string name)
    {
        RequirePositive(value.X, name);
        RequirePositive(value.Y, name);
        RequirePositive(value.Z, name);
    }

    static void RequireRange(int value, int min, int max, string name)
    {
        if (value < min || value > max) throw new ArgumentOutOfRangeException(name, value, $"Must be from {min} to {max}.");
    }
}
