namespace Ospreyvale;

/// <summary>
/// The phone-only services the studio code calls. On the desktop they are stand-ins that answer as a
/// desktop would and log what a phone would have done; a port to a phone swaps in the real ones.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2270)]
public static class DevicePlatform
{
    /// <summary>The Android SDK level; null when not running on Android.</summary>
    public static int? AndroidSdkLevel { get; set; }

    public static ILocalNotificationService Notifications { get; set; } = new DesktopLocalNotifications();

    /// <summary>The studio's native permission plug-in.</summary>
    public static IPermissionBridge Permissions { get; set; } = new DesktopPermissionBridge();

    internal static void Reset()
    {
        AndroidSdkLevel = null;
        Notifications = new DesktopLocalNotifications();
        Permissions = new DesktopPermissionBridge();
    }
}
