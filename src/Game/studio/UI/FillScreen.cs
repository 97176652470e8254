using System.Numerics;
using Tinker;

namespace Ospreyvale;

/// <summary>
/// Stretches an element under the safe-area root out to the real screen edges it is told to (backdrops that
/// should run under a notch), following every orientation change.
/// </summary>
public class FillScreen : Component
{
    public RectTransform? rect;
    public bool fillLeft = true;
    public bool fillRight = true;
    public bool fillBottom = true;
    public bool fillTop = true;

    Action<DeviceOrientation>? orientationHandler;

    protected override void OnCreate() => rect ??= GetComponent<RectTransform>();

    protected override void OnStart()
    {
        orientationHandler = OnOrientationChange;
        OrientationChecker.OnOrientationChange += orientationHandler;
    }

    protected override void OnEnable() => UpdateFill();

    protected override void OnDestroy()
    {
        if (orientationHandler != null) OrientationChecker.OnOrientationChange -= orientationHandler;
    }

    void OnOrientationChange(DeviceOrientation orientation) => UpdateFill();

    public void UpdateFill()
    {
        var root = UIDeviceScaling.Instance?.RectTransform;
        if (rect == null || root == null) return;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // Each filled edge undoes the root's padding on that side; the others keep their own offset.
        var own = (Min: rect.OffsetMin, Max: rect.OffsetMax);
        float left = fillLeft ? -root.OffsetMin.X : own.Min.X;
        float right = fillRight ? -root.OffsetMax.X : own.Max.X;
        float bottom = fillBottom ? -root.OffsetMin.Y : own.Min.Y;
        float top = fillTop ? -root.OffsetMax.Y : own.Max.Y;
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(right, top);
    }
}
