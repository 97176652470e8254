/*
 * Paints the game's icons and panel backgrounds from vector shapes and hands them out as cached
 * sprites. A request comes in through Get, or through ForTrail and ForPath, which look a string up
 * and then call Get. On a cache miss, Paint opens a VectorPainter, Draw picks the shapes for the
 * icon, and the result becomes a texture wrapped in a sprite. Most drawing goes through Toy, which
 * lays down shadow, outline and fill, so call order decides what covers what. The caches are
 * static and filled without a lock, so calls must not overlap on different threads.
 */
using System.Numerics;
using Tinker;

namespace LaneRacer.Templates;

/// <summary>The pictures the screens use, each a <see cref="Sprite"/> from <see cref="IconArt.Get"/>.</summary>
public enum Icon
{
    /// <summary>
    /// Values must stay contiguous from zero, because each one is used directly as an index into
    /// the icons array. A new member also needs a case in Draw.
    /// </summary>
    Stud,
    Pause,
    Play,
    Settings,
    SoundOn,
    SoundOff,
    MusicOn,
    MusicOff,
    Haptics,
    Lock,
    Tick,
    Cross,
    ArrowLeft,
    ArrowRight,
    Back,
    Home,
    Star,
    Trophy,
    Crown,
    Gift,
    Magnet,
    StudDoubler,
    Sticker,
    Wheel,
    Trail,
    TrailBubbles,
    TrailSparkle,
    TrailConfetti,
    TrailFire,
    TrailRainbow,
    IceCream,
    Balloon,
    Letter,
    Boost,
    Slide,
    Road,
    Bus,
    Van,
    ScooterJump,
}

/// <summary>
/// The screens' icons and panel pictures, painted by the game at first use and kept for the life of the process.
/// Icons are bold shapes with a dark outline and a drop shadow, so they read at a glance on any background;
/// the glyph-like ones are white, so an image's colour tints them.
/// </summary>
[Tinker.KeepsStaticState("icon pictures painted once from fixed shapes")]
public static class IconArt
{
    /// <summary>Pixels along each side of an icon's texture.</summary>
    public const int IconPixels = 128;

    /// <summary>Nine-slice border of <see cref="Panel"/> and <see cref="Button"/> in pixels.</summary>
    public const int PanelBorder = 64;

    /// <summary>
    /// With a 64 pixel border on both sides, 160 leaves a middle of 32 pixels (160 - 2 * 64) for
    /// the nine-slice to stretch.
    /// </summary>
    const int PanelPixels = 160;

    /// <summary>
    /// Outline colour for Toy, also used as a plain fill for thin dark parts such as the balloon
    /// string, the flag pole and the keyhole.
    /// </summary>
    static readonly Color Ink = new(0.15f, 0.16f, 0.3f);
    static readonly Color Shadow = new(0.1f, 0.1f, 0.2f, 0.3f);
    /// <summary>
    /// The glyph colours stay at or near white so that a tint shows through them; a strong colour
    /// here would mix with every tint.
    /// </summary>
    static readonly Color GlyphTop = Color.White;
    static readonly Color GlyphBottom = new(0.86f, 0.9f, 0.98f);
    static readonly Color GoldTop = new(1f, 0.9f, 0.3f);
    static readonly Color GoldBottom = new(0.98f, 0.62f, 0.08f);
    static readonly Color RedTop = new(1f, 0.42f, 0.38f);
    static readonly Color RedBottom = new(0.86f, 0.14f, 0.16f);
    static readonly Color GreenTop = new(0.55f, 0.92f, 0.35f);
    static readonly Color GreenBottom = new(0.18f, 0.68f, 0.2f);

    /// <summary>
    /// Default-size sprites, one slot per enum value; null means not painted yet.
    /// </summary>
    static readonly Sprite?[] icons = new Sprite?[Enum.GetValues<Icon>().Length];
    /// <summary>
    /// Sprites at other sizes, keyed by icon and clamped pixel count. Entries are never removed, so
    /// each new size asked for adds a texture that stays; callers do best with a few fixed sizes.
    /// </summary>
    static readonly Dictionary<(Icon, int), Sprite> sized = new();
    /// <summary>
    /// Null until the matching property is first read.
    /// </summary>
    static Sprite? panel, button, softCircle;

    /// <summary>Pictures that authored data names by resource path and the game paints itself.</summary>
    static readonly Dictionary<string, Icon> byPath = new(StringComparer.Ordinal)
    {
        [ZQV.UnlockableSet.MagnetIcon] = Icon.Magnet,
        [ZQV.UnlockableSet.StudDoublerIcon] = Icon.StudDoubler,
    };

