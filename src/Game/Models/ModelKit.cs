using System.Numerics;
using Tinker;

namespace LaneRacer.Models;

/// <summary>The toy town's colours and the little helpers every model builder shares.</summary>
public static class ModelKit
{
    // Saturated, slightly warm colours: they stay readable under fog and at a glance.
    public static readonly Color Asphalt = new(0.30f, 0.32f, 0.38f);
    public static readonly Color LaneWhite = new(0.97f, 0.97f, 0.93f);
    public static readonly Color KerbRed = new(0.93f, 0.22f, 0.20f);
    public static readonly Color Pavement = new(0.60f, 0.57f, 0.56f);
    public static readonly Color Grass = new(0.42f, 0.78f, 0.32f);
    public static readonly Color Leaf = new(0.30f, 0.72f, 0.28f);
    public static readonly Color LeafDark = new(0.16f, 0.55f, 0.30f);
    public static readonly Color Bark = new(0.55f, 0.35f, 0.20f);
    public static readonly Color Metal = new(0.62f, 0.66f, 0.72f);
    public static readonly Color Glass = new(0.55f, 0.80f, 0.98f);
    public static readonly Color Door = new(0.50f, 0.30f, 0.18f);
    public static readonly Color Warning = new(1.00f, 0.62f, 0.10f);
    public static readonly Color Sunny = new(1.00f, 0.86f, 0.18f);
    public static readonly Color Gold = new(1.00f, 0.70f, 0.08f);

    /// <summary>One lit material for every vertex-coloured model; colours live in the meshes.</summary>
    public static readonly Material Toy = new(ShaderKind.Lit) { Name = "Toy" };

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static Matrix4x4 At(Vector3 position, Vector3 eulerDegrees) =>
        Matrix4x4.CreateFromQuaternion(Transform.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Scaled(Vector3 scale, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);

    /// <summary>Gives an object a renderer that draws the mesh with the shared toy material.</summary>
    public static MeshRenderer Show(SceneObject target, Mesh mesh)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Toy;
        return renderer;
    }

    /// <summary>A child object that draws a mesh.</summary>
    public static SceneObject ShowChild(SceneObject parent, string name, Mesh mesh, Vector3 localPosition)
    {
        var child = SceneObject.Create(name, parent.Transform, localPosition);
        Show(child, mesh);
        return child;
    }

    const int StandingSegments = 2;

    /// <summary>
    /// A rounded box whose bottom sits at <paramref name="bottom"/>: the usual way toys stand on the road.
    /// <paramref name="hiddenIn"/> are the model's regions no camera sees into (<see cref="Ground"/>, <see cref="Standing"/>).
    /// </summary>
    public static MeshBuilder AddStanding(this MeshBuilder builder, Vector3 size, float radius, Color colour, float x, float bottom, float z,
        IReadOnlyList<Func<Vector3, bool>>? hiddenIn = null) =>
        builder.Add(MeshBuilder.RoundedBox(size, radius, colour, StandingSegments), At(x, bottom + size.Y * 0.5f, z), hiddenIn: hiddenIn);

    /// <summary>The room a part added with <see cref="AddStanding"/> with these measures fills: what it hides inside it.</summary>
    public static Func<Vector3, bool> Standing(Vector3 size, float radius, float x, float bottom, float z) =>
        MeshBuilder.InsideRoundedBox(size, radius, StandingSegments, At(x, bottom + size.Y * 0.5f, z));

    /// <summary>The regions to leave out of a part when <paramref name="leaveOut"/>, else none (to compare the look).</summary>
    public static IReadOnlyList<Func<Vector3, bool>>? HiddenIn(bool leaveOut, params Func<Vector3, bool>[] regions) => leaveOut ? regions : null;

    /// <summary>What lies on or under the ground a model stands on (y = 0): the undersides of its feet.</summary>
    public static readonly Func<Vector3, bool> Ground = p => p.Y <= 1e-4f;

    /// <summary>A red and white striped band along x, the warning look of every barrier.</summary>
    public static MeshBuilder AddStripes(this MeshBuilder builder, float width, float height, float depth, float centreY, float z, int stripes,
        IReadOnlyList<Func<Vector3, bool>>? hiddenIn = null)
    {
        float step = width / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var colour = i % 2 == 0 ? KerbRed : LaneWhite;
            float x = -width * 0.5f + step * (i + 0.5f);
            builder.Add(MeshBuilder.RoundedBox(new Vector3(step, height, depth), MathF.Min(0.08f, height * 0.3f), colour, 1), At(x, centreY, z), hiddenIn: hiddenIn);
        }
        return builder;
    }
}
