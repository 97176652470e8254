/*
 * Turns a pet's look into a scene object by merging simple coloured shapes into one mesh. Build
 * resolves the id through PetCatalogue and hands over to BuildInto, which takes the mesh from
 * MeshFor and hangs it on a child; MeshFor picks a shape method by PetKind and stores the result
 * in a static dictionary. The shape methods share AddEyes and AddFourLegs and place parts in the
 * pet's own space, in absolute positions or as offsets from a head centre. PoseInCar works only on
 * a pet that already has its body child, so it comes after building.
 */
using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>A pet: one merged toy figure facing +z with its feet on y = 0, under a "Body" child.</summary>
/// <remarks><see cref="PoseInCar"/> moves the body onto the car's rear deck when the pet is placed at the car's origin.</remarks>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class PetModel
{
    /// <summary>
    /// Links BuildInto, which gives the child this name, to PoseInCar, which looks the child up by
    /// it.
    /// </summary>
    public const string Body = "Body";

    static readonly Color Eye = new(0.08f, 0.08f, 0.1f);
    static readonly Color Nose = new(0.15f, 0.1f, 0.1f);
    static readonly Color Pink = new(1f, 0.6f, 0.68f);
    /// <summary>
    /// Keyed by look id alone: two looks with the same id share whichever mesh was built first,
    /// even if their colours differ. Entries are not removed, and pets with the same id draw the
    /// same Mesh object, so changing it changes them all.
    /// </summary>
    static readonly Dictionary<string, Mesh> meshes = new();

    /// <summary>Builds a pet as a new object under <paramref name="parent"/>; an unknown id gets the first pet.</summary>
    public static SceneObject Build(Transform? parent, string id)
    {
        // The match is exact, including case: "Biscuit" is not found, while "biscuit" is.
        var look = PetCatalogue.Find(id);
        if (look == null)
        {
            Log.Warning("PetModel: no pet '" + id + "'; showing " + PetCatalogue.Pets[0].Id + ".");
            look = PetCatalogue.Pets[0];
        }
        // Named after the look in use, not the id asked for: an unknown "rex" gives "Pet_biscuit".
        var root = SceneObject.Create("Pet_" + look.Id, parent, Vector3.Zero);
        BuildInto(root, look);
        return root;
    }

    /// <summary>Adds the pet's body to an existing object (a template's root).</summary>
    public static void BuildInto(SceneObject root, PetLook look) => ShowChild(root, Body, MeshFor(look), Vector3.Zero);

    /// <summary>Sits the pet on a vehicle's pet seat.</summary>
    public static void PoseInCar(SceneObject pet) => PoseInCar(pet, CarModel.PetPosition);

    /// <summary>
    /// Sets the body's local position and leaves the root where it is, so repeating the call does
    /// not add up. Without a body child it does nothing.
    /// </summary>
    public static void PoseInCar(SceneObject pet, Vector3 seat)
    {
        var body = pet.Transform.Find(Body);
        if (body != null) body.LocalPosition = seat;
    }

    public static Mesh MeshFor(PetLook look)
    {
        if (meshes.TryGetValue(look.Id, out var mesh)) return mesh;
        var b = new MeshBuilder();
        // A kind without a case here adds no shapes, and that result would be cached too, so a new
        // PetKind needs its own case.
        switch (look.Kind)
        {
            case PetKind.Dog: AddDog(b, look); break;
            case PetKind.Cat: AddCat(b, look); break;
            case PetKind.Bird: AddBird(b, look); break;
            case PetKind.Bunny: AddBunny(b, look); break;
        }
        mesh = b.Build("Pet " + look.Id);
        meshes[look.Id] = mesh;
        return mesh;
    }

    /// <summary>
    /// Places both eyes relative to the head's centre, spread apart in x and forward in z.
    /// </summary>
    static void AddEyes(MeshBuilder b, Vector3 head, float spread, float forward, float size)
    {
        foreach (float x in new[] { -spread, spread })
        {
            b.Add(MeshBuilder.Sphere(size, Eye, 5, 8), At(head.X + x, head.Y + 0.03f, head.Z + forward));
            // The glint moves towards +x on both eyes, as if lit from one side. Its centre lies
            // about 0.86 of the eye's radius out and its own radius is 0.35, so roughly a fifth of
            // the radius stands proud.
            b.Add(MeshBuilder.Sphere(size * 0.35f, Color.White, 3, 6), At(head.X + x + size * 0.3f, head.Y + 0.03f + size * 0.4f, head.Z + forward + size * 0.7f));
        }
    }

    static void AddFourLegs(MeshBuilder b, Color colour, float spreadX, float frontZ, float rearZ, float height, Color paws)
    {
        var leg = MeshBuilder.Capsule(0.055f, height, colour, 8);
        var paw = MeshBuilder.Sphere(0.065f, paws, 4, 8);
        foreach (float x in new[] { -spreadX, spreadX })
            foreach (float z in new[] { frontZ, rearZ })
            {
                // The capsule is centred on its origin, so lifting it by half its height rests its
                // lower end on y = 0.
                b.Add(leg, At(x, height * 0.5f, z));
                // Flattening gives a half-height of 0.065 * 0.7 = 0.0455, which matches the 0.045
                // lift; change one and the paw sinks or floats.
                b.Add(paw, Scaled(new Vector3(1f, 0.7f, 1.2f), new Vector3(x, 0.045f, z + 0.02f)));
            }
    }

    static void AddDog(MeshBuilder b, PetLook look)
    {
        AddFourLegs(b, look.Coat, 0.1f, 0.15f, -0.15f, 0.2f, look.Coat * 1.08f);
        // Capsules stand along y, so a quarter turn about x lays the trunk along z. Its underside
        // is at 0.26 - 0.15 = 0.11, and the 0.2 high legs end inside it.
        b.Add(MeshBuilder.Capsule(0.15f, 0.55f, look.Coat, 12), At(new Vector3(0f, 0.26f, 0f), new Vector3(90f, 0f, 0f)));
        b.Add(MeshBuilder.Cylinder(0.1f, 0.05f, look.Detail, 12), At(new Vector3(0f, 0.36f, 0.2f), new Vector3(60f, 0f, 0f)));
        var head = new Vector3(0f, 0.46f, 0.26f);
        b.Add(MeshBuilder.Sphere(0.15f, look.Coat, 8, 12), At(head.X, head.Y, head.Z));
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.14f, 0.1f, 0.14f), 0.05f, look.Coat * 1.1f, 2), At(head.X, head.Y - 0.04f, head.Z + 0.14f));
        // The muzzle's front face is 0.14 + 0.07 = 0.21 ahead of the head's centre, so at 0.215
        // about half the nose shows.
        b.Add(MeshBuilder.Sphere(0.035f, Nose, 4, 6), At(head.X, head.Y - 0.01f, head.Z + 0.215f));
        AddEyes(b, head, 0.06f, 0.12f, 0.03f);
        // Floppy ears and a happy tail.
        var ear = MeshBuilder.Sphere(0.08f, look.Accent, 5, 8);
        b.Add(ear, Scaled(new Vector3(0.45f, 1.2f, 0.9f), head + new Vector3(-0.14f, -0.02f, -0.02f)));
        b.Add(ear, Scaled(new Vector3(0.45f, 1.2f, 0.9f), head + new Vector3(0.14f, -0.02f, -0.02f)));
        b.Add(MeshBuilder.Capsule(0.04f, 0.2f, look.Accent, 6), At(new Vector3(0f, 0.38f, -0.3f), new Vector3(-35f, 0f, 0f)));
        // A flattened, off-centre patch on the back, half sunk into the trunk.
        b.Add(MeshBuilder.Sphere(0.09f, look.Accent, 5, 8), Scaled(new Vector3(1f, 0.5f, 1.3f), new Vector3(0.05f, 0.4f, -0.05f)));
    }

    static void AddCat(MeshBuilder b, PetLook look)
    {
        AddFourLegs(b, look.Coat, 0.085f, 0.12f, -0.12f, 0.18f, look.Accent);
        b.Add(MeshBuilder.Capsule(0.13f, 0.46f, look.Coat, 12), At(new Vector3(0f, 0.24f, 0f), new Vector3(90f, 0f, 0f)));
        b.Add(MeshBuilder.Sphere(0.1f, look.Accent, 6, 10), Scaled(new Vector3(1f, 1f, 0.6f), new Vector3(0f, 0.22f, 0.14f)));
        var head = new Vector3(0f, 0.42f, 0.2f);
        b.Add(MeshBuilder.Sphere(0.14f, look.Coat, 8, 12), At(head.X, head.Y, head.Z));
        b.Add(MeshBuilder.Sphere(0.07f, look.Accent, 5, 8), Scaled(new Vector3(1.3f, 0.8f, 0.8f), head + new Vector3(0f, -0.05f, 0.1f)));
        b.Add(MeshBuilder.Sphere(0.025f, Pink, 4, 6), At(head.X, head.Y - 0.02f, head.Z + 0.15f));
        // Eyes in the pet's detail colour: green cat eyes.
        foreach (float x in new[] { -0.055f, 0.055f })
        {
            b.Add(MeshBuilder.Sphere(0.03f, look.Detail, 5, 8), At(head.X + x, head.Y + 0.03f, head.Z + 0.12f));
            // Narrowed in x and stretched in y into a slit; it sits 0.025 ahead of the eye's
            // centre so that it breaks through the front.
            b.Add(MeshBuilder.Sphere(0.014f, Eye, 3, 6), Scaled(new Vector3(0.6f, 1.4f, 1f), head + new Vector3(x, 0.03f, 0.145f)));
            var ear = MeshBuilder.Cone(0.06f, 0.12f, look.Coat, 6);
            // The tilt's sign follows x, so both ears lean outwards as mirror images.
            b.Add(ear, At(head + new Vector3(x * 1.6f, 0.13f, -0.01f), new Vector3(0f, 0f, x > 0 ? -18f : 18f)));
            // Shares the ear's tilt but sits 0.03 further forward, or the larger cone would
            // swallow it.
            b.Add(MeshBuilder.Cone(0.035f, 0.07f, Pink, 6), At(head + new Vector3(x * 1.6f, 0.12f, 0.02f), new Vector3(0f, 0f, x > 0 ? -18f : 18f)));
        }
        // A tall tail curling up behind.
        b.Add(MeshBuilder.Capsule(0.035f, 0.36f, look.Coat, 6), At(new Vector3(0f, 0.42f, -0.3f), new Vector3(-20f, 0f, 0f)));
        b.Add(MeshBuilder.Sphere(0.04f, look.Accent, 4, 6), At(0f, 0.6f, -0.24f));
    }

    static void AddBird(MeshBuilder b, PetLook look)
    {
        var feet = MeshBuilder.Capsule(0.02f, 0.12f, look.Detail, 6);
        b.Add(feet, At(-0.06f, 0.06f, 0f));
        b.Add(feet, At(0.06f, 0.06f, 0f));
        b.Add(MeshBuilder.Sphere(0.18f, look.Coat, 10, 14), Scaled(new Vector3(1f, 1.05f, 1.1f), new Vector3(0f, 0.27f, 0f)));
        b.Add(MeshBuilder.Sphere(0.12f, look.Accent, 6, 10), Scaled(new Vector3(1f, 1.1f, 0.6f), new Vector3(0f, 0.24f, 0.12f)));
        var head = new Vector3(0f, 0.5f, 0.05f);
        b.Add(MeshBuilder.Sphere(0.13f, look.Coat, 8, 12), At(head.X, head.Y, head.Z));
        // The quarter turn points the cone's tip to +z. It runs from 0.09 to 0.21 ahead of the
        // head's centre, which buries its base in the 0.13 radius head.
        b.Add(MeshBuilder.Cone(0.05f, 0.12f, look.Detail, 8), At(head + new Vector3(0f, -0.02f, 0.15f), new Vector3(90f, 0f, 0f)));
        AddEyes(b, head, 0.065f, 0.1f, 0.028f);
        // A crest on top, wings at the sides and a tail fan behind.
        b.Add(MeshBuilder.Sphere(0.05f, look.Accent, 4, 6), Scaled(new Vector3(0.5f, 1.4f, 1f), head + new Vector3(0f, 0.14f, -0.02f)));
        b.Add(MeshBuilder.Sphere(0.05f, look.Accent, 4, 6), Scaled(new Vector3(0.5f, 1.2f, 1f), head + new Vector3(0f, 0.12f, -0.08f)));
        // Darkened so the wings stand out from a body of the same coat colour.
        var wing = MeshBuilder.Sphere(0.12f, look.Coat * 0.8f, 6, 10);
        b.Add(wing, Scaled(new Vector3(0.35f, 0.9f, 1.2f), new Vector3(-0.18f, 0.28f, -0.03f)));
        b.Add(wing, Scaled(new Vector3(0.35f, 0.9f, 1.2f), new Vector3(0.18f, 0.28f, -0.03f)));
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.2f, 0.04f, 0.18f), 0.02f, look.Coat * 0.8f, 1), At(new Vector3(0f, 0.2f, -0.22f), new Vector3(-25f, 0f, 0f)));
    }

    static void AddBunny(MeshBuilder b, PetLook look)
    {
        var foot = MeshBuilder.Sphere(0.06f, look.Coat, 5, 8);
        // As with the paws, the lift of 0.04 goes with a flattened half-height of 0.06 * 0.7 =
        // 0.042.
        b.Add(foot, Scaled(new Vector3(1f, 0.7f, 1.8f), new Vector3(-0.09f, 0.04f, 0.02f)));
        b.Add(foot, Scaled(new Vector3(1f, 0.7f, 1.8f), new Vector3(0.09f, 0.04f, 0.02f)));
        b.Add(MeshBuilder.Sphere(0.17f, look.Coat, 10, 14), Scaled(new Vector3(1f, 1f, 1.1f), new Vector3(0f, 0.2f, -0.02f)));
        b.Add(MeshBuilder.Sphere(0.07f, Color.White, 5, 8), At(0f, 0.22f, -0.2f));
        var head = new Vector3(0f, 0.4f, 0.1f);
        b.Add(MeshBuilder.Sphere(0.13f, look.Coat, 8, 12), At(head.X, head.Y, head.Z));
        b.Add(MeshBuilder.Sphere(0.025f, look.Accent, 4, 6), At(head.X, head.Y - 0.01f, head.Z + 0.13f));
        AddEyes(b, head, 0.06f, 0.1f, 0.028f);
        foreach (float x in new[] { -0.055f, 0.055f })
        {
            var tilt = new Vector3(0f, 0f, x > 0 ? -10f : 10f);
            b.Add(MeshBuilder.Capsule(0.045f, 0.3f, look.Coat, 8), At(head + new Vector3(x, 0.22f, -0.03f), tilt));
            // The slimmer lining reaches z = 0.02 from the head's centre against the ear's 0.015,
            // so it shows only in front; both need the same tilt to stay aligned.
            b.Add(MeshBuilder.Capsule(0.025f, 0.22f, look.Accent, 6), At(head + new Vector3(x, 0.22f, -0.005f), tilt));
            b.Add(MeshBuilder.Sphere(0.03f, Pink, 3, 6), Scaled(new Vector3(1f, 0.6f, 0.5f), head + new Vector3(x * 1.7f, -0.04f, 0.1f)));
        }
    }
}
