using System.Numerics;
using Tinker;

/// <summary>
/// A soft dark disc lying on the ground under its parent: the vehicle's shadow. It finds the drivable
/// ground below every frame, so it stays on the road while the car jumps, and shrinks and fades with height.
/// A <see cref="ForceRotation"/> beside it keeps it flat.
/// </summary>
[UpdateOrder(UpdateOrders.Effects)]
[Tinker.KeepsStaticState("the shadow disc, one mesh for every shadow")]
public sealed class BlobShadow : Component
{
    const int Segments = 20;
    const float GroundGap = 0.03f;

    public float radius = 1.1f;
    /// <summary>Length of the shadow along z, as a share of its width.</summary>
    public float stretch = 1.5f;
    public float opacity = 0.45f;
    /// <summary>Above this height over the ground the shadow has faded to its faintest.</summary>
    public float fadeHeight = 6f;

    static Mesh? disc;
    MeshRenderer? view;
    Material? material;
    int groundMask;

    /// <summary>A disc of radius 1 whose dark core fades to clear at the rim.</summary>
    public static Mesh Disc => disc ??= BuildDisc();

    protected override void OnCreate()
    {
        groundMask = LayerMask.GetMask(Constants.Layers.PLATFORM);
        material = new Material(Color.White.WithAlpha(opacity), ShaderKind.Transparent) { Name = "Blob Shadow" };
        view = GetComponent<MeshRenderer>() ?? Owner.AddComponent<MeshRenderer>();
        view.Mesh = Disc;
        view.Material = material;
    }

    protected override void OnLateUpdate()
    {
        var parent = Transform.Parent;
        if (parent == null || view == null) return;
        var above = parent.Position;
        if (!Physics.Raycast(above + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit, fadeHeight + 0.5f, groundMask))
        {
            view.Visible = false;
            return;
        }
        view.Visible = true;
        float height = MathF.Max(0f, above.Y - hit.Point.Y);
        float t = MathF.Min(1f, height / fadeHeight);
        Transform.Position = new Vector3(above.X, hit.Point.Y + GroundGap, above.Z);
        float size = radius * (1f - 0.4f * t);
        Transform.LocalScale = new Vector3(size, 1f, size * stretch);
        material!.Colour = Color.White.WithAlpha(opacity * (1f - 0.7f * t));
    }

    static Mesh BuildDisc()
    {
        var builder = new MeshBuilder();
        var core = new Color(0f, 0f, 0f, 1f);
        var mid = new Color(0f, 0f, 0f, 0.75f);
        var rim = new Color(0f, 0f, 0f, 0f);
        int centre = builder.AddVertex(Vector3.Zero, Vector3.UnitY, core, new Vector2(0.5f, 0.5f));
        int inner = AddRing(builder, 0.55f, mid);
        int outer = AddRing(builder, 1f, rim);
        for (int i = 0; i < Segments; i++)
        {
            int next = (i + 1) % Segments;
            // Counter-clockwise seen from above.
            builder.AddTriangle(centre, inner + next, inner + i);
            builder.AddTriangle(inner + i, inner + next, outer + next);
            builder.AddTriangle(inner + i, outer + next, outer + i);
        }
        return builder.Build("Blob Shadow");
    }

    static int AddRing(MeshBuilder builder, float r, Color colour)
    {
        int first = builder.VertexCount;
        for (int i = 0; i < Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            builder.AddVertex(p, Vector3.UnitY, colour, new Vector2(0.5f + p.X * 0.5f, 0.5f + p.Z * 0.5f));
        }
        return first;
    }
}
