/*
 * Draws seven square pictures from vector shapes and writes them as PNG files under the game's
 * Resources folder. Main pairs a resource path with a paint method, gives the method a fresh
 * painter and saves the resulting texture. The paint methods begin with Tile for the shared
 * background, then add shapes through Toy, Eyes or plain fills. Later fills cover earlier ones, so
 * the order of the calls is the stacking order. Coordinates run from 0 to 100 with y growing
 * downward.
 */
using System.Numerics;
using StbImageWriteSharp;
using Tinker;

namespace LaneRacer.Tools;

/// <summary>
/// Paints the built-in pictures of the cross-promotion: one icon per title of the default campaign (found by
/// its bundle id, dots as underscores), the publisher's logo and the picture of an icon that could not be had.
/// Run from the repository root: dotnet run --project tools/CrosspromoIcons
/// </summary>
public static class CrosspromoIcons
{
    /// <summary>
    /// With 100 drawing units across, one unit is 2.56 pixels; changing this rescales the pictures
    /// without touching the shapes.
    /// </summary>
    const int Pixels = 256;

    static readonly Color Ink = new(0.15f, 0.16f, 0.3f);
    static readonly Color Shadow = new(0.1f, 0.1f, 0.2f, 0.3f);
    static readonly Color White = Color.White;

    public static int Main(string[] args)
    {
        // Resolved against the working directory, hence the check that follows: without it,
        // CreateDirectory below would build the folder tree wherever the tool was started.
        var content = Path.GetFullPath(Path.Combine("src", "Game", "Content", "Resources"));
        if (!Directory.Exists(content))
        {
            Console.Error.WriteLine("Run from the repository root: no " + content);
            return 1;
        }
        // The path serves as the texture's name and, with .png added, as the file below the
        // content folder.
        var pictures = new (string Path, Action<VectorPainter> Paint)[]
        {
            ("CrosspromoIcons/com_quillmoth_puddlejump", PuddleJump),
            ("CrosspromoIcons/com_quillmoth_bubblebakery", BubbleBakery),
            ("CrosspromoIcons/com_quillmoth_moonbus", MoonBus),
            ("CrosspromoIcons/com_quillmoth_gardenrangers", GardenRangers),
            ("CrosspromoIcons/com_quillmoth_kiteparade", KiteParade),
            ("Crosspromo/PublisherLogo", Logo),
            ("Crosspromo/IconMissing", Missing),
        };
        foreach (var (path, paint) in pictures)
        {
            // A new painter for each picture, so nothing painted before shows through.
            var painter = new VectorPainter(Pixels, Pixels, 100f);
            paint(painter);
            var texture = painter.ToTexture(path);
            var file = Path.Combine(content, path + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Replaces an existing file. The stream is closed at the end of each pass through the
            // loop.
            using var stream = File.Create(file);
            new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, stream);
            Console.WriteLine("wrote " + file);
        }
        return 0;
    }

    /// <summary>The app-icon square every title shares: a soft shadow, a dark rim and a two-tone fill.</summary>
    static void Tile(VectorPainter p, Color top, Color bottom)
    {
        // The later shapes derive from this one. The rim reaches 1.5 units beyond it, and the
        // shadow, moved down by 3, shows as a thin strip under the rim.
        var tile = Shape.Box(new(8, 8), new(92, 92), 20);
        p.Fill(tile.Move(new(0, 3)), Shadow);
        p.Fill(tile.Grow(1.5f), Ink);
        p.Fill(tile, top, bottom);
        // A faint white band across the upper part, painted last so that it lightens the fill.
        p.Fill(Shape.Box(new(14, 12), new(86, 30), 14), new Color(1, 1, 1, 0.16f));
    }

    /// <summary>A shape with the shared dark outline.</summary>
    static void Toy(VectorPainter p, Shape shape, Color top, Color bottom)
    {
        // The grown shape goes first and the fill covers its middle, leaving a rim 3.5 units wide.
        // Circles joined with | before the call get one outline around the whole; separate calls
        // would outline each.
        p.Fill(shape.Grow(3.5f), Ink);
        p.Fill(shape, top, bottom);
    }

    static void Eyes(VectorPainter p, Vector2 left, Vector2 right, float size)
    {
        p.Fill(Shape.Circle(left, size) | Shape.Circle(right, size), White);
        // Pupils have half the radius of the white and sit slightly right and down. Even at the
        // smallest size used, 2.5, they reach about 2.1 from the centre and stay inside the white.
        p.Fill(Shape.Circle(left + new Vector2(0.6f, 0.6f), size * 0.5f) | Shape.Circle(right + new Vector2(0.6f, 0.6f), size * 0.5f), Ink);
    }