    /// <summary>The picture of each trail the car can wear, by its template, for the customisation tiles.</summary>
    static readonly Dictionary<string, Icon> trails = new(StringComparer.Ordinal)
    {
        [CustomisationTemplates.TrailPrefix + "Bubbles"] = Icon.TrailBubbles,
        [CustomisationTemplates.TrailPrefix + "Sparkle"] = Icon.TrailSparkle,
        [CustomisationTemplates.TrailPrefix + "Confetti"] = Icon.TrailConfetti,
        [CustomisationTemplates.TrailPrefix + "Fire"] = Icon.TrailFire,
        [CustomisationTemplates.TrailPrefix + "Rainbow"] = Icon.TrailRainbow,
    };

    /// <summary>The painted picture of a trail template, or null for a template without one.</summary>
    public static Sprite? ForTrail(string? template) =>
        template != null && trails.TryGetValue(template, out var icon) ? Get(icon) : null;

    /// <summary>The painted picture a resource path stands for, or null when the path names none.</summary>
    public static Sprite? ForPath(string? path, int pixels = IconPixels) =>
        path != null && byPath.TryGetValue(path, out var icon) ? Get(icon, pixels) : null;

    /// <summary>The icon's sprite, painted once; ask for more pixels for an icon shown big (a trophy filling a card).</summary>
    public static Sprite Get(Icon icon, int pixels = IconPixels)
    {
        // The default size takes the array path and never reaches the dictionary: clamping yields
        // 16, 1024 or the unchanged request, and a request of 128 has already returned here.
        if (pixels == IconPixels) return icons[(int)icon] ??= Paint(icon, pixels);
        // Clamping comes before the lookup so that out-of-range requests share an entry: 0 and 10
        // both become 16, while 2000 and 4000 both become 1024.
        pixels = Math.Clamp(pixels, 16, 1024);
        if (!sized.TryGetValue((icon, pixels), out var sprite)) sized[(icon, pixels)] = sprite = Paint(icon, pixels);
        return sprite;
    }

    /// <summary>A white rounded rectangle, nine-sliced: the background of panels and cards (tint with the image colour).</summary>
    public static Sprite Panel => panel ??= PaintPanel(false);

    /// <summary>A white rounded button face with a darker lip along its bottom, nine-sliced.</summary>
    public static Sprite Button => button ??= PaintPanel(true);

    /// <summary>A white disc that fades out to its rim: glows, shadows, highlights.</summary>
    public static Sprite SoftCircle => softCircle ??= PaintSoftCircle();

    /// <summary>
    /// Does no caching itself; Get stores the result, so calling this directly would paint a second
    /// texture.
    /// </summary>
    static Sprite Paint(Icon icon, int pixels)
    {
        // Icon shapes are laid out on a square of 100 by 100 units whatever the pixel count, which
        // is what the last argument sets. At 128 pixels a unit covers 1.28 pixels, at 256 it
        // covers 2.56, so one set of coordinates serves every size.
        var p = new VectorPainter(pixels, pixels, 100f);
        Draw(p, icon);
        // The names leave out the pixel size, so two sizes of one icon carry the same name and
        // can't be told apart by it.
        return new Sprite(p.ToTexture("Icon." + icon)) { Name = icon.ToString() };
    }

