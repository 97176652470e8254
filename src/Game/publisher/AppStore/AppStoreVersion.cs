using Ospreyvale;
using Quillmoth.Configuration.Remote;
using Quillmoth.Core;
using Tinker;

namespace Quillmoth.AppStoreVersion;

/// <summary>Whether an update check is on and which version it asks for at least.</summary>
public sealed class AppStoreVersionProperties
{
    public bool isEnabled;
    public string? minVersion;
}

/// <summary>
/// The forced-update check: the remote configuration says whether it is on and which version is the
/// minimum, and the store's version check answers whether this app must update.
/// </summary>
public sealed class AppStoreVersion : Quillmoth.Core.Singleton<AppStoreVersion>
{
    public static readonly string EnabledKey = "Common.App.AppStoreVersion.Enabled";
    public static readonly string MinVersionKey = "Common.App.AppStoreVersion.MinVersion";

    public readonly AppStoreVersionProperties properties = new();
    public bool remoteConfigReady;
    public bool isSetUp;

    /// <summary>The bridge to the store's version check.</summary>
    public AppStoreVersionWrapper wrapper = new();

    IRemoteConfig? remoteConfig;

    protected override void OnInitialize()
    {
        // Without a registered remote configuration nothing ever reaches this service.
        if (!ServiceContainer.HasService<IRemoteConfig>()) return;
        remoteConfig = ServiceContainer.GetService<IRemoteConfig>();
        if (remoteConfig != null) remoteConfig.RemoteConfigUpdatedEvent += OnRemoteConfigReady;
    }

    protected override void OnDestroy()
    {
        if (remoteConfig != null) remoteConfig.RemoteConfigUpdatedEvent -= OnRemoteConfigReady;
        remoteConfig = null;
        base.OnDestroy();
    }

    public void OnRemoteConfigReady(IRemoteConfig config)
    {
        remoteConfig ??= config;
        SetUpData(config);
        remoteConfigReady = true;
    }

    /// <summary>Reads the two settings; a missing switch means the check is on, a missing minimum means this version.</summary>
    public void SetUpData() => SetUpData(remoteConfig);

    void SetUpData(IRemoteConfig? config)
    {
        isSetUp = remoteConfigReady;
        bool enabled = true;
        if (config != null && config.TryGetValue<bool>(EnabledKey, out var enabledValue)) enabled = enabledValue;
        properties.isEnabled = enabled;
        if (!enabled) return;
        string? minimum = null;
        if (config != null && config.TryGetValue<string>(MinVersionKey, out var text)) minimum = text;
        properties.minVersion = string.IsNullOrEmpty(minimum) ? AppInfo.Version : minimum;
    }

    /// <summary>Whether the store's check says this app must update before it is played.</summary>
    public bool NeedsUpdate() => properties.isEnabled && wrapper.NeedsUpdate(properties.minVersion ?? "");
}

/// <summary>
/// The store's version check. A phone asks the store; the desktop has no store to ask, so it compares
/// the running version with the minimum itself.
/// </summary>
public class AppStoreVersionWrapper
{
    /// <summary>Nothing to set up on the desktop.</summary>
    public void init(string key, string callbackObject) { }

    public virtual bool NeedsUpdate(string version)
    {
        if (!OVVersion.TryParse(version, out var minimum))
        {
            Log.Warning("AppStoreVersionWrapper Info: '" + version + "' is not a version; no update asked for");
            return false;
        }
        if (!OVVersion.TryParse(AppInfo.Version, out var running) || running >= minimum) return false;
        Log.Info("AppStoreVersionWrapper Info: Application Needs to update to Version : " + version);
        return true;
    }
}
