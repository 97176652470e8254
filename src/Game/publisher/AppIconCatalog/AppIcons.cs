/*
 * Derives a fixed set of differently sized icon pictures from one source texture and describes
 * each for an icon catalogue. A request by stem is turned into a row number of the static table,
 * and that number also selects the slot where the finished picture is kept. The first request for
 * a slot runs the scaler and later ones reuse its result, until another source is assigned and the
 * slots are emptied. The scaler blends four source pixels for each target pixel and writes the
 * bytes straight into the new texture.
 */
using System.Numerics;
using Tinker;

namespace Quillmoth.AppIcons;

public enum Idiom
{
    IPhone = 0,
    IPad = 1,
    Universal = 2,
    Marketing = 3,
}

/// <summary>
/// The numbers matter: GetScale prints them as the factor, so Triple gives "3x".
/// </summary>
public enum Scale
{
    Original = 1,
    Double = 2,
    Triple = 3,
}

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

/// <summary>One icon of the set: its picture's name, its size in points, its idiom and scale.</summary>
public sealed class AppIcon(Vector2 size, string fileName, Idiom idiom, Scale scale)
{
    public Vector2 size = size;
    public string fileName = fileName;
    public string? platform;
    public Idiom idiom = idiom;
    public Scale scale = scale;

    /// <summary>
    /// Marketing has a spelling of its own; the other names are just lowercased, so IPhone gives
    /// "iphone".
    /// </summary>
    public string GetIdiom() => idiom == Idiom.Marketing ? "ios-marketing" : idiom.ToString().ToLowerInvariant();
    public string GetScale() => (int)scale + "x";
}

/// <summary>
/// Every icon picture derived from one 1024 x 1024 source. Each picture is made once per source and kept:
/// asking again gives the same picture.
/// </summary>
public sealed class AppIconSet
{
    public sealed class IconExportSettings
    {
        public string ScaleMode = "ScaleToFit";
        public float FillPercentage = 100f;
        public FilterMode FilterMode = FilterMode.Trilinear;
        public Color BackgroundColor = new(1f, 1f, 1f, 1f);
    }

    /// <summary>Name suffix, pixels, points, idiom and scale of each icon, in the catalogue's order.</summary>
    public static readonly (string Stem, string Suffix, int Pixels, float Points, Idiom Idiom, Scale Scale)[] Table =
    [
        ("AppStore", "-Store-1024", 1024, 1024, Idiom.Marketing, Scale.Original),
        ("IPad76x76", "-iPad-76", 76, 76, Idiom.IPad, Scale.Original),
        ("IPad152x152", "-iPad-152", 152, 76, Idiom.IPad, Scale.Double),
        ("IPadPro167x167", "-iPad-167", 167, 83.5f, Idiom.IPad, Scale.Double),
        ("IPadSpotlight40x40", "-iPad-Spotlight-40", 40, 40, Idiom.IPad, Scale.Original),
        ("IPadSpotlight80x80", "-iPad-Spotlight-80", 80, 40, Idiom.IPad, Scale.Double),
        ("IPadSettings29x29", "-iPad-Settings-29", 29, 29, Idiom.IPad, Scale.Original),
        ("IPadSettings58x58", "-iPad-Settings-58", 58, 29, Idiom.IPad, Scale.Double),
        ("IPadNotifications20x20", "-iPad-Notification-20", 20, 20, Idiom.IPad, Scale.Original),
        ("IPadNotifications40x40", "-iPad-Notification-40", 40, 20, Idiom.IPad, Scale.Double),
        ("IPhone120x120", "-iPhone-120", 120, 60, Idiom.IPhone, Scale.Double),
        ("IPhone180x180", "-iPhone-180", 180, 60, Idiom.IPhone, Scale.Triple),
        ("IPhoneSpotlight80x80", "-iPhone-Spotlight-80", 80, 40, Idiom.IPhone, Scale.Double),
        ("IPhoneSpotlight120x120", "-iPhone-Spotlight-120", 120, 40, Idiom.IPhone, Scale.Triple),
        ("IPhoneSettings58x58", "-iPhone-Settings-58", 58, 29, Idiom.IPhone, Scale.Double),
        ("IPhoneSettings87x87", "-iPhone-Settings-87", 87, 29, Idiom.IPhone, Scale.Triple),
        ("IPhoneNotifications40x40", "-iPhone-Notifications-40", 40, 20, Idiom.IPhone, Scale.Double),
        ("IPhoneNotifications60x60", "-iPhone-Notifications-60", 60, 20, Idiom.IPhone, Scale.Triple),
    ];

