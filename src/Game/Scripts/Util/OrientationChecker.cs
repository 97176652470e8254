using System.Collections;
using Tinker;

/// <summary>
/// Watches how the device is held and the screen's size, ten times a second of real time from the first scene
/// on, and tells the camera and the layout when either changes. It only ever reports a supported orientation.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2400)]
public static class OrientationChecker
{
    public static float CheckDelay = 0.1f;
    public static int screenWidth;
    public static int screenHeight;
    public static DeviceOrientation orientation = DeviceOrientation.Unknown;
    public static bool isAlive = true;

    static Routine? poll;
    static WaitRealSeconds? wait;

    public static event Action<DeviceOrientation>? OnOrientationChange;

    /// <summary>The last supported orientation seen.</summary>
    public static DeviceOrientation Orientation => orientation;

    /// <summary>Start hook after the first scene: polls on the persistent routine host for the life of the process.</summary>
    public static void Initialize()
    {
        if (poll != null && !poll.IsDone) return;
        poll = CoroutineHelper.Instance.StartRoutine(Poll());
    }

    static IEnumerator Poll()
    {
        while (isAlive)
        {
            var now = GetOrientation();
            if (orientation == DeviceOrientation.Unknown && !IsSupportedOrientation(now)) now = GetSupportedOrientation();
            if (OrientationOrResolutionHasChanged(now)) UpdateOrientation(now);
            // One wait object while the delay stays the same: the poll runs during races too.
            if (wait == null || wait.Seconds != CheckDelay) wait = Wait.RealSeconds(CheckDelay);
            yield return wait;
        }
    }

    public static DeviceOrientation GetOrientation() => DeviceOrientations.Current;

    public static bool IsSupportedOrientation(DeviceOrientation o) =>
        o is (DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown or DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight)
        && DeviceOrientations.AllowsAutoRotation(o);

    /// <summary>What the screen's shape says: a landscape the platform allows when wider than high, else portrait.</summary>
    public static DeviceOrientation GetSupportedOrientation()
    {
        if (Screen.Width <= Screen.Height) return DeviceOrientation.Portrait;
        if (DeviceOrientations.AllowsAutoRotation(DeviceOrientation.LandscapeLeft)) return DeviceOrientation.LandscapeLeft;
        if (DeviceOrientations.AllowsAutoRotation(DeviceOrientation.LandscapeRight)) return DeviceOrientation.LandscapeRight;
        return DeviceOrientation.Portrait;
    }

    public static bool OrientationOrResolutionHasChanged(DeviceOrientation o) =>
        (IsSupportedOrientation(o) && o != orientation) || Screen.Width != screenWidth || Screen.Height != screenHeight;

    public static void UpdateOrientation(DeviceOrientation o)
    {
        if (!IsSupportedOrientation(o))
        {
            Log.Info("Orientation " + o + " is not supported, correcting");
            o = GetSupportedOrientation();
        }
        orientation = o;
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
        OnOrientationChange?.Invoke(o);
    }

    internal static void Reset()
    {
        CheckDelay = 0.1f;
        screenWidth = screenHeight = 0;
        orientation = DeviceOrientation.Unknown;
        isAlive = true;
        poll = null;
        wait = null;
        OnOrientationChange = null;
    }
}
