using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>
/// The default car: a rounded open-top toy roadster with a windscreen cabin, a roll hoop and four
/// separate wheels. It stands on y = 0 around its origin and drives toward +z.
/// </summary>
/// <remarks>
/// Children (see <see cref="VehicleNames"/>): "Body" (primary colour), "Parts" (secondary colour),
/// "Trim" (glass, lights, chassis), "Decal_Main" and "Decal_Right" (disabled until a decal is set),
/// the wheel mounts "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" with a "Wheel" each, "TopperParent"
/// with "TopperPoles" (disabled), "TrailParent", "Seat", "PetSeat", "Exhaust_L" and "Exhaust_R".
/// </remarks>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class CarModel
{
    public const string Name = "Car";

    public const float WheelRadius = 0.36f;
    public const float WheelWidth = 0.3f;
    public const float WheelX = 0.68f;
    public const float WheelZ = 1.0f;

    /// <summary>Where the driver's hips rest: the left-hand seat.</summary>
    public static readonly Vector3 SeatPosition = new(-0.27f, 0.7f, -0.28f);
    /// <summary>Where the pet sits: on the passenger seat, so the camera behind sees both.</summary>
    public static readonly Vector3 PetPosition = new(0.3f, 0.72f, -0.3f);
    /// <summary>Front and rear of the car, where the ground is probed.</summary>
    public static readonly Vector3 FrontPoint = new(0f, 0f, 1.5f);
    public static readonly Vector3 RearPoint = new(0f, 0f, -1.5f);

    public static readonly VehicleColours DefaultColours =
        new(new Color(0.95f, 0.2f, 0.18f), new Color(0.98f, 0.98f, 0.96f), new Color(1f, 0.8f, 0.1f));

    public static readonly Color DefaultWheelColour = new(1f, 0.82f, 0.15f);

    /// <summary>Builds the car as a new object under <paramref name="parent"/>.</summary>
    public static SceneObject Build(Transform? parent, VehicleColours? colours = null, bool withWheels = true)
    {
        var root = SceneObject.Create(Name, parent, Vector3.Zero);
        BuildInto(root, colours, withWheels);
        return root;
    }

    /// <summary>Adds the car's parts to an existing object (a template's root).</summary>
    /// <param name="withWheels">False leaves the wheel mounts empty, for a component that fits pooled wheels.</param>
    public static void BuildInto(SceneObject root, VehicleColours? colours = null, bool withWheels = true) =>
        (kit ??= CreateKit()).Finish(root, Name, colours ?? DefaultColours, withWheels, DefaultWheelColour);

    static VehicleKit? kit;

    static VehicleKit CreateKit()
    {
        var kit = new VehicleKit();
        AddBody(kit.Body);
        AddParts(kit.Parts);
        AddTrim(kit.Trim);
        kit.AddSideDecals(0.757f, 0.52f, 0.05f, 1.5f, 0.26f);
        kit.AddTopDecal(0.838f, 1.02f, 0.95f, 0.7f);
        kit.AddWheels(WheelX, WheelZ, -WheelZ, WheelRadius, WheelRadius, WheelWidth);
        kit.AddTopperMount(1.1f, 1.42f, -0.74f, 0.5f);
        kit.Point(VehicleNames.TrailParent, new Vector3(0f, 0.45f, -1.62f));
        kit.Point(VehicleNames.Seat, SeatPosition);
        kit.Point(VehicleNames.PetSeat, PetPosition);
        kit.Point(VehicleNames.ExhaustLeft, new Vector3(-0.38f, 0.3f, -1.72f));
        kit.Point(VehicleNames.ExhaustRight, new Vector3(0.38f, 0.3f, -1.72f));
        return kit;
    }

    static void AddBody(MeshBuilder body)
    {
        var paint = VehicleKit.Paint;
        // The tub: a fat rounded slab, shaded a little underneath.
        body.Add(MeshBuilder.RoundedBox(new Vector3(1.5f, 0.44f, 3.0f), 0.17f, paint, 3), At(0f, 0.52f, 0f));
        body.Add(MeshBuilder.RoundedBox(new Vector3(1.42f, 0.12f, 2.9f), 0.05f, VehicleKit.PaintShade, 1), At(0f, 0.32f, 0f));
        // Wheel arches bulge over each wheel, the toy-car look.
        var arch = MeshBuilder.RoundedBox(new Vector3(0.4f, 0.26f, 0.96f), 0.12f, paint, 2);
        foreach (float x in new[] { -0.7f, 0.7f })
            foreach (float z in new[] { -WheelZ, WheelZ })
                body.Add(arch, At(x, 0.7f, z));
        // Bonnet bulge in front of the windscreen, rear deck behind the roll hoop.
        body.Add(MeshBuilder.RoundedBox(new Vector3(1.12f, 0.12f, 0.95f), 0.06f, paint, 2), At(0f, 0.77f, 1.0f));
        body.Add(MeshBuilder.RoundedBox(new Vector3(1.2f, 0.16f, 0.75f), 0.08f, paint, 2), At(0f, 0.78f, -1.12f));
        // Door tops either side of the cockpit.
        body.Add(MeshBuilder.RoundedBox(new Vector3(0.2f, 0.1f, 1.2f), 0.05f, paint, 1), At(-0.62f, 0.78f, -0.2f));
        body.Add(MeshBuilder.RoundedBox(new Vector3(0.2f, 0.1f, 1.2f), 0.05f, paint, 1), At(0.62f, 0.78f, -0.2f));
    }

    static void AddParts(MeshBuilder parts)
    {
        var paint = VehicleKit.Paint;
        var bumper = MeshBuilder.RoundedBox(new Vector3(1.62f, 0.2f, 0.24f), 0.1f, paint, 2);
        parts.Add(bumper, At(0f, 0.36f, 1.49f));
        parts.Add(bumper, At(0f, 0.36f, -1.49f));
        // Roll hoop: two posts and a round bar behind the driver.
        var post = MeshBuilder.Cylinder(0.065f, 0.36f, paint, 8);
        parts.Add(post, At(-0.5f, 0.92f, -0.74f));
        parts.Add(post, At(0.5f, 0.92f, -0.74f));
        parts.Add(MeshBuilder.Capsule(0.075f, 1.15f, paint, 8), At(new Vector3(0f, 1.1f, -0.74f), new Vector3(0f, 0f, 90f)));
        // Windscreen frame, leaning back.
        var lean = new Vector3(-22f, 0f, 0f);
        parts.Add(MeshBuilder.Capsule(0.05f, 1.24f, paint, 8), At(new Vector3(0f, 1.08f, 0.35f), new Vector3(-22f, 0f, 90f)));
        parts.Add(MeshBuilder.Capsule(0.05f, 0.44f, paint, 8), At(new Vector3(-0.6f, 0.92f, 0.42f), lean));
        parts.Add(MeshBuilder.Capsule(0.05f, 0.44f, paint, 8), At(new Vector3(0.6f, 0.92f, 0.42f), lean));
        // Two seat backs: the driver's and the pet's.
        var seatBack = MeshBuilder.RoundedBox(new Vector3(0.46f, 0.32f, 0.14f), 0.07f, paint, 2);
        parts.Add(seatBack, At(new Vector3(SeatPosition.X, 0.86f, -0.6f), new Vector3(-8f, 0f, 0f)));
        parts.Add(seatBack, At(new Vector3(PetPosition.X, 0.86f, -0.6f), new Vector3(-8f, 0f, 0f)));
        // Side mirrors.
        parts.Add(MeshBuilder.Sphere(0.08f, paint, 4, 8), At(-0.74f, 0.9f, 0.3f));
        parts.Add(MeshBuilder.Sphere(0.08f, paint, 4, 8), At(0.74f, 0.9f, 0.3f));
    }

    static void AddTrim(MeshBuilder trim)
    {
        var dark = new Color(0.2f, 0.2f, 0.24f);
        // Cockpit floor seen from above, and the chassis between the wheels.
        trim.Add(MeshBuilder.RoundedBox(new Vector3(1.06f, 0.04f, 1.1f), 0.02f, dark, 1), At(0f, 0.745f, -0.18f));
        trim.Add(MeshBuilder.RoundedBox(new Vector3(1.2f, 0.1f, 2.3f), 0.04f, dark, 1), At(0f, 0.24f, 0f));
        // Windscreen glass and the little quarter windows of the cabin.
        trim.Add(MeshBuilder.RoundedBox(new Vector3(1.12f, 0.34f, 0.035f), 0.015f, Glass, 1), At(new Vector3(0f, 0.93f, 0.42f), new Vector3(-22f, 0f, 0f)));
        var quarter = MeshBuilder.RoundedBox(new Vector3(0.03f, 0.2f, 0.34f), 0.01f, Glass, 1);
        trim.Add(quarter, At(-0.62f, 0.92f, 0.22f));
        trim.Add(quarter, At(0.62f, 0.92f, 0.22f));
        // Steering wheel.
        trim.Add(MeshBuilder.Cylinder(0.15f, 0.04f, dark, 12), At(new Vector3(SeatPosition.X, 0.88f, 0.18f), new Vector3(-65f, 0f, 0f)));
        // Lights: round headlamps and a grille at the front, tail lamps at the back.
        var lamp = MeshBuilder.Sphere(0.12f, new Color(1f, 0.97f, 0.75f), 6, 10);
        trim.Add(lamp, Scaled(new Vector3(1f, 1f, 0.55f), new Vector3(-0.5f, 0.58f, 1.47f)));
        trim.Add(lamp, Scaled(new Vector3(1f, 1f, 0.55f), new Vector3(0.5f, 0.58f, 1.47f)));
        trim.Add(MeshBuilder.RoundedBox(new Vector3(0.56f, 0.14f, 0.05f), 0.03f, dark, 1), At(0f, 0.56f, 1.5f));
        var tail = MeshBuilder.RoundedBox(new Vector3(0.28f, 0.13f, 0.05f), 0.04f, new Color(1f, 0.15f, 0.12f), 1);
        trim.Add(tail, At(-0.5f, 0.58f, -1.5f));
        trim.Add(tail, At(0.5f, 0.58f, -1.5f));
        // Twin exhausts.
        var pipe = MeshBuilder.Cylinder(0.075f, 0.26f, Metal, 10);
        trim.Add(pipe, At(new Vector3(-0.38f, 0.3f, -1.6f), new Vector3(90f, 0f, 0f)));
        trim.Add(pipe, At(new Vector3(0.38f, 0.3f, -1.6f), new Vector3(90f, 0f, 0f)));
    }
}
