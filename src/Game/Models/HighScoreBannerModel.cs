using System.Numerics;
using Tinker;
using static LaneRacer.Models.ModelKit;

namespace LaneRacer.Models;

/// <summary>
/// The new-best celebration: a little biplane flying toward -x with a long banner on a rope behind it (toward +x).
/// The banner's cloth faces -z, toward the race camera.
/// </summary>
[Tinker.KeepsStaticState("meshes built once from fixed shapes")]
public static class HighScoreBannerModel
{
    public const float BannerWidth = 7f;
    public const float BannerHeight = 1.7f;
    /// <summary>The banner's centre relative to the plane's.</summary>
    public static readonly Vector3 BannerCentre = new(1.6f + BannerWidth * 0.5f + 1.8f, -0.35f, 0f);

    static readonly Color PlaneRed = new(0.92f, 0.20f, 0.18f);
    static readonly Color Rope = new(0.45f, 0.34f, 0.22f);
    static readonly Color Cloth = new(1f, 0.97f, 0.86f);

    static Mesh? plane, banner;

    public static Mesh Plane => plane ??= BuildPlane();
    public static Mesh Banner => banner ??= BuildBanner();

    static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        // Body along x, nose at -x.
        b.Add(MeshBuilder.Capsule(0.42f, 3.2f, PlaneRed, 14), At(Vector3.Zero, new Vector3(0f, 0f, 90f)));
        b.Add(MeshBuilder.Cylinder(0.3f, 0.22f, Metal, 12), At(new Vector3(-1.62f, 0f, 0f), new Vector3(0f, 0f, 90f)));
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.12f, 1.5f, 0.18f), 0.05f, LaneWhite, 1), At(-1.76f, 0f, 0f));
        // Two wings spanning z, yellow as a toy plane's are.
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.9f, 0.1f, 4.2f), 0.05f, Sunny, 1), At(-0.45f, 0.62f, 0f));
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.9f, 0.1f, 4.2f), 0.05f, Sunny, 1), At(-0.45f, -0.28f, 0f));
        for (int side = -1; side <= 1; side += 2)
            b.Add(MeshBuilder.Box(new Vector3(0.06f, 0.9f, 0.06f), Metal), At(-0.45f, 0.17f, side * 1.7f));
        // Tail: a fin and a little tailplane.
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.6f, 0.7f, 0.08f), 0.04f, Sunny, 1), At(1.35f, 0.55f, 0f));
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.5f, 0.08f, 1.5f), 0.03f, Sunny, 1), At(1.35f, 0.12f, 0f));
        // The pilot's head and goggles poke out of the cockpit.
        b.Add(MeshBuilder.Sphere(0.26f, new Color(1f, 0.8f, 0.62f), 8, 10), At(0.15f, 0.55f, 0f));
        b.Add(MeshBuilder.RoundedBox(new Vector3(0.12f, 0.1f, 0.42f), 0.03f, Glass, 1), At(-0.08f, 0.6f, 0f));
        // Wheels under the lower wing.
        for (int side = -1; side <= 1; side += 2)
            b.Add(MeshBuilder.Cylinder(0.2f, 0.12f, new Color(0.18f, 0.18f, 0.2f), 12), At(new Vector3(-0.5f, -0.78f, side * 0.5f), new Vector3(90f, 0f, 0f)));
        return b.Build("High Score Plane");
    }

    static Mesh BuildBanner()
    {
        var b = new MeshBuilder();
        float start = BannerCentre.X - BannerWidth * 0.5f;
        // The rope runs from the tail to the banner's leading edge.
        float ropeLength = start - 1.6f;
        b.Add(MeshBuilder.Box(new Vector3(ropeLength, 0.05f, 0.05f), Rope), At(1.6f + ropeLength * 0.5f - BannerCentre.X, 0.35f, 0f));
        b.Add(MeshBuilder.RoundedBox(new Vector3(BannerWidth, BannerHeight, 0.06f), 0.05f, Cloth, 1), At(0f, 0f, 0f));
        // Red hems top and bottom frame the words.
        b.Add(MeshBuilder.Box(new Vector3(BannerWidth, 0.16f, 0.08f), KerbRed), At(0f, BannerHeight * 0.5f - 0.08f, 0f));
        b.Add(MeshBuilder.Box(new Vector3(BannerWidth, 0.16f, 0.08f), KerbRed), At(0f, -BannerHeight * 0.5f + 0.08f, 0f));
        b.Add(MeshBuilder.Box(new Vector3(0.1f, BannerHeight, 0.1f), Rope), At(-BannerWidth * 0.5f, 0f, 0f));
        return b.Build("High Score Banner");
    }
}
