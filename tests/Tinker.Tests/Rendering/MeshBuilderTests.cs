/*
 * Checks the geometry that MeshBuilder makes and merges. The first theories run one set of checks
 * over a table of primitives: valid indices, unit normals, bounds and outward winding. Later tests
 * cover leaving out hidden triangles, the matching point-in-box test, which faces survive
 * back-face culling, size and index limits, and merging under awkward transforms. Expected values
 * are worked out from the sizes passed in, and the helpers at the end derive face normals, areas
 * and screen positions from the mesh's own indices.
 */
using System.Numerics;

namespace Tinker.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The three channels differ, so a swapped channel would show in the colour checks.
    /// </summary>
    static readonly Color Paint = new(0.8f, 0.4f, 0.2f);

    /// <summary>A primitive, its expected half-size, and a point strictly inside it (all are convex, the plane aside).</summary>
    sealed record Case(Func<Mesh> Make, Vector3 Extents, Vector3 Inside);

    /// <summary>
    /// Keyed by name so that theories pass only strings and look the rest up. Heights are totals:
    /// the capsule of radius 0.5 and height 3 reaches 1.5, caps included. The wedge cannot use the
    /// origin as its inside point, since its slope passes through it; at z = 1 the slope is at y =
    /// 0.25, so y = -0.25 lies below it. The plane has no inside, so a point underneath makes
    /// upward count as outward.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["box"] = new(() => MeshBuilder.Box(new Vector3(2f, 3f, 4f), Paint), new(1f, 1.5f, 2f), Vector3.Zero),
        ["rounded box"] = new(() => MeshBuilder.RoundedBox(new Vector3(2f, 1f, 3f), 0.3f, Paint, 3), new(1f, 0.5f, 1.5f), Vector3.Zero),
        ["rounded box, radius past the thinnest half"] = new(() => MeshBuilder.RoundedBox(new Vector3(2f, 0.5f, 2f), 5f, Paint, 2), new(1f, 0.25f, 1f), Vector3.Zero),
        ["cylinder"] = new(() => MeshBuilder.Cylinder(0.5f, 2f, Paint, 12), new(0.5f, 1f, 0.5f), Vector3.Zero),
        ["cone"] = new(() => MeshBuilder.Cone(1f, 3f, Paint, 16), new(1f, 1.5f, 1f), Vector3.Zero),
        ["sphere"] = new(() => MeshBuilder.Sphere(2f, Paint, 10, 16), new(2f, 2f, 2f), Vector3.Zero),
        ["capsule"] = new(() => MeshBuilder.Capsule(0.5f, 3f, Paint, 16), new(0.5f, 1.5f, 0.5f), Vector3.Zero),
        ["capsule, no straight part"] = new(() => MeshBuilder.Capsule(0.5f, 1f, Paint, 8), new(0.5f, 0.5f, 0.5f), Vector3.Zero),
        ["wedge"] = new(() => MeshBuilder.Wedge(new Vector3(2f, 1f, 4f), Paint), new(1f, 0.5f, 2f), new(0f, -0.25f, 1f)),
        ["plane"] = new(() => MeshBuilder.Plane(4f, 10f, Paint, 3, 20), new(2f, 0f, 5f), new(0f, -1f, 0f)),
    };

    /// <summary>
    /// Takes its names from the table, so a new entry there runs through the theories that use this
    /// list.
    /// </summary>
    public static TheoryData<string> Primitives => new(Cases.Keys);

    static Mesh Make(string name) => Cases[name].Make();

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_is_a_well_formed_mesh(string name)
    {
        var mesh = Make(name);

        Assert.True(mesh.VertexCount > 0);
        Assert.True(mesh.TriangleCount > 0);
        // Three indices make one triangle, so a remainder would mean a broken list.
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, i => Assert.True(i < mesh.VertexCount, $"index {i} past {mesh.VertexCount} vertices"));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Colors, c => Assert.Equal(Paint, c));
        Assert.All(mesh.TexCoords, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv}"));
        // Catches strips that collapse to nothing, such as fans at a pole or the side wall of a
        // capsule whose height is just twice its radius.
        for (int t = 0; t < mesh.TriangleCount; t++)
            Assert.True(TriangleArea(mesh, t) > 1e-6f, $"{name}: triangle {t} is degenerate");
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_is_centred_with_the_expected_bounds(string name)
    {
        // Extents are half-sizes: the 2 x 3 x 4 box must give (1, 1.5, 2) around the origin.
        var bounds = Make(name).Bounds;
        AssertClose(Vector3.Zero, bounds.Center, $"{name} centre");
        AssertClose(Cases[name].Extents, bounds.Extents, $"{name} extents");
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_faces_outward_and_agrees_with_its_vertex_normals(string name)
    {
        var mesh = Make(name);
        var inside = Cases[name].Inside;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // Comes from the order of the corners alone, so it tests the winding separately from
            // the stored vertex normals.
            var face = FaceNormal(mesh, t);
            var centroid = (mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3f;
            // In a convex shape every outward face looks away from any inner point, so the dot
            // product with the line from that point to the triangle must be positive.
            Assert.True(Vector3.Dot(face, centroid - inside) > 0, $"{name}: triangle {t} is wound inward");
            // Smooth shading lets a vertex normal lean away from its face; 0.2 allows about 78
            // degrees, while a flipped or sideways normal fails.
            foreach (int v in new[] { a, b, c })
                Assert.True(Vector3.Dot(face, mesh.Normals[v]) > 0.2f, $"{name}: vertex {v} normal disagrees with triangle {t}");
        }
    }

    [Fact]
    public void Sphere_normals_point_away_from_the_centre()
    {
        var mesh = MeshBuilder.Sphere(1.5f, Paint, 8, 12);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(1.5f, mesh.Positions[i].Length(), 4);
            Assert.True(Vector3.Dot(mesh.Normals[i], Vector3.Normalize(mesh.Positions[i])) > 0.999f, $"vertex {i}");
        }
    }

    [Fact]
    public void Rounded_box_is_flat_in_the_middle_and_round_at_the_rims()
    {
        var mesh = MeshBuilder.RoundedBox(new Vector3(2f, 2f, 2f), 0.25f, Paint, 4);
        // Half the size less the radius: 1 - 0.25 = 0.75 on each axis. For a point such as (1,
        // 0.2, 0) the nearest core point is (0.75, 0.2, 0), which gives distance 0.25 and a normal
        // along +x.
        var core = new Vector3(0.75f);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            // Every surface point lies exactly one radius from the shrunken core box, along its normal.
            var nearest = Vector3.Clamp(p, -core, core);
            Assert.Equal(0.25f, Vector3.Distance(p, nearest), 4);
            AssertClose(Vector3.Normalize(p - nearest), mesh.Normals[i], $"vertex {i}");
        }
    }

    [Fact]
    public void A_rounded_box_leaves_out_only_the_quads_whose_four_corners_are_all_hidden()
    {
        var size = new Vector3(2f, 1f, 2f);
        var whole = MeshBuilder.RoundedBox(size, 0.25f, Paint, 2);
        // The flat of the underside: one quad, its rim rows each have a corner above it.
        var noUnderside = MeshBuilder.RoundedBox(size, 0.25f, Paint, 2, hidden: p => p.Y <= -0.5f + 1e-4f);
        // Everything below the middle: the underside, and the lower half of every side.
        var upperHalf = MeshBuilder.RoundedBox(size, 0.25f, Paint, 2, hidden: p => p.Y <= 1e-4f);

        // One quad is two triangles, so six indices go.
        Assert.Equal(whole.Indices.Length - 6, noUnderside.Indices.Length);
        Assert.True(upperHalf.Indices.Length < noUnderside.Indices.Length);
        // The highest corner decides: a triangle stays if even one corner is above the hidden
        // half.
        for (int i = 0; i < upperHalf.Indices.Length; i += 3)
        {
            float highest = MathF.Max(upperHalf.Positions[upperHalf.Indices[i]].Y,
                MathF.Max(upperHalf.Positions[upperHalf.Indices[i + 1]].Y, upperHalf.Positions[upperHalf.Indices[i + 2]].Y));
            Assert.True(highest > 1e-4f, $"triangle {i / 3} lies wholly in the hidden half");
        }
        // Hiding everything gives a mesh without indices, not an exception.
        Assert.Empty(MeshBuilder.RoundedBox(size, 0.25f, Paint, 2, hidden: _ => true).Indices);
    }

    /// <summary>Regions to leave out of a moved part, and how many of its triangles must stay.</summary>
    public static TheoryData<string, int> HiddenRegionCases => new()
    {
        // The flat two-triangle plane, moved up by one: each triangle spans x from -1 to 1.
        { "nothing hidden", 2 },
        { "one region holds every corner", 0 },
        { "the corners are split between two regions, whose gap may show the triangle", 2 },
        { "a region holding the plane where it was before the move", 2 },
    };

    [Theory]
    [MemberData(nameof(HiddenRegionCases))]
    public void A_part_leaves_out_the_triangles_one_hidden_region_holds_after_its_move(string name, int kept)
    {
        // After the move the plane lies at y = 1, so raised holds all of it and flat holds none.
        // Left and right each hold only some corners of a triangle; together they cover all three,
        // but no single region does, so the triangles must stay.
        Func<Vector3, bool> left = p => p.X <= 0f, right = p => p.X >= 0f, raised = p => p.Y >= 0.5f, flat = p => p.Y <= 0.5f;
        Func<Vector3, bool>[]? regions = name switch
        {
            "nothing hidden" => [p => p.X > 5f],
            "one region holds every corner" => [left, raised],
            "the corners are split between two regions, whose gap may show the triangle" => [left, right],
            _ => [flat],
        };
        // With the default subdivisions this plane has four vertices and two triangles. The
        // regions are given in the space after the move.
        var builder = new MeshBuilder().Add(MeshBuilder.Plane(2f, 2f, Paint), Matrix4x4.CreateTranslation(0f, 1f, 0f), hiddenIn: regions);
        var mesh = builder.Build("Part");
        Assert.Equal(kept, mesh.Indices.Length / 3);
        // Vertices no kept triangle uses go too; the kept ones are where the move put them.
        Assert.Equal(kept == 0 ? 0 : 4, mesh.VertexCount);
        // Also passes for the empty mesh, which has no position to check.
        Assert.All(mesh.Positions, p => Assert.Equal(1f, p.Y));
    }

    [Fact]
    public void A_part_keeps_the_triangles_that_reach_out_of_its_hidden_region_and_the_vertices_they_use()
    {
        // A box whose lower half is sunk in a block: only its bottom face's two triangles lie wholly inside.
        var box = MeshBuilder.Box(Vector3.One, Paint);
        // The small allowance keeps rounding from putting the bottom face just outside the region.
        var sunk = new MeshBuilder().Add(box, Matrix4x4.Identity, hiddenIn: [p => p.Y <= -0.5f + 1e-4f]).Build("Sunk");
        Assert.Equal(box.Indices.Length - 6, sunk.Indices.Length);
        // Each box face has four vertices of its own, since its normals differ from its
        // neighbours', so the bottom's four are used by nothing else.
        Assert.Equal(box.VertexCount - 4, sunk.VertexCount);
        // Dropping vertices shifts the later ones, so the remaining indices must have been
        // renumbered to fit the shorter list.
        Assert.All(sunk.Indices, i => Assert.InRange(i, 0, sunk.VertexCount - 1));
        // Every kept triangle is one of the box's own, corner for corner.
        var faces = Enumerable.Range(0, box.Indices.Length / 3).Select(t => Corners(box, t)).ToList();
        for (int t = 0; t < sunk.Indices.Length / 3; t++)
            Assert.Contains(faces, f => f.SequenceEqual(Corners(sunk, t)));

        // Returns positions and not indices, because the two meshes number their vertices
        // differently. Inside this test it hides the class's helper of the same name.
        static Vector3[] Corners(Mesh m, int t) => [m.Positions[m.Indices[3 * t]], m.Positions[m.Indices[3 * t + 1]], m.Positions[m.Indices[3 * t + 2]]];
    }

    /// <summary>
    /// With few segments the flat faces cut inside the true curve of the rim, so a test against the
    /// ideal round shape would accept points outside the mesh. The segment count therefore goes to
    /// both the mesh and the inside test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_room_of_a_rounded_box_holds_only_points_its_faces_enclose(int segments)
    {
        var size = new Vector3(2f, 1f, 1.5f);
        const float radius = 0.4f;
        var at = Matrix4x4.CreateTranslation(3f, 1f, -2f);
        var mesh = new MeshBuilder().Add(MeshBuilder.RoundedBox(size, radius, Paint, segments), at).Build("Box");
        var inside = MeshBuilder.InsideRoundedBox(size, radius, segments, at);
        // The share counted guards against an inside test that accepts almost nothing. The grid
        // spans about 2.2 x 1.2 x 1.7 = 4.5 units of volume and the full box 3, so 0.35 of the
        // points is roughly half the box.
        int counted = 0, total = 0;
        // The half-sizes are 1, 0.5 and 0.75; each range runs a little past them so that outside
        // points are tried too.
        for (float x = -1.1f; x <= 1.1f; x += 0.05f)
            for (float y = -0.6f; y <= 0.6f; y += 0.04f)
                for (float z = -0.85f; z <= 0.85f; z += 0.1f)
                {
                    var p = Vector3.Transform(new Vector3(x, y, z), at);
                    total++;
                    // Only one direction is checked: a point the test rejects may still lie in the
                    // mesh, but one it accepts must be enclosed.
                    if (!inside(p)) continue;
                    counted++;
                    Assert.True(Enclosed(mesh, p), $"{p} is counted inside but lies outside a face");
                }
        // Most of the box counts, the flat faces to their very surface.
        Assert.True(counted > total * 0.35, $"only {counted} of {total} points counted");
        Assert.True(inside(Vector3.Transform(new Vector3(1f, 0f, 0f), at)));
        Assert.True(inside(Vector3.Transform(new Vector3(0f, -0.5f, 0.2f), at)));
        Assert.False(inside(Vector3.Transform(new Vector3(1.01f, 0f, 0f), at)));
        // The world origin would be inside an unmoved box, so this fails if the placement is
        // ignored.
        Assert.False(inside(new Vector3(0f, 0f, 0f)));

        // Inside when a ray from the point crosses the surface an odd number of times; a point on a flat face
        // is nudged a hair toward the middle first, since the room counts the faces' own surface.
        static bool Enclosed(Mesh m, Vector3 p)
        {
            // A static local function cannot capture the placement above, so the translation is
            // repeated here and has to stay equal to it.
            var centre = Vector3.Transform(Vector3.Zero, Matrix4x4.CreateTranslation(3f, 1f, -2f));
            var from = p + Vector3.Normalize(centre - p) * 3e-4f;
            // An uneven direction keeps the ray from running parallel to the box's flat faces and
            // makes hitting an edge, which could count twice, unlikely.
            var ray = Vector3.Normalize(new Vector3(0.31f, 0.53f, 0.79f));
            int crossings = 0;
            for (int t = 0; t < m.Indices.Length; t += 3)
                if (Crosses(from, ray, m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]])) crossings++;
            return crossings % 2 == 1;
        }

        // The Möller-Trumbore test: u and v are the hit point's weights within the triangle, and
        // the last quotient is its distance along the ray. The sign of det is not used to reject,
        // so faces count whether the ray enters or leaves.
        static bool Crosses(Vector3 from, Vector3 ray, Vector3 a, Vector3 b, Vector3 c)
        {
            Vector3 ab = b - a, ac = c - a, h = Vector3.Cross(ray, ac);
            float det = Vector3.Dot(ab, h);
            // A determinant near zero means the ray is parallel to the triangle, and dividing by
            // it would give meaningless weights.
            if (MathF.Abs(det) < 1e-9f) return false;
            var s = from - a;
            float u = Vector3.Dot(s, h) / det;
            if (u < 0f || u > 1f) return false;
            var q = Vector3.Cross(s, ab);
            float v = Vector3.Dot(ray, q) / det;
            // The hit lies inside when neither weight is negative and their sum is at most 1; a
            // distance above 0 leaves out surfaces behind the start.
            return v >= 0f && u + v <= 1f && Vector3.Dot(ac, q) / det > 0f;
        }
    }

    /// <summary>Views the backend meets: a plain right-handed look-at, and the camera's, which flips z for its left-handed world.</summary>
    public static TheoryData<string, string> FacingCases
    {
        get
        {
            var data = new TheoryData<string, string>();
            // Five shapes in three setups give fifteen cases.
            foreach (var name in new[] { "box", "wedge", "sphere", "rounded box", "cone" })
            {
                data.Add(name, "right-handed look-at");
                data.Add(name, "z-flipping camera");
                data.Add(name, "z-flipping camera, mirrored model");
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(FacingCases))]
    public void Faces_turned_to_the_camera_are_the_ones_the_backend_keeps(string name, string setup)
    {
        // Off all three axes, so that each shape shows faces on several sides.
        var eye = new Vector3(3f, 4f, -6f);
        Matrix4x4 view;
        if (setup == "right-handed look-at")
        {
            view = Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY);
        }
        else
        {
            // As the engine's camera builds it: x right, y up, z ahead; the inverse of its world matrix, then z flipped.
            var forward = Vector3.Normalize(-eye);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            var up = Vector3.Cross(forward, right);
            var cameraWorld = new Matrix4x4(
                right.X, right.Y, right.Z, 0,
                up.X, up.Y, up.Z, 0,
                forward.X, forward.Y, forward.Z, 0,
                eye.X, eye.Y, eye.Z, 1);
            // System.Numerics multiplies row vectors from the left: the rows above are the
            // camera's axes and its position, and their inverse takes world points to camera
            // space. The z flip then follows, as the projection looks along -z.
            Matrix4x4.Invert(cameraWorld, out var inverse);
            view = inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
        var model = setup.EndsWith("mirrored model") ? Matrix4x4.CreateScale(-1f, 1f, 1f) : Matrix4x4.Identity;
        var mesh = Make(name);
        // Products apply from left to right: model, view, then projection.
        var viewProjection = model * view * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 100f);
        // The backend keeps counter-clockwise screen triangles, or clockwise ones when model and view together mirror.
        bool keepClockwise = MeshBuilder.Mirrors(model) != MeshBuilder.Mirrors(view);

        int facing = 0, kept = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            var worldA = Vector3.Transform(mesh.Positions[a], model);
            var worldNormal = Vector3.Normalize(Vector3.Cross(
                Vector3.Transform(mesh.Positions[b], model) - worldA,
                Vector3.Transform(mesh.Positions[c], model) - worldA));
            // Mirroring reverses the sense of the corners, so the cross product points inward
            // until it is negated.
            if (MeshBuilder.Mirrors(model)) worldNormal = -worldNormal;
            float towards = Vector3.Dot(worldNormal, eye - worldA);
            // A triangle seen almost edge-on has an area near zero on screen, where rounding could
            // decide its sign.
            if (MathF.Abs(towards) < 1e-3f) continue;
            var pa = Project(mesh.Positions[a], viewProjection);
            var pb = Project(mesh.Positions[b], viewProjection);
            var pc = Project(mesh.Positions[c], viewProjection);
            // Twice the signed area on screen; with y up, a positive value is counter-clockwise.
            float screenArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            // The look-at mirrors nothing, so counter-clockwise is kept. The z-flipping camera
            // alone mirrors once and keeps clockwise. With a mirrored model as well, the two flips
            // cancel and counter-clockwise is kept again.
            bool keptByBackend = keepClockwise ? screenArea < 0 : screenArea > 0;
            Assert.True(keptByBackend == towards > 0, $"{name}, {setup}: triangle {t} facing {towards > 0} but kept {keptByBackend}");
            if (towards > 0) facing++;
            if (keptByBackend) kept++;
        }
        // Requires at least one facing triangle, so the loop cannot pass by skipping them all.
        Assert.True(facing > 0 && kept == facing);
    }

    [Fact]
    public void The_engine_camera_view_mirrors_and_a_look_at_does_not()
    {
        Assert.False(MeshBuilder.Mirrors(Matrix4x4.CreateLookAt(new Vector3(1, 2, 3), Vector3.Zero, Vector3.UnitY)));
        Assert.True(MeshBuilder.Mirrors(Matrix4x4.CreateScale(1f, 1f, -1f)));
        // Two flipped axes cancel, as -1 x 1 x -1 = 1, and moving the mesh changes no handedness.
        Assert.False(MeshBuilder.Mirrors(Matrix4x4.CreateScale(-1f, 1f, -1f) * Matrix4x4.CreateTranslation(4, 5, 6)));
    }

    [Fact]
    public void Wedge_slope_rises_along_plus_z()
    {
        var mesh = MeshBuilder.Wedge(new Vector3(2f, 1f, 4f), Paint);
        // The slope climbs 1 over a length of 4, along (0, 1, 4); (0, 4, -1) is at right angles to
        // it, since 4 - 4 = 0, and points up and toward the low end.
        var slopeNormal = Vector3.Normalize(new Vector3(0, 4f, -1f));
        int slopeVertices = 0;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (Vector3.Distance(mesh.Normals[i], slopeNormal) > 1e-4f) continue;
            slopeVertices++;
            var p = mesh.Positions[i];
            // Low at the near end, high at the far end.
            Assert.Equal(p.Z < 0 ? -0.5f : 0.5f, p.Y, 5);
        }
        // Without this count a wedge with no such slope would skip every vertex and pass.
        Assert.Equal(4, slopeVertices);
    }

    [Fact]
    public void Plane_is_a_grid_of_the_requested_subdivisions()
    {
        var mesh = MeshBuilder.Plane(3f, 30f, Paint, 2, 40);
        // A grid of 2 by 40 cells has 3 x 41 = 123 vertices and, at two triangles a cell, 160
        // triangles.
        Assert.Equal(3 * 41, mesh.VertexCount);
        Assert.Equal(2 * 2 * 40, mesh.TriangleCount);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(mesh.Positions, p => Assert.Equal(0f, p.Y));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Non_positive_sizes_are_refused(float bad)
    {
        // NaN compares false with everything, so a check written only as "at most zero" would let
        // it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1, bad, 1), Paint));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(bad, Paint));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cylinder(1, bad, Paint));
    }

    [Fact]
    public void Too_few_segments_are_refused()
    {
        // Each call is one below what makes a shape: two sides enclose no volume, and zero
        // subdivisions leave no cells.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cylinder(1, 1, Paint, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(1, Paint, 1, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Plane(1, 1, Paint, 0, 4));
    }

    [Fact]
    public void Plane_past_sixteen_bit_indices_is_refused()
    {
        // 255 x 256 cells need 256 x 257 = 65,792 vertices, past the 65,536 that sixteen bits can
        // number; 255 x 255 cells need 65,536 and just fit.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Plane(1, 1, Paint, 255, 256));
        Assert.Equal(MeshBuilder.MaxVertices, MeshBuilder.Plane(1, 1, Paint, 255, 255).VertexCount);
    }

    // ---- merging ----

    [Fact]
    public void Merge_places_parts_and_offsets_their_indices()
    {
        var box = MeshBuilder.Box(Vector3.One, Paint);
        var merged = new MeshBuilder()
            .Add(box, Matrix4x4.CreateTranslation(5, 0, 0))
            .Add(box, Matrix4x4.CreateTranslation(-5, 2, 0))
            .Build("Pair");

        Assert.Equal("Pair", merged.Name);
        Assert.Equal(2 * box.VertexCount, merged.VertexCount);
        Assert.Equal(2 * box.Indices.Length, merged.Indices.Length);
        // Parts are appended in the order added: the first keeps its indices, and the second's are
        // raised by the first's vertex count.
        for (int i = 0; i < box.Indices.Length; i++)
        {
            Assert.Equal(box.Indices[i], merged.Indices[i]);
            Assert.Equal(box.Indices[i] + box.VertexCount, merged.Indices[box.Indices.Length + i]);
        }
        // The first box spans x 4.5 to 5.5 and y -0.5 to 0.5, the second x -5.5 to -4.5 and y 1.5
        // to 2.5; the bounds cover both.
        AssertClose(new Vector3(-5.5f, -0.5f, -0.5f), merged.Bounds.Min, "min");
        AssertClose(new Vector3(5.5f, 2.5f, 0.5f), merged.Bounds.Max, "max");
    }

    [Fact]
    public void Merge_rotates_normals_with_the_part()
    {
        var box = MeshBuilder.Box(Vector3.One, Paint);
        // The move is there to show that it leaves normals alone. For a pure rotation,
        // transforming the normal directly gives the right expected value.
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 3, 0);
        var merged = new MeshBuilder().Add(box, turn).Build("Turned");
        for (int i = 0; i < box.VertexCount; i++)
            AssertClose(Vector3.TransformNormal(box.Normals[i], turn), merged.Normals[i], $"vertex {i}");
    }

    /// <summary>
    /// Uneven scales tilt normals away from their faces if these are transformed like positions,
    /// and an odd number of negative scales turns triangles inside out unless their corner order is
    /// reversed.
    /// </summary>
    public static TheoryData<string, Matrix4x4> AwkwardTransforms => new()
    {
        { "non-uniform scale", Matrix4x4.CreateScale(1f, 3f, 0.5f) },
        { "scale then turn", Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateRotationX(0.7f) * Matrix4x4.CreateTranslation(1, 2, 3) },
        { "mirror", Matrix4x4.CreateScale(-1f, 1f, 1f) },
        { "mirror and squash", Matrix4x4.CreateScale(1f, -2f, 0.5f) * Matrix4x4.CreateRotationY(0.4f) },
    };

    [Theory]
    [MemberData(nameof(AwkwardTransforms))]
    public void Merge_keeps_flat_faces_outward_with_normals_perpendicular(string label, Matrix4x4 transform)
    {
        foreach (var part in new[] { MeshBuilder.Wedge(new Vector3(2f, 1f, 4f), Paint), MeshBuilder.Box(new Vector3(1f, 2f, 3f), Paint) })
        {
            var merged = new MeshBuilder().Add(part, transform).Build(label);
            // The inside point goes through the same transform as the part, so it is still inside.
            // The wedge needs its own point, as the origin lies on its slope.
            var inside = Vector3.Transform(part.Name == "Wedge" ? new Vector3(0, -0.25f, 1f) : Vector3.Zero, transform);
            for (int t = 0; t < merged.TriangleCount; t++)
            {
                var (a, b, c) = Corners(merged, t);
                var face = FaceNormal(merged, t);
                var centroid = (merged.Positions[a] + merged.Positions[b] + merged.Positions[c]) / 3f;
                Assert.True(Vector3.Dot(face, centroid - inside) > 0, $"{label} {part.Name}: triangle {t} turned inward");
                // Flat faces: every corner's normal is the face's own, which only the inverse transpose gets right.
                foreach (int v in new[] { a, b, c })
                    AssertClose(face, merged.Normals[v], $"{label} {part.Name}: vertex {v}");
            }
        }
    }

    [Fact]
    public void Merge_tints_colours_and_leaves_untinted_parts_alone()
    {
        // White multiplied by the tint is the tint itself, alpha included, so the expected colour
        // can be written down directly.
        var white = MeshBuilder.Box(Vector3.One, Color.White);
        var merged = new MeshBuilder()
            .Add(white, Matrix4x4.Identity, new Color(0.5f, 0.25f, 1f, 0.5f))
            .Add(MeshBuilder.Box(Vector3.One, Paint), Matrix4x4.Identity)
            .Build("Tinted");
        for (int i = 0; i < white.VertexCount; i++)
        {
            Assert.Equal(new Color(0.5f, 0.25f, 1f, 0.5f), merged.Colors[i]);
            Assert.Equal(Paint, merged.Colors[white.VertexCount + i]);
        }
    }

    [Fact]
    public void Merge_refuses_to_pass_sixteen_bit_indices()
    {
        // A 200 x 200 grid has 201 x 201 = 40,401 vertices: one fits, two make 80,802.
        var big = MeshBuilder.Plane(1, 1, Paint, 200, 200);
        var builder = new MeshBuilder().Add(big, Matrix4x4.Identity);
        var error = Assert.Throws<InvalidOperationException>(() => builder.Add(big, Matrix4x4.Identity));
        Assert.Contains("65536", error.Message);
        // The refused part must leave nothing behind, so the builder still holds the first part
        // only.
        Assert.Equal(big.VertexCount, builder.VertexCount);
    }

    // ---- helpers ----

    static (int A, int B, int C) Corners(Mesh mesh, int triangle) =>
        (mesh.Indices[triangle * 3], mesh.Indices[triangle * 3 + 1], mesh.Indices[triangle * 3 + 2]);

    /// <summary>
    /// The corner order sets which way this points. The triangle must have some area, or
    /// normalising a zero vector gives NaN.
    /// </summary>
    static Vector3 FaceNormal(Mesh mesh, int triangle)
    {
        var (a, b, c) = Corners(mesh, triangle);
        var p = mesh.Positions;
        return Vector3.Normalize(Vector3.Cross(p[b] - p[a], p[c] - p[a]));
    }

    /// <summary>
    /// The cross product's length is the area of the parallelogram on the two edges; half of it is
    /// the triangle.
    /// </summary>
    static float TriangleArea(Mesh mesh, int triangle)
    {
        var (a, b, c) = Corners(mesh, triangle);
        var p = mesh.Positions;
        return Vector3.Cross(p[b] - p[a], p[c] - p[a]).Length() * 0.5f;
    }

    /// <summary>
    /// Divides by W to get screen coordinates from -1 to 1 with y up. The point must be in front of
    /// the camera, since a negative W would flip both axes; the test's eye is about 7.8 from the
    /// origin, well clear of the shapes.
    /// </summary>
    static Vector2 Project(Vector3 p, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    /// <summary>
    /// Compares the distance between the points, not each axis alone. A NaN in either fails,
    /// because the comparison is then false.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
}
