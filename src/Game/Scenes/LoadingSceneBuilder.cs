using System.Numerics;
using LaneRacer.Templates;
using Tinker;
using static Tinker.Ui;

namespace LaneRacer.Scenes;

/// <summary>"LoadingScene": the splash picture for each orientation, then a spinning stud over a progress bar.</summary>
public static class LoadingSceneBuilder
{
    public const string Name = LoadingScene.SCENE_LOADING;
    static readonly Color Sky = Color.FromBytes(120, 196, 255);
    static readonly Color BarBack = new(1f, 1f, 1f, 0.35f);
    static readonly Color Dim = new(0.05f, 0.2f, 0.45f, 0.45f);

    public static void Build(Scene scene)
    {
        var still = Resources.Load<Texture>(SplashScene.StillPath);
        var objects = new Dictionary<string, SceneObject>();
        UiNode Named(UiNode node) => node.Do(o => objects[node.Name] = o);

        UiKit.OverlayCanvas("LoadingCanvas", 950)
            // Drawn over "Main" while it loads and warms its pools.
            .With<Image>(image => image.Colour = Sky)
            .Children(
                Named(Still("LoadingImage", still, AspectMode.EnvelopeParent)),
                Named(Still("LandscapeSplash", still, AspectMode.FitInParent)),
                Named(Picture("PortraitSplash", Sky).Fill()
                    .Children(Still("Picture", still, AspectMode.FitInParent).Anchors(0f, 0.3f, 1f, 0.7f))),
                Named(Picture("LoadingPanel", Dim).Fill()
                    .Children(Named(Picture("ProgressBar", BarBack).Anchors(0.1f, 0.16f, 0.9f, 0.16f).Size(0f, 90f)
                        .Children(Named(Picture("Fill", Palette.Sun).Fill(16f)
                            .With<Image>(fill =>
                            {
                                fill.Type = ImageType.Filled;
                                fill.FillMethod = FillMethod.Horizontal;
                                fill.FillAmount = 0f;
                            })))))),
                Named(Raw("LoadingStud", StudPicture.Paint(256)).Pin(0.5f, 0.36f).Size(420f, 420f).With<CoinSpin>()))
            // The controller goes on last, once its fields can be given.
            .Finally(root =>
            {
                root.SetActive(false);
                var loading = root.AddComponent<LoadingScene>();
                loading.loadingImage = objects["LoadingImage"].GetComponent<RawImage>();
                loading.glenmereImage = still;
                loading.loadingPanel = objects["LoadingPanel"];
                loading.landscapeSplash = objects["LandscapeSplash"];
                loading.portraitSplash = objects["PortraitSplash"];
                loading.loadingStud = objects["LoadingStud"];
                root.AddComponent<LoadingProgressBar>().fill = objects["Fill"].GetComponent<Image>();
                root.SetActive(true);
            })
            .Build();
    }

    static UiNode Still(string name, Texture? texture, AspectMode mode) =>
        Raw(name, texture).Fill().With<AspectRatioFitter>(fitter =>
        {
            fitter.AspectMode = mode;
            fitter.AspectRatio = texture != null ? texture.Width / (float)texture.Height : 16f / 9f;
        });
}

/// <summary>Turns a flat picture about its upright axis, like a coin spinning on a table.</summary>
public sealed class CoinSpin : Component
{
    public float turnsPerSecond = 0.8f;

    protected override void OnUpdate()
    {
        float width = MathF.Cos((float)(Clock.UnscaledTime * turnsPerSecond * 2 * Math.PI));
        Transform.LocalScale = new Vector3(MathF.Max(0.08f, MathF.Abs(width)), 1f, 1f);
    }
}

/// <summary>Shows the loading progress in a filled bar.</summary>
public sealed class LoadingProgressBar : Component
{
    public Image? fill;

    protected override void OnUpdate()
    {
        if (fill != null) fill.FillAmount = LoadingScene.Progress;
    }
}

/// <summary>The game's stud, painted flat: a gold disc with a raised rim and a shine; and the app's icon made of it.</summary>
public static class StudPicture
{
    static readonly Color Gold = Color.FromBytes(255, 200, 30);
    static readonly Color Rim = Color.FromBytes(214, 140, 10);
    static readonly Color Top = Color.FromBytes(255, 226, 90);
    static readonly Color SkyTop = Color.FromBytes(120, 200, 255);
    static readonly Color SkyBottom = Color.FromBytes(40, 120, 220);

    public static Texture Paint(int size) => PaintInto(new Texture(size, size) { Name = "Stud" }, withTile: false);

    /// <summary>The stud on a rounded sky-blue tile, as the window's and the store's icon.</summary>
    public static Texture PaintAppIcon(int size) => PaintInto(new Texture(size, size) { Name = "LaneRacer" }, withTile: true);

    static Texture PaintInto(Texture texture, bool withTile)
    {
        int size = texture.Width;
        float r = size / 2f;
        // On the tile the stud takes the middle seven tenths.
        float studRadius = withTile ? r * 0.7f : r;
        float corner = size * 0.18f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                var c = new Color(0f, 0f, 0f, 0f);
                if (withTile) c = Tile(x, y, size, corner);
                float d = MathF.Sqrt(dx * dx + dy * dy) / studRadius;
                // A soft edge of one pixel keeps the disc smooth when it is scaled.
                float alpha = Math.Clamp((1f - d) * studRadius, 0f, 1f);
                if (alpha > 0f)
                {
                    var stud = d > 0.82f ? Rim : d > 0.55f ? Gold : Top;
                    if (d < 0.55f && dx < 0 && dy < 0 && d > 0.3f) stud = Color.Lerp(stud, Color.White, 0.35f);
                    c = new Color(Mix(c.R, stud.R, alpha), Mix(c.G, stud.G, alpha), Mix(c.B, stud.B, alpha), MathF.Max(c.A, alpha));
                }
                int i = (y * size + x) * 4;
                texture.Pixels[i] = (byte)(c.R * 255);
                texture.Pixels[i + 1] = (byte)(c.G * 255);
                texture.Pixels[i + 2] = (byte)(c.B * 255);
                texture.Pixels[i + 3] = (byte)(c.A * 255);
            }
        texture.MarkChanged();
        return texture;
    }

    static float Mix(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The rounded square, lighter at the top.</summary>
    static Color Tile(int x, int y, int size, float corner)
    {
        float cx = Math.Clamp(x + 0.5f, corner, size - corner), cy = Math.Clamp(y + 0.5f, corner, size - corner);
        float outside = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - corner;
        float alpha = Math.Clamp(0.5f - outside, 0f, 1f);
        var sky = Color.Lerp(SkyTop, SkyBottom, y / (float)size);
        return new Color(sky.R, sky.G, sky.B, alpha);
    }
}
