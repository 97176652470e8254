/*
 * Builds the boost vehicles out of primitive shapes and caches the result per kind. Build makes an
 * object and passes it to BuildInto, which fetches the kind's VehicleKit, or has CreateKit fill
 * one on first use, and then lets the kit finish the object with colours and wheels. The shape
 * methods sort their meshes into the kit's Body, Parts, Trim and Glow groups and add decals and
 * named mount points. Since a kit is shared by all vehicles of its kind, nothing in a shape method
 * may depend on one vehicle's colours.
 */
using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>The boost vehicles, named as their vehicle profiles are.</summary>
public enum BoostVehicleKind
{
    Jet,
    RocketKart,
    MonsterTruck,
    HoverScooter,
}

/// <summary>
/// The boost vehicles the car turns into: bright, each with its own silhouette, standing on y = 0
/// around the origin and heading toward +z, with the same child names as the car (<see cref="VehicleNames"/>).
/// </summary>
/// <remarks>
/// The jet has booster mounts "BoostParent_L" and "BoostParent_R" at its engine nozzles and no wheels;
/// the rocket kart and the monster truck have the four wheel mounts; the hover scooter floats on glowing pads.
/// Every vehicle has "Seat", "PetSeat", "TrailParent", a topper mount and both decal panels.
/// </remarks>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class BoostVehicleModel
{
    /// <summary>
    /// Enum.GetValues sorts by numeric value, which here is the order of declaration.
    /// </summary>
    public static readonly BoostVehicleKind[] Kinds = Enum.GetValues<BoostVehicleKind>();

    /// <summary>
    /// The enum member's own name becomes the name of the built object, so renaming a member
    /// renames the object too.
    /// </summary>
    public static string Name(BoostVehicleKind kind) => kind.ToString();

    /// <summary>
    /// The last branch serves the hover scooter and also any value outside the enum, so a new kind
    /// gets the scooter's colours until it has its own line. SeatPosition falls back in the same
    /// way.
    /// </summary>
    public static VehicleColours DefaultColours(BoostVehicleKind kind) => kind switch
    {
        BoostVehicleKind.Jet => new(new Color(0.2f, 0.5f, 1f), new Color(0.98f, 0.98f, 0.98f), new Color(1f, 0.3f, 0.2f)),
        BoostVehicleKind.RocketKart => new(new Color(1f, 0.78f, 0.1f), new Color(0.92f, 0.18f, 0.16f), new Color(0.2f, 0.2f, 0.25f)),
        BoostVehicleKind.MonsterTruck => new(new Color(0.35f, 0.82f, 0.25f), new Color(1f, 0.55f, 0.08f), new Color(0.2f, 0.2f, 0.25f)),
        _ => new(new Color(0.78f, 0.32f, 0.95f), new Color(0.2f, 0.92f, 0.9f), new Color(1f, 1f, 1f)),
    };

    /// <summary>
    /// In the vehicle's own space, in units from the ground point at its centre. CreateKit records
    /// it as the Seat mount, so the seat and the cockpit shapes around it have to be moved
    /// together.
    /// </summary>
    public static Vector3 SeatPosition(BoostVehicleKind kind) => kind switch
    {
        BoostVehicleKind.Jet => new Vector3(0f, 0.78f, -0.15f),
        BoostVehicleKind.RocketKart => new Vector3(0f, 0.38f, -0.2f),
        BoostVehicleKind.MonsterTruck => new Vector3(-0.32f, 1.45f, -0.3f),
        _ => new Vector3(0f, 0.66f, -0.35f),
    };

    /// <summary>Builds a boost vehicle as a new object under <paramref name="parent"/>.</summary>
    public static SceneObject Build(Transform? parent, BoostVehicleKind kind, VehicleColours? colours = null, bool withWheels = true)
    {
        var root = SceneObject.Create(Name(kind), parent, Vector3.Zero);
        BuildInto(root, kind, colours, withWheels);
        return root;
    }

    /// <summary>Adds the vehicle's parts to an existing object (a template's root).</summary>
    public static void BuildInto(SceneObject root, BoostVehicleKind kind, VehicleColours? colours = null, bool withWheels = true)
    {
        // The shapes are made once per kind; later vehicles reuse the kit and pay only for Finish.
        // A change to a kit after this point would reach each vehicle built from it later.
        if (!kits.TryGetValue(kind, out var kit))
        {
            kit = CreateKit(kind);
            kits[kind] = kit;
        }
        // Colours and the wheel switch are applied here, per vehicle, which is why they play no
        // part in the cache key.
        kit.Finish(root, Name(kind), colours ?? DefaultColours(kind), withWheels, WheelHub(kind));
    }

    static readonly Dictionary<BoostVehicleKind, VehicleKit> kits = new();

    /// <summary>
    /// Matters only for the kart and the truck, whose kits call AddWheels; the jet and the scooter
    /// get white but have no wheels to show it.
    /// </summary>
    static Color WheelHub(BoostVehicleKind kind) => kind switch
    {
        BoostVehicleKind.RocketKart => new Color(0.95f, 0.2f, 0.18f),
        BoostVehicleKind.MonsterTruck => new Color(1f, 0.8f, 0.1f),
        _ => Color.White,
    };

    /// <summary>
    /// The switch has no default, so a kind without a case would yield a kit holding nothing but
    /// its seat point.
    /// </summary>
    static VehicleKit CreateKit(BoostVehicleKind kind)
    {
        var kit = new VehicleKit();
        kit.Point(VehicleNames.Seat, SeatPosition(kind));
        switch (kind)
        {
            case BoostVehicleKind.Jet: Jet(kit); break;
            case BoostVehicleKind.RocketKart: RocketKart(kit); break;
            case BoostVehicleKind.MonsterTruck: MonsterTruck(kit); break;
            case BoostVehicleKind.HoverScooter: HoverScooter(kit); break;
        }
        return kit;
    }

    static readonly Color Dark = new(0.2f, 0.2f, 0.24f);
    static readonly Color Flame = new(1f, 0.62f, 0.12f);
    static readonly Color HoverGlow = new(0.45f, 1f, 0.95f);

    // A stubby cartoon jet with an open cockpit, swept wings and two engine pods.
    static void Jet(VehicleKit kit)
    {
        var paint = VehicleKit.Paint;
        // Capsules, cylinders and cones are made standing along y; a quarter turn about x lays
        // them along the direction of travel.
        var alongZ = new Vector3(90f, 0f, 0f);
        kit.Body.Add(MeshBuilder.Capsule(0.5f, 3.3f, paint, 16), At(new Vector3(0f, 0.72f, 0f), alongZ));
        // A flattened sphere, 0.48 half-wide at y 0.52. The round fuselage is only about 0.46
        // half-wide at that height, so the darker shade shows as a thin band along the lower
        // flanks.
        kit.Body.Add(MeshBuilder.Sphere(0.5f, VehicleKit.PaintShade, 8, 14), Scaled(new Vector3(0.96f, 0.5f, 3.1f), new Vector3(0f, 0.52f, 0f)));
        // Tail fin.
        kit.Body.Add(MeshBuilder.Wedge(new Vector3(0.1f, 0.7f, 0.8f), paint), At(new Vector3(0f, 1.42f, -1.25f), new Vector3(0f, 180f, 0f)));

        var wing = MeshBuilder.RoundedBox(new Vector3(1.0f, 0.1f, 0.8f), 0.05f, VehicleKit.Paint, 2);
        // To mirror a part across the centre line, negate x and the turns about y and z but keep
        // the turn about x. The wing is 1.0 long and centred at x 0.8, so its root at about 0.3 is
        // buried in the fuselage, whose radius is 0.5.
        kit.Parts.Add(wing, At(new Vector3(-0.8f, 0.58f, -0.1f), new Vector3(0f, -18f, -6f)));
        kit.Parts.Add(wing, At(new Vector3(0.8f, 0.58f, -0.1f), new Vector3(0f, 18f, 6f)));
        var tailplane = MeshBuilder.RoundedBox(new Vector3(0.6f, 0.07f, 0.42f), 0.03f, VehicleKit.Paint, 1);
        kit.Parts.Add(tailplane, At(new Vector3(-0.42f, 0.92f, -1.35f), new Vector3(0f, -20f, 0f)));
        kit.Parts.Add(tailplane, At(new Vector3(0.42f, 0.92f, -1.35f), new Vector3(0f, 20f, 0f)));
        // A stripe round the nose.
        kit.Parts.Add(MeshBuilder.Cylinder(0.49f, 0.16f, paint, 16), At(new Vector3(0f, 0.72f, 1.05f), alongZ));

        // Cockpit: dark well, a windscreen bubble in front of the pilot, and a round nose cap.
        kit.Trim.Add(MeshBuilder.Sphere(0.34f, Dark, 6, 12), Scaled(new Vector3(1.2f, 0.25f, 2.1f), new Vector3(0f, 1.18f, -0.18f)));
        // Its centre at y 1.17 lies just under the fuselage top, 0.72 + 0.5 = 1.22, so only the
        // upper part of the bubble stands out.
        kit.Trim.Add(MeshBuilder.Sphere(0.3f, Glass, 8, 12), Scaled(new Vector3(1.1f, 0.75f, 0.8f), new Vector3(0f, 1.17f, 0.42f)));
        kit.Trim.Add(MeshBuilder.Sphere(0.16f, new Color(1f, 0.3f, 0.2f), 6, 10), At(0f, 0.72f, 1.62f));
        // Engine pods under the wings, with dark nozzles at the back.
        var pod = MeshBuilder.Capsule(0.2f, 1.0f, Metal, 12);
        var nozzle = MeshBuilder.Cylinder(0.16f, 0.14f, Dark, 12);
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            // The pod's top, 0.42 + 0.2 = 0.62, reaches into the wing at y 0.58, which joins the
            // two without a pylon.
            kit.Trim.Add(pod, At(new Vector3(x, 0.42f, -0.05f), alongZ));
            kit.Trim.Add(nozzle, At(new Vector3(x, 0.42f, -0.56f), alongZ));
        }
        // The nozzle ends at z -0.56 - 0.07 = -0.63. The flame disc, centred at -0.64 and 0.04
        // thick, sticks out to -0.66, where the boost and exhaust points below are placed.
        kit.Glow.Add(MeshBuilder.Cylinder(0.11f, 0.04f, Flame, 12), At(new Vector3(-0.95f, 0.42f, -0.64f), alongZ));
        kit.Glow.Add(MeshBuilder.Cylinder(0.11f, 0.04f, Flame, 12), At(new Vector3(0.95f, 0.42f, -0.64f), alongZ));

        kit.AddSideDecals(0.5f, 0.75f, -0.55f, 0.9f, 0.3f);
        // Height 1.225 is 0.005 above the fuselage top at 1.22. That small gap keeps the decal
        // from flickering against the paint, so it must follow any change to the body.
        kit.AddTopDecal(1.225f, 0.95f, 0.45f, 0.45f);
        kit.AddTopperMount(1.2f, 1.55f, -0.85f, 0.3f);
        kit.Point(VehicleNames.BoostParentLeft, new Vector3(-0.95f, 0.42f, -0.66f));
        kit.Point(VehicleNames.BoostParentRight, new Vector3(0.95f, 0.42f, -0.66f));
        kit.Point(VehicleNames.TrailParent, new Vector3(0f, 0.85f, -1.7f));
        kit.Point(VehicleNames.PetSeat, new Vector3(0f, 1.12f, -0.78f));
        kit.Point(VehicleNames.ExhaustLeft, new Vector3(-0.95f, 0.42f, -0.66f));
        kit.Point(VehicleNames.ExhaustRight, new Vector3(0.95f, 0.42f, -0.66f));
    }

    // A low go-kart with a huge rocket strapped on behind the driver.
    static void RocketKart(VehicleKit kit)
    {
        var paint = VehicleKit.Paint;
        var alongZ = new Vector3(90f, 0f, 0f);
        kit.Body.Add(MeshBuilder.RoundedBox(new Vector3(1.1f, 0.22f, 2.7f), 0.1f, paint, 2), At(0f, 0.3f, 0f));
        kit.Body.Add(MeshBuilder.RoundedBox(new Vector3(0.9f, 0.2f, 0.9f), 0.09f, paint, 2), At(new Vector3(0f, 0.42f, 0.85f), new Vector3(-8f, 0f, 0f)));
        // Side pods between the wheels.
        var pod = MeshBuilder.RoundedBox(new Vector3(0.32f, 0.22f, 1.0f), 0.1f, VehicleKit.PaintShade, 2);
        kit.Body.Add(pod, At(-0.62f, 0.3f, -0.05f));
        kit.Body.Add(pod, At(0.62f, 0.3f, -0.05f));

        // The rocket: a white-striped tube with a red nose and fins, low behind the driver's back.
        const float rocketY = 0.74f;
        // The tube's underside is at 0.74 - 0.3 = 0.44, only 0.03 above the deck top at 0.3 + 0.11
        // = 0.41. A rocketY below 0.71 would sink the rocket into the deck.
        kit.Parts.Add(MeshBuilder.Capsule(0.3f, 1.6f, paint, 14), At(new Vector3(0f, rocketY, -1.0f), alongZ));
        kit.Parts.Add(MeshBuilder.Cone(0.3f, 0.4f, paint, 14), At(new Vector3(0f, rocketY, -0.05f), alongZ));
        var fin = MeshBuilder.RoundedBox(new Vector3(0.06f, 0.4f, 0.4f), 0.03f, paint, 1);
        kit.Parts.Add(fin, At(new Vector3(0f, rocketY + 0.4f, -1.55f), Vector3.Zero));
        kit.Parts.Add(fin, At(new Vector3(-0.36f, rocketY - 0.1f, -1.55f), new Vector3(0f, 0f, 60f)));
        kit.Parts.Add(fin, At(new Vector3(0.36f, rocketY - 0.1f, -1.55f), new Vector3(0f, 0f, -60f)));
        // Front wing.
        kit.Parts.Add(MeshBuilder.RoundedBox(new Vector3(1.5f, 0.07f, 0.3f), 0.03f, paint, 1), At(0f, 0.26f, 1.42f));

        // Radius 0.31 against the tube's 0.3 makes the bands stand 0.01 proud; at the same radius
        // they would fight with the tube for the same surface.
        kit.Trim.Add(MeshBuilder.Cylinder(0.31f, 0.18f, LaneWhite, 14), At(new Vector3(0f, rocketY, -0.75f), alongZ));
        kit.Trim.Add(MeshBuilder.Cylinder(0.31f, 0.18f, LaneWhite, 14), At(new Vector3(0f, rocketY, -1.25f), alongZ));
        kit.Trim.Add(MeshBuilder.Cone(0.26f, 0.3f, Metal, 14), At(new Vector3(0f, rocketY, -1.9f), alongZ));
        kit.Trim.Add(MeshBuilder.RoundedBox(new Vector3(0.6f, 0.08f, 0.5f), 0.03f, Dark, 1), At(0f, 0.42f, -0.2f));
        kit.Trim.Add(MeshBuilder.Cylinder(0.04f, 0.35f, Dark, 6), At(new Vector3(0f, 0.55f, 0.35f), new Vector3(-60f, 0f, 0f)));
        kit.Trim.Add(MeshBuilder.Cylinder(0.14f, 0.04f, Dark, 12), At(new Vector3(0f, 0.64f, 0.25f), new Vector3(-60f, 0f, 0f)));
        kit.Glow.Add(MeshBuilder.Cylinder(0.2f, 0.04f, Flame, 12), At(new Vector3(0f, rocketY, -2.06f), alongZ));

        // The side pods' outer faces are at x 0.62 + 0.16 = 0.78, so 0.785 clears them by 0.005.
        kit.AddSideDecals(0.785f, 0.3f, -0.05f, 0.8f, 0.14f);
        kit.AddTopDecal(0.53f, 0.85f, 0.6f, 0.6f);
        kit.AddWheels(0.75f, 1.0f, -1.0f, 0.27f, 0.38f, 0.3f);
        // The tube's top is at rocketY + 0.3, so the topper sits on the rocket and moves with it.
        kit.AddTopperMount(rocketY + 0.3f, rocketY + 0.6f, -1.15f, 0.3f);
        kit.Point(VehicleNames.TrailParent, new Vector3(0f, rocketY, -2.08f));
        kit.Point(VehicleNames.PetSeat, new Vector3(0f, 0.42f, 0.75f));
        // There is a single nozzle, so both exhaust points share its position, at the back of the
        // flame disc: -2.06 - 0.02 = -2.08.
        kit.Point(VehicleNames.ExhaustLeft, new Vector3(0f, rocketY, -2.08f));
        kit.Point(VehicleNames.ExhaustRight, new Vector3(0f, rocketY, -2.08f));
    }

    // A tall truck on giant wheels with an open cab and a roll cage.
    static void MonsterTruck(VehicleKit kit)
    {
        var paint = VehicleKit.Paint;
        kit.Body.Add(MeshBuilder.RoundedBox(new Vector3(1.6f, 0.5f, 2.9f), 0.2f, paint, 3), At(0f, 1.35f, 0f));
        kit.Body.Add(MeshBuilder.RoundedBox(new Vector3(1.5f, 0.18f, 1.0f), 0.08f, paint, 2), At(0f, 1.64f, 0.9f));
        kit.Body.Add(MeshBuilder.RoundedBox(new Vector3(1.5f, 0.2f, 0.9f), 0.08f, paint, 2), At(0f, 1.66f, -1.0f));
        // Big fender flares over the wheels.
        var flare = MeshBuilder.RoundedBox(new Vector3(0.5f, 0.16f, 1.3f), 0.07f, VehicleKit.PaintShade, 2);
        foreach (float x in new[] { -0.95f, 0.95f })
            foreach (float z in new[] { -1.15f, 1.15f })
                kit.Body.Add(flare, At(x, 1.5f, z));

        // Roll cage, bull bar and lamp bar.
        var bar = MeshBuilder.Capsule(0.07f, 0.7f, paint, 8);
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            kit.Parts.Add(bar, At(new Vector3(x, 1.95f, -0.75f), Vector3.Zero));
            // Leaning back 25 degrees, a post 0.62 long has its top at about y 2.18 and z 0.15,
            // where the front crossbar crosses at y 2.16. Changing the tilt or the length parts
            // the two.
            kit.Parts.Add(MeshBuilder.Capsule(0.06f, 0.62f, paint, 8), At(new Vector3(x, 1.9f, 0.28f), new Vector3(-25f, 0f, 0f)));
        }
        // Half its length, 0.69, equals the post position plus the post radius, 0.62 + 0.07, so
        // the bar ends flush with the outside of the rear posts.
        kit.Parts.Add(MeshBuilder.Capsule(0.08f, 1.38f, paint, 8), At(new Vector3(0f, 2.28f, -0.75f), new Vector3(0f, 0f, 90f)));
        kit.Parts.Add(MeshBuilder.Capsule(0.06f, 1.3f, paint, 8), At(new Vector3(0f, 2.16f, 0.15f), new Vector3(0f, 0f, 90f)));
        kit.Parts.Add(MeshBuilder.RoundedBox(new Vector3(1.3f, 0.24f, 0.16f), 0.08f, paint, 2), At(0f, 1.15f, 1.55f));
        kit.Parts.Add(MeshBuilder.RoundedBox(new Vector3(1.3f, 0.24f, 0.16f), 0.08f, paint, 2), At(0f, 1.15f, -1.55f));

        // Chassis, axles and springs: the tall stance is what makes it read as a monster truck.
        kit.Trim.Add(MeshBuilder.RoundedBox(new Vector3(0.9f, 0.25f, 2.5f), 0.08f, Dark, 1), At(0f, 0.95f, 0f));
        foreach (float z in new[] { -1.15f, 1.15f })
        {
            // The axle height 0.7 and z ±1.15 are the same numbers AddWheels is given below;
            // change them together or the axles miss the wheels.
            kit.Trim.Add(MeshBuilder.Cylinder(0.1f, 1.7f, Dark, 8), At(new Vector3(0f, 0.7f, z), new Vector3(0f, 0f, 90f)));
            // Each spring runs from about y 0.76 to 1.2, from inside the axle to inside the body,
            // whose underside is at 1.35 - 0.25 = 1.1, so neither end shows a gap.
            foreach (float x in new[] { -0.45f, 0.45f })
                kit.Trim.Add(MeshBuilder.Cylinder(0.09f, 0.45f, KerbRed, 8), At(x, 0.98f, z));
        }
        kit.Trim.Add(MeshBuilder.RoundedBox(new Vector3(1.0f, 0.05f, 1.0f), 0.02f, Dark, 1), At(0f, 1.6f, -0.3f));
        kit.Trim.Add(MeshBuilder.RoundedBox(new Vector3(1.2f, 0.36f, 0.04f), 0.02f, Glass, 1), At(new Vector3(0f, 1.86f, 0.36f), new Vector3(-25f, 0f, 0f)));
        var lamp = MeshBuilder.Sphere(0.09f, new Color(1f, 0.97f, 0.75f), 5, 8);
        // Four lamps at x -0.45, -0.15, 0.15 and 0.45, evenly spaced about the centre and resting
        // on the front crossbar.
        for (int i = 0; i < 4; i++) kit.Trim.Add(lamp, At(-0.45f + 0.3f * i, 2.25f, 0.22f));
        kit.Trim.Add(MeshBuilder.Cylinder(0.15f, 0.04f, Dark, 12), At(new Vector3(-0.32f, 1.78f, 0.12f), new Vector3(-65f, 0f, 0f)));

        kit.AddSideDecals(0.805f, 1.33f, 0f, 1.7f, 0.28f);
        // The bonnet's top is at 1.64 + 0.09 = 1.73, and the decal lies 0.005 above it.
        kit.AddTopDecal(1.735f, 0.95f, 1.1f, 0.7f);
        kit.AddWheels(0.95f, 1.15f, -1.15f, 0.7f, 0.7f, 0.55f);
        // Height 2.36 is the top of the rear crossbar, 2.28 + 0.08, at the same z of -0.75.
        kit.AddTopperMount(2.36f, 2.6f, -0.75f, 0.5f);
        kit.Point(VehicleNames.TrailParent, new Vector3(0f, 1.1f, -1.65f));
        // The pet rides to the right of the driver, whose seat and steering wheel are both at x
        // -0.32.
        kit.Point(VehicleNames.PetSeat, new Vector3(0.36f, 1.5f, -0.3f));
        kit.Point(VehicleNames.ExhaustLeft, new Vector3(-0.5f, 1.1f, -1.65f));
        kit.Point(VehicleNames.ExhaustRight, new Vector3(0.5f, 1.1f, -1.65f));
    }

    // A hover scooter: a floating deck with a saddle, a handlebar and glowing pads underneath.
    static void HoverScooter(VehicleKit kit)
    {
        var paint = VehicleKit.Paint;
        var alongZ = new Vector3(90f, 0f, 0f);
        kit.Body.Add(MeshBuilder.RoundedBox(new Vector3(0.95f, 0.2f, 2.4f), 0.1f, paint, 2), At(0f, 0.45f, 0f));
        kit.Body.Add(MeshBuilder.RoundedBox(new Vector3(0.8f, 0.3f, 0.5f), 0.12f, paint, 2), At(new Vector3(0f, 0.6f, 1.0f), new Vector3(-20f, 0f, 0f)));
        // Side thrusters.
        var thruster = MeshBuilder.Capsule(0.17f, 1.1f, VehicleKit.PaintShade, 12);
        kit.Body.Add(thruster, At(new Vector3(-0.6f, 0.45f, -0.55f), alongZ));
        kit.Body.Add(thruster, At(new Vector3(0.6f, 0.45f, -0.55f), alongZ));

        // Saddle, handlebar column and bar, and a tail fin.
        kit.Parts.Add(MeshBuilder.RoundedBox(new Vector3(0.5f, 0.14f, 0.7f), 0.07f, paint, 2), At(0f, 0.6f, -0.35f));
        // Tilted back 18 degrees, the column's upper end comes to about y 1.26 and z 0.73, meeting
        // the handlebar at y 1.24 and z 0.75.
        kit.Parts.Add(MeshBuilder.Capsule(0.06f, 0.75f, paint, 8), At(new Vector3(0f, 0.9f, 0.85f), new Vector3(-18f, 0f, 0f)));
        kit.Parts.Add(MeshBuilder.Capsule(0.05f, 0.8f, paint, 8), At(new Vector3(0f, 1.24f, 0.75f), new Vector3(0f, 0f, 90f)));
        // The wedge rises toward +z by itself; half a turn makes the fin highest at the tail.
        kit.Parts.Add(MeshBuilder.Wedge(new Vector3(0.08f, 0.45f, 0.5f), paint), At(new Vector3(0f, 0.76f, -1.05f), new Vector3(0f, 180f, 0f)));

        // The grips are 0.01 thicker than the bar and reach to x 0.48, past its end at 0.4, so
        // they sleeve over it.
        kit.Trim.Add(MeshBuilder.Capsule(0.06f, 0.2f, Dark, 6), At(new Vector3(-0.38f, 1.24f, 0.75f), new Vector3(0f, 0f, 90f)));
        kit.Trim.Add(MeshBuilder.Capsule(0.06f, 0.2f, Dark, 6), At(new Vector3(0.38f, 1.24f, 0.75f), new Vector3(0f, 0f, 90f)));
        kit.Trim.Add(MeshBuilder.Sphere(0.1f, new Color(1f, 0.97f, 0.75f), 5, 8), Scaled(new Vector3(1.6f, 0.8f, 0.5f), new Vector3(0f, 0.72f, 1.24f)));
        foreach (float x in new[] { -0.6f, 0.6f })
            kit.Trim.Add(MeshBuilder.Cylinder(0.13f, 0.08f, Dark, 12), At(new Vector3(x, 0.45f, -1.1f), alongZ));

        // Hover pads: glowing discs under the deck, and glowing thruster outlets.
        var pad = MeshBuilder.Cylinder(0.3f, 0.06f, HoverGlow, 16);
        // The pads span y 0.30 to 0.36. Their tops reach 0.01 into the deck, whose underside is at
        // 0.35, and their undersides leave 0.3 of air above the ground.
        kit.Glow.Add(pad, At(0f, 0.33f, 0.65f));
        kit.Glow.Add(pad, At(0f, 0.33f, -0.65f));
        kit.Glow.Add(MeshBuilder.Cylinder(0.1f, 0.04f, HoverGlow, 12), At(new Vector3(-0.6f, 0.45f, -1.15f), alongZ));
        kit.Glow.Add(MeshBuilder.Cylinder(0.1f, 0.04f, HoverGlow, 12), At(new Vector3(0.6f, 0.45f, -1.15f), alongZ));

        kit.AddSideDecals(0.48f, 0.45f, 0.35f, 1.1f, 0.12f);
        // The deck's top is at 0.45 + 0.1 = 0.55, with the decal 0.005 above it; the side decals
        // at 0.48 clear the deck's half width of 0.475 likewise.
        kit.AddTopDecal(0.555f, 0.35f, 0.7f, 0.5f);
        kit.AddTopperMount(1.27f, 1.5f, 0.75f, 0.3f);
        kit.Point(VehicleNames.TrailParent, new Vector3(0f, 0.45f, -1.25f));
        kit.Point(VehicleNames.PetSeat, new Vector3(0f, 0.55f, 0.45f));
        // Just behind the glowing outlets, which end at z -1.15 - 0.02 = -1.17.
        kit.Point(VehicleNames.ExhaustLeft, new Vector3(-0.6f, 0.45f, -1.18f));
        kit.Point(VehicleNames.ExhaustRight, new Vector3(0.6f, 0.45f, -1.18f));
    }
}