    static void PuddleJump(VectorPainter p)
    {
        Tile(p, new(0.45f, 0.8f, 1f), new(0.2f, 0.55f, 0.95f));
        // The puddle comes before the frog, so the frog would cover it where they meet.
        Toy(p, Shape.Box(new(18, 70), new(82, 84), 7), new(0.3f, 0.45f, 0.95f), new(0.2f, 0.3f, 0.8f));
        p.Fill(Shape.Ring(new(30, 77), 6, 2) | Shape.Ring(new(70, 76), 5, 2), new Color(0.75f, 0.9f, 1f));
        // A frog mid-jump.
        Toy(p, Shape.Circle(new(50, 46), 18), new(0.55f, 0.92f, 0.35f), new(0.18f, 0.68f, 0.2f));
        // The bumps for the eyes reach up to y 23, above the body's top at 28, and are painted
        // over the body so their outline shows.
        Toy(p, Shape.Circle(new(40, 30), 7) | Shape.Circle(new(60, 30), 7), new(0.55f, 0.92f, 0.35f), new(0.3f, 0.78f, 0.25f));
        Eyes(p, new(40, 30), new(60, 30), 4.5f);
        p.Fill(Shape.Arc(new(50, 48), 9, 20, 160, 3), Ink);
        p.Fill(Shape.Circle(new(22, 22), 3) | Shape.Circle(new(80, 34), 2.5f) | Shape.Circle(new(26, 52), 2.5f), White);
    }

    static void BubbleBakery(VectorPainter p)
    {
        Tile(p, new(1f, 0.72f, 0.85f), new(0.95f, 0.45f, 0.7f));
        // The cup narrows from 40 units at the rim to 28 at the foot. It is painted before the
        // topping, whose circles hang down to y 63, over the rim at 56.
        Toy(p, Shape.Polygon(new(30, 56), new(70, 56), new(64, 84), new(36, 84)), new(0.85f, 0.55f, 0.3f), new(0.65f, 0.38f, 0.18f));
        p.Fill(Shape.Line(new(44, 60), new(46, 80), 2.5f) | Shape.Line(new(56, 60), new(54, 80), 2.5f), new Color(0.55f, 0.3f, 0.15f));
        Toy(p, Shape.Circle(new(38, 52), 11) | Shape.Circle(new(62, 52), 11) | Shape.Circle(new(50, 42), 14), new(1f, 0.98f, 1f), new(1f, 0.82f, 0.92f));
        Toy(p, Shape.Circle(new(50, 28), 5), new(1f, 0.3f, 0.35f), new(0.85f, 0.1f, 0.2f));
        p.Fill(Shape.Ring(new(22, 26), 7, 2.5f) | Shape.Ring(new(80, 40), 5, 2.2f) | Shape.Ring(new(76, 20), 3.5f, 2f), White);
    }

    static void MoonBus(VectorPainter p)
    {
        Tile(p, new(0.25f, 0.28f, 0.6f), new(0.12f, 0.12f, 0.35f));
        // A crescent: the smaller circle, 10 units off towards the upper right, is cut out of the
        // larger one and leaves the lower left standing.
        Toy(p, Shape.Circle(new(66, 30), 16) - Shape.Circle(new(74, 24), 13), new(1f, 0.92f, 0.4f), new(1f, 0.75f, 0.15f));
        p.Fill(Shape.Star(new(24, 22), 5, 4, 1.8f) | Shape.Star(new(40, 36), 5, 3, 1.4f) | Shape.Star(new(84, 52), 5, 3, 1.4f), new Color(1f, 0.97f, 0.75f));
        Toy(p, Shape.Box(new(16, 52), new(84, 78), 8), new(1f, 0.55f, 0.3f), new(0.9f, 0.35f, 0.15f));
        p.Fill(Shape.Box(new(22, 56), new(36, 66), 3) | Shape.Box(new(40, 56), new(54, 66), 3) | Shape.Box(new(58, 56), new(72, 66), 3), new Color(0.75f, 0.92f, 1f));
        // The wheels reach up to y 74 and the bus ends at 78, so they must come after it to
        // overlap its lower edge.
        Toy(p, Shape.Circle(new(30, 80), 6) | Shape.Circle(new(70, 80), 6), new(0.35f, 0.35f, 0.45f), new(0.2f, 0.2f, 0.3f));
    }

