using Tinker;

namespace Quillmoth.Utils;

public static class FileSystemUtils
{
    /// <summary>Free bytes where the game saves its data; the largest value when that cannot be told.</summary>
    public static ulong GetFreeDiskSpaceBytes()
    {
        if (AppInfo.IsEditor) return ulong.MaxValue;
        try
        {
            var free = new DriveInfo(AppInfo.PersistentDataPath).AvailableFreeSpace;
            return free < 0 ? 0 : (ulong)free;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("GetFreeDiskSpaceBytes - Failed to init StatFs");
            return ulong.MaxValue;
        }
    }

    /// <summary>The desktop has no settings page to open.</summary>
    public static bool CanOpenSettings() => false;

    public static void OpenSettings()
    {
    }
}
