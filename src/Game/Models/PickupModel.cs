using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>
/// The pickups besides studs and boosts: the letters of the name, the treats, the knock-over cone. Each is
/// centred on its origin (the spinning child carries it at hover height), facing the car.
/// </summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class PickupModel
{
    /// <summary>The letters of the name the run collects, each once.</summary>
    public const string Letters = "PALORY";

    // Each glyph on a grid of three columns and five rows, top row first; '#' is a brick.
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['P'] = ["##.", "#.#", "##.", "#..", "#.."],
        ['A'] = [".#.", "#.#", "###", "#.#", "#.#"],
        ['L'] = ["#..", "#..", "#..", "#..", "###"],
        ['O'] = ["###", "#.#", "#.#", "#.#", "###"],
        ['R'] = ["##.", "#.#", "##.", "#.#", "#.#"],
        ['Y'] = ["#.#", "#.#", ".#.", ".#.", ".#."],
    };

    static readonly Color[] LetterColours =
        [KerbRed, new(0.25f, 0.60f, 1f), new(0.35f, 0.80f, 0.30f), Sunny, new(0.70f, 0.40f, 0.95f), Warning];

    static readonly Dictionary<char, Mesh> letters = new();
    static Mesh? gift, iceCream, balloon, cone;

    public static Mesh Letter(char letter)
    {
        if (!letters.TryGetValue(letter, out var mesh))
        {
            mesh = BuildLetter(letter);
            letters[letter] = mesh;
        }
        return mesh;
    }

    public static Mesh Gift => gift ??= BuildGift();
    public static Mesh IceCream => iceCream ??= BuildIceCream();
    public static Mesh Balloon => balloon ??= BuildBalloon();
    /// <summary>A traffic cone standing on its base at y = 0.</summary>
    public static Mesh Cone => cone ??= BuildCone();

    /// <summary>A round white badge with the letter built of toy bricks on its face.</summary>
    static Mesh BuildLetter(char letter)
    {
        var b = new MeshBuilder();
        int index = Letters.IndexOf(letter);
        var colour = LetterColours[Math.Max(0, index) % LetterColours.Length];
        b.Add(MeshBuilder.Cylinder(0.62f, 0.16f, LaneWhite, 20), At(Vector3.Zero, new Vector3(90f, 0f, 0f)));
        b.Add(MeshBuilder.Cylinder(0.66f, 0.1f, colour, 20), At(new Vector3(0f, 0f, 0.03f), new Vector3(90f, 0f, 0f)));
        if (!Glyphs.TryGetValue(letter, out var rows)) rows = Glyphs['O'];
        const float cell = 0.17f;
        var brick = MeshBuilder.RoundedBox(new Vector3(cell * 0.94f, cell * 0.94f, 0.12f), 0.03f, colour, 1);
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] != '#') continue;
                float x = (c - 1) * cell;
                float y = (2 - r) * cell;
                // Both faces, so the letter reads while the badge spins.
                b.Add(brick, At(x, y, -0.12f));
                b.Add(brick, At(-x, y, 0.12f));
            }
        return b.Build("Letter " + letter);
    }

    static Mesh BuildGift()
    {
        var b = new MeshBuilder();
        var paper = new Color(0.95f, 0.35f, 0.60f);
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.8f, 0.7f, 0.8f), 0.08f, paper, 2), Matrix4x4.Identity);
        b.Add(MeshBuilder.Box(new Vector3(0.82f, 0.72f, 0.16f), Sunny), Matrix4x4.Identity);
        b.Add(MeshBuilder.Box(new Vector3(0.16f, 0.72f, 0.82f), Sunny), Matrix4x4.Identity);
        foreach (float yaw in new[] { -40f, 40f })
            b.Add(MeshBuilder.Capsule(0.09f, 0.4f, Sunny, 6), At(new Vector3(0f, 0.45f, 0f), new Vector3(0f, yaw, 60f)));
        return b.Build("Gift");
    }

    static Mesh BuildIceCream()
    {
        var b = new MeshBuilder();
        var wafer = new Color(0.90f, 0.68f, 0.38f);
        b.Add(MeshBuilder.Cone(0.3f, 0.7f, wafer, 12), At(new Vector3(0f, -0.25f, 0f), new Vector3(180f, 0f, 0f)));
        b.Add(MeshBuilder.Sphere(0.32f, new Color(1f, 0.72f, 0.82f), 8, 12), At(0f, 0.2f, 0f));
        b.Add(MeshBuilder.Sphere(0.26f, new Color(0.98f, 0.95f, 0.85f), 8, 12), At(0f, 0.5f, 0f));
        b.Add(MeshBuilder.Sphere(0.08f, KerbRed, 4, 8), At(0f, 0.78f, 0f));
        return b.Build("Ice Cream");
    }

    static Mesh BuildBalloon()
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Sphere(0.42f, new Color(0.30f, 0.75f, 1f), 10, 14), Matrix4x4.CreateScale(1f, 1.15f, 1f) * At(0f, 0.2f, 0f));
        b.Add(MeshBuilder.Cone(0.08f, 0.1f, new Color(0.30f, 0.75f, 1f), 6), At(0f, -0.3f, 0f));
        b.Add(MeshBuilder.Cylinder(0.015f, 0.6f, LaneWhite, 4), At(0f, -0.6f, 0f));
        return b.Build("Balloon");
    }

    static Mesh BuildCone()
    {
        var b = new MeshBuilder();
        b.AddStanding(new Vector3(0.7f, 0.08f, 0.7f), 0.03f, Warning, 0f, 0f, 0f);
        b.Add(MeshBuilder.Cone(0.28f, 0.85f, Warning, 12), At(0f, 0.5f, 0f));
        b.Add(MeshBuilder.Cylinder(0.21f, 0.12f, LaneWhite, 12), At(0f, 0.45f, 0f));
        return b.Build("Traffic Cone");
    }
}

