using Quillmoth.Configuration.Local;
using Quillmoth.Core;
using Tinker;

namespace Quillmoth.AppStore;

/// <summary>
/// Opens a store page for an app. A phone hands "market://details?id=" and the app id to its store
/// app; the desktop has no store app, so it opens the store's web page for the app instead, when the
/// configuration names one ("App.StorePageUrl", with "{0}" where the app id goes).
/// </summary>
/// <remarks>Callers pass a parental gate first; this handler only opens.</remarks>
public sealed class AppStoreHandler : Quillmoth.Core.Singleton<AppStoreHandler>, IAppStoreHandler
{
    public const string StorePageUrlKey = "App.StorePageUrl";
    public const string PhoneStorePrefix = "market://details?id=";
    /// <summary>Store ids are reverse-domain names; nothing longer is real.</summary>
    public const int MaxAppIdLength = 150;

    public void OnOpenAppInStore(string appId, bool forceOverrideController)
    {
        if (AppInfo.IsEditor)
        {
            Log.Info("AppStoreHandler::OnOpenAppInStore - Not supported in Editor");
            return;
        }
        if (!IsValidAppId(appId))
        {
            Log.Warning("AppStoreHandler::OnOpenAppInStore - not a store app id: '" + Log.Printable(appId) + "'");
            return;
        }
        Log.Info("AppStoreHandler::OnOpenAppInStore - a phone would open " + PhoneStorePrefix + appId + " in its store app");
        var page = DesktopStorePage(appId);
        if (page == null)
        {
            Log.Info("AppStoreHandler::OnOpenAppInStore - no desktop store page is configured (" + StorePageUrlKey + "), nothing opened");
            return;
        }
        Url.Open(page);
    }

    public void OnOpenAppInStore(iOSProductData data, bool forceOverrideController) =>
        Log.Info("AppStoreHandler::OnOpenAppInStore - Not supported in for this platform");

    public bool IsIOSOnMac()
    {
        Log.Info("AppStoreHandler::IsIOSOnMac - Not supported in for this platform");
        return false;
    }

    /// <summary>The store plug-in's notice that its page closed.</summary>
    public void OnAppStoreClosed() => Log.Info("AppStoreHandler Info: AppStore closed");

    /// <summary>Letters, digits and underscores in dot-separated parts, as store app ids are.</summary>
    public static bool IsValidAppId(string? appId)
    {
        if (string.IsNullOrEmpty(appId) || appId.Length > MaxAppIdLength) return false;
        bool partStart = true;
        foreach (char c in appId)
        {
            if (c == '.')
            {
                if (partStart) return false;
                partStart = true;
                continue;
            }
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
            partStart = false;
        }
        return !partStart;
    }

    /// <summary>The configured web page for the app, or null when none is configured.</summary>
    static string? DesktopStorePage(string appId)
    {
        var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
        if (config == null || !config.TryGetValue(StorePageUrlKey, out var template) || string.IsNullOrWhiteSpace(template)) return null;
        if (!template.Contains("{0}", StringComparison.Ordinal))
        {
            Log.Warning("AppStoreHandler: " + StorePageUrlKey + " has no {0} for the app id");
            return null;
        }
        // The id is checked above; escaping keeps it one harmless piece of the address all the same.
        return template.Replace("{0}", Uri.EscapeDataString(appId), StringComparison.Ordinal);
    }
}
