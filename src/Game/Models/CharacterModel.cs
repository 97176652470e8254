using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>
/// A town character: a chunky toy figure with a big round head, facing +z with its feet on y = 0.
/// </summary>
/// <remarks>
/// Children: "Body" (pivot at the hips) holding "Legs" (pivot at the hips), "Arm_L", "Arm_R" (pivots at the
/// shoulders) and "Head" (pivot at the neck), so an animation can bend, wave and nod.
/// <see cref="PoseSeated"/> moves the hips onto a vehicle's seat when the character is placed at the vehicle's origin.
/// </remarks>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class CharacterModel
{
    public const string Body = "Body";
    public const string Head = "Head";
    public const string Legs = "Legs";
    public const string ArmLeft = "Arm_L";
    public const string ArmRight = "Arm_R";

    public const float HipHeight = 0.42f;
    static readonly Vector3 Neck = new(0f, 0.5f, 0f);
    static readonly Vector3 Shoulder = new(0.27f, 0.43f, 0f);
    const float HeadRadius = 0.25f;

    static readonly Color Eye = new(0.08f, 0.08f, 0.1f);
    static readonly Color Cheek = new(1f, 0.55f, 0.55f);

    static readonly Dictionary<string, (Mesh Body, Mesh Head, Mesh Arm, Mesh Legs)> meshes = new();

    /// <summary>Builds a character as a new object under <paramref name="parent"/>; an unknown id gets the first character.</summary>
    public static SceneObject Build(Transform? parent, string id)
    {
        var look = CharacterCatalogue.Find(id);
        if (look == null)
        {
            Log.Warning("CharacterModel: no character '" + id + "'; showing " + CharacterCatalogue.Characters[0].Id + ".");
            look = CharacterCatalogue.Characters[0];
        }
        var root = SceneObject.Create("Character_" + look.Id, parent, Vector3.Zero);
        BuildInto(root, look);
        return root;
    }

    /// <summary>Adds the character's parts to an existing object (a template's root).</summary>
    public static void BuildInto(SceneObject root, CharacterLook look)
    {
        var parts = MeshesFor(look);
        var body = ShowChild(root, Body, parts.Body, new Vector3(0f, HipHeight, 0f));
        ShowChild(body, Legs, parts.Legs, Vector3.Zero);
        ShowChild(body, ArmLeft, parts.Arm, new Vector3(-Shoulder.X, Shoulder.Y, Shoulder.Z));
        ShowChild(body, ArmRight, parts.Arm, Shoulder);
        var head = ShowChild(body, Head, parts.Head, Neck);
        FaceModel.AddTo(head.Transform, new Vector3(0f, HeadRadius, 0f), HeadRadius);
    }

    /// <summary>Sits the character down: hips on the seat, legs forward, hands on the wheel.</summary>
    public static void PoseSeated(SceneObject character) => PoseSeated(character, CarModel.SeatPosition);

    public static void PoseSeated(SceneObject character, Vector3 seat)
    {
        var body = character.Transform.Find(Body);
        if (body == null) return;
        body.LocalPosition = seat;
        SetEuler(body, Legs, new Vector3(-85f, 0f, 0f));
        SetEuler(body, ArmLeft, new Vector3(-55f, 0f, 12f));
        SetEuler(body, ArmRight, new Vector3(-55f, 0f, -12f));
    }

    /// <summary>Back on its feet, arms at its sides.</summary>
    public static void PoseStanding(SceneObject character)
    {
        var body = character.Transform.Find(Body);
        if (body == null) return;
        body.LocalPosition = new Vector3(0f, HipHeight, 0f);
        SetEuler(body, Legs, Vector3.Zero);
        SetEuler(body, ArmLeft, Vector3.Zero);
        SetEuler(body, ArmRight, Vector3.Zero);
    }

    static void SetEuler(Transform body, string child, Vector3 euler)
    {
        var part = body.Find(child);
        if (part != null) part.LocalEulerAngles = euler;
    }

    static (Mesh Body, Mesh Head, Mesh Arm, Mesh Legs) MeshesFor(CharacterLook look)
    {
        if (meshes.TryGetValue(look.Id, out var cached)) return cached;
        var built = (BuildBody(look), BuildHead(look), BuildArm(look), BuildLegs(look));
        meshes[look.Id] = built;
        return built;
    }

    // The body's origin is the hips.
    static Mesh BuildBody(CharacterLook look)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.44f, 0.2f, 0.3f), 0.09f, look.Bottom, 2), At(0f, 0.04f, 0f));
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.48f, 0.4f, 0.32f), 0.14f, look.Top, 2), At(0f, 0.28f, 0f));
        // A round tummy badge in the hat's colour ties the outfit together.
        b.Add(MeshBuilder.Cylinder(0.07f, 0.02f, look.HatColour, 12), At(new Vector3(0f, 0.3f, 0.16f), new Vector3(90f, 0f, 0f)));
        b.Add(MeshBuilder.Cylinder(0.09f, 0.08f, look.Skin, 10), At(0f, 0.49f, 0f));
        return b.Build("Character " + look.Id + " Body");
    }

    // The legs hang from the hips; seated they swing forward as one.
    static Mesh BuildLegs(CharacterLook look)
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -0.11f, 0.11f })
        {
            b.Add(MeshBuilder.Capsule(0.1f, 0.42f, look.Bottom, 10), At(x, -0.2f, 0f));
            b.Add(MeshBuilder.RoundedBox(new Vector3(0.16f, 0.1f, 0.26f), 0.05f, look.Shoes, 2), At(x, -0.37f, 0.04f));
        }
        return b.Build("Character " + look.Id + " Legs");
    }

    // An arm hangs from the shoulder; the same mesh serves both sides.
    static Mesh BuildArm(CharacterLook look)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Capsule(0.075f, 0.36f, look.Top, 8), At(0f, -0.14f, 0f));
        b.Add(MeshBuilder.Sphere(0.08f, look.Skin, 6, 8), At(0f, -0.33f, 0f));
        return b.Build("Character " + look.Id + " Arm");
    }

    // The head's origin is the neck.
    static Mesh BuildHead(CharacterLook look)
    {
        var b = new MeshBuilder();
        var centre = new Vector3(0f, HeadRadius, 0f);
        b.Add(MeshBuilder.Sphere(HeadRadius, look.Skin, 10, 16), At(centre.X, centre.Y, centre.Z));
        AddFace(b, centre);
        switch (look.Headwear)
        {
            case Headwear.Cap: AddCap(b, look, centre); break;
            case Headwear.StrawHat: AddStrawHat(b, look, centre); break;
            case Headwear.FlyingHelmet: AddFlyingHelmet(b, look, centre); break;
            case Headwear.ChefHat: AddChefHat(b, look, centre); break;
            case Headwear.BobbleHat: AddBobbleHat(b, look, centre); break;
        }
        return b.Build("Character " + look.Id + " Head");
    }

    // The eyes and mouth are the animated face (FaceModel); the head carries the cheeks.
    static void AddFace(MeshBuilder b, Vector3 c)
    {
        foreach (float x in new[] { -0.085f, 0.085f })
            b.Add(MeshBuilder.Sphere(0.045f, Cheek, 4, 8), Scaled(new Vector3(1f, 0.7f, 0.4f), c + new Vector3(x * 1.75f, -0.05f, 0.2f)));
    }

    /// <summary>Hair over the back and sides of the head, clear of the face and of the skin so it never flickers.</summary>
    static void AddBackHair(MeshBuilder b, Color hair, Vector3 c) =>
        b.Add(MeshBuilder.Sphere(0.27f, hair, 8, 12), Scaled(new Vector3(1f, 0.8f, 0.86f), c + new Vector3(0f, 0.03f, -0.06f)));

    static void AddCap(MeshBuilder b, CharacterLook look, Vector3 c)
    {
        // A dome over the top of the head, a peak out front, a ponytail behind.
        b.Add(MeshBuilder.Sphere(HeadRadius * 1.06f, look.HatColour, 8, 16), Scaled(new Vector3(1f, 0.6f, 1f), c + new Vector3(0f, 0.1f, -0.01f)));
        b.Add(MeshBuilder.Cylinder(0.17f, 0.03f, look.HatColour, 14), Scaled(new Vector3(1f, 1f, 0.8f), c + new Vector3(0f, 0.1f, 0.23f)));
        b.Add(MeshBuilder.Sphere(0.035f, look.HatAccent, 3, 6), At(c.X, c.Y + 0.26f, c.Z));
        AddBackHair(b, look.Hair, c);
        b.Add(MeshBuilder.Capsule(0.06f, 0.26f, look.Hair, 8), At(c + new Vector3(0f, -0.04f, -0.27f), new Vector3(30f, 0f, 0f)));
    }

    static void AddStrawHat(MeshBuilder b, CharacterLook look, Vector3 c)
    {
        b.Add(MeshBuilder.Cylinder(0.42f, 0.035f, look.HatColour, 18), At(c.X, c.Y + 0.12f, c.Z));
        b.Add(MeshBuilder.Cylinder(0.2f, 0.2f, look.HatColour, 14), At(c.X, c.Y + 0.22f, c.Z));
        b.Add(MeshBuilder.Cylinder(0.205f, 0.06f, look.HatAccent, 14), At(c.X, c.Y + 0.16f, c.Z));
        AddBackHair(b, look.Hair, c);
        // A bushy grey moustache and sideburns.
        b.Add(MeshBuilder.Capsule(0.04f, 0.2f, look.Hair, 6), At(c + new Vector3(0f, -0.055f, 0.232f), new Vector3(0f, 0f, 90f)));
        b.Add(MeshBuilder.Sphere(0.07f, look.Hair, 4, 8), At(c.X - 0.22f, c.Y + 0.02f, c.Z - 0.02f));
        b.Add(MeshBuilder.Sphere(0.07f, look.Hair, 4, 8), At(c.X + 0.22f, c.Y + 0.02f, c.Z - 0.02f));
    }

    static void AddFlyingHelmet(MeshBuilder b, CharacterLook look, Vector3 c)
    {
        b.Add(MeshBuilder.Sphere(HeadRadius * 1.08f, look.HatColour, 8, 16), Scaled(new Vector3(1f, 0.75f, 1f), c + new Vector3(0f, 0.05f, -0.02f)));
        // Ear flaps and goggles pushed up on the forehead.
        b.Add(MeshBuilder.Sphere(0.09f, look.HatColour, 4, 8), Scaled(new Vector3(0.5f, 1f, 1f), c + new Vector3(-0.245f, -0.04f, 0f)));
        b.Add(MeshBuilder.Sphere(0.09f, look.HatColour, 4, 8), Scaled(new Vector3(0.5f, 1f, 1f), c + new Vector3(0.245f, -0.04f, 0f)));
        b.Add(MeshBuilder.Capsule(0.025f, 0.5f, Eye, 6), At(c + new Vector3(0f, 0.12f, 0.2f), new Vector3(0f, 0f, 90f)));
        var lens = MeshBuilder.Cylinder(0.065f, 0.05f, look.HatAccent, 12);
        var rim = MeshBuilder.Cylinder(0.078f, 0.04f, Metal, 12);
        foreach (float x in new[] { -0.085f, 0.085f })
        {
            b.Add(rim, At(c + new Vector3(x, 0.14f, 0.215f), new Vector3(70f, 0f, 0f)));
            b.Add(lens, At(c + new Vector3(x, 0.145f, 0.23f), new Vector3(70f, 0f, 0f)));
        }
    }

    static void AddChefHat(MeshBuilder b, CharacterLook look, Vector3 c)
    {
        b.Add(MeshBuilder.Cylinder(0.2f, 0.2f, look.HatColour, 14), At(c.X, c.Y + 0.24f, c.Z));
        var puff = MeshBuilder.Sphere(0.14f, look.HatColour, 6, 10);
        b.Add(puff, At(c.X, c.Y + 0.44f, c.Z));
        b.Add(puff, At(c.X - 0.11f, c.Y + 0.4f, c.Z));
        b.Add(puff, At(c.X + 0.11f, c.Y + 0.4f, c.Z));
        b.Add(puff, At(c.X, c.Y + 0.4f, c.Z - 0.1f));
        b.Add(puff, At(c.X, c.Y + 0.4f, c.Z + 0.1f));
        b.Add(MeshBuilder.Cylinder(0.205f, 0.04f, look.HatAccent, 14), At(c.X, c.Y + 0.16f, c.Z));
        // Hair showing under the hat and down the back, and two buns.
        b.Add(MeshBuilder.Sphere(0.24f, look.Hair, 6, 10), Scaled(new Vector3(1.05f, 0.5f, 0.95f), c + new Vector3(0f, 0.08f, -0.05f)));
        AddBackHair(b, look.Hair, c);
        b.Add(MeshBuilder.Sphere(0.08f, look.Hair, 5, 8), At(c.X - 0.24f, c.Y + 0.05f, c.Z - 0.08f));
        b.Add(MeshBuilder.Sphere(0.08f, look.Hair, 5, 8), At(c.X + 0.24f, c.Y + 0.05f, c.Z - 0.08f));
    }

    static void AddBobbleHat(MeshBuilder b, CharacterLook look, Vector3 c)
    {
        // A snug dome with a folded rim in the accent colour and a big pom-pom on top.
        b.Add(MeshBuilder.Sphere(HeadRadius * 1.07f, look.HatColour, 8, 16), Scaled(new Vector3(1f, 0.72f, 1f), c + new Vector3(0f, 0.09f, -0.01f)));
        b.Add(MeshBuilder.Cylinder(HeadRadius * 1.09f, 0.07f, look.HatAccent, 16), At(c.X, c.Y + 0.1f, c.Z - 0.01f));
        b.Add(MeshBuilder.Sphere(0.09f, look.HatAccent, 5, 8), At(c.X, c.Y + 0.33f, c.Z - 0.02f));
        // Hair down the back and a bunch sticking out at each side.
        AddBackHair(b, look.Hair, c);
        b.Add(MeshBuilder.Capsule(0.055f, 0.2f, look.Hair, 6), At(c + new Vector3(-0.26f, -0.06f, -0.04f), new Vector3(0f, 0f, -35f)));
        b.Add(MeshBuilder.Capsule(0.055f, 0.2f, look.Hair, 6), At(c + new Vector3(0.26f, -0.06f, -0.04f), new Vector3(0f, 0f, 35f)));
    }
}
