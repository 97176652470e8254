namespace Tinker;

/// <summary>What the drawing backend reports about the graphics device; plain defaults without a window.</summary>
[ResetsStaticState(nameof(Reset))]
public static class GraphicsInfo
{
    /// <summary>The graphics interface in use, "None" when nothing draws.</summary>
    public static string ApiName { get; set; } = "None";

    /// <summary>The graphics device's name as its driver gives it.</summary>
    public static string DeviceName { get; set; } = "None";

    public static bool SupportsInstancing { get; set; }

    internal static void Reset()
    {
        ApiName = "None";
        DeviceName = "None";
        SupportsInstancing = false;
    }
}