    /// <summary>
    /// Coordinates run from 0 to 100 with y growing downwards. Later fills cover earlier ones, so
    /// each case and helper paints from back to front.
    /// </summary>
    static void Draw(VectorPainter p, Icon icon)
    {
        // There is no default case: a value without one paints nothing, and Get would then keep
        // the blank picture.
        switch (icon)
        {
            case Icon.Stud: Stud(p); break;
            case Icon.Pause: Glyph(p, Shape.Box(new(26, 20), new(44, 80), 6) | Shape.Box(new(56, 20), new(74, 80), 6)); break;
            case Icon.Play: Toy(p, Shape.Polygon(new(36, 24), new(76, 50), new(36, 76)).Grow(7), GreenTop, GreenBottom); break;
            case Icon.Settings: Glyph(p, Cog()); break;
            case Icon.SoundOn: Glyph(p, Speaker() | Waves()); break;
            // The red cross spans x 62 to 86 before its thickness, the space that the sound waves
            // take in SoundOn. It is a separate Toy call so that it gets its own colour and
            // outline.
            case Icon.SoundOff: Glyph(p, Speaker()); Toy(p, Cross(new(74, 50), 12, 9), RedTop, RedBottom); break;
            case Icon.MusicOn: Glyph(p, Notes()); break;
            case Icon.MusicOff: Glyph(p, Notes()); Toy(p, Shape.Line(new(18, 18), new(82, 82), 10), RedTop, RedBottom); break;
            case Icon.Haptics: Haptics(p); break;
            case Icon.Lock: Lock(p); break;
            case Icon.Tick: Toy(p, Shape.Polyline(15, new(22, 52), new(42, 72), new(78, 30)), GreenTop, GreenBottom); break;
            case Icon.Cross: Toy(p, Cross(new(50, 50), 24, 15), RedTop, RedBottom); break;
            case Icon.ArrowLeft: Glyph(p, Arrow(false)); break;
            case Icon.ArrowRight: Glyph(p, Arrow(true)); break;
            case Icon.Back: Glyph(p, Shape.Polyline(16, new(60, 20), new(32, 50), new(60, 80))); break;
            case Icon.Home: Home(p); break;
            // With a point at the top, a star of radius 40 reaches 40 units up but only about 32
            // down, so a centre at y 53 rather than 50 places it roughly midway.
            case Icon.Star: Toy(p, Shape.Star(new(50, 53), 5, 40, 19).Grow(3), GoldTop, GoldBottom); Shine(p, new(50, 53), 22); break;
            case Icon.Trophy: Trophy(p); break;
            case Icon.Crown: Crown(p); break;
            case Icon.Gift: Gift(p); break;
            case Icon.Magnet: Magnet(p); break;
            case Icon.StudDoubler: StudDoubler(p); break;
            case Icon.Sticker: Sticker(p); break;
            case Icon.Wheel: Wheel(p); break;
            case Icon.Trail: Trail(p); break;
            case Icon.TrailBubbles: Bubbles(p); break;
            case Icon.TrailSparkle: Sparkles(p); break;
            case Icon.TrailConfetti: Confetti(p); break;
            case Icon.TrailFire: Flames(p); break;
            case Icon.TrailRainbow: Rainbow(p); break;
            case Icon.IceCream: IceCream(p); break;
            case Icon.Balloon: Balloon(p); break;
            case Icon.Letter: Letter(p); break;
            case Icon.Boost: Toy(p, Bolt(), GoldTop, GoldBottom); break;
            case Icon.Slide: Slide(p); break;
            case Icon.Road: Road(p); break;
            case Icon.Bus: Bus(p); break;
            case Icon.Van: Van(p); break;
            case Icon.ScooterJump: ScooterJump(p); break;
        }
    }

    /// <summary>Shadow, outline and a top-to-bottom fill: the look every icon shares.</summary>
    static void Toy(VectorPainter p, Shape shape, Color top, Color bottom)
    {
        // The shadow is the outline's shape moved 4 units down, so only a sliver shows below the
        // icon. Together they reach 5 units past the shape at the sides and 9 below, which the
        // layout has to leave room for.
        p.Fill(shape.Grow(5f).Move(new(0, 4)), Shadow);
        // Parts joined with | in one call share a single outline with no line between them; parts
        // painted by separate calls each get their own. That choice decides where dark lines
        // appear inside an icon.
        p.Fill(shape.Grow(5f), Ink);
        p.Fill(shape, top, bottom);
    }

    /// <summary>
    /// For one-colour icons that a screen may tint.
    /// </summary>
    static void Glyph(VectorPainter p, Shape shape) => Toy(p, shape, GlyphTop, GlyphBottom);

    /// <summary>A short white gleam up and to the left of a centre.</summary>
    static void Shine(VectorPainter p, Vector2 centre, float radius) =>
        p.Fill(Shape.Arc(centre, radius, 200, 250, 5), new Color(1, 1, 1, 0.85f));

    /// <summary>
    /// Two diagonal strokes through the centre. For Icon.Cross, centre 50 and half 24 give strokes
    /// from (26, 26) to (74, 74) and from (74, 26) to (26, 74).
    /// </summary>
    static Shape Cross(Vector2 centre, float half, float thickness) =>
        Shape.Line(centre - new Vector2(half), centre + new Vector2(half), thickness) |
        Shape.Line(centre + new Vector2(half, -half), centre + new Vector2(-half, half), thickness);

    static void Stud(VectorPainter p) => StudAt(p, new Vector2(50, 50), 1f);

    /// <summary>
    /// The scale applies to the stud's own offsets and radii, but not to the outline and shadow
    /// that Toy adds. At scale 0.3 the disc has a radius of 12 and still a 5 unit outline, so small
    /// studs look bolder.
    /// </summary>
    static void StudAt(VectorPainter p, Vector2 c, float scale)
    {
        Toy(p, Shape.Circle(c - new Vector2(0, 2 * scale), 40 * scale), GoldTop, GoldBottom);
        // The raised top of the stud: a darker side below a lighter cap.
        p.Fill(Shape.Circle(c + new Vector2(0, 3 * scale), 26 * scale), new Color(0.85f, 0.5f, 0.05f));
        // The cap has the same radius as the side but sits 7 units higher at full scale, which
        // leaves a dark crescent of that height below it.
        p.Fill(Shape.Circle(c - new Vector2(0, 4 * scale), 26 * scale), new Color(1f, 0.95f, 0.55f), new Color(1f, 0.8f, 0.2f));
        Shine(p, c - new Vector2(0, 4 * scale), 18 * scale);
    }

