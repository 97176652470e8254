namespace Ospreyvale;

/// <summary>The studio's native plug-in for Android runtime permissions.</summary>
public interface IPermissionBridge
{
    bool CheckPermission(string permission);
    void RequestPermission(string permission);
    bool HasRequestedPermission(string permission);
}

/// <summary>
/// A desktop asks for no runtime permissions: every permission counts as granted, and a request is
/// only noted and logged as the system prompt a phone would show.
/// </summary>
public sealed class DesktopPermissionBridge : IPermissionBridge
{
    readonly HashSet<string> requested = new();

    public bool CheckPermission(string permission) => true;

    public void RequestPermission(string permission)
    {
        requested.Add(permission);
        OVLog.Log("Permissions (desktop stand-in): a phone would show the system request for " + permission);
    }

    public bool HasRequestedPermission(string permission) => requested.Contains(permission);
}
