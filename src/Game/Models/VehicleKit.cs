using System.Numerics;
using Tinker;

namespace LaneRacer.Models;

/// <summary>A vehicle's three paint colours: body, parts and accents.</summary>
public readonly record struct VehicleColours(Color Primary, Color Secondary, Color Tertiary);

/// <summary>The child names every vehicle model uses, so templates and components find their parts.</summary>
public static class VehicleNames
{
    /// <summary>The body; its material carries the primary colour.</summary>
    public const string Body = "Body";
    /// <summary>Bumpers, frames and bars; its material carries the secondary colour.</summary>
    public const string Parts = "Parts";
    /// <summary>Glass, lights, tyres of the chassis: colours that never change.</summary>
    public const string Trim = "Trim";
    /// <summary>Unlit glowing bits (hover pads, nozzles).</summary>
    public const string Glow = "Glow";
    /// <summary>The decal surface of the left side and the bonnet.</summary>
    public const string MainDecal = "Decal_Main";
    /// <summary>The decal surface of the right side.</summary>
    public const string RightDecal = "Decal_Right";
    public const string WheelFrontLeft = "Wheel_FL";
    public const string WheelFrontRight = "Wheel_FR";
    public const string WheelRearLeft = "Wheel_RL";
    public const string WheelRearRight = "Wheel_RR";
    /// <summary>The default wheel model under each wheel mount.</summary>
    public const string Wheel = "Wheel";
    public const string TopperParent = "TopperParent";
    /// <summary>The poles that hold a topper; hidden while the car has none.</summary>
    public const string TopperPoles = "TopperPoles";
    public const string TrailParent = "TrailParent";
    public const string Seat = "Seat";
    public const string PetSeat = "PetSeat";
    public const string ExhaustLeft = "Exhaust_L";
    public const string ExhaustRight = "Exhaust_R";
    public const string BoostParentLeft = "BoostParent_L";
    public const string BoostParentRight = "BoostParent_R";

    /// <summary>Wheel mounts, front left first, in the order a component lists them.</summary>
    public static readonly string[] WheelMounts = [WheelFrontLeft, WheelFrontRight, WheelRearLeft, WheelRearRight];

    /// <summary>The colour properties of the body and parts materials.</summary>
    public const string PrimaryColour = "_PrimaryColour";
    public const string SecondaryColour = "_SecondaryColour";
    public const string TertiaryColour = "_TertiaryColour";
}

/// <summary>
/// Collects a vehicle's shapes by paint layer and turns them into the standard hierarchy:
/// one renderer per layer, decal panels, wheel mounts and mount points.
/// </summary>
/// <remarks>
/// Painted layers are built in white (or light greys for shading) so that the material's colour paints them;
/// the renderer multiplies vertex colour by material colour.
/// </remarks>
internal sealed class VehicleKit
{
    /// <summary>White, and the light grey that shades undersides on painted layers.</summary>
    public static readonly Color Paint = Color.White;
    public static readonly Color PaintShade = new(0.78f, 0.78f, 0.8f);

    public readonly MeshBuilder Body = new();
    public readonly MeshBuilder Parts = new();
    public readonly MeshBuilder Trim = new();
    public readonly MeshBuilder Glow = new();
    readonly MeshBuilder mainDecal = new();
    readonly MeshBuilder rightDecal = new();
    readonly MeshBuilder topperPoles = new();
    readonly List<(string Name, Vector3 Position)> points = new();
    readonly List<(string Name, Vector3 Position, float Radius, float Width)> wheels = new();

    /// <summary>A side decal panel on each flank: centre x is the left flank (negative), mirrored for the right.</summary>
    public void AddSideDecals(float flankX, float centreY, float centreZ, float length, float height)
    {
        // u runs front to rear on both flanks, so the right side shows the mirror image of the left.
        float x = -MathF.Abs(flankX);
        float z0 = centreZ + length * 0.5f, z1 = centreZ - length * 0.5f;
        float y0 = centreY - height * 0.5f, y1 = centreY + height * 0.5f;
        AddPanel(mainDecal, new Vector3(x, y0, z1), new Vector3(x, y0, z0), new Vector3(x, y1, z0), new Vector3(x, y1, z1),
            -Vector3.UnitX, new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1));
        AddPanel(rightDecal, new Vector3(-x, y0, z0), new Vector3(-x, y0, z1), new Vector3(-x, y1, z1), new Vector3(-x, y1, z0),
            Vector3.UnitX, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
    }