    /// <summary>A red horseshoe magnet with silver tips, pulling a stud into its open end.</summary>
    static void Magnet(VectorPainter p)
    {
        // The half ring has radius 22 around x 50, so its ends land on x 28 and 72, exactly where
        // the straight legs start. Changing the radius means moving the legs too.
        var bend = Shape.Arc(new(50, 54), 22, 0, 180, 16) | Shape.Line(new(28, 54), new(28, 30), 16) | Shape.Line(new(72, 54), new(72, 30), 16);
        Toy(p, bend, RedTop, RedBottom);
        // The tips are 18 wide against the legs' 16, so they cover the red ends completely.
        var tips = Shape.Box(new(19, 14), new(37, 30), 2) | Shape.Box(new(63, 14), new(81, 30), 2);
        Toy(p, tips, new(0.95f, 0.96f, 1f), new(0.66f, 0.7f, 0.8f));
        // At this scale the disc spans x 38 to 62, filling the gap between the tips at 37 and 63.
        // It is painted last, so its outline lies over the tips' inner edges.
        StudAt(p, new Vector2(50, 28), 0.3f);
    }

    /// <summary>Two studs, one behind the other, and a plus: twice the studs.</summary>
    static void StudDoubler(VectorPainter p)
    {
        // The rear stud goes first so that the front one overlaps it.
        StudAt(p, new Vector2(38, 40), 0.6f);
        StudAt(p, new Vector2(60, 60), 0.6f);
        Toy(p, Shape.Line(new(80, 8), new(80, 32), 8) | Shape.Line(new(68, 20), new(92, 20), 8), GreenTop, GreenBottom);
    }

    /// <summary>A tilted square sticker with a star on it and one corner peeling up.</summary>
    static void Sticker(VectorPainter p)
    {
        var c = new Vector2(50, 50);
        // The cut runs from (82, 56) to (56, 82). The curled corner painted below uses the same
        // two points, with its third folded inwards to (60, 62), so move both together.
        var sheet = Shape.Box(new(18, 18), new(82, 82), 10) - Shape.Polygon(new(82, 56), new(82, 82), new(56, 82));
        // Sheet, star and curl all turn by the same angle about the same centre, which keeps them
        // lined up.
        Toy(p, sheet.Rotate(-12, c), new(0.5f, 0.8f, 1f), new(0.3f, 0.55f, 0.95f));
        p.Fill(Shape.Star(new(46, 46), 5, 20, 9).Rotate(-12, c), GoldTop, GoldBottom);
        // The curled corner shows the sticker's white back.
        Toy(p, Shape.Polygon(new(82, 56), new(60, 62), new(56, 82)).Rotate(-12, c), Color.White, new(0.82f, 0.86f, 0.95f));
    }

    /// <summary>A tyre face on, with a shiny hub and five spokes.</summary>
    static void Wheel(VectorPainter p)
    {
        var c = new Vector2(50, 50);
        Toy(p, Shape.Circle(c, 40), new(0.35f, 0.36f, 0.42f), new(0.12f, 0.12f, 0.16f));
        Shape spokes = Shape.Circle(c, 9);
        // Five spokes at 72 degree steps make a full turn. Each box reaches up to y 24, which is
        // 26 units from the centre, the radius of the hub plate painted next.
        for (int i = 0; i < 5; i++) spokes |= Shape.Box(new(46, 24), new(54, 50), 3).Rotate(i * 72f, c);
        p.Fill(Shape.Circle(c, 26), new Color(0.95f, 0.95f, 1f), new Color(0.65f, 0.68f, 0.78f));
        p.Fill(spokes, GoldTop, GoldBottom);
        Shine(p, c, 33);
    }

    /// <summary>Puffs shrinking behind a sparkle: what a car leaves behind it.</summary>
    static void Trail(VectorPainter p)
    {
        // The radii grow from 9 through 13 to 17 towards the sparkle, and one union gives the
        // puffs a common outline.
        Toy(p, Shape.Circle(new(24, 62), 9) | Shape.Circle(new(42, 56), 13) | Shape.Circle(new(62, 48), 17),
            new(0.95f, 0.7f, 1f), new(0.7f, 0.4f, 0.95f));
        Toy(p, Shape.Star(new(78, 36), 4, 18, 6, 0f), GoldTop, GoldBottom);
        p.Fill(Shape.Line(new(10, 84), new(44, 78), 4) | Shape.Line(new(30, 92), new(60, 84), 4), new Color(1, 1, 1, 0.9f));
    }

