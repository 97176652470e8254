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

    internal static void Reset() => QuitRequested = false;
}
