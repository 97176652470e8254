using System.Numerics;
using Tinker;
using static LaneRacer.Templates.UiKit;

namespace LaneRacer.Scenes;

/// <summary>"LoadingScene": the splash picture for each orientation, then a spinning stud over a progress bar.</summary>
public static class LoadingSceneBuilder
{
    public const string Name = LoadingScene.SCENE_LOADING;
    static readonly Color Sky = Color.FromBytes(120, 196, 255);
    static readonly Color BarBack = new(1f, 1f, 1f, 0.35f);
    static readonly Color BarFill = Color.FromBytes(255, 206, 40);

    public static void Build(Scene scene)
    {
        var root = OverlayCanvas(new SceneObject("LoadingCanvas"), 950);
        // Built inactive, so that the controller's enable step sees its fields.
        root.SetActive(false);
        // Drawn over "Main" while it loads and warms its pools.
        root.AddComponent<Image>().Colour = Sky;
        var still = Resources.Load<Texture>(SplashScene.StillPath);

        var background = Picture(root, "LoadingImage", still, AspectMode.EnvelopeParent);
        var landscape = Picture(root, "LandscapeSplash", still, AspectMode.FitInParent);
        var portrait = new SceneObject("PortraitSplash", root.Transform);
        Rect(portrait).Fill();
        portrait.AddComponent<Image>().Colour = Sky;
        var portraitPicture = Picture(portrait, "Picture", still, AspectMode.FitInParent);
        var portraitRect = Rect(portraitPicture.Owner);
        portraitRect.AnchorMin = new Vector2(0f, 0.3f);
        portraitRect.AnchorMax = new Vector2(1f, 0.7f);
        portraitRect.SizeDelta = Vector2.Zero;

        var panel = new SceneObject("LoadingPanel", root.Transform);
        Rect(panel).Fill();
        panel.AddComponent<Image>().Colour = new Color(0.05f, 0.2f, 0.45f, 0.45f);
        var bar = ProgressBar(panel);

        var stud = new SceneObject("LoadingStud", root.Transform);
        var studRect = Rect(stud);
        studRect.AnchorMin = studRect.AnchorMax = new Vector2(0.5f, 0.36f);
        studRect.SizeDelta = new Vector2(170, 170);
        var studImage = stud.AddComponent<RawImage>();
        studImage.Texture = StudPicture.Paint(256);
        studImage.RaycastTarget = false;
        stud.AddComponent<CoinSpin>();

        var loading = root.AddComponent<LoadingScene>();
        loading.loadingImage = background;
        loading.glenmereImage = still;
        loading.loadingPanel = panel;
        loading.landscapeSplash = landscape.Owner;
        loading.portraitSplash = portrait;
        loading.loadingStud = stud;
        root.AddComponent<LoadingProgressBar>().fill = bar;
        root.SetActive(true);
    }

    static RawImage Picture(SceneObject parent, string name, Texture? texture, AspectMode mode)
    {
        var o = new SceneObject(name, parent.Transform);
        Rect(o).Fill();
        var fitter = o.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = texture != null ? texture.Width / (float)texture.Height : 16f / 9f;
        var image = o.AddComponent<RawImage>();
        image.Texture = texture;
        image.RaycastTarget = false;
        return image;
    }

    static Image ProgressBar(SceneObject parent)
    {
        var back = new SceneObject("ProgressBar", parent.Transform);
        var rect = Rect(back);
        rect.AnchorMin = new Vector2(0.2f, 0.16f);
        rect.AnchorMax = new Vector2(0.8f, 0.16f);
        rect.SizeDelta = new Vector2(0, 36);
        back.AddComponent<Image>().Colour = BarBack;
        var fill = new SceneObject("Fill", back.Transform);
        var fillRect = Rect(fill);
        fillRect.Fill();
        fillRect.OffsetMin = new Vector2(6, 6);
        fillRect.OffsetMax = new Vector2(-6, -6);
        var image = fill.AddComponent<Image>();
        image.Colour = BarFill;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }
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

/// <summary>The game's stud, painted flat: a gold disc with a raised rim and a shine.</summary>
public static class StudPicture
{
    public static Texture Paint(int size)
    {
        var texture = new Texture(size, size) { Name = "Stud" };
        float r = size / 2f;
        var gold = Color.FromBytes(255, 200, 30);
        var rim = Color.FromBytes(214, 140, 10);
        var top = Color.FromBytes(255, 226, 90);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                // Soft edge of one pixel keeps the disc smooth when it is scaled.
                float alpha = Math.Clamp((1f - d) * r, 0f, 1f);
                var c = d > 0.82f ? rim : d > 0.55f ? gold : top;
                if (d < 0.55f && dx < 0 && dy < 0 && d > 0.3f) c = Color.Lerp(c, Color.White, 0.35f);
                int i = (y * size + x) * 4;
                texture.Pixels[i] = (byte)(c.R * 255);
                texture.Pixels[i + 1] = (byte)(c.G * 255);
                texture.Pixels[i + 2] = (byte)(c.B * 255);
                texture.Pixels[i + 3] = (byte)(alpha * 255);
            }
        texture.MarkChanged();
        return texture;
    }
}
