using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

public enum RoofShape
{
    Gable,
    Pyramid,
    Flat,
    Dome,
}

/// <summary>How one kind of house looks.</summary>
public readonly record struct HouseStyle(string Name, Color Wall, Color Roof, RoofShape Shape, int Floors);

/// <summary>A chunky toy house whose front, with door and windows, faces -x (toward the road from its right).</summary>
/// <remarks>Its frontage runs along z; it stands on y = 0 around its origin. Turn it half round for the left side.</remarks>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class HouseModel
{
    public const float Frontage = 5f;
    public const float Depth = 4.4f;
    public const float FloorHeight = 2.3f;

    public static readonly HouseStyle[] Styles =
    [
        new("House_Red_Gable", new Color(0.96f, 0.40f, 0.36f), new Color(0.22f, 0.34f, 0.70f), RoofShape.Gable, 1),
        new("House_Yellow_Pyramid", new Color(1.00f, 0.84f, 0.30f), new Color(0.86f, 0.24f, 0.22f), RoofShape.Pyramid, 1),
        new("House_Blue_Flat", new Color(0.45f, 0.70f, 0.98f), new Color(0.96f, 0.96f, 0.96f), RoofShape.Flat, 2),
        new("House_Mint_Gable", new Color(0.55f, 0.88f, 0.70f), new Color(1.00f, 0.55f, 0.15f), RoofShape.Gable, 2),
        new("House_Pink_Dome", new Color(1.00f, 0.62f, 0.78f), new Color(0.58f, 0.36f, 0.86f), RoofShape.Dome, 1),
        new("House_Orange_Pyramid", new Color(1.00f, 0.64f, 0.30f), new Color(0.16f, 0.62f, 0.62f), RoofShape.Pyramid, 2),
    ];

    static readonly Dictionary<string, Mesh> cache = new();

    public static Mesh Mesh(HouseStyle style)
    {
        if (cache.TryGetValue(style.Name, out var mesh)) return mesh;
        mesh = Build(style, trim: true);
        cache[style.Name] = mesh;
        return mesh;
    }

    const float WallRadius = 0.3f, PlinthRadius = 0.1f, PlinthHeight = 0.3f;
    static readonly Vector3 PlinthSize = new(Depth + 0.2f, PlinthHeight, Frontage + 0.2f);

    /// <summary>
    /// A new house, not cached. Trimmed, it leaves out what no camera sees: the undersides on the ground, the
    /// flat of the back (the road's cameras are all in front of it), and what lies inside its other parts.
    /// Untrimmed keeps every face (to compare the look).
    /// </summary>
    public static Mesh Build(HouseStyle style, bool trim)
    {
        var builder = new MeshBuilder();
        float height = FloorHeight * Math.Max(1, style.Floors);
        var wallSize = new Vector3(Depth, height, Frontage);
        var inWall = Standing(wallSize, WallRadius, 0f, 0f, 0f);
        var inPlinth = Standing(PlinthSize, PlinthRadius, 0f, 0f, 0f);
        var roof = RoofRoom(style, height);
        builder.AddStanding(wallSize, WallRadius, style.Wall, 0f, 0f, 0f, HiddenIn(trim, inPlinth, roof, Behind(Depth * 0.5f)));
        // A plinth in a darker tone grounds the house on the pavement.
        builder.AddStanding(PlinthSize, PlinthRadius, style.Wall * 0.75f, 0f, 0f, 0f, HiddenIn(trim, Ground, inWall, Behind(PlinthSize.X * 0.5f)));
        AddFront(builder, style, trim, inWall, inPlinth);
        AddRoof(builder, style, height, HiddenIn(trim, inWall, roof));
        return builder.Build(style.Name);
    }

    /// <summary>The flat of a back face at <paramref name="x"/>: it looks away from the road, where every camera is.</summary>
    static Func<Vector3, bool> Behind(float x) => p => p.X >= x - 1e-4f;

    /// <summary>The solid part of the roof that sits on the walls, which hides the walls' top and what stands in it.</summary>
    static Func<Vector3, bool> RoofRoom(HouseStyle style, float top) => style.Shape switch
    {
        // The two slopes together: a prism from the eaves up to the ridge.
        RoofShape.Gable => p => p.Y >= top - 1e-4f && MathF.Abs(p.Z) <= Frontage * 0.5f + Overhang
            && p.Y - top <= GableRise * (1f - MathF.Abs(p.X) / (Depth * 0.5f + Overhang)) + 1e-4f,
        RoofShape.Flat => Standing(FlatRoofSize, RoofRadius, 0f, top - 0.05f, 0f),
        RoofShape.Dome => Standing(DomeRoofSize, DomeRoofRadius, 0f, top - 0.05f, 0f),
        _ => _ => false,
    };

    static void AddFront(MeshBuilder builder, HouseStyle style, bool trim, Func<Vector3, bool> inWall, Func<Vector3, bool> inPlinth)
    {
        float front = -Depth * 0.5f;
        var sunk = HiddenIn(trim, inWall, inPlinth);
        var doorSize = new Vector3(0.2f, 1.5f, 1.0f);
        const float doorRadius = 0.08f;
        builder.AddStanding(doorSize, doorRadius, Door, front - 0.05f, 0.15f, 0f, sunk);
        builder.Add(MeshBuilder.Sphere(0.07f, Sunny, 4, 6), At(front - 0.17f, 0.9f, 0.3f),
            hiddenIn: HiddenIn(trim, Standing(doorSize, doorRadius, front - 0.05f, 0.15f, 0f)));
        var frameSize = new Vector3(0.12f, 1.05f, 1.05f);
        const float frameRadius = 0.06f;
        var frame = MeshBuilder.RoundedBox(frameSize, frameRadius, LaneWhite, 1);
        var pane = MeshBuilder.Box(new Vector3(0.1f, 0.8f, 0.8f), Glass);
        for (int floor = 0; floor < Math.Max(1, style.Floors); floor++)
        {
            float y = floor * FloorHeight + 1.35f;
            for (int side = -1; side <= 1; side++)
            {
                // The ground floor's middle is the door.
                if (side == 0 && floor == 0) continue;
                float z = side * 1.55f;
                var at = At(front - 0.04f, y, z);
                builder.Add(frame, at, hiddenIn: sunk);
                builder.Add(pane, At(front - 0.08f, y, z), hiddenIn: HiddenIn(trim, MeshBuilder.InsideRoundedBox(frameSize, frameRadius, 1, at)));
            }
        }
    }

    const float Overhang = 0.35f, GableRise = 1.7f, RoofRadius = 0.12f, DomeRoofRadius = 0.1f;
    static readonly Vector3 FlatRoofSize = new(Depth + Overhang, 0.35f, Frontage + Overhang);
    static readonly Vector3 DomeRoofSize = new(Depth + Overhang, 0.25f, Frontage + Overhang);

    static void AddRoof(MeshBuilder builder, HouseStyle style, float top, IReadOnlyList<Func<Vector3, bool>>? hiddenIn)
    {
        switch (style.Shape)
        {
            case RoofShape.Gable:
            {
                float half = Depth * 0.5f + Overhang;
                var slope = MeshBuilder.Wedge(new Vector3(Frontage + Overhang * 2f, GableRise, half), style.Roof);
                // Each wedge rises toward the ridge in the middle; the ridge runs along the street.
                builder.Add(slope, At(new Vector3(-half * 0.5f, top + GableRise * 0.5f, 0f), new Vector3(0f, 90f, 0f)));
                builder.Add(slope, At(new Vector3(half * 0.5f, top + GableRise * 0.5f, 0f), new Vector3(0f, -90f, 0f)));
                builder.AddStanding(new Vector3(0.6f, 1.4f, 0.6f), 0.12f, style.Wall * 0.7f, 0.8f, top + 0.3f, 1.4f, hiddenIn);
                break;
            }
            case RoofShape.Pyramid:
            {
                float half = MathF.Max(Depth, Frontage) * 0.5f + Overhang;
                float rise = 1.9f;
                builder.Add(MeshBuilder.Cone(half * MathF.Sqrt(2f), rise, style.Roof, 4), At(new Vector3(0f, top + rise * 0.5f, 0f), new Vector3(0f, 45f, 0f)));
                break;
            }
            case RoofShape.Flat:
                builder.AddStanding(FlatRoofSize, RoofRadius, style.Roof, 0f, top - 0.05f, 0f, hiddenIn == null ? null : [hiddenIn[0]]);
                builder.Add(MeshBuilder.Cylinder(0.5f, 0.9f, new Color(0.85f, 0.4f, 0.3f), 10), At(0.6f, top + 0.75f, -1.2f), hiddenIn: hiddenIn);
                builder.Add(MeshBuilder.Cone(0.6f, 0.4f, style.Roof, 10), At(0.6f, top + 1.4f, -1.2f));
                break;
            case RoofShape.Dome:
                builder.AddStanding(DomeRoofSize, DomeRoofRadius, style.Roof, 0f, top - 0.05f, 0f, hiddenIn == null ? null : [hiddenIn[0]]);
                builder.Add(MeshBuilder.Sphere(Depth * 0.45f, style.Roof, 8, 14), At(0f, top + 0.1f, 0f), hiddenIn: hiddenIn);
                builder.Add(MeshBuilder.Sphere(0.25f, Sunny, 4, 8), At(0f, top + Depth * 0.45f + 0.25f, 0f));
                break;
        }
    }

    // ---- the better tiers' extras: a front garden and the ground's baked shade ----

    /// <summary>Width and depth of the patch of ground around a house that carries its baked shade.</summary>
    public static readonly Vector2 YardSize = new(Depth + 4f, Frontage + 4f);
    const int YardTexels = 32;
    static readonly Color Flower = new(1f, 0.45f, 0.7f);

    static Mesh? garden, yard;
    static Texture? yardLightmap;

    /// <summary>Two flowering bushes at the front corners.</summary>
    public static Mesh Garden => garden ??= BuildGarden();

    /// <summary>Grass-coloured ground just above the grass around the house, for its lightmap to darken.</summary>
    public static Mesh Yard => yard ??= MeshBuilder.Plane(YardSize.X, YardSize.Y, Grass);

    /// <summary>
    /// The soft shade a house casts on the ground round its walls, baked as a small greyscale picture over
    /// <see cref="Yard"/>: white (unchanged) away from the house, darker toward its walls.
    /// </summary>
    public static Texture YardLightmap => yardLightmap ??= BuildYardLightmap();

    static Mesh BuildGarden()
    {
        var builder = new MeshBuilder();
        var bush = MeshBuilder.Sphere(0.42f, LeafDark, 5, 8);
        var bloom = MeshBuilder.Sphere(0.09f, Flower, 3, 6);
        var yellow = MeshBuilder.Sphere(0.08f, Sunny, 3, 6);
        float front = -Depth * 0.5f - 0.15f;
        foreach (float z in new[] { -Frontage * 0.5f + 0.3f, Frontage * 0.5f - 0.3f })
        {
            builder.Add(bush, Scaled(new Vector3(1f, 0.8f, 1.2f), new Vector3(front, 0.3f, z)));
            builder.Add(bloom, At(front - 0.3f, 0.5f, z - 0.2f));
            builder.Add(yellow, At(front - 0.25f, 0.6f, z + 0.2f));
            builder.Add(bloom, At(front - 0.1f, 0.68f, z + 0.05f));
        }
        return builder.Build("Garden");
    }

    static Texture BuildYardLightmap()
    {
        var map = new Texture(YardTexels, YardTexels) { Name = "Yard Lightmap" };
        float halfX = Depth * 0.5f + 0.1f, halfZ = Frontage * 0.5f + 0.1f;
        for (int ty = 0; ty < YardTexels; ty++)
            for (int tx = 0; tx < YardTexels; tx++)
            {
                // The plane's u runs along x and v along z; pictures are stored top row first (v = 1).
                float x = ((tx + 0.5f) / YardTexels - 0.5f) * YardSize.X;
                float z = (0.5f - (ty + 0.5f) / YardTexels) * YardSize.Y;
                float dx = MathF.Max(0f, MathF.Abs(x) - halfX), dz = MathF.Max(0f, MathF.Abs(z) - halfZ);
                float outside = MathF.Sqrt(dx * dx + dz * dz);
                byte shade = (byte)MathF.Round(255f * (1f - 0.55f * MathF.Exp(-outside / 1f)));
                int i = (ty * YardTexels + tx) * 4;
                map.Pixels[i] = map.Pixels[i + 1] = map.Pixels[i + 2] = shade;
                map.Pixels[i + 3] = 255;
            }
        return map;
    }
}
