namespace Tinker;

/// <summary>
/// Links with the app's own scheme that reach the program from outside: the one it was started with, and
/// those a later start handed over (see <see cref="LinkChannel"/>). What a link asks for is the game's business;
/// every link is outside input.
/// </summary>
[ResetsStaticState(nameof(Reset), Order = 295)]
public static class AppLinks
{
    /// <summary>The link given on the command line, or null.</summary>
    public static string? LaunchUrl { get; set; }

    /// <summary>
    /// A link arrived while running. Raised on the thread that received it, never the main thread:
    /// a handler hands the link over to the main thread itself.
    /// </summary>
    public static event Action<string>? Received;

    public static void Deliver(string url)
    {
        var handlers = Received;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<string>)handler)(url); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset()
    {
        LaunchUrl = null;
        Received = null;
    }
}
