/*
 * Checks the pictures made by IconArt by reading their pixels: size, clear corners, coverage, and
 * that asking twice gives the same sprite. No game is started for this. Dump can also write the
 * pictures out as PNGs, but only when the environment variable names a folder. Contact_sheet
 * serves only that purpose and returns at once without it.
 */
using LaneRacer.Templates;
using StbImageWriteSharp;
using Tinker;

namespace Game.Tests.Icons;

public class IconArtTests
{
    /// <summary>Set to a folder to have the pictures written there as PNGs for a look.</summary>
    const string DumpVariable = "LANERACER_ICON_DUMP";

    /// <summary>
    /// Built from the enum, so a newly added icon is tested without touching this file.
    /// </summary>
    public static TheoryData<Icon> AllIcons()
    {
        var data = new TheoryData<Icon>();
        foreach (var icon in Enum.GetValues<Icon>()) data.Add(icon);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllIcons))]
    public void Every_icon_is_a_filled_picture_with_a_clear_corner_and_is_made_once(Icon icon)
    {
        var sprite = IconArt.Get(icon);
        var texture = sprite.Texture;
        Assert.Equal(IconArt.IconPixels, texture.Width);
        Assert.Same(sprite, IconArt.Get(icon));
        Assert.Equal(0f, texture.GetPixel(0, 0).A);
        // Pixels holds four bytes per pixel with alpha last, so the loop starts at 3 and steps by
        // 4. Only full alpha counts, not soft edges, and at least an eighth of the square must
        // have it.
        int opaque = 0;
        for (int i = 3; i < texture.Pixels.Length; i += 4)
            if (texture.Pixels[i] == 255) opaque++;
        // A bold icon covers a good part of its square.
        Assert.InRange(opaque, texture.Width * texture.Height / 8, texture.Width * texture.Height);
        Dump(texture);
    }

    [Fact]
    public void A_bigger_icon_is_the_same_picture_with_more_pixels_and_is_made_once()
    {
        var small = IconArt.Get(Icon.Trophy).Texture;
        var big = IconArt.Get(Icon.Trophy, 256);
        Assert.Same(big, IconArt.Get(Icon.Trophy, 256));
        Assert.Equal(256, big.Texture.Width);
        // The same spots, a pixel in the small one against two in the big one.
        foreach (var (x, y) in new[] { (51, 51), (64, 98), (6, 121), (64, 77) })
        {
            var a = small.GetPixel(x, y);
            // Pixel 51 of the small icon covers 102 and 103 in the big one, and this reads 103.
            // The tolerance of 0.1 allows for smoothing.
            var b = big.Texture.GetPixel(x * 2 + 1, y * 2 + 1);
            Assert.True(MathF.Abs(a.A - b.A) < 0.1f && MathF.Abs(a.R - b.R) < 0.1f, $"({x}, {y}): {a} against {b}");
        }
    }

    [Fact]
    public void Panels_are_nine_sliced_and_the_soft_circle_fades_to_its_rim()
    {
        foreach (var panel in new[] { IconArt.Panel, IconArt.Button })
        {
            Assert.True(panel.HasBorder);
            Assert.Equal(IconArt.PanelBorder, panel.Border.X);
            var t = panel.Texture;
            // Rounded corners are clear, the middle is solid white.
            Assert.Equal(0f, t.GetPixel(0, 0).A);
            Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).A);
            Assert.Equal(1f, t.GetPixel(t.Width / 2, 1).R);
            Dump(t);
        }
        var soft = IconArt.SoftCircle.Texture;
        int c = soft.Width / 2;
        Assert.True(soft.GetPixel(c, c).A > 0.95f);
        // Halfway from the centre to the rim the alpha must be in between, which a hard-edged disc
        // would fail.
        Assert.InRange(soft.GetPixel(c + c / 2, c).A, 0.2f, 0.8f);
        Assert.Equal(0f, soft.GetPixel(c, 0).A);
        Dump(soft);
    }

    /// <summary>With the dump folder set, every icon side by side over a light and a dark ground, to look at in one go.</summary>
    [Fact]
    public void Contact_sheet()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DumpVariable))) return;
        var icons = Enum.GetValues<Icon>();
        int size = IconArt.IconPixels;
        // Half the icons go side by side, in two rows. Each row is two cells high, one per ground,
        // hence size * 4.
        var sheet = new Texture(size * icons.Length / 2, size * 4) { Name = "Sheet" };
        for (int i = 0; i < icons.Length; i++)
        {
            var t = IconArt.Get(icons[i]).Texture;
            // With ten icons there are five columns, so icon 7 lands in column 2 of row 1.
            int x0 = i % (icons.Length / 2) * size, row = i / (icons.Length / 2);
            for (int y = 0; y < size * 2; y++)
            for (int x = 0; x < size; x++)
            {
                var ground = y < size ? new Color(0.45f, 0.7f, 1f) : new Color(0.2f, 0.2f, 0.3f);
                var c = t.GetPixel(x, y % size);
                // The icon's alpha decides how much of it covers the ground. Its colour is made
                // opaque first, so alpha is used only as that weight.
                var mixed = Color.Lerp(ground, c.WithAlpha(1f), c.A);
                // Goes down two cells for each icon row plus y lines, then across to the column,
                // at four bytes per pixel.
                int o = (((row * 2 * size) + y) * sheet.Width + x0 + x) * 4;
                sheet.Pixels[o] = (byte)(mixed.R * 255);
                sheet.Pixels[o + 1] = (byte)(mixed.G * 255);
                sheet.Pixels[o + 2] = (byte)(mixed.B * 255);
                sheet.Pixels[o + 3] = 255;
            }
        }
        Dump(sheet);
    }

    /// <summary>
    /// The file is named after the texture, and File.Create replaces one of the same name from an
    /// earlier run.
    /// </summary>
    static void Dump(Texture texture)
    {
        var folder = Environment.GetEnvironmentVariable(DumpVariable);
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        using var file = File.Create(Path.Combine(folder, texture.Name + ".png"));
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, file);
    }
}
