using System.Collections;
using Tinker;

namespace Quillmoth.PermissionManager;

/// <summary>A persistent singleton of this package; it behaves as the core package's one does.</summary>
public abstract class Singleton<T> : Quillmoth.Core.Singleton<T> where T : Singleton<T>, new();

/// <summary>The publisher's native permission plug-in, as far as the game uses it. The desktop has none.</summary>
public interface IPermissionPlugin
{
    bool IsPermissionGranted(string permission);
    /// <summary>Answers later, on a thread of its own, through the request's onGranted or onDenied.</summary>
    void RequestPermission(AndroidPermissionManager.PermissionRequest request);
}

/// <summary>Runs work handed over by other threads on the main thread, once a frame, in the order it came.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2537)]
public sealed class MainThreadQueue : Singleton<MainThreadQueue>
{
    static readonly Queue<System.Action> queue = new();
    static readonly object lockObject = new();
    readonly List<System.Action> draining = new();

    /// <summary>Any thread: starts the routine on the queue's object during the next frame.</summary>
    public void Enqueue(IEnumerator routine)
    {
        lock (lockObject) queue.Enqueue(() => StartRoutine(routine));
    }

    protected override void OnUpdate()
    {
        // Taken out under the lock, run outside it: a callback that asks for another permission must not wait on itself.
        lock (lockObject)
        {
            while (queue.Count > 0) draining.Add(queue.Dequeue());
        }
        foreach (var action in draining)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
        draining.Clear();
    }

    internal static void Reset()
    {
        lock (lockObject) queue.Clear();
    }
}

/// <summary>
/// Runtime permissions through the publisher's plug-in. The desktop has no such permissions: a check says
/// not granted, and a request is answered "denied" on the next frame, so that no caller waits for ever.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2536)]
public static class AndroidPermissionManager
{
    public const string PluginClass = "com.brindlewick.permissionmanager.PermissionFragment";
    public const int RequestId = 123;

    /// <summary>The plug-in; none on the desktop.</summary>
    public static IPermissionPlugin? Plugin;

    /// <summary>What the plug-in calls back on, from its own thread.</summary>
    public sealed class PermissionRequest(string permissionID, System.Action? onGrantedCallback, System.Action? onDeniedCallback)
    {
        public string permissionID = permissionID;
        public int requestID = RequestId;
        public string rationale = "temp";

        public int getRequestID() => requestID;
        public string getPermissionID() => permissionID;
        public string getRationale() => rationale;
        public void onGranted() => Answer(onGrantedCallback);
        public void onDenied() => Answer(onDeniedCallback);
    }

    public static bool IsPermissionGranted(string permission)
    {
        if (Plugin != null) return Plugin.IsPermissionGranted(permission);
        Log.Info("AndroidPermissionManager: a phone would ask " + PluginClass + " whether " + permission + " is granted; the desktop has no such permission.");
        return false;
    }

    public static void RequestPermission(string permission, System.Action? onGranted, System.Action? onDenied)
    {
        // Made here, on the main thread: the answering thread only hands work to it.
        _ = MainThreadQueue.Instance;
        if (Plugin == null)
        {
            Log.Info("AndroidPermissionManager: a phone would ask " + PluginClass + " for " + permission + "; it is not available on the desktop.");
            Answer(onDenied);
            return;
        }
        Plugin.RequestPermission(new PermissionRequest(permission, onGranted, onDenied));
    }

    static void Answer(System.Action? callback)
    {
        if (!MainThreadQueue.HasInstance) return;
        MainThreadQueue.Instance.Enqueue(Invoke(callback));
    }

    static IEnumerator Invoke(System.Action? callback)
    {
        callback?.Invoke();
        yield return null;
    }

    internal static void Reset() => Plugin = null;
}
