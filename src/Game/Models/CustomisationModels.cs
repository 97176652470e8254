/*
 * Turns a chosen wheel or topper style into one mesh, by adding simple solids to a MeshBuilder,
 * each with its own colour and placing matrix. Wheels take their size from CarModel and are kept
 * after the first build, while a topper's body is built anew on each request and only its peg and
 * blades are held as static meshes. Matrix products apply from left to right, so a part is shaped
 * and turned about its own centre first, then moved out, then swung round the whole. Solids are
 * centred on their own origin, so a part's reach is its position plus or minus half its size.
 */
using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>The hub styles of the wheels the player can fit.</summary>
public enum WheelStyle
{
    /// <summary>The plain round hub the cars come with.</summary>
    Classic,
    /// <summary>Five fat spokes.</summary>
    Star,
    /// <summary>A knobbly off-road tyre.</summary>
    Chunky,
    /// <summary>Petals round a round middle.</summary>
    Flower,
}

/// <summary>
/// The wheels the player can fit. Like the car's own wheel the hub is white in the mesh and takes the
/// material's colour, and the axle runs along x.
/// </summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class CustomWheelModel
{
    static readonly Color Tyre = new(0.11f, 0.11f, 0.13f);
    /// <summary>
    /// Filled on demand by Mesh. Classic never gets an entry, because that style returns before the
    /// lookup.
    /// </summary>
    static readonly Dictionary<WheelStyle, Mesh> meshes = new();

    /// <summary>
    /// Callers asking for the same style share one mesh, so a change made to it would show on every
    /// wheel using it. A value outside the enum gets the bare tyre.
    /// </summary>
    public static Mesh Mesh(WheelStyle style)
    {
        if (style == WheelStyle.Classic) return WheelModel.Mesh(CarModel.WheelRadius, CarModel.WheelWidth);
        if (meshes.TryGetValue(style, out var mesh)) return mesh;
        float r = CarModel.WheelRadius, w = CarModel.WheelWidth;
        // Cylinders stand along y; a quarter turn about z lays them along the x axle.
        var axle = new Vector3(0f, 0f, 90f);
        var b = new MeshBuilder();
        // Chunky's tyre is smaller to leave room for its tread: blocks centred at 0.92r and 0.16r
        // tall reach from 0.84r to exactly r, so the wheel keeps its rolling radius.
        b.Add(MeshBuilder.Cylinder(r * (style == WheelStyle.Chunky ? 0.92f : 1f), w, Tyre, 18), At(Vector3.Zero, axle));
        switch (style)
        {
            case WheelStyle.Star:
                // Widths are stepped so nothing shares a face: the spokes stand 0.03 out from each
                // side of the tyre and this hub 0.05.
                b.Add(MeshBuilder.Cylinder(r * 0.22f, w + 0.1f, Color.White, 10), At(Vector3.Zero, axle));
                for (int i = 0; i < 5; i++)
                {
                    float angle = 72f * i;
                    var spoke = MeshBuilder.RoundedBox(new Vector3(w + 0.06f, r * 0.62f, r * 0.2f), 0.03f, Color.White, 1);
                    var rotation = Matrix4x4.CreateRotationX(angle * MathF.PI / 180f);
                    // Moving out before rotating spreads the spokes round the axle, each covering
                    // 0.03r to 0.65r. The other way round, all five would turn in place at one
                    // spot.
                    b.Add(spoke, Matrix4x4.CreateTranslation(0f, r * 0.34f, 0f) * rotation);
                }
                break;
            case WheelStyle.Chunky:
                // Tread blocks round the rim, so the tyre reads as off-road.
                for (int i = 0; i < 12; i++)
                {
                    float angle = 30f * i * MathF.PI / 180f;
                    var block = MeshBuilder.RoundedBox(new Vector3(w + 0.04f, r * 0.16f, r * 0.26f), 0.02f, Tyre * 1.3f, 1);
                    b.Add(block, Matrix4x4.CreateTranslation(0f, r * 0.92f, 0f) * Matrix4x4.CreateRotationX(angle));
                }
                b.Add(MeshBuilder.Cylinder(r * 0.5f, w + 0.08f, Color.White, 14), At(Vector3.Zero, axle));
                // The dark cap is 0.06 wider than the white hub, so it shows 0.03 beyond it on
                // either side.
                b.Add(MeshBuilder.Cylinder(r * 0.18f, w + 0.14f, Tyre, 8), At(Vector3.Zero, axle));
                break;
            case WheelStyle.Flower:
                b.Add(MeshBuilder.Cylinder(r * 0.2f, w + 0.12f, new Color(1f, 0.85f, 0.2f), 10), At(Vector3.Zero, axle));
                for (int i = 0; i < 6; i++)
                {
                    float angle = 60f * i * MathF.PI / 180f;
                    // Flat round petals standing proud of both tyre faces.
                    var petal = MeshBuilder.Cylinder(r * 0.2f, w + 0.08f, Color.White, 10);
                    // Petal centres lie 0.42r out and, at 60 degrees, also 0.42r apart. With a
                    // radius of 0.2r that leaves 0.02r between neighbours and round the yellow
                    // middle.
                    b.Add(petal, At(Vector3.Zero, axle) * Matrix4x4.CreateTranslation(0f, r * 0.42f, 0f) * Matrix4x4.CreateRotationX(angle));
                }
                break;
        }
        mesh = b.Build("Wheel " + style);
        meshes[style] = mesh;
        return mesh;
    }
}

