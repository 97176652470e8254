using Quillmoth.Core;
using Tinker;

namespace Quillmoth.Linking;

/// <summary>
/// Receives links: the one the program was started with, and those a later start hands over while it runs.
/// Links wait until the game says it can show a parental gate (the menus are up), then run one by one.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2390)]
public sealed class DeepLinksManager : Component, IDisposable
{
    public const string NoLink = "[none]";
    /// <summary>The app's own scheme; a link with any other is not for this app.</summary>
    public const string AppScheme = "lane-racer";

    /// <summary>Whether links can run now; the game sets it (false while the opening screens are up).</summary>
    public static Func<bool> CanHandleLinks = static () => true;

    readonly Queue<string> waiting = new();
    MainThreadDispatcher? dispatcher;
    bool subscribed;

    public string deeplinkURL = NoLink;

    protected override void OnCreate()
    {
        // Taken here, on the main thread: the receiving thread only queues work on it.
        dispatcher = MainThreadDispatcher.Instance;
        AppLinks.Received += OnLinkReceived;
        subscribed = true;
        if (AppLinks.LaunchUrl is { Length: > 0 } launch) onDeepLinkActivated(launch);
    }

    /// <summary>Runs on the receiving thread.</summary>
    void OnLinkReceived(string url)
    {
        var target = dispatcher;
        if (target == null) return;
        target.Enqueue(() =>
        {
            if (World.Live(this)) onDeepLinkActivated(url);
        });
    }

    public void onDeepLinkActivated(string url)
    {
        Log.Info("DeepLinksManager onDeepLinkActivated: DeepLink url " + Log.Printable(url, 200));
        deeplinkURL = url;
        if (!url.StartsWith(AppScheme + "://", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning("DeepLinksManager - refused a link that is not a " + AppScheme + ":// link; nothing opened.");
            return;
        }
        waiting.Enqueue(url);
        RunWaiting();
    }

    protected override void OnUpdate() => RunWaiting();

    void RunWaiting()
    {
        if (waiting.Count == 0 || !CanHandleLinks()) return;
        var system = ServiceContainer.GetService<IDeepLinkSystem>();
        if (system == null)
        {
            Log.Warning("DeepLinksManager - no link system is registered; " + waiting.Count + " link(s) dropped.");
            waiting.Clear();
            return;
        }
        while (waiting.Count > 0)
        {
            var link = system.Parse(waiting.Dequeue());
            try { link.Execute(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void Dispose()
    {
        if (!subscribed) return;
        subscribed = false;
        AppLinks.Received -= OnLinkReceived;
    }

    protected override void OnDestroy() => Dispose();

    internal static void Reset() => CanHandleLinks = static () => true;
}

/// <summary>Makes the persistent receiver of links.</summary>
public sealed class DeepLinksFactory : Component
{
    public static DeepLinksManager Construct(string objectName)
    {
        var o = new SceneObject(objectName);
        o.DontDestroyOnLoad();
        return o.AddComponent<DeepLinksManager>();
    }
}