    static void Bubbles(VectorPainter p)
    {
        var blue = (Top: new Color(0.7f, 0.92f, 1f), Bottom: new Color(0.3f, 0.65f, 1f));
        // Each bubble is painted on its own to keep a full outline, and its gleam scales with it:
        // radius 22 puts the gleam at 14.3.
        foreach (var (c, r) in new[] { (new Vector2(34, 60), 22f), (new Vector2(70, 38), 16f), (new Vector2(72, 76), 11f), (new Vector2(28, 22), 9f) })
        {
            Toy(p, Shape.Circle(c, r), blue.Top, blue.Bottom);
            Shine(p, c, r * 0.65f);
        }
    }

    static void Sparkles(VectorPainter p)
    {
        Toy(p, Shape.Star(new(40, 56), 4, 30, 9, 0f), GoldTop, GoldBottom);
        Toy(p, Shape.Star(new(76, 28), 4, 16, 5, 0f), GoldTop, GoldBottom);
        Toy(p, Shape.Star(new(78, 78), 4, 11, 4, 0f), new(1f, 1f, 0.85f), GoldTop);
    }

    static void Confetti(VectorPainter p)
    {
        var pieces = new (Vector2 At, float Turn, Color Colour)[]
        {
            (new(26, 26), 20, RedTop), (new(60, 20), -35, new(0.4f, 0.7f, 1f)), (new(80, 48), 50, GreenTop),
            (new(44, 52), -15, GoldTop), (new(20, 70), 65, new(1f, 0.55f, 0.85f)), (new(62, 80), 10, new(0.7f, 0.5f, 1f)),
        };
        // Each piece is a 22 by 12 box turned about its own centre; passing one colour twice makes
        // the fill flat.
        foreach (var (at, turn, colour) in pieces)
            Toy(p, Shape.Box(at - new Vector2(11, 6), at + new Vector2(11, 6), 2).Rotate(turn, at), colour, colour);
    }

    static void Flames(VectorPainter p)
    {
        Toy(p, Shape.Polygon(new(50, 8), new(74, 44), new(78, 66), new(64, 88), new(36, 88), new(22, 66), new(28, 40), new(40, 50)).Grow(2),
            new(1f, 0.75f, 0.2f), new(0.95f, 0.25f, 0.1f));
        p.Fill(Shape.Polygon(new(50, 40), new(64, 64), new(58, 84), new(42, 84), new(36, 64)), new Color(1f, 0.97f, 0.6f), new Color(1f, 0.8f, 0.25f));
    }

    static void Rainbow(VectorPainter p)
    {
        var bands = new[] { RedTop, new Color(1f, 0.65f, 0.2f), GoldTop, GreenTop, new Color(0.35f, 0.65f, 1f), new Color(0.65f, 0.45f, 1f) };
        // One arc covering all the bands, radii 4 to 48 (26 plus or minus half of 44), used only
        // for the shadow and outline. Toy can't do this job because its single fill has no room
        // for six colours.
        var whole = Shape.Arc(new(50, 78), 26, 180, 360, 44);
        p.Fill(whole.Grow(5f).Move(new(0, 4)), Shadow);
        p.Fill(whole.Grow(5f), Ink);
        // Bands step inwards by 7.2 but are 7.4 wide, so neighbours overlap by 0.2 and no dark
        // outline shows between them. Their centre radii run from 45 down to 9; another band needs
        // a smaller step.
        for (int i = 0; i < bands.Length; i++) p.Fill(Shape.Arc(new(50, 78), 45 - i * 7.2f, 180, 360, 7.4f), bands[i]);
    }

    /// <summary>
    /// Shared by the letter block and the van; Glass is the window colour of the vehicles.
    /// </summary>
    static readonly Color SkyTop = new(0.55f, 0.82f, 1f);
    static readonly Color SkyBottom = new(0.25f, 0.55f, 0.95f);
    static readonly Color Glass = new(0.8f, 0.95f, 1f);

    static void IceCream(VectorPainter p)
    {
        // The cone goes first because the scoops, reaching down to y 57, must cover its flat top
        // at y 50.
        Toy(p, Shape.Polygon(new(30, 50), new(70, 50), new(50, 92)), new(0.98f, 0.8f, 0.5f), new(0.85f, 0.58f, 0.28f));
        Toy(p, Shape.Circle(new(40, 42), 15) | Shape.Circle(new(60, 42), 15) | Shape.Circle(new(50, 28), 15),
            new(1f, 0.75f, 0.85f), new(0.95f, 0.45f, 0.65f));
        p.Fill(Shape.Circle(new(50, 12), 6), RedTop, RedBottom);
        Shine(p, new(50, 28), 9);
    }

    static void Balloon(VectorPainter p)
    {
        // The string is painted before the balloon, so the knot hides its upper end.
        Toy(p, Shape.Polyline(3, new(50, 66), new(44, 78), new(54, 86), new(48, 96)), Ink, Ink);
        Toy(p, Shape.Circle(new(50, 38), 28) | Shape.Polygon(new(44, 64), new(56, 64), new(50, 72)), RedTop, RedBottom);
        Shine(p, new(50, 38), 18);
    }