/// <summary>The roof toppers: little toys that stand on the car's roll hoop, above the origin.</summary>
public enum TopperStyle
{
    Duck,
    Crown,
    Propeller,
    Antenna,
    Cone,
    Star,
}

/// <summary>
/// Toppers share the mount as origin, with y up and the peg filling y from 0 to 0.12. Mesh keeps no
/// cache, so a caller that needs a topper repeatedly should hold on to the result.
/// </summary>
public static class TopperModel
{
    static readonly Color Orange = new(1f, 0.55f, 0.1f);
    static readonly Color Eye = new(0.08f, 0.08f, 0.1f);
    static readonly Color Ruby = new(0.95f, 0.15f, 0.3f);
    static readonly Color Sapphire = new(0.2f, 0.45f, 1f);

    /// <summary>The short grey peg that plugs the topper into the mount.</summary>
    public static Mesh Connector { get; } = new MeshBuilder()
        .Add(MeshBuilder.Cylinder(0.06f, 0.12f, Metal, 10), At(0f, 0.06f, 0f))
        .Build("Topper Connector");

    /// <summary>The topper's own shape; a propeller's blades are apart (see <see cref="PropellerBlades"/>).</summary>
    public static Mesh Mesh(TopperStyle style)
    {
        var b = new MeshBuilder();
        switch (style)
        {
            case TopperStyle.Duck:
                b.Add(MeshBuilder.Sphere(0.22f, Sunny, 8, 14), Scaled(new Vector3(1f, 0.8f, 1.2f), new Vector3(0f, 0.3f, 0f)));
                b.Add(MeshBuilder.Sphere(0.14f, Sunny, 8, 14), At(0f, 0.55f, 0.14f));
                // The quarter turn about x points the beak along +z, the way the duck faces.
                b.Add(MeshBuilder.Cone(0.06f, 0.14f, Orange, 10), At(new Vector3(0f, 0.53f, 0.3f), new Vector3(90f, 0f, 0f)));
                b.Add(MeshBuilder.Sphere(0.025f, Eye, 4, 8), At(-0.07f, 0.6f, 0.24f));
                b.Add(MeshBuilder.Sphere(0.025f, Eye, 4, 8), At(0.07f, 0.6f, 0.24f));
                // A wedge rises toward +z; the half turn makes the tail tip up at the back
                // instead.
                b.Add(MeshBuilder.Wedge(new Vector3(0.12f, 0.12f, 0.16f), Sunny), At(new Vector3(0f, 0.36f, -0.26f), new Vector3(0f, 180f, 0f)));
                break;
            case TopperStyle.Crown:
                b.Add(MeshBuilder.Cylinder(0.2f, 0.14f, Gold, 16), At(0f, 0.19f, 0f));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.PI * 2f / 5f;
                    // Sine on x and cosine on z put the first spike at the front, above the
                    // sapphire. Spikes start at y 0.25, just inside the band's top at 0.26, and
                    // end at 0.43, where the rubies sit.
                    var at = new Vector3(MathF.Sin(a) * 0.16f, 0.34f, MathF.Cos(a) * 0.16f);
                    b.Add(MeshBuilder.Cone(0.07f, 0.18f, Gold, 8), At(at.X, at.Y, at.Z));
                    b.Add(MeshBuilder.Sphere(0.03f, Ruby, 4, 8), At(at.X, at.Y + 0.1f, at.Z));
                }
                b.Add(MeshBuilder.Sphere(0.04f, Sapphire, 4, 8), At(0f, 0.19f, 0.2f));
                break;
            case TopperStyle.Propeller:
                // A striped beanie with a stalk for the blades.
                b.Add(MeshBuilder.Sphere(0.2f, Ruby, 8, 14), Scaled(new Vector3(1f, 0.6f, 1f), new Vector3(0f, 0.14f, 0f)));
                b.Add(MeshBuilder.Cylinder(0.205f, 0.05f, Sunny, 16), At(0f, 0.18f, 0f));
                // The stalk runs from the dome's top at 0.26 up to 0.44.
                b.Add(MeshBuilder.Cylinder(0.02f, 0.18f, Metal, 6), At(0f, 0.35f, 0f));
                break;
            case TopperStyle.Antenna:
                for (int i = 0; i < 6; i++)
                    b.Add(MeshBuilder.Cylinder(0.05f - i * 0.004f, 0.05f, i % 2 == 0 ? Metal : Metal * 0.8f, 8), At(0f, 0.14f + i * 0.07f, 0f));
                b.Add(MeshBuilder.Sphere(0.1f, new Color(0.3f, 1f, 0.45f), 8, 12), At(0f, 0.62f, 0f));
                break;
            case TopperStyle.Cone:
                b.Add(MeshBuilder.RoundedBox(new Vector3(0.36f, 0.05f, 0.36f), 0.02f, Orange, 1), At(0f, 0.14f, 0f));
                b.Add(MeshBuilder.Cone(0.15f, 0.5f, Orange, 14), At(0f, 0.41f, 0f));
                // The stripe must be wider than the cone at its lower edge: there, at y 0.365, the
                // cone's radius is about 0.089, so 0.105 stays visible all round.
                b.Add(MeshBuilder.Cylinder(0.105f, 0.07f, LaneWhite, 14), At(0f, 0.4f, 0f));
                break;
            case TopperStyle.Star:
                b.Add(MeshBuilder.Cylinder(0.025f, 0.2f, Metal, 6), At(0f, 0.2f, 0f));
                b.Add(MeshBuilder.Sphere(0.1f, Sunny, 6, 10), Scaled(new Vector3(1f, 1f, 0.5f), new Vector3(0f, 0.45f, 0f)));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * 72f;
                    // The cone is flattened, pushed out so its base hides in the middle ball,
                    // turned round the star's centre and only then lifted. Lifting before the turn
                    // would swing the points round the mount instead.
                    var point = Matrix4x4.CreateScale(1f, 1f, 0.45f) * Matrix4x4.CreateTranslation(0f, 0.13f, 0f)
                        * Matrix4x4.CreateRotationZ(-a * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0f, 0.45f, 0f);
                    b.Add(MeshBuilder.Cone(0.08f, 0.2f, Sunny, 8), point);
                }
                break;
        }
        return b.Build("Topper " + style);
    }

    /// <summary>
    /// Kept apart and centred on the origin so the blades can turn about y without the beanie; the
    /// caller sets their height. Static initialisers run in textual order, so this must stay below
    /// Sapphire.
    /// </summary>
    public static Mesh PropellerBlades { get; } = new MeshBuilder()
        .Add(MeshBuilder.RoundedBox(new Vector3(0.5f, 0.02f, 0.08f), 0.01f, Sapphire, 1), Matrix4x4.Identity)
        .Add(MeshBuilder.RoundedBox(new Vector3(0.08f, 0.02f, 0.5f), 0.01f, new Color(0.3f, 0.85f, 0.4f), 1), Matrix4x4.Identity)
        .Build("Propeller Blades");
}
