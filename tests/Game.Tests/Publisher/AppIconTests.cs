/*
 * Covers the icon pipeline: AppIconSet scales one store picture down to the sizes in its table,
 * TextureScaler does the blending, and the running game hands one of the results to the window.
 * The pictures are built in memory by Source, so expected pixel values can be worked out by hand.
 * The alternate icon calls are checked separately, as the desktop answers them with log lines.
 */
using Game.Tests.Support;
using LaneRacer;
using Quillmoth.AppIcons;
using Tinker;

namespace Game.Tests.Publisher;

[Collection("Engine")]
public class AppIconTests : PublisherFixture
{
    /// <summary>
    /// Fills the picture row by row with four bytes per pixel in the order red, green, blue, alpha.
    /// Channels must lie between 0 and 1, and the cast drops the fraction, so 0.5 becomes 127.
    /// </summary>
    static Texture Source(int width, int height, Func<int, int, Color> colour)
    {
        var t = new Texture(width, height) { Name = "Icon" };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = colour(x, y);
                int i = (y * width + x) * 4;
                (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
            }
        return t;
    }

    [Fact]
    public void The_set_derives_every_icon_once_with_its_name_size_idiom_and_scale()
    {
        var set = new AppIconSet { appStore = Source(64, 64, (x, y) => new Color(x / 63f, y / 63f, 0.5f, 1f)) };
        var pictures = set.Textures;
        Assert.Equal(AppIconSet.Table.Select(t => t.Pixels), pictures.Select(p => p!.Width));
        Assert.Equal("Icon-iPad-Notification-20", set.IPadNotifications20x20Texture!.Name);
        Assert.Equal("Icon-iPhone-Notifications-60", set.IPhoneNotifications60x60Texture!.Name);
        // A second read returns the same object, so a derived picture is kept and not scaled
        // again.
        Assert.Same(set.IPhone180x180Texture, set.IPhone180x180Texture);
        Assert.Equal(83.5f, set.Sizes[3]);

        var icon = set.IPadPro167x167Icon!;
        // The size is in points and the name in pixels: 83.5 points at 2x make 167 pixels.
        Assert.Equal(("ipad", "2x", "Icon-iPad-167.png", 83.5f), (icon.GetIdiom(), icon.GetScale(), icon.fileName, icon.size.X));
        Assert.Equal(("ios-marketing", "1x"), (set.AppStoreIcon!.GetIdiom(), set.AppStoreIcon.GetScale()));

        // Assigning a new source must discard the pictures kept from the old one, or the 180 pixel
        // icon would still show the gradient.
        set.appStore = Source(8, 8, (_, _) => Color.White);
        Assert.Equal(Color.White, set.IPhone180x180Texture!.GetPixel(90, 90));
        // A set with no source yields null for textures and icons instead of throwing.
        Assert.Null(new AppIconSet().AppStoreTexture);
        Assert.Null(new AppIconSet().IPad76x76Icon);
    }

    [Fact]
    public void Scaling_blends_neighbours_and_a_one_pixel_source_just_fills()
    {
        // Left half black, right half white: the middle of the scaled picture blends them.
        var halves = Source(2, 1, (x, _) => x == 0 ? new Color(0f, 0f, 0f, 1f) : Color.White);
        var wide = TextureScaler.ScaleTexture(halves, 4, 1, FilterMode.Bilinear);
        // The output pixels lie 0, 0.25, 0.5 and 0.75 of the way from black to white, which gives
        // 0, 63.75, 127.5 and 191.25 before rounding. Index x * 4 picks the red byte.
        Assert.Equal([0, 64, 128, 191], Enumerable.Range(0, 4).Select(x => (int)wide.Pixels[x * 4]));

        // A single pixel has no neighbour to blend with, so all 841 output pixels must repeat its
        // red.
        var dot = Source(1, 1, (_, _) => new Color(1f, 0f, 0f, 1f));
        var filled = TextureScaler.ScaleTexture(dot, 29, 29, FilterMode.Trilinear);
        Assert.All(Enumerable.Range(0, 29 * 29), i => Assert.Equal(255, filled.Pixels[i * 4]));
    }

    [Fact]
    public void Alternate_icons_are_a_phone_feature_that_the_desktop_declines_aloud()
    {
        var demo = new SceneObject("demo").AddComponent<AlternateIconsDemo>();
        demo.GetSupportsAlternateIcons();
        demo.GetAlternateIconName();
        demo.ChangeIcon("Gold");
        // The demo holds both answers as text, so a missing name reads "(null)" and is not a null
        // string.
        Assert.Equal(("False", "(null)"), (demo.supportsAlternateIcons, demo.alternateIconName));
        Assert.Contains("SupportsAlternateIcons is not supported on this device.", Log.Messages);
        Assert.Contains("AlternateIconName is not supported on this device.", Log.Messages);
        Assert.Contains("SetAlternateIconName is not supported on this device.", Log.Messages);
    }

    [Fact]
    public void The_window_takes_its_icon_from_the_game_icon_set()
    {
        var host = new HeadlessHost(GameContent.CreateHooks());
        host.Boot(LaneRacer.Scenes.MainScene.Name);
        // The picture is not there as soon as Boot returns, so the host is pumped until it
        // appears.
        Assert.True(WorkerPump.Until(host, () => WindowIcon.Picture != null));
        Assert.Equal(152, WindowIcon.Picture!.Width);
        Assert.Same(GameContent.AppIcons.IPad152x152Texture, WindowIcon.Picture);
        // The middle is the stud, the corner outside the rounded tile is clear.
        Assert.True(WindowIcon.Picture.GetPixel(76, 76).R > 0.9f);
        Assert.Equal(0f, WindowIcon.Picture.GetPixel(0, 0).A);
    }
}