    /// <summary>A flat decal panel facing up, part of the main decal (the bonnet).</summary>
    public void AddTopDecal(float topY, float centreZ, float width, float length)
    {
        float x0 = -width * 0.5f, x1 = width * 0.5f, z0 = centreZ - length * 0.5f, z1 = centreZ + length * 0.5f;
        AddPanel(mainDecal, new Vector3(x0, topY, z1), new Vector3(x1, topY, z1), new Vector3(x1, topY, z0), new Vector3(x0, topY, z0),
            Vector3.UnitY, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
    }

    static void AddPanel(MeshBuilder builder, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        int a = builder.AddVertex(p0, normal, Color.White, t0);
        int b = builder.AddVertex(p1, normal, Color.White, t1);
        int c = builder.AddVertex(p2, normal, Color.White, t2);
        int d = builder.AddVertex(p3, normal, Color.White, t3);
        builder.AddTriangle(a, b, c);
        builder.AddTriangle(a, c, d);
    }

    /// <summary>Four wheel mounts at the wheel centres, mirrored left and right.</summary>
    public void AddWheels(float trackHalfWidth, float frontZ, float rearZ, float frontRadius, float rearRadius, float width)
    {
        float x = MathF.Abs(trackHalfWidth);
        wheels.Add((VehicleNames.WheelFrontLeft, new Vector3(-x, frontRadius, frontZ), frontRadius, width));
        wheels.Add((VehicleNames.WheelFrontRight, new Vector3(x, frontRadius, frontZ), frontRadius, width));
        wheels.Add((VehicleNames.WheelRearLeft, new Vector3(-x, rearRadius, rearZ), rearRadius, width));
        wheels.Add((VehicleNames.WheelRearRight, new Vector3(x, rearRadius, rearZ), rearRadius, width));
    }

    /// <summary>The topper mount at the top of two short poles that rise from <paramref name="baseY"/>.</summary>
    public void AddTopperMount(float baseY, float mountY, float z, float poleSpacing)
    {
        var pole = MeshBuilder.Cylinder(0.035f, mountY - baseY, Color.White * 0.9f, 8);
        float mid = (baseY + mountY) * 0.5f;
        topperPoles.Add(pole, ModelKit.At(-poleSpacing * 0.5f, mid, z));
        topperPoles.Add(pole, ModelKit.At(poleSpacing * 0.5f, mid, z));
        topperPoles.Add(MeshBuilder.RoundedBox(new Vector3(poleSpacing + 0.16f, 0.06f, 0.16f), 0.03f, ModelKit.Metal, 1), ModelKit.At(0f, mountY, z));
        Point(VehicleNames.TopperParent, new Vector3(0f, mountY + 0.03f, z));
    }

    public void Point(string name, Vector3 position) => points.Add((name, position));

    /// <summary>Meshes by layer name, baked on the first <see cref="Finish"/> and shared by every instance after.</summary>
    readonly Dictionary<string, Mesh> baked = new();

    /// <summary>Builds the hierarchy under <paramref name="root"/>; the model's name keys its mesh names.</summary>
    public void Finish(SceneObject root, string modelName, VehicleColours colours, bool withWheels, Color wheelHub)
    {
        var t = root.Transform;
        Layer(t, VehicleNames.Body, Body, modelName, PaintMaterial(modelName + " Body", colours.Primary, colours));
        if (Parts.VertexCount > 0) Layer(t, VehicleNames.Parts, Parts, modelName, PaintMaterial(modelName + " Parts", colours.Secondary, colours));
        if (Trim.VertexCount > 0) Layer(t, VehicleNames.Trim, Trim, modelName, ModelKit.Toy);
        if (Glow.VertexCount > 0) Layer(t, VehicleNames.Glow, Glow, modelName, GlowMaterial);

        // No decal until one is chosen; each panel gets its own material so a decal can be set on it.
        Layer(t, VehicleNames.MainDecal, mainDecal, modelName, DecalMaterial()).Enabled = false;
        Layer(t, VehicleNames.RightDecal, rightDecal, modelName, DecalMaterial()).Enabled = false;

        foreach (var (name, position, radius, width) in wheels)
        {
            var mount = SceneObject.Create(name, t, position);
            if (withWheels) WheelModel.Build(mount.Transform, radius, width, wheelHub);
        }
        foreach (var (name, position) in points) SceneObject.Create(name, t, position);
        if (topperPoles.VertexCount > 0)
            Layer(t, VehicleNames.TopperPoles, topperPoles, modelName, PaintMaterial(modelName + " Poles", colours.Secondary, colours)).Enabled = false;
    }

    MeshRenderer Layer(Transform parent, string name, MeshBuilder builder, string modelName, Material material)
    {
        if (!baked.TryGetValue(name, out var mesh))
        {
            mesh = builder.Build(modelName + " " + name);
            baked[name] = mesh;
        }
        var child = SceneObject.Create(name, parent, Vector3.Zero);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>A lit material painted in one colour that also carries all three car colours by name.</summary>
    public static Material PaintMaterial(string name, Color colour, VehicleColours colours)
    {
        var material = new Material(colour) { Name = name };
        material.SetColor(VehicleNames.PrimaryColour, colours.Primary);
        material.SetColor(VehicleNames.SecondaryColour, colours.Secondary);
        material.SetColor(VehicleNames.TertiaryColour, colours.Tertiary);
        return material;
    }

    static Material DecalMaterial() => new(ShaderKind.Transparent) { Name = "Decal" };

    /// <summary>Shared: glowing bits look the same on every vehicle.</summary>
    static readonly Material GlowMaterial = new(ShaderKind.Unlit) { Name = "Vehicle Glow" };
}