    static void GardenRangers(VectorPainter p)
    {
        Tile(p, new(0.62f, 0.9f, 0.45f), new(0.25f, 0.65f, 0.3f));
        Toy(p, Shape.Line(new(50, 50), new(50, 86), 5), new(0.2f, 0.55f, 0.2f), new(0.15f, 0.45f, 0.15f));
        // The leaf is the lens where two circles overlap. Their centres are about 11.3 apart, so
        // with radius 9 the lens is about 6.7 wide.
        Toy(p, Shape.Circle(new(36, 70), 9) & Shape.Circle(new(44, 62), 9), new(0.4f, 0.85f, 0.3f), new(0.2f, 0.6f, 0.2f));
        Shape petals = Shape.Circle(new(50, 22), 11);
        // Starts at 1 because the petal at 0 degrees is already there. Five turns of 60 to 300
        // complete the six; one more would land on the first. The pivot is the centre of the
        // yellow disc below, and joining the petals gives them a single outline.
        for (int i = 1; i < 6; i++) petals |= Shape.Circle(new(50, 22), 11).Rotate(i * 60f, new(50, 40));
        Toy(p, petals, new(1f, 0.6f, 0.75f), new(0.95f, 0.35f, 0.55f));
        // Covers the petals' inner ends, which come within 7 units of the centre.
        Toy(p, Shape.Circle(new(50, 40), 10), new(1f, 0.9f, 0.3f), new(1f, 0.7f, 0.1f));
        Eyes(p, new(46, 39), new(54, 39), 2.5f);
    }

    static void KiteParade(VectorPainter p)
    {
        Tile(p, new(0.65f, 0.9f, 1f), new(0.45f, 0.75f, 1f));
        p.Fill(Shape.Circle(new(26, 78), 10) | Shape.Circle(new(38, 82), 8) | Shape.Circle(new(16, 84), 7), White);
        // The string starts at the kite's lower tip and is painted first, so the kite covers the
        // joint.
        p.Fill(Shape.Polyline(2.5f, new(56, 62), new(50, 72), new(58, 80), new(50, 90)), Ink);
        p.Fill(Shape.Polygon(new(48, 72), new(52, 70), new(54, 76), new(46, 76)) | Shape.Polygon(new(54, 82), new(60, 80), new(60, 86), new(54, 86)), new Color(1f, 0.35f, 0.4f));
        var kite = Shape.Polygon(new(56, 14), new(80, 38), new(56, 62), new(32, 38));
        Toy(p, kite, new(1f, 0.85f, 0.25f), new(1f, 0.55f, 0.1f));
        // The upper right and lower left quarters of the kite. At 0.85 alpha a little of the
        // yellow gradient still shows through.
        p.Fill((Shape.Polygon(new(56, 14), new(80, 38), new(56, 38)) | Shape.Polygon(new(32, 38), new(56, 38), new(56, 62))), new Color(1f, 0.35f, 0.4f, 0.85f));
        // The spars run along the edges of the quarters and hide the seams, so they come last.
        p.Fill(Shape.Line(new(56, 14), new(56, 62), 2) | Shape.Line(new(32, 38), new(80, 38), 2), Ink);
    }

    /// <summary>The publisher's mark: a friendly moth with a quill for a body.</summary>
    static void Logo(VectorPainter p)
    {
        Tile(p, new(0.66f, 0.45f, 0.9f), new(0.45f, 0.25f, 0.72f));
        // The upper wings stop one unit short of the middle on either side, and the body painted
        // afterwards covers the gap.
        var wings = Shape.Circle(new(32, 40), 17) | Shape.Circle(new(68, 40), 17) | Shape.Circle(new(36, 66), 12) | Shape.Circle(new(64, 66), 12);
        Toy(p, wings, new(1f, 0.95f, 0.75f), new(1f, 0.8f, 0.45f));
        p.Fill(Shape.Circle(new(32, 40), 6) | Shape.Circle(new(68, 40), 6), new Color(0.66f, 0.45f, 0.9f));
        // Pointed at the top, 12 units wide at y 40 and 4 at the tail, which gives the quill its
        // shape.
        Toy(p, Shape.Polygon(new(50, 22), new(56, 40), new(52, 82), new(48, 82), new(44, 40)), new(0.3f, 0.25f, 0.5f), new(0.2f, 0.15f, 0.35f));
        p.Fill(Shape.Polyline(2.5f, new(47, 24), new(40, 12)) | Shape.Polyline(2.5f, new(53, 24), new(60, 12)), Ink);
        p.Fill(Shape.Circle(new(40, 12), 3) | Shape.Circle(new(60, 12), 3), new Color(1f, 0.8f, 0.45f));
    }

    /// <summary>Shown in a tile whose icon could not be had: a plain picture frame with hills and a sun.</summary>
    static void Missing(VectorPainter p)
    {
        Tile(p, new(0.88f, 0.9f, 0.95f), new(0.7f, 0.74f, 0.82f));
        Toy(p, Shape.Box(new(22, 26), new(78, 74), 6), White, new(0.92f, 0.94f, 0.98f));
        // One polygon makes both hills, with peaks at y 46 and 54 and a base at 70, inside the
        // frame that ends at 74.
        p.Fill(Shape.Polygon(new(26, 70), new(44, 46), new(58, 62), new(64, 54), new(74, 70)), new Color(0.55f, 0.62f, 0.75f));
        // The sun ends at y 44, above the peak at 54 beneath it, so the two do not touch.
        p.Fill(Shape.Circle(new(64, 38), 6), new Color(0.75f, 0.8f, 0.9f));
    }
}
