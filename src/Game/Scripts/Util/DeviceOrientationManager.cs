using Tinker;

/// <summary>
/// Follows the device into the matching screen orientation, twice a second of real time, where a scene
/// carries it; the aspect-ratio switch listens to its change event.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2420)]
public sealed class DeviceOrientationManager : Component
{
    public const float ORIENTATION_CHECK_INTERVAL = 0.5f;

    static ScreenOrientation m_currentOrientation = Screen.Orientation;
    /// <summary>Kept for the platform settings; nothing reads it.</summary>
    public static bool AutoRotateScreen = true;

    public float nextOrientationCheckTime;

    public static event Action<ScreenOrientation>? OnScreenOrientationChanged;

    public static ScreenOrientation CurrentOrientation
    {
        get => m_currentOrientation;
        set
        {
            if (m_currentOrientation == value) return;
            m_currentOrientation = value;
            OnScreenOrientationChanged?.Invoke(value);
        }
    }

    /// <summary>Creates the manager on an object that outlives scene loads.</summary>
    public static DeviceOrientationManager Init()
    {
        var o = new SceneObject(nameof(DeviceOrientationManager));
        o.DontDestroyOnLoad();
        return o.AddComponent<DeviceOrientationManager>();
    }

    protected override void OnCreate()
    {
        m_currentOrientation = Screen.Orientation;
        nextOrientationCheckTime = (float)Clock.RealTimeSinceStartup + ORIENTATION_CHECK_INTERVAL;
    }

    protected override void OnUpdate()
    {
        float now = (float)Clock.RealTimeSinceStartup;
        if (now < nextOrientationCheckTime) return;
        if (ScreenOrientationOf(DeviceOrientations.Current) is { } screen) CurrentOrientation = screen;
        nextOrientationCheckTime = now + ORIENTATION_CHECK_INTERVAL;
    }

    /// <summary>
    /// The screen orientation a device orientation turns the screen to; none for flat or unknown. The engine
    /// knows one portrait and one landscape screen, so the upside-down and right-hand forms fold into those.
    /// </summary>
    public static ScreenOrientation? ScreenOrientationOf(DeviceOrientation device) => device switch
    {
        DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown => ScreenOrientation.Portrait,
        DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight => ScreenOrientation.LandscapeLeft,
        _ => null,
    };

    internal static void Reset()
    {
        m_currentOrientation = Screen.Orientation;
        AutoRotateScreen = true;
        OnScreenOrientationChanged = null;
    }
}
