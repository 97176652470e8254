using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>The coins of the race: a bright stud and a big gold stud, both facing the car (their discs face -z).</summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class StudModel
{
    public const float Radius = 0.4f;
    public const float GoldRadius = 0.62f;
    /// <summary>Height of a stud's centre above the road.</summary>
    public const float HoverHeight = 0.7f;

    static readonly Vector3 FaceCar = new(90f, 0f, 0f);
    static Mesh? stud, gold;

    public static Mesh Stud => stud ??= BuildStud();
    public static Mesh Gold => gold ??= BuildGold();

    static Mesh BuildStud()
    {
        var builder = new MeshBuilder();
        builder.Add(MeshBuilder.Cylinder(Radius, 0.14f, Sunny, 18), At(Vector3.Zero, FaceCar));
        builder.Add(MeshBuilder.Cylinder(Radius * 0.62f, 0.24f, new Color(1f, 0.95f, 0.55f), 14), At(Vector3.Zero, FaceCar));
        return builder.Build("Stud");
    }

    static Mesh BuildGold()
    {
        var builder = new MeshBuilder();
        builder.Add(MeshBuilder.Cylinder(GoldRadius, 0.16f, LaneWhite, 22), At(Vector3.Zero, FaceCar));
        builder.Add(MeshBuilder.Cylinder(GoldRadius * 0.86f, 0.24f, ModelKit.Gold, 22), At(Vector3.Zero, FaceCar));
        // Four round knobs, like the top of a toy brick, make it read as the special one.
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * 0.2f;
            float y = (i < 2 ? -1f : 1f) * 0.2f;
            builder.Add(MeshBuilder.Cylinder(0.13f, 0.36f, new Color(1f, 0.85f, 0.3f), 10), At(new Vector3(x, y, 0f), FaceCar));
        }
        return builder.Build("Gold Stud");
    }
}

/// <summary>The boost pickups: a rocket for a random boost vehicle, a little jet for the jet.</summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class BoostPickupModel
{
    static Mesh? rocket, jet;

    public static Mesh Rocket => rocket ??= BuildRocket();
    public static Mesh Jet => jet ??= BuildJet();

    static Mesh BuildRocket()
    {
        var builder = new MeshBuilder();
        builder.Add(MeshBuilder.Capsule(0.3f, 1.1f, LaneWhite, 12), At(0f, 0f, 0f));
        builder.Add(MeshBuilder.Cone(0.3f, 0.45f, KerbRed, 12), At(0f, 0.62f, 0f));
        builder.Add(MeshBuilder.Cylinder(0.14f, 0.08f, Glass, 10), At(new Vector3(0f, 0.15f, -0.27f), new Vector3(90f, 0f, 0f)));
        for (int i = 0; i < 3; i++)
        {
            float yaw = i * 120f;
            var fin = MeshBuilder.Wedge(new Vector3(0.06f, 0.4f, 0.35f), KerbRed);
            // Push each fin out from the body, then turn it to its place round the rocket.
            builder.Add(fin, At(0f, 0f, 0.32f) * At(new Vector3(0f, -0.35f, 0f), new Vector3(0f, yaw, 0f)));
        }
        builder.Add(MeshBuilder.Cone(0.2f, 0.35f, Warning, 10), At(new Vector3(0f, -0.7f, 0f), new Vector3(180f, 0f, 0f)));
        return builder.Build("Boost Rocket");
    }

    static Mesh BuildJet()
    {
        var builder = new MeshBuilder();
        var body = new Color(0.25f, 0.55f, 1f);
        builder.Add(MeshBuilder.Capsule(0.28f, 1.5f, body, 12), At(Vector3.Zero, new Vector3(90f, 0f, 0f)));
        builder.Add(MeshBuilder.RoundedBox(new Vector3(1.8f, 0.08f, 0.5f), 0.04f, LaneWhite, 1), At(0f, 0f, 0.05f));
        builder.Add(MeshBuilder.RoundedBox(new Vector3(0.08f, 0.45f, 0.3f), 0.04f, KerbRed, 1), At(0f, 0.3f, 0.6f));
        builder.Add(MeshBuilder.Sphere(0.16f, Glass, 6, 8), At(0f, 0.18f, -0.35f));
        return builder.Build("Boost Jet");
    }
}

/// <summary>The start gantry: two pillars and a chequered banner over the whole road.</summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class StartGateModel
{
    static Mesh? mesh;

    public static Mesh Mesh => mesh ??= Build();

    static Mesh Build()
    {
        var builder = new MeshBuilder();
        foreach (float x in new[] { -5.6f, 5.6f })
        {
            builder.AddStanding(new Vector3(0.7f, 6f, 0.7f), 0.2f, KerbRed, x, 0f, 0f);
            builder.Add(MeshBuilder.Sphere(0.5f, Sunny, 6, 10), At(x, 6.3f, 0f));
        }
        const int columns = 14, rows = 2;
        float cell = 11.2f / columns;
        var black = MeshBuilder.Box(new Vector3(cell, 0.6f, 0.3f), new Color(0.12f, 0.12f, 0.14f));
        var white = MeshBuilder.Box(new Vector3(cell, 0.6f, 0.3f), LaneWhite);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                builder.Add((r + c) % 2 == 0 ? black : white, At(-5.6f + cell * (c + 0.5f), 5.0f + r * 0.6f, 0f));
        // A chequered start line across the road.
        var tile = MeshBuilder.Box(new Vector3(0.6f, 0.02f, 0.6f), LaneWhite);
        for (int c = 0; c < 16; c++)
            for (int r = 0; r < 2; r++)
                if ((r + c) % 2 == 0) builder.Add(tile, At(-4.5f + 0.6f * c, 0.02f, -0.3f + 0.6f * r));
        return builder.Build("Start Gate");
    }
}
