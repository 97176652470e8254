using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>A chunky toy wheel: dark tyre, bright hub on both faces, spinning about its x axis.</summary>
/// <remarks>
/// The hub is white in the mesh and takes the material's colour (also stored as "_Colour"), so one
/// mesh serves every wheel colour. The origin is the wheel's centre.
/// </remarks>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class WheelModel
{
    public const string ColourProperty = "_Colour";

    static readonly Color Tyre = new(0.11f, 0.11f, 0.13f);
    static readonly Color HubCap = new(0.85f, 0.85f, 0.88f);
    static readonly Dictionary<(float, float), Mesh> meshes = new();

    /// <summary>A wheel of the given radius and width, its axle along x.</summary>
    public static Mesh Mesh(float radius, float width)
    {
        if (meshes.TryGetValue((radius, width), out var mesh)) return mesh;
        var builder = new MeshBuilder();
        var axle = new Vector3(0f, 0f, 90f);
        builder.Add(MeshBuilder.Cylinder(radius, width, Tyre, 18), At(Vector3.Zero, axle));
        // Soft tyre shoulders read rounder than a hard cylinder edge.
        builder.Add(MeshBuilder.Cylinder(radius * 0.9f, width + 0.04f, Tyre * 1.2f, 18), At(Vector3.Zero, axle));
        builder.Add(MeshBuilder.Cylinder(radius * 0.58f, width + 0.08f, Color.White, 14), At(Vector3.Zero, axle));
        builder.Add(MeshBuilder.Cylinder(radius * 0.22f, width + 0.14f, HubCap, 10), At(Vector3.Zero, axle));
        // Four bolts per face, so the spin shows.
        var bolt = MeshBuilder.Cylinder(radius * 0.07f, width + 0.12f, Tyre, 6);
        for (int i = 0; i < 4; i++)
        {
            float angle = MathF.PI * 0.5f * i + MathF.PI * 0.25f;
            float r = radius * 0.38f;
            builder.Add(bolt, At(new Vector3(0f, MathF.Sin(angle) * r, MathF.Cos(angle) * r), axle));
        }
        mesh = builder.Build($"Wheel {radius:0.##}x{width:0.##}");
        meshes[(radius, width)] = mesh;
        return mesh;
    }

    /// <summary>A material painting the hub in <paramref name="hub"/>.</summary>
    public static Material Material(Color hub)
    {
        var material = new Material(hub) { Name = "Wheel" };
        material.SetColor(ColourProperty, hub);
        return material;
    }

    /// <summary>Builds a wheel object named "Wheel" under <paramref name="parent"/>, at its origin.</summary>
    public static SceneObject Build(Transform? parent, float radius, float width, Color hub)
    {
        var wheel = SceneObject.Create(VehicleNames.Wheel, parent, Vector3.Zero);
        BuildInto(wheel, radius, width, hub);
        return wheel;
    }

    /// <summary>Gives an existing object (a wheel template's root) the wheel's renderer.</summary>
    public static MeshRenderer BuildInto(SceneObject wheel, float radius, float width, Color hub)
    {
        var renderer = wheel.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh(radius, width);
        renderer.Material = Material(hub);
        return renderer;
    }
}
