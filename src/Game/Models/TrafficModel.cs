using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>
/// The town's other road users, all facing the car (their fronts toward -z) and standing on y = 0: a delivery
/// van, a long town bus, a scooter with its rider, and little karts with their drivers.
/// </summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class TrafficModel
{
    public const float VanWidth = 2.1f;
    public const float VanHeight = 2.3f;
    public const float VanLength = 4.4f;
    public const float BusWidth = 2.3f;
    public const float BusHeight = 2.7f;
    public const float BusLength = 10f;
    public const float ScooterHeight = 1.7f;
    public const float KartHeight = 0.8f;

    /// <summary>The paint of each kart variant.</summary>
    public static readonly Color[] KartColours = [new(0.95f, 0.30f, 0.25f), new(0.25f, 0.65f, 0.98f), new(0.55f, 0.85f, 0.25f)];
    /// <summary>Shirt and helmet of each driver variant.</summary>
    public static readonly (Color Shirt, Color Helmet)[] DriverLooks =
    [
        (new(0.98f, 0.55f, 0.15f), LaneWhite),
        (new(0.62f, 0.35f, 0.90f), Sunny),
        (new(0.20f, 0.75f, 0.70f), KerbRed),
    ];

    static readonly Color Skin = new(0.98f, 0.80f, 0.64f);
    static readonly Color Tyre = new(0.16f, 0.16f, 0.18f);
    static readonly Color VanPaint = new(1.00f, 0.78f, 0.22f);
    static readonly Color BusPaint = new(0.90f, 0.20f, 0.18f);
    static readonly Color SignBoard = new(0.15f, 0.15f, 0.18f);
    static readonly Vector3 WheelTurn = new(0f, 0f, 90f);

    static Mesh? van, bus, scooter, rider;
    static readonly Mesh?[] karts = new Mesh?[KartColours.Length];
    static readonly Mesh?[] drivers = new Mesh?[DriverLooks.Length];

    public static Mesh Van => van ??= BuildVan();
    public static Mesh Bus => bus ??= BuildBus();
    public static Mesh Scooter => scooter ??= BuildScooter();
    public static Mesh Rider => rider ??= BuildFigure("Scooter Rider", new Color(0.30f, 0.50f, 0.95f), KerbRed, seatedHeight: 0.95f);
    public static Mesh Kart(int variant) => karts[variant] ??= BuildKart(KartColours[variant]);
    public static Mesh Driver(int variant) => drivers[variant] ??= BuildFigure("Kart Driver " + variant, DriverLooks[variant].Shirt, DriverLooks[variant].Helmet, seatedHeight: 0.35f);

    static Mesh BuildVan()
    {
        var b = new MeshBuilder();
        float half = VanLength * 0.5f;
        // A tall box body with a rounded cab stepping down toward the car.
        b.AddStanding(new Vector3(VanWidth, VanHeight - 0.35f, VanLength - 1.1f), 0.3f, VanPaint, 0f, 0.35f, 0.55f);
        b.AddStanding(new Vector3(VanWidth, 1.45f, 1.3f), 0.35f, VanPaint, 0f, 0.35f, -half + 0.7f);
        b.Add(MeshBuilder.RoundedBox(new Vector3(VanWidth - 0.3f, 0.6f, 0.1f), 0.08f, Glass, 1), At(0f, 1.35f, -half + 0.04f));
        b.Add(MeshBuilder.RoundedBox(new Vector3(VanWidth + 0.06f, 0.22f, 0.2f), 0.08f, Metal, 1), At(0f, 0.45f, -half + 0.02f));
        foreach (float x in new[] { -0.72f, 0.72f })
            b.Add(MeshBuilder.Cylinder(0.16f, 0.08f, LaneWhite, 10), At(new Vector3(x, 0.8f, -half - 0.01f), new Vector3(90f, 0f, 0f)));
        // A stud painted on each side: the town's delivery service.
        foreach (float x in new[] { -VanWidth * 0.5f - 0.01f, VanWidth * 0.5f + 0.01f })
        {
            b.Add(MeshBuilder.Cylinder(0.45f, 0.04f, LaneWhite, 16), At(new Vector3(x, 1.45f, 0.8f), WheelTurn));
            b.Add(MeshBuilder.Cylinder(0.3f, 0.06f, KerbRed, 14), At(new Vector3(x, 1.45f, 0.8f), WheelTurn));
        }
        foreach (float z in new[] { -half + 0.85f, half - 0.75f })
            foreach (float x in new[] { -VanWidth * 0.5f + 0.1f, VanWidth * 0.5f - 0.1f })
                b.Add(MeshBuilder.Cylinder(0.38f, 0.32f, Tyre, 14), At(new Vector3(x, 0.38f, z), WheelTurn));
        return b.Build("Van");
    }

    /// <summary>
    /// A long red town bus with a white roof: a row of windows down each side, a big windscreen under the
    /// route sign, a door by the driver and two axles of big wheels.
    /// </summary>
    static Mesh BuildBus()
    {
        var b = new MeshBuilder();
        float half = BusLength * 0.5f;
        float side = BusWidth * 0.5f + 0.01f;
        b.AddStanding(new Vector3(BusWidth, BusHeight - 0.45f, BusLength), 0.3f, BusPaint, 0f, 0.35f, 0f);
        b.AddStanding(new Vector3(BusWidth - 0.1f, 0.12f, BusLength - 0.3f), 0.05f, LaneWhite, 0f, BusHeight - 0.12f, 0f);
        // A white band along each side under the windows, and the windows above it.
        foreach (float x in new[] { -side, side })
        {
            b.Add(MeshBuilder.RoundedBox(new Vector3(0.04f, 0.16f, BusLength - 0.5f), 0.05f, LaneWhite, 1), At(x, 1.25f, 0f));
            for (float z = -half + 2.1f; z < half - 0.6f; z += 1.3f)
                b.Add(MeshBuilder.RoundedBox(new Vector3(0.06f, 0.8f, 1.05f), 0.1f, Glass, 1), At(x, 1.85f, z));
        }
        // The door beside the driver, on the kerb side.
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.07f, 1.65f, 0.95f), 0.08f, Glass, 1), At(side, 1.2f, -half + 1.0f));
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.08f, 1.5f, 0.05f), 0.02f, Metal, 1), At(side + 0.01f, 1.2f, -half + 1.0f));
        // The front: windscreen, route sign with its number, headlights and bumper.
        b.Add(MeshBuilder.RoundedBox(new Vector3(BusWidth - 0.3f, 1.05f, 0.1f), 0.1f, Glass, 1), At(0f, 1.75f, -half - 0.01f));
        b.Add(MeshBuilder.RoundedBox(new Vector3(BusWidth - 0.5f, 0.3f, 0.1f), 0.06f, SignBoard, 1), At(0f, 2.45f, -half - 0.02f));
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.5f, 0.16f, 0.06f), 0.04f, Sunny, 1), At(0f, 2.45f, -half - 0.07f));
        foreach (float x in new[] { -0.75f, 0.75f })
            b.Add(MeshBuilder.Cylinder(0.17f, 0.08f, LaneWhite, 10), At(new Vector3(x, 0.75f, -half - 0.02f), new Vector3(90f, 0f, 0f)));
        b.Add(MeshBuilder.RoundedBox(new Vector3(BusWidth + 0.06f, 0.25f, 0.2f), 0.08f, Metal, 1), At(0f, 0.42f, -half + 0.02f));
        // The back: a window and two red lamps.
        b.Add(MeshBuilder.RoundedBox(new Vector3(BusWidth - 0.6f, 0.7f, 0.08f), 0.08f, Glass, 1), At(0f, 1.9f, half + 0.01f));
        foreach (float x in new[] { -0.85f, 0.85f })
            b.Add(MeshBuilder.RoundedBox(new Vector3(0.25f, 0.3f, 0.06f), 0.05f, KerbRed, 1), At(x, 0.8f, half + 0.02f));
        foreach (float z in new[] { -half + 1.7f, half - 2.0f })
            foreach (float x in new[] { -BusWidth * 0.5f + 0.12f, BusWidth * 0.5f - 0.12f })
            {
                b.Add(MeshBuilder.Cylinder(0.5f, 0.36f, Tyre, 16), At(new Vector3(x, 0.5f, z), WheelTurn));
                b.Add(MeshBuilder.Cylinder(0.22f, 0.4f, Metal, 12), At(new Vector3(x, 0.5f, z), WheelTurn));
            }
        return b.Build("Bus");
    }

    static Mesh BuildScooter()
    {
        var b = new MeshBuilder();
        var paint = new Color(0.35f, 0.80f, 0.95f);
        b.AddStanding(new Vector3(0.55f, 0.25f, 1.5f), 0.1f, paint, 0f, 0.25f, 0.1f);
        b.AddStanding(new Vector3(0.6f, 0.45f, 0.6f), 0.2f, paint, 0f, 0.45f, 0.45f);
        b.AddStanding(new Vector3(0.5f, 0.14f, 0.6f), 0.06f, Asphalt, 0f, 0.9f, 0.45f);
        // The steering column and bars lean back toward the rider.
        b.Add(MeshBuilder.Cylinder(0.06f, 1.1f, Metal, 8), At(new Vector3(0f, 0.8f, -0.55f), new Vector3(-12f, 0f, 0f)));
        b.Add(MeshBuilder.Cylinder(0.05f, 0.8f, Metal, 8), At(new Vector3(0f, 1.35f, -0.45f), WheelTurn));
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.55f, 0.5f, 0.2f), 0.12f, paint, 2), At(0f, 0.55f, -0.62f));
        b.Add(MeshBuilder.Sphere(0.1f, Sunny, 4, 8), At(0f, 0.95f, -0.7f));
        foreach (float z in new[] { -0.65f, 0.7f })
            b.Add(MeshBuilder.Cylinder(0.25f, 0.18f, Tyre, 12), At(new Vector3(0f, 0.25f, z), WheelTurn));
        return b.Build("Scooter");
    }

    static Mesh BuildKart(Color paint)
    {
        var b = new MeshBuilder();
        b.AddStanding(new Vector3(1.3f, 0.25f, 1.9f), 0.1f, paint, 0f, 0.15f, 0f);
        b.AddStanding(new Vector3(0.9f, 0.4f, 0.7f), 0.15f, paint, 0f, 0.3f, -0.55f);
        b.AddStanding(new Vector3(0.75f, 0.45f, 0.15f), 0.06f, Asphalt, 0f, 0.35f, 0.5f);
        b.Add(MeshBuilder.Cylinder(0.05f, 0.5f, Metal, 8), At(new Vector3(0f, 0.6f, -0.25f), new Vector3(-50f, 0f, 0f)));
        b.Add(MeshBuilder.Cylinder(0.2f, 0.05f, Asphalt, 12), At(new Vector3(0f, 0.78f, -0.08f), new Vector3(-50f, 0f, 0f)));
        b.Add(MeshBuilder.RoundedBox(new Vector3(1.4f, 0.15f, 0.25f), 0.06f, Metal, 1), At(0f, 0.3f, -1f));
        foreach (float z in new[] { -0.7f, 0.7f })
            foreach (float x in new[] { -0.7f, 0.7f })
                b.Add(MeshBuilder.Cylinder(0.24f, 0.26f, Tyre, 12), At(new Vector3(x, 0.24f, z), WheelTurn));
        return b.Build("Kart");
    }

    /// <summary>A round little person seated at a height, with a helmet, facing the car.</summary>
    static Mesh BuildFigure(string name, Color shirt, Color helmet, float seatedHeight)
    {
        var b = new MeshBuilder();
        float y = seatedHeight;
        b.Add(MeshBuilder.Capsule(0.26f, 0.75f, shirt, 10), At(0f, y + 0.35f, 0.1f));
        b.Add(MeshBuilder.Sphere(0.27f, Skin, 8, 12), At(0f, y + 0.95f, 0.05f));
        b.Add(MeshBuilder.Sphere(0.3f, helmet, 6, 12), At(0f, y + 1.02f, 0.08f));
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.4f, 0.14f, 0.06f), 0.05f, Glass, 1), At(0f, y + 0.98f, -0.22f));
        // Arms reach forward to the handlebars or the wheel.
        foreach (float x in new[] { -0.3f, 0.3f })
            b.Add(MeshBuilder.Capsule(0.08f, 0.55f, shirt, 6), At(new Vector3(x, y + 0.45f, -0.15f), new Vector3(-70f, 0f, 0f)));
        return b.Build(name);
    }
}