/// <summary>Pads painted on the road that the trigger volumes stand on: a spring and a speed strip, one lane wide.</summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class PadModel
{
    public const float Width = 2.2f;

    static Mesh? spring, speed;

    public static Mesh Spring => spring ??= BuildSpring();
    public static Mesh Speed => speed ??= BuildSpeed();

    static Mesh BuildSpring()
    {
        var b = new MeshBuilder();
        b.AddStanding(new Vector3(Width, 0.08f, 1.6f), 0.04f, Asphalt * 0.8f, 0f, 0f, 0f);
        // A coil of rings under a bright plate.
        for (int i = 0; i < 3; i++)
            b.Add(MeshBuilder.Cylinder(0.55f - i * 0.05f, 0.06f, Metal, 14), At(0f, 0.12f + i * 0.07f, 0f));
        b.AddStanding(new Vector3(Width - 0.3f, 0.08f, 1.3f), 0.04f, new Color(0.35f, 0.85f, 0.35f), 0f, 0.32f, 0f);
        b.Add(MeshBuilder.Cone(0.4f, 0.05f, LaneWhite, 3), Matrix4x4.CreateRotationY(-MathF.PI * 0.5f) * At(0f, 0.42f, 0f));
        return b.Build("Spring Pad");
    }

    static Mesh BuildSpeed()
    {
        var b = new MeshBuilder();
        var strip = new Color(0.20f, 0.80f, 0.95f);
        b.AddStanding(new Vector3(Width, 0.04f, 3f), 0.02f, strip, 0f, 0f, 0f);
        // Chevrons pointing down the road, the way the car goes.
        for (int i = 0; i < 3; i++)
            b.Add(MeshBuilder.Cone(0.55f, 0.03f, LaneWhite, 3), Matrix4x4.CreateRotationY(-MathF.PI * 0.5f) * At(0f, 0.05f, -0.9f + i * 0.9f));
        return b.Build("Speed Pad");
    }
}