    /// <summary>A letter block, as the letters on the road are.</summary>
    static void Letter(VectorPainter p)
    {
        Toy(p, Shape.Box(new(16, 16), new(84, 84), 12), SkyTop, SkyBottom);
        // The two bars overlap in the lower left corner and together form an L.
        p.Fill(Shape.Box(new(34, 28), new(48, 72), 3) | Shape.Box(new(34, 60), new(68, 72), 3), Color.White);
    }

    static Shape Bolt() =>
        Shape.Polygon(new(58, 6), new(22, 56), new(46, 56), new(38, 94), new(78, 40), new(54, 40), new(66, 6)).Grow(1);

    /// <summary>A little car ducking under a barrier.</summary>
    static void Slide(VectorPainter p)
    {
        var stripes = Shape.Box(new(10, 22), new(90, 36), 4);
        // Beam and posts are one union, so no outline crosses where they meet.
        Toy(p, stripes | Shape.Box(new(12, 22), new(22, 60), 2) | Shape.Box(new(78, 22), new(88, 60), 2), RedTop, RedBottom);
        p.Fill(Shape.Box(new(30, 24), new(42, 34)) | Shape.Box(new(58, 24), new(70, 34)), Color.White);
        // At scale 0.7 the body spans x 26.2 to 73.8, between the posts, and its roof is at y
        // 60.6, well below the beam's lower edge at 36.
        LowCar(p, new Vector2(50, 76), 0.7f);
    }

    static void LowCar(VectorPainter p, Vector2 at, float scale)
    {
        // Maps an offset from the car's centre to a point in the picture. It converts positions
        // only, so radii have to be multiplied by scale separately, as the calls below do.
        Vector2 S(float x, float y) => at + new Vector2(x, y) * scale;
        Toy(p, Shape.Box(S(-34, -10), S(34, 10), 8 * scale) | Shape.Box(S(-16, -22), S(18, -6), 6 * scale), GreenTop, GreenBottom);
        p.Fill(Shape.Box(S(-11, -18), S(13, -9), 2 * scale), Glass);
        Toy(p, Shape.Circle(S(-20, 11), 9 * scale) | Shape.Circle(S(20, 11), 9 * scale), new(0.35f, 0.36f, 0.42f), new(0.12f, 0.12f, 0.16f));
    }

    /// <summary>A road running off into the distance, with a flag at its end.</summary>
    static void Road(VectorPainter p)
    {
        Toy(p, Shape.Polygon(new(42, 30), new(58, 30), new(90, 94), new(10, 94)), new(0.55f, 0.56f, 0.62f), new(0.35f, 0.36f, 0.42f));
        // The dashes widen towards the viewer, from 2 units at the far end to 8 at the near end,
        // to match the road's perspective.
        p.Fill(Shape.Polygon(new(49, 40), new(51, 40), new(52, 52), new(48, 52)) | Shape.Polygon(new(48, 62), new(52, 62), new(54, 80), new(46, 80)), Color.White);
        Toy(p, Shape.Line(new(58, 30), new(58, 6), 4), Ink, Ink);
        // The flag starts at x 60, the right edge of the 4 unit wide pole centred on 58.
        Toy(p, Shape.Polygon(new(60, 6), new(86, 13), new(60, 20)), RedTop, RedBottom);
    }

    static void Bus(VectorPainter p)
    {
        Toy(p, Shape.Box(new(6, 28), new(94, 74), 10), RedTop, RedBottom);
        p.Fill(Shape.Box(new(6, 28), new(94, 36), 6), Color.White);
        // Windows are 13 wide at a step of 17, leaving gaps of 4. The last ends at x 76, just
        // short of the tall pane at 80; a fifth would run into it.
        for (int i = 0; i < 4; i++) p.Fill(Shape.Box(new(12 + i * 17, 40), new(25 + i * 17, 54), 3), Glass);
        p.Fill(Shape.Box(new(80, 40), new(90, 66), 3), Glass);
        Toy(p, Shape.Circle(new(26, 76), 10) | Shape.Circle(new(74, 76), 10), new(0.35f, 0.36f, 0.42f), new(0.12f, 0.12f, 0.16f));
    }

    static void Van(VectorPainter p)
    {
        // Cargo box and cab overlap between x 60 and 70, so their union has no line between them.
        Toy(p, Shape.Box(new(14, 26), new(70, 72), 8) | Shape.Box(new(60, 42), new(88, 72), 8), SkyTop, SkyBottom);
        p.Fill(Shape.Polygon(new(68, 46), new(78, 46), new(84, 58), new(68, 58)), Glass);
        Toy(p, Shape.Circle(new(30, 74), 10) | Shape.Circle(new(72, 74), 10), new(0.35f, 0.36f, 0.42f), new(0.12f, 0.12f, 0.16f));
    }

