using System.Runtime.InteropServices;

namespace Tinker.Raylib;

/// <summary>
/// Hands the C allocator's free pages back to the system. The graphics driver and the window library allocate
/// through it, and what loading freed stays counted against the game until it is trimmed.
/// </summary>
static partial class NativeMemory
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    static bool unavailable;

    public static void Trim()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no malloc_trim): nothing to give back this way.
            unavailable = true;
        }
    }
}
