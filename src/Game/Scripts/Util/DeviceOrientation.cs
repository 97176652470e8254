using Tinker;

/// <summary>Which way up the device is held.</summary>
public enum DeviceOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    FaceUp = 5,
    FaceDown = 6,
}

/// <summary>
/// The device's orientation and the screen rotations the platform allows. A desktop has no motion sensor,
/// so the window's shape stands for how the device is held: taller than wide is portrait, else landscape left.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2410)]
public static class DeviceOrientations
{
    /// <summary>Stands in for a motion sensor (tests, and previewing a phone lying flat).</summary>
    public static Func<DeviceOrientation>? Override { get; set; }

    public static bool AutorotateToPortrait { get; set; } = true;
    public static bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public static bool AutorotateToLandscapeLeft { get; set; } = true;
    public static bool AutorotateToLandscapeRight { get; set; } = true;

    public static DeviceOrientation Current =>
        Override?.Invoke() ?? (Screen.Height > Screen.Width ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeLeft);

    /// <summary>Whether the screen may turn to follow the device into this orientation.</summary>
    public static bool AllowsAutoRotation(DeviceOrientation orientation) => orientation switch
    {
        DeviceOrientation.Portrait => AutorotateToPortrait,
        DeviceOrientation.PortraitUpsideDown => AutorotateToPortraitUpsideDown,
        DeviceOrientation.LandscapeLeft => AutorotateToLandscapeLeft,
        DeviceOrientation.LandscapeRight => AutorotateToLandscapeRight,
        _ => false,
    };

    internal static void Reset()
    {
        Override = null;
        AutorotateToPortrait = AutorotateToPortraitUpsideDown = AutorotateToLandscapeLeft = AutorotateToLandscapeRight = true;
    }
}