    /// <summary>A hop arrow arching over a parked scooter.</summary>
    static void ScooterJump(VectorPainter p)
    {
        Toy(p, Shape.Line(new(34, 76), new(66, 76), 6) | Shape.Line(new(64, 76), new(60, 56), 5) | Shape.Line(new(54, 56), new(66, 56), 5),
            new(1f, 0.6f, 0.85f), new(0.85f, 0.35f, 0.65f));
        Toy(p, Shape.Circle(new(36, 82), 7) | Shape.Circle(new(64, 82), 7), new(0.35f, 0.36f, 0.42f), new(0.12f, 0.12f, 0.16f));
        // The arc ends at 330 degrees, about (81, 34), inside the arrowhead. Changing the arc's
        // radius or end angle means moving the head as well.
        Toy(p, Shape.Arc(new(50, 52), 36, 190, 330, 7) | Shape.Polygon(new(80, 26), new(92, 44), new(74, 46)), GreenTop, GreenBottom);
    }

    static Shape Cog()
    {
        var c = new Vector2(50, 50);
        Shape cog = Shape.Circle(c, 28);
        // Eight teeth at 45 degree steps. Each runs from y 10 to 30 while the body's edge is at
        // 22, so a tooth sinks 8 units into the body and stands out by 12.
        for (int i = 0; i < 8; i++)
            cog |= Shape.Box(new(43, 10), new(57, 30), 3).Rotate(i * 45f, c);
        // The middle is cut out of the shape instead of being painted over, so the background
        // shows through and the hole gets an outline too.
        return cog - Shape.Circle(c, 11);
    }

    /// <summary>
    /// Returns an unpainted shape so that Draw can join it with Waves under one outline, or use it
    /// alone for SoundOff.
    /// </summary>
    static Shape Speaker() =>
        Shape.Box(new(16, 38), new(32, 62), 3) | Shape.Polygon(new(28, 38), new(50, 20), new(50, 80), new(28, 62)).Grow(2);

    /// <summary>
    /// Angles from -50 to 50 open to the right, away from the speaker.
    /// </summary>
    static Shape Waves() =>
        Shape.Arc(new(50, 50), 16, -50, 50, 7) | Shape.Arc(new(50, 50), 30, -50, 50, 7);

    static Shape Notes() =>
        Shape.Circle(new(30, 72), 11) | Shape.Circle(new(68, 64), 11) |
        Shape.Line(new(39, 72), new(39, 28), 7) | Shape.Line(new(77, 64), new(77, 20), 7) |
        Shape.Polygon(new(36, 22), new(80, 12), new(80, 26), new(36, 36));

    static void Haptics(VectorPainter p)
    {
        // The right zigzag mirrors the left about x 50: each x becomes 100 minus x, so 12 pairs
        // with 88.
        Glyph(p, Shape.Polyline(6, new(20, 32), new(12, 41), new(20, 50), new(12, 59), new(20, 68)) |
                 Shape.Polyline(6, new(80, 32), new(88, 41), new(80, 50), new(88, 59), new(80, 68)));
        Toy(p, Shape.Box(new(32, 14), new(68, 86), 9), new(0.45f, 0.6f, 1f), new(0.25f, 0.36f, 0.9f));
        p.Fill(Shape.Box(new(38, 22), new(62, 70), 3), new Color(0.75f, 0.92f, 1f), new Color(0.55f, 0.8f, 1f));
        p.Fill(Shape.Circle(new(50, 78), 3.5f), Color.White);
    }

    static void Lock(VectorPainter p)
    {
        // The shackle goes first; its legs run to y 50 and the body, starting at y 46, covers
        // their ends.
        Toy(p, Shape.Arc(new(50, 40), 16, 180, 360, 9) | Shape.Line(new(34, 40), new(34, 50), 9) | Shape.Line(new(66, 40), new(66, 50), 9),
            new(0.85f, 0.88f, 0.95f), new(0.6f, 0.64f, 0.74f));
        Toy(p, Shape.Box(new(24, 46), new(76, 86), 9), GoldTop, GoldBottom);
        p.Fill(Shape.Circle(new(50, 62), 6) | Shape.Box(new(47, 62), new(53, 76), 2), Ink);
    }

    static Shape Arrow(bool right)
    {
        Shape arrow = Shape.Polygon(new(20, 50), new(48, 22), new(48, 78)).Grow(4) | Shape.Box(new(40, 39), new(82, 61), 6);
        // The arrow is symmetric about y 50, so a half turn about the centre acts as a mirror
        // image. Turning the bare shape, before Glyph adds the shadow, keeps the shadow below in
        // both directions.
        return right ? arrow.Rotate(180, new(50, 50)) : arrow;
    }

