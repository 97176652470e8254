namespace Tinker;

/// <summary>What the game can ask of the running program as a whole.</summary>
[ResetsStaticState(nameof(Reset))]
public static class Application
{
    /// <summary>Set once a quit has been asked for; the host acts on it at the end of the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>
    /// Asks the program to close: the host finishes the current frame, runs the quit hooks, saves the preference
    /// store and closes the window. Asking again changes nothing.
    /// </summary>
    public static void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Quit requested");
    }

    /// <summary>
    /// Gives back to the system what loading used and no longer needs: a compacting collection that also returns
    /// the managed heap's free space, then the backend's native allocator's spare pages. Call it once the loading
    /// is done; a run that makes no garbage keeps the heap that small.
    /// </summary>
    public static void ReleaseSpareMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        ReleaseNativeMemory?.Invoke();
    }

    /// <summary>The backend's way to hand its native allocator's free pages back; set by the backend, kept for the process.</summary>
    public static Action? ReleaseNativeMemory { get; set; }

    internal static void Reset() => QuitRequested = false;
}
