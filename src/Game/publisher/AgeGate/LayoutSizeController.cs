using System.Collections;
using System.Numerics;
using Tinker;

namespace ZQV;

/// <summary>Told to fit its content again after the gate's keypad changed orientation.</summary>
public interface IAutoFit
{
    void AutoFit();
}

/// <summary>
/// Keeps the gate's keypad usable in both orientations: the panel follows the safe area, the keypad keeps
/// its shape, its cells fill it (one column of two rows in portrait, two columns in landscape), and the
/// exit button scales with the keys.
/// </summary>
public sealed class LayoutSizeController : Component
{
    const float PortraitRatio = 0.55f;
    const float LandscapeRatio = 1.77f;

    public AspectRatioFitter? aspectRatioFitter;
    /// <summary>The keypad's share of the panel across its short side (1: all of it).</summary>
    public float sizeMultiplier = 1f;
    // Margins as shares of a side; none unless authored, since a whole side's margin would turn the rectangle inside out.
    public float safeAreaAnchorOffsetMultiplier;
    public float contentAnchorOffsetMultiplier;
    public GridLayoutGroup? grid;
    public float exitButtonSize = 1f;
    public GridLayoutGroup? keypadGrid;
    public RectTransform? exitButton;
    public RectTransform? parentRect;
    public RectTransform? thisRect;
    public RectTransform[] contentRects = [];
    public Canvas? parentCanvas;
    public Vector2 targetRectSize;
    public bool? lastOrientation;

    readonly List<IAutoFit> autoFitReceivers = new();

    protected override void OnCreate() => grid = GetComponent<GridLayoutGroup>();

    protected override void OnEnable()
    {
        lastOrientation = PortraitModeCheck();
        StartRoutine(BroadcastAutoFit());
    }

    protected override void OnUpdate()
    {
        if (OrientationChangedCheck()) StartRoutine(BroadcastAutoFit());
        FitToSafeArea();
        FitCells();
        FitExitButton();
    }

    public static bool PortraitModeCheck() => Screen.Height >= Screen.Width;

    /// <summary>True once per change of orientation.</summary>
    public bool OrientationChangedCheck()
    {
        bool portrait = PortraitModeCheck();
        if (portrait == lastOrientation) return false;
        lastOrientation = portrait;
        return true;
    }

    IEnumerator BroadcastAutoFit()
    {
        yield return Wait.EndOfFrame;
        autoFitReceivers.Clear();
        Owner.GetComponentsInChildren(autoFitReceivers, includeInactive: false);
        foreach (var receiver in autoFitReceivers) receiver.AutoFit();
        FitContentAnchors();
    }

    /// <summary>The panel's anchors are the safe area's corners over the canvas's pixel size.</summary>
    public void FitToSafeArea()
    {
        if (parentRect == null || parentCanvas == null) return;
        var pixels = parentCanvas.PixelRect;
        if (pixels.Width <= 0f || pixels.Height <= 0f) return;
        var (position, size) = Screen.SafeArea;
        var scale = new Vector2(pixels.Width, pixels.Height);
        parentRect.AnchorMin = position / scale;
        parentRect.AnchorMax = (position + size) / scale;
    }

    public void FitCells()
    {
        if (thisRect == null || parentRect == null) return;
        if (PortraitModeCheck()) FitForPortrait();
        else FitForLandscape();
        if (grid != null) grid.CellSize = targetRectSize;
    }

    void FitForPortrait()
    {
        if (aspectRatioFitter != null)
        {
            aspectRatioFitter.AspectMode = AspectMode.WidthControlsHeight;
            aspectRatioFitter.AspectRatio = PortraitRatio;
        }
        float inset = Margin(parentRect!.Rect.Width);
        thisRect!.OffsetMin = new Vector2(inset, thisRect.OffsetMin.Y);
        thisRect.OffsetMax = new Vector2(-inset, thisRect.OffsetMax.Y);
        thisRect.AnchoredPosition = Vector2.Zero;
        var size = thisRect.Rect.Size;
        targetRectSize = new Vector2(size.X, size.Y / 2f);
    }

    void FitForLandscape()
    {
        if (aspectRatioFitter != null)
        {
            aspectRatioFitter.AspectMode = AspectMode.HeightControlsWidth;
            aspectRatioFitter.AspectRatio = LandscapeRatio;
        }
        float inset = Margin(parentRect!.Rect.Height);
        thisRect!.OffsetMin = new Vector2(thisRect.OffsetMin.X, inset);
        thisRect.OffsetMax = new Vector2(thisRect.OffsetMax.X, -inset);
        thisRect.AnchoredPosition = Vector2.Zero;
        var size = thisRect.Rect.Size;
        targetRectSize = new Vector2(size.X / 2f, size.Y);
    }

    /// <summary>The margin on each side that leaves the keypad <see cref="sizeMultiplier"/> of <paramref name="extent"/>.</summary>
    float Margin(float extent) => extent * (1f - Math.Clamp(sizeMultiplier, 0f, 1f)) * 0.5f;

    void FitExitButton()
    {
        if (exitButton == null || keypadGrid == null) return;
        exitButton.SizeDelta = keypadGrid.CellSize * exitButtonSize;
        exitButton.AnchoredPosition = exitButton.SizeDelta * 0.45f;
    }

    public void FitContentAnchors()
    {
        if (parentRect == null || thisRect == null) return;
        if (PortraitModeCheck()) PortraitAnchors();
        else LandscapeAnchors();
    }

    void PortraitAnchors()
    {
        Inset(parentRect!, parentRect!.Rect.Height * safeAreaAnchorOffsetMultiplier);
        float content = thisRect!.Rect.Width * contentAnchorOffsetMultiplier;
        foreach (var rect in contentRects) Inset(rect, content);
    }

    void LandscapeAnchors()
    {
        Inset(parentRect!, parentRect!.Rect.Width * safeAreaAnchorOffsetMultiplier);
        float content = thisRect!.Rect.Height * contentAnchorOffsetMultiplier;
        foreach (var rect in contentRects) Inset(rect, content);
    }

    static void Inset(RectTransform? rect, float inset)
    {
        if (rect == null) return;
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
    }
}
