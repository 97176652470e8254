/*
 * Builds the roadside tree and lamp meshes from coloured primitives merged by a MeshBuilder. Each
 * public property runs its private builder on first read and keeps the result in a static field,
 * so later reads return the same shared mesh and a change to it shows wherever it is used.
 */
using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>Street trees: a round lollipop tree and a stacked pine, both standing on y = 0.</summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class TreeModel
{
    static Mesh? round, pine;

    public static Mesh Round => round ??= BuildRound();
    public static Mesh Pine => pine ??= BuildPine();

    static Mesh BuildRound()
    {
        var builder = new MeshBuilder();
        // Cylinders are centred on their position, so y is half the height: 1.8 / 2 = 0.9 puts the
        // foot on y = 0. Change both together.
        builder.Add(MeshBuilder.Cylinder(0.22f, 1.8f, Bark, 8), At(0f, 0.9f, 0f));
        // The crown's underside, 2.7 - 1.25 = 1.45, sits below the trunk's top at 1.8, which hides
        // the join.
        builder.Add(MeshBuilder.Sphere(1.25f, Leaf, 8, 12), At(0f, 2.7f, 0f));
        builder.Add(MeshBuilder.Sphere(0.8f, Leaf * 1.1f, 6, 10), At(0.7f, 2.3f, 0.4f));
        builder.Add(MeshBuilder.Sphere(0.7f, LeafDark, 6, 10), At(-0.6f, 3.2f, -0.3f));
        return builder.Build("Tree Round");
    }

    static Mesh BuildPine()
    {
        var builder = new MeshBuilder();
        builder.Add(MeshBuilder.Cylinder(0.2f, 1.0f, Bark, 8), At(0f, 0.5f, 0f));
        builder.Add(MeshBuilder.Cone(1.3f, 1.6f, LeafDark, 10), At(0f, 1.6f, 0f));
        // Each higher tier is narrower and brighter, so the layers stay distinct.
        builder.Add(MeshBuilder.Cone(1.05f, 1.4f, LeafDark * 1.15f, 10), At(0f, 2.4f, 0f));
        builder.Add(MeshBuilder.Cone(0.75f, 1.2f, LeafDark * 1.3f, 10), At(0f, 3.2f, 0f));
        return builder.Build("Tree Pine");
    }
}

/// <summary>A street lamp whose arm reaches toward -x, over the road from the right-hand pavement.</summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class LampModel
{
    static Mesh? mesh;

    public static Mesh Mesh => mesh ??= Build();

    static Mesh Build()
    {
        var builder = new MeshBuilder();
        builder.Add(MeshBuilder.Cylinder(0.22f, 0.3f, Metal * 0.8f, 10), At(0f, 0.15f, 0f));
        builder.Add(MeshBuilder.Cylinder(0.09f, 4.3f, Metal, 8), At(0f, 2.15f, 0f));
        // Spans x from -1.25 to 0.05, so its inner end stays buried in the pole.
        builder.Add(MeshBuilder.RoundedBox(new Vector3(1.3f, 0.12f, 0.12f), 0.05f, Metal, 1), At(-0.6f, 4.2f, 0f));
        builder.Add(MeshBuilder.RoundedBox(new Vector3(0.7f, 0.25f, 0.45f), 0.1f, new Color(0.25f, 0.45f, 0.75f), 2), At(-1.2f, 4.1f, 0f));
        // Reaches down to 3.76, below the housing's underside at 3.975, so the bulb shows.
        builder.Add(MeshBuilder.Sphere(0.17f, Sunny, 6, 8), At(-1.2f, 3.93f, 0f));
        return builder.Build("Lamp");
    }
}
