/*
 * Supplies the rows of the "App Info" tab as static properties marked with AppInfoAttribute. The
 * base class fetches the marked members from the debug window's attribute map and makes one group
 * per nested class, so a marked static property added here becomes a row without further wiring.
 */
using System.Globalization;
using Tinker;

namespace Quillmoth.DebugWindow.DataProviders;

/// <summary>The app, the device and the graphics, as the "App Info" tab lists them.</summary>
public class AppDetailsMemberProvider : StaticClassMemberProviderBase<AppInfoAttribute>
{
    public override string Title => "App Info";

    /// <summary>
    /// The group's heading is the bare class name, so renaming one of these classes changes what
    /// the tab shows.
    /// </summary>
    public static class AppOverview
    {
        [AppInfo] public static string AppIdentifier => AppInfo.Identifier;
        [AppInfo] public static string Version => AppInfo.Version;
        [AppInfo] public static string EngineVersion => AppInfo.EngineVersion;
        [AppInfo, UpdateEvery(1f)] public static float TargetFrameRate => Clock.TargetFrameRate;
        /// <summary>
        /// Counts managed memory only and forces no collection. The division is between whole
        /// numbers and drops the rest: 5767168 bytes, which is 5.5 MB, shows as 5 MB.
        /// </summary>
        [AppInfo, UpdateEvery(2f)] public static string HeapUse => string.Format(CultureInfo.InvariantCulture, "{0} MB", GC.GetTotalMemory(false) / 1048576);
    }

    public static class DeviceDetails
    {
        [AppInfo] public static string OS => AppInfo.OperatingSystem;
        [AppInfo] public static string DeviceModel => AppInfo.DeviceModel;
        [AppInfo, UpdateEvery(1f)] public static string InternetReachability => Network.Reachability switch
        {
            NetworkReachability.Carrier => "By carrier data",
            NetworkReachability.LocalNetwork => "By local network",
            _ => "Not reachable",
        };
        [AppInfo] public static string SystemLanguage => AppInfo.SystemLanguage;
        [AppInfo] public static string CPU => AppInfo.ProcessorType;
    }

    public static class GraphicsDetails
    {
        /// <summary>
        /// Written out with its namespace because the plain name Screen would mean this property
        /// itself.
        /// </summary>
        [AppInfo] public static string Screen => string.Format(CultureInfo.InvariantCulture, "{0} x {1}", Tinker.Screen.Width, Tinker.Screen.Height);
        [AppInfo] public static string GraphicsApi => GraphicsInfo.ApiName;
        [AppInfo] public static string GPU => GraphicsInfo.DeviceName;
        [AppInfo] public static string SupportsInstancing => GraphicsInfo.SupportsInstancing ? "True" : "False";
    }
}
