using Tinker;

namespace Ospreyvale;

/// <summary>
/// Asks for Android runtime permissions through the studio's plug-in and, when the app comes back to
/// the foreground after the system prompt, tells each asker whether it got what it wanted.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2290)]
public sealed class PermissionManager : Component
{
    public sealed class PermissionCallback
    {
        public string permission = "";
        public Action? permittedCallback;
        public Action? deniedCallback;
    }

    static readonly List<PermissionCallback> callbacks = new();

    internal static int PendingCallbacks => callbacks.Count;

    public static bool HasPermission(string permission) => DevicePlatform.Permissions.CheckPermission(permission);

    public static bool HasRequestedPermission(string permission) => DevicePlatform.Permissions.HasRequestedPermission(permission);

    public static void RequestPermission(string permission) => DevicePlatform.Permissions.RequestPermission(permission);

    public static void TryRequestPermission(string permission, Action? onSuccess, Action? onDenied)
    {
        if (HasPermission(permission))
        {
            onSuccess?.Invoke();
            return;
        }
        callbacks.Add(new PermissionCallback { permission = permission, permittedCallback = onSuccess, deniedCallback = onDenied });
        RequestPermission(permission);
    }

    public static void CheckCallbacks()
    {
        // Taken out first, so that a callback asking again waits for the next return to the foreground.
        var due = callbacks.ToArray();
        callbacks.Clear();
        foreach (var c in due)
        {
            if (HasPermission(c.permission)) c.permittedCallback?.Invoke();
            else c.deniedCallback?.Invoke();
        }
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (!paused) CheckCallbacks();
    }

    // A desktop window is never paused; getting the focus back is its return to the foreground.
    protected override void OnFocusChanged(bool focused)
    {
        if (focused) CheckCallbacks();
    }

    internal static void Reset() => callbacks.Clear();
}
