/*
 * Sets the fitter from the screen's orientation at creation, then follows the orientation event
 * until destroyed. The last orientation applied is kept, so an event repeating it leaves the
 * fitter alone.
 */
using Tinker;

/// <summary>Keeps a UI aspect-ratio fitter at 2 in portrait and 4 otherwise.</summary>
public sealed class ScreenOrientationManager : Component
{
    public AspectRatioFitter? aspectRatioFit;
    public ScreenOrientation m_screenOrientation;

    protected override void OnCreate()
    {
        m_screenOrientation = Screen.Orientation;
        SetAspectRatio(m_screenOrientation);
        DeviceOrientationManager.OnScreenOrientationChanged += OnOrientationChanged;
    }

    /// <summary>
    /// The event belongs to the class, not an instance, so a handler left on it would keep this
    /// component referenced and called after its destruction.
    /// </summary>
    protected override void OnDestroy() => DeviceOrientationManager.OnScreenOrientationChanged -= OnOrientationChanged;

    public void OnOrientationChanged(ScreenOrientation orientation)
    {
        Log.Info("1) PREVIOUS ORIENTATION: " + Screen.Orientation);
        if (orientation == m_screenOrientation) return;
        m_screenOrientation = orientation;
        Log.Info("2) ORIENTATION: " + orientation);
        SetAspectRatio(orientation);
    }

    public void SetAspectRatio(ScreenOrientation orientation)
    {
        if (aspectRatioFit != null) aspectRatioFit.AspectRatio = orientation == ScreenOrientation.Portrait ? 2f : 4f;
    }
}