    /// <summary>
    /// Runs parallel to Table: slot i holds the picture of row i, and null means it has not been
    /// made yet.
    /// </summary>
    readonly Texture?[] pictures = new Texture?[Table.Length];
    Texture? source;

    public string name = "";
    public IconExportSettings Settings = new();

    /// <summary>The source picture; changing it makes the pictures afresh.</summary>
    public Texture? appStore
    {
        get => source;
        set
        {
            // Compares references, so assigning the same texture again keeps the finished pictures
            // even if its pixels were edited in between.
            if (ReferenceEquals(source, value)) return;
            source = value;
            // Without this, Picture would go on returning pictures scaled from the previous
            // source.
            Array.Clear(pictures);
        }
    }

    /// <summary>
    /// The stem is looked up before the source is checked, so an unknown stem throws even when
    /// there is no source; a known one then gives null.
    /// </summary>
    public Texture? Texture(string stem) => Picture(Index(stem));
    public AppIcon? Icon(string stem) => IconAt(Index(stem));

    /// <summary>
    /// The stems in these properties must match Table exactly, or the property throws when read.
    /// This one returns a scaled 1024 x 1024 copy, not the source object itself.
    /// </summary>
    public Texture? AppStoreTexture => Texture("AppStore");
    public AppIcon? AppStoreIcon => Icon("AppStore");
    public Texture? IPad76x76Texture => Texture("IPad76x76");
    public AppIcon? IPad76x76Icon => Icon("IPad76x76");
    public Texture? IPad152x152Texture => Texture("IPad152x152");
    public AppIcon? IPad152x152Icon => Icon("IPad152x152");
    public Texture? IPadPro167x167Texture => Texture("IPadPro167x167");
    public AppIcon? IPadPro167x167Icon => Icon("IPadPro167x167");
    public Texture? IPadSpotlight40x40Texture => Texture("IPadSpotlight40x40");
    public AppIcon? IPadSpotlight40x40Icon => Icon("IPadSpotlight40x40");
    public Texture? IPadSpotlight80x80Texture => Texture("IPadSpotlight80x80");
    public AppIcon? IPadSpotlight80x80Icon => Icon("IPadSpotlight80x80");
    public Texture? IPadSettings29x29Texture => Texture("IPadSettings29x29");
    public AppIcon? IPadSettings29x29Icon => Icon("IPadSettings29x29");
    public Texture? IPadSettings58x58Texture => Texture("IPadSettings58x58");
    public AppIcon? IPadSettings58x58Icon => Icon("IPadSettings58x58");
    public Texture? IPadNotifications20x20Texture => Texture("IPadNotifications20x20");
    public AppIcon? IPadNotifications20x20Icon => Icon("IPadNotifications20x20");
    public Texture? IPadNotifications40x40Texture => Texture("IPadNotifications40x40");
    public AppIcon? IPadNotifications40x40Icon => Icon("IPadNotifications40x40");
    public Texture? IPhone120x120Texture => Texture("IPhone120x120");
    public AppIcon? IPhone120x120Icon => Icon("IPhone120x120");
    public Texture? IPhone180x180Texture => Texture("IPhone180x180");
    public AppIcon? IPhone180x180Icon => Icon("IPhone180x180");
    public Texture? IPhoneSpotlight80x80Texture => Texture("IPhoneSpotlight80x80");
    public AppIcon? IPhoneSpotlight80x80Icon => Icon("IPhoneSpotlight80x80");
    public Texture? IPhoneSpotlight120x120Texture => Texture("IPhoneSpotlight120x120");
    public AppIcon? IPhoneSpotlight120x120Icon => Icon("IPhoneSpotlight120x120");
    public Texture? IPhoneSettings58x58Texture => Texture("IPhoneSettings58x58");
    public AppIcon? IPhoneSettings58x58Icon => Icon("IPhoneSettings58x58");
    public Texture? IPhoneSettings87x87Texture => Texture("IPhoneSettings87x87");
    public AppIcon? IPhoneSettings87x87Icon => Icon("IPhoneSettings87x87");
    public Texture? IPhoneNotifications40x40Texture => Texture("IPhoneNotifications40x40");
    public AppIcon? IPhoneNotifications40x40Icon => Icon("IPhoneNotifications40x40");
    public Texture? IPhoneNotifications60x60Texture => Texture("IPhoneNotifications60x60");
    public AppIcon? IPhoneNotifications60x60Icon => Icon("IPhoneNotifications60x60");

    /// <summary>All 18 pictures in the catalogue's order (null entries when there is no source).</summary>
    public Texture?[] Textures => Enumerable.Range(0, Table.Length).Select(Picture).ToArray();