    static void Home(VectorPainter p)
    {
        Glyph(p, Shape.Polygon(new(50, 16), new(84, 46), new(16, 46)).Grow(4) | Shape.Box(new(24, 42), new(76, 84), 4));
        p.Fill(Shape.Box(new(42, 58), new(58, 84), 3), new Color(1f, 0.6f, 0.2f), new Color(0.9f, 0.4f, 0.1f));
    }

    static void Trophy(VectorPainter p)
    {
        // Intersecting the circle with a box that starts at its centre line keeps only the lower
        // half, a bowl; the second box adds the rim.
        var cup = (Shape.Circle(new(50, 24), 28) & Shape.Box(new(22, 24), new(78, 56))) | Shape.Box(new(22, 16), new(78, 26), 3);
        var handles = Shape.Ring(new(24, 34), 10, 6) | Shape.Ring(new(76, 34), 10, 6);
        var stand = Shape.Box(new(44, 50), new(56, 72)) | Shape.Box(new(30, 70), new(70, 84), 4);
        Toy(p, cup | handles | stand, GoldTop, GoldBottom);
        p.Fill(Shape.Star(new(50, 36), 5, 11, 5), new Color(1f, 0.98f, 0.75f));
    }

    static void Crown(VectorPainter p)
    {
        var band = Shape.Polygon(new(16, 76), new(14, 36), new(33, 54), new(50, 26), new(67, 54), new(86, 36), new(84, 76)).Grow(3);
        // Each ball sits 4 units above one of the crown's three points, so they move together.
        var tips = Shape.Circle(new(14, 32), 6) | Shape.Circle(new(50, 22), 6) | Shape.Circle(new(86, 32), 6);
        Toy(p, band | tips, GoldTop, GoldBottom);
        p.Fill(Shape.Circle(new(50, 62), 6), RedTop, RedBottom);
        p.Fill(Shape.Circle(new(30, 64), 4.5f) | Shape.Circle(new(70, 64), 4.5f), new Color(0.35f, 0.7f, 1f));
    }

    static void Gift(VectorPainter p)
    {
        var yellow = (Top: new Color(1f, 0.95f, 0.4f), Bottom: new Color(1f, 0.75f, 0.1f));
        // The bow is painted before the box so that the lid covers the bottom of its loops.
        Toy(p, Shape.Ring(new(38, 24), 10, 7) | Shape.Ring(new(62, 24), 10, 7), yellow.Top, yellow.Bottom);
        Toy(p, Shape.Box(new(20, 44), new(80, 86), 5) | Shape.Box(new(14, 32), new(86, 48), 5), RedTop, RedBottom);
        p.Fill(Shape.Box(new(44, 32), new(56, 86)), yellow.Top, yellow.Bottom);
        // Lid and box are one union without a line between them, so this stroke marks the lid's
        // lower edge. It is translucent and comes after the ribbon, darkening both ribbon and box.
        p.Fill(Shape.Line(new(16, 48), new(84, 48), 2.5f), new Color(0.6f, 0.08f, 0.1f, 0.6f));
    }

    static Sprite PaintPanel(bool lip)
    {
        // No unit size is passed here, so unlike the icons these shapes are measured in pixels.
        var p = new VectorPainter(PanelPixels, PanelPixels);
        // Must stay below PanelBorder: a corner of 56 fits inside the 64 pixel border, so
        // stretching the middle doesn't distort the curve.
        const float radius = 56f;
        if (lip)
        {
            // The grey layer reaches the bottom edge while the white face above it stops 14 pixels
            // short, and that strip is the lip. Starting at y 10 keeps the grey hidden behind the
            // face at the top.
            p.Fill(Shape.Box(new(0, 10), new(PanelPixels, PanelPixels), radius), new Color(0.7f, 0.73f, 0.8f));
            p.Fill(Shape.Box(new(0, 0), new(PanelPixels, PanelPixels - 14), radius), Color.White, new Color(0.93f, 0.95f, 0.99f));
        }
        else
        {
            p.Fill(Shape.Box(new(0, 0), new(PanelPixels, PanelPixels), radius), Color.White);
        }
        var name = lip ? "Button" : "Panel";
        return new Sprite(p.ToTexture("UI." + name), border: new Vector4(PanelBorder)) { Name = name };
    }

    static Sprite PaintSoftCircle()
    {
        var p = new VectorPainter(IconPixels, IconPixels);
        float r = IconPixels * 0.5f;
        // The radius is 63 in a texture with a half width of 64, leaving a clear pixel at the
        // edge. The fade distance equals the radius, so the disc has no hard-edged core.
        p.FillSoft(Shape.Circle(new(r, r), r - 1), Color.White, r - 1);
        return new Sprite(p.ToTexture("UI.SoftCircle")) { Name = "SoftCircle" };
    }
}
