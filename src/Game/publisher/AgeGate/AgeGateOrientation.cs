/*
 * Picks which of two layout objects is active from the screen's height and width, on enabling and
 * again on an update that finds the shape changed.
 */
using Tinker;

namespace ZQV;

/// <summary>Shows the gate's portrait layout on a screen taller than wide, the landscape one otherwise.</summary>
public sealed class AgeGateOrientation : Component
{
    public SceneObject? portrait;
    public SceneObject? landScape;
    public ScreenOrientation? lastOrientation;

    protected override void OnEnable() => OrientationChanged(OrientationCheck());

    protected override void OnUpdate()
    {
        var orientation = OrientationCheck();
        // Compared with the stored value so the layouts are switched once per change, not on each
        // frame.
        if (orientation != lastOrientation) OrientationChanged(orientation);
    }

    /// <summary>
    /// A square screen counts as landscape, since height must exceed width.
    /// </summary>
    public static ScreenOrientation OrientationCheck() =>
        Screen.Height > Screen.Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    public void OrientationChanged(ScreenOrientation orientation)
    {
        lastOrientation = orientation;
        bool upright = orientation == ScreenOrientation.Portrait;
        portrait?.SetActive(upright);
        landScape?.SetActive(!upright);
    }
}