    /// <summary>
    /// Points, not pixels, in table order, so sizes repeat: the 76 and 152 pixel iPad icons both
    /// give 76.
    /// </summary>
    public float[] Sizes => Table.Select(t => t.Points).ToArray();

    /// <summary>
    /// The match is exact and case-sensitive. Throwing here keeps FindIndex's -1 from reaching the
    /// arrays as an index.
    /// </summary>
    static int Index(string stem)
    {
        int i = Array.FindIndex(Table, t => t.Stem == stem);
        return i >= 0 ? i : throw new ArgumentException("No icon is called " + stem + ".", nameof(stem));
    }

    Texture? Picture(int index)
    {
        if (source == null) return null;
        if (pictures[index] is { } made) return made;
        var row = Table[index];
        var picture = TextureScaler.ScaleTexture(source, row.Pixels, row.Pixels, Settings.FilterMode);
        // The name is fixed when the picture is made: a source named "Icon" gives "Icon-iPad-152",
        // and renaming the source later leaves finished pictures as they are.
        picture.Name = source.Name + row.Suffix;
        return pictures[index] = picture;
    }

    /// <summary>
    /// Asking for an icon also makes its picture if needed, because the file name comes from the
    /// picture's name. The AppIcon is new on each call, unlike the picture. Its size is in points,
    /// and points times scale give the pixels: 83.5 at Double is 167.
    /// </summary>
    AppIcon? IconAt(int index)
    {
        var picture = Picture(index);
        if (picture == null) return null;
        var row = Table[index];
        return new AppIcon(new Vector2(row.Points, row.Points), picture.Name + ".png", row.Idiom, row.Scale);
    }
}

/// <summary>The list of icon sets.</summary>
public sealed class AppIconCatalog
{
    public List<AppIconSet> icons = new();
}

/// <summary>Bilinear scaling of a picture to a new size.</summary>
public static class TextureScaler
{
    /// <summary>A new picture of the given size; a source one pixel wide or high is sampled at its edge rather than past it.</summary>
    public static Texture ScaleTexture(Texture source, int width, int height, FilterMode filterMode)
    {
        var target = new Texture(width, height);
        int w = source.Width, h = source.Height;
        for (int i = 0; i < height; i++)
        {
            // Spreads the target rows over the source rows from 0 towards h - 1. Going from 1024
            // to 76, row 75 gives 75 * 1023 / 76, about 1009.54, so rows 1009 and 1010 are blended
            // with the upper one weighing about 0.54.
            float y = i * (h - 1) / (float)height;
            int y0 = (int)y;
            float fy = y - y0;
            // With a source one row high, y0 is 0 and y0 + 1 would lie outside it; the limit makes
            // both samples the same row.
            int y1 = Math.Min(y0 + 1, h - 1);
            for (int j = 0; j < width; j++)
            {
                float x = j * (w - 1) / (float)width;
                int x0 = (int)x;
                float fx = x - x0;
                int x1 = Math.Min(x0 + 1, w - 1);
                // Blends along x in the two neighbouring rows first, then between those results
                // along y. Rows count upwards here, so y0 is the lower row.
                var bottom = ColorLerpUnclamped(Pixel(source, x0, y0), Pixel(source, x1, y0), fx);
                var top = ColorLerpUnclamped(Pixel(source, x0, y1), Pixel(source, x1, y1), fx);
                Store(target, j, i, ColorLerpUnclamped(bottom, top, fy));
            }
        }
        // Called after the loops, once Store has written all the bytes directly into the pixel
        // array.
        target.MarkChanged();
        return target;
    }

    /// <summary>
    /// Each channel, alpha included, is blended separately. A t outside 0 to 1 would extrapolate,
    /// but the scaler passes only fractional parts.
    /// </summary>
    public static Color ColorLerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    // Rows count from the bottom, as the scaling rule does; textures keep the top row first.
    static Color Pixel(Texture t, int x, int row) => t.GetPixel(x, t.Height - 1 - row);

    /// <summary>
    /// Turns the bottom-up row into the array's top-down order, four bytes per pixel in R, G, B, A
    /// order. In a 76 x 76 texture, row 75 starts at byte 0 and row 0 at 75 * 76 * 4 = 22800.
    /// </summary>
    static void Store(Texture t, int x, int row, Color c)
    {
        int o = ((t.Height - 1 - row) * t.Width + x) * 4;
        t.Pixels[o] = ToByte(c.R);
        t.Pixels[o + 1] = ToByte(c.G);
        t.Pixels[o + 2] = ToByte(c.B);
        t.Pixels[o + 3] = ToByte(c.A);
    }

    /// <summary>
    /// Limits the value before the cast, so 1.2, which scales to 306, is stored as 255 and a
    /// negative value as 0.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
