using System.Globalization;
using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>
/// The UI root under the canvas, kept inside the screen's safe area (clear of notches and rounded corners)
/// and brought up to date whenever the device turns or the screen changes size.
/// </summary>
[Tinker.ResetsStaticState(nameof(ResetStatics), Order = 2430)]
public class UIDeviceScaling : Singleton<UIDeviceScaling>
{
    /// <summary>Screens narrower than 16:9 (tablets) get a UI scaled between width and height.</summary>
    public const float WidescreenAspect = 1.778f;
    public const float TabletMatch = 0.5f;

    /// <summary>
    /// A safe area to use in place of the screen's, in pixels from the lower-left: previews a phone's notch on a
    /// desktop window, which has none.
    /// </summary>
    public static Rect? SimulatedSafeArea { get; set; }

    public bool scaleDownUIonTablet;
    public CanvasScaler? canvasScaler;
    public RectTransform? canvasRect;
    public RectTransform? rect;

    Canvas? canvas;
    Action<DeviceOrientation>? orientationHandler;

    /// <summary>The safe-area root's rectangle after the last update, in canvas units.</summary>
    public Rect ScaledSafeSpace { get; private set; }

    /// <summary>The safe-area root.</summary>
    public RectTransform? RectTransform => rect;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        canvasScaler = GetComponentInParent<CanvasScaler>();
        canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        canvasRect = canvas?.GetComponent<RectTransform>();
        rect = GetComponent<RectTransform>();
        orientationHandler = UpdateOrientation;
        OrientationChecker.OnOrientationChange += orientationHandler;
        UpdatePadding();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (orientationHandler != null) OrientationChecker.OnOrientationChange -= orientationHandler;
    }

    public static Rect GetSafeArea()
    {
        if (SimulatedSafeArea is { } simulated) return simulated;
        var (position, size) = Screen.SafeArea;
        return new Rect(position, size);
    }

    public void UpdateOrientation(DeviceOrientation orientation) => UpdatePadding();

    public void UpdatePadding()
    {
        if (rect == null || canvas == null) return;
        float w = Screen.Width, h = Screen.Height;
        // The match goes first: it changes the canvas size that the padding is measured in.
        if (scaleDownUIonTablet && IsNarrowerThanWidescreen(w, h) && canvasScaler != null) canvasScaler.MatchWidthOrHeight = TabletMatch;
        var s = GetSafeArea();
        var canvasSize = canvas.Size;
        float kx = canvasSize.X / w, ky = canvasSize.Y / h;
        rect.OffsetMin = new Vector2(s.XMin * kx, s.YMin * ky);
        rect.OffsetMax = new Vector2((s.XMin + s.Width - w) * kx, -(h - (s.Height + s.YMin)) * ky);
        ScaledSafeSpace = rect.Rect;
    }

    /// <summary>Narrower than 16:9, compared at the constant's three decimals so that 16:9 itself (1.7778) is not a tablet.</summary>
    public static bool IsNarrowerThanWidescreen(float width, float height) => MathF.Round(width / height, 3) < WidescreenAspect;

    /// <summary>Screen, orientation, safe area and root offsets, for the diagnostics overlay.</summary>
    public string GetDebugText()
    {
        var device = OrientationChecker.GetOrientation();
        var s = GetSafeArea();
        var culture = CultureInfo.InvariantCulture;
        var text = "Screen:\n" + device + "(" + OrientationChecker.IsSupportedOrientation(device) + ")\nLast Good: " +
                   OrientationChecker.Orientation + "\n, Width:" + Screen.Width + ", Height:" + Screen.Height + "\n\nSafe Area Rect:\n" +
                   string.Format(culture, "x {0}, xMin {1}, xMax {2}, width {3}\ny {4}, yMin {5}, yMax {6}, height {7}",
                       s.X, s.XMin, s.XMax, s.Width, s.Y, s.YMin, s.YMax, s.Height);
        if (rect == null) return text;
        return text + "\n\nAnchors" + string.Format(culture, "min {0},{1} max {2},{3}",
            rect.OffsetMin.X.ToString("0.000", culture), rect.OffsetMin.Y.ToString("0.000", culture),
            rect.OffsetMax.X.ToString("0.000", culture), rect.OffsetMax.Y.ToString("0.000", culture));
    }

    internal static void ResetStatics() => SimulatedSafeArea = null;
}
