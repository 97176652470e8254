/*
 * Builds the two services of the cross promotion: one that delivers the campaign and one that
 * delivers product icons. Loading the asset brings in the default campaign text; Init, run by the
 * build methods when a factory they need is missing, sets up the logger, takes the configured
 * address and fills in the factories nobody has supplied. Each build method then calls its
 * factories, wraps the results and, with reuseInstances on, keeps the service for later calls.
 * Replacing a factory drops the kept service that was built from the old one.
 */
using System.Text.Json.Serialization;
using Quillmoth.Caches;
using Quillmoth.Configuration.Local;
using Quillmoth.Core;
using Quillmoth.RemoteServicesToolkit;
using Quillmoth.RemoteServicesToolkit.Logging;
using Tinker;

namespace Quillmoth.Crosspromo;

public interface ICrossPromoServiceBuilder
{
    ICrosspromoService BuildCrossPromoService();
}

public interface IIconTextureDownloadBuilder
{
    IIconTextureDownloadService<IProduct> BuildIconDownloadService();
}

public interface ICrosspromoBuilder : ICrossPromoServiceBuilder, IIconTextureDownloadBuilder
{
}

/// <summary>
/// Assembles the campaign service and the icon service from the remote-content toolkit and the caches. Authored
/// as "Crosspromo/CrossPromoBuilder"; the campaign service's address comes from the configuration setting
/// "CrossPromo.ServiceUrl". With no address the built-in default campaign is shown and nothing is fetched.
/// </summary>
public class CrossPromoBuilder : DataAsset, ICrosspromoBuilder
{
    public const string ResourcePath = "Crosspromo/CrossPromoBuilder";
    public const string ServiceUrlKey = "CrossPromo.ServiceUrl";
    public const string EtagCacheName = "PlayerPrefsETagStringCache";

    /// <summary>
    /// Decides only whether a newly built service is kept. A service already in one of the cached
    /// fields is returned whatever this says.
    /// </summary>
    public bool reuseInstances = true;
    public LoggingLevel loggingLevel = LoggingLevel.Error;
    /// <summary>The resource of the default campaign of this build's store.</summary>
    public string defaultPlaystoreCampaignPath = "Crosspromo/DefaultCampaign";
    /// <summary>
    /// Left out of the JSON because these are loaded objects; the Play Store one is filled in by
    /// OnLoaded from the path above.
    /// </summary>
    [JsonIgnore] public TextAsset? defaultAppstoreCampaignJson, defaultAppleArcadeCampaignJson, defaultPlaystoreCampaignJson, defaultAmazonstoreCampaignJson;
    public string serviceUrl = "";
    public bool enableEtagCaching = true;
    public string resourcesIconRoot = "CrosspromoIcons";
    public string iconFilesystemCacheRoot = "IconCacheRoot";
    public int maximumCachedIcons = 5;
    /// <summary>
    /// The factories, cached services and logger exist only at run time, hence JsonIgnore. A null
    /// factory is the sign that Init still has to run.
    /// </summary>
    [JsonIgnore] public Func<string, IStringGetter>? stringGetterFactory;
    [JsonIgnore] public Func<ICache<Texture, byte[], RemoteIcon>>? downloadedIconDataCacheFactory;
    [JsonIgnore] public Func<IReadCache<Texture, IProduct>>? embeddedIconsReadCacheFactory;
    [JsonIgnore] public ICrosspromoService? cachedCrossPromoService;
    [JsonIgnore] public IIconTextureDownloadService<IProduct>? cachedIconTextureDownloadService;
    [JsonIgnore] public ILogger baseLogger = NullLogger.Instance;

    /// <summary>This build is the Android store build.</summary>
    public static CrosspromoPlatform CurrentPlatform => CrosspromoPlatform.Playstore;

    /// <summary>The authored builder, or one with the defaults when the asset is missing.</summary>
    public static CrossPromoBuilder Load()
    {
        var asset = Resources.Load<CrossPromoBuilder>(ResourcePath);
        if (asset != null) return asset;
        Log.Warning("CrossPromoBuilder: no builder asset at " + ResourcePath + ", using the defaults");
        var fallback = new CrossPromoBuilder();
        // Constructing the object does not load the default campaign text, so the load step is
        // called by hand.
        fallback.OnLoaded();
        return fallback;
    }

    protected override void OnLoaded()
    {
        if (!string.IsNullOrEmpty(defaultPlaystoreCampaignPath))
        {
            defaultPlaystoreCampaignJson = Resources.Load<TextAsset>(defaultPlaystoreCampaignPath);
            if (defaultPlaystoreCampaignJson == null) Log.Error("CrossPromoBuilder: no default campaign at " + defaultPlaystoreCampaignPath);
        }
    }

    /// <summary>
    /// Can run more than once: the address and logger are set again, while factories already
    /// present are kept by the null-coalescing assignments.
    /// </summary>
    public void Init()
    {
        baseLogger = loggingLevel == LoggingLevel.None ? NullLogger.Instance : new EngineLogger(loggingLevel).AddTag("CrossPromo");
        var configured = ConfiguredServiceUrl();
        // A configured address wins over the authored one; null means the setting is absent or
        // blank and leaves serviceUrl as it is.
        if (configured != null) serviceUrl = configured;
        stringGetterFactory ??= DefaultStringGetter;
        // The lambda reads IconFolder and maximumCachedIcons when it is called, so changes made
        // between Init and the build still count.
        downloadedIconDataCacheFactory ??= () => BuildIconCache(IconFolder, maximumCachedIcons).Cache;
        embeddedIconsReadCacheFactory ??= DefaultEmbeddedIcons;
        if (ReferenceEquals(CurrentPlatform, CrosspromoPlatform.Unknown))
        {
            baseLogger.LogCritical("Unknown platform, please define one of the following supported flags:\n\t- QM_CROSSPROMO_STORE_GOOGLE\n\t- QM_CROSSPROMO_STORE_APPLE\n\t- QM_CROSSPROMO_STORE_APPLE_ARCADE\n\t- QM_CROSSPROMO_STORE_AMAZON");
        }
    }

    /// <summary>The folder of downloaded icons under the persistent data folder.</summary>
    public string IconFolder => System.IO.Path.Combine(AppInfo.PersistentDataPath, SafeFileNames.IsPlainName(iconFilesystemCacheRoot) ? iconFilesystemCacheRoot : "IconCacheRoot");

    public void SetStringGetterFactory(Func<string, IStringGetter>? f)
    {
        if (f == null) return;
        stringGetterFactory = f;
        // The kept service holds a getter from the previous factory, so it must go for the new
        // factory to be used by the next build. Callers that already hold the old service keep it.
        cachedCrossPromoService = null;
    }

    public void SetDownloadIconDataCacheFactory(Func<ICache<Texture, byte[], RemoteIcon>>? f)
    {
        if (f == null) return;
        downloadedIconDataCacheFactory = f;
        cachedIconTextureDownloadService = null;
    }

    public void SetEmbeddedIconsReadCacheFactory(Func<IReadCache<Texture, IProduct>>? f)
    {
        if (f == null) return;
        embeddedIconsReadCacheFactory = f;
        // Only the icon service uses this factory, so the campaign service stays cached.
        cachedIconTextureDownloadService = null;
    }

    public string? GetPlatformDefaultJson() => defaultPlaystoreCampaignJson?.Text;

    public virtual ICrosspromoService BuildCrossPromoService()
    {
        if (cachedCrossPromoService != null) return cachedCrossPromoService;
        // Init has to come before the address is built, because it may replace serviceUrl.
        if (stringGetterFactory == null) Init();
        var url = CurrentPlatform.BuildCampaignUrl(serviceUrl, AppInfo.Identifier);
        // The default text is handed over even though the getter may serve it too: the service
        // needs its own copy for fetched text that cannot be read.
        var service = new CrosspromoService(GetPlatformDefaultJson(), CurrentPlatform, stringGetterFactory!(url), baseLogger.AddTag("CrosspromoService"));
        if (reuseInstances) cachedCrossPromoService = service;
        return service;
    }

    public virtual IIconTextureDownloadService<IProduct> BuildIconDownloadService()
    {
        if (cachedIconTextureDownloadService != null) return cachedIconTextureDownloadService;
        // One missing factory is enough to run Init, which fills only the gap and keeps the other
        // one.
        if (downloadedIconDataCacheFactory == null || embeddedIconsReadCacheFactory == null) Init();
        var inner = new IconTextureTextureDownloadService<IProduct>(downloadedIconDataCacheFactory!(), serviceUrl, null, baseLogger.AddTag("IconDownload"));
        // The decorator joins the downloading service with the icons shipped in the build, giving
        // it something to fall back on.
        var service = new IconTextureDownloadServiceFallbackDecorator<IProduct>(inner, embeddedIconsReadCacheFactory!());
        if (reuseInstances) cachedIconTextureDownloadService = service;
        return service;
    }

    /// <summary>
    /// Downloaded icons: one file per icon named by its checksum (or a hash of it), decoded textures in memory,
    /// both kept to <paramref name="maximumIcons"/>. Returned with its two layers so their sizes can be watched.
    /// </summary>
    public static (ICache<Texture, byte[], RemoteIcon> Cache, FileSystemDataCache<RemoteIcon> Files, InMemoryObjectCache<Texture, RemoteIcon> Memory) BuildIconCache(string folder, int maximumIcons)
    {
        // The file name comes from the checksum alone, so two products whose icons have the same
        // checksum share one file, and an icon with a new checksum gets a new file.
        var files = BaseCaches.FileSystem<RemoteIcon>(folder, icon => SafeFileNames.ForKey(icon.Checksum));
        var memory = new InMemoryObjectCache<Texture, RemoteIcon>(maximumIcons);
        // The convert step puts decoded textures in memory in front of the raw bytes on disk. The
        // same limit goes to the memory layer and to pruning on write, so both must be changed
        // together.
        var cache = files.Convert(memory, bytes => ImageDecoder.TryDecode(bytes, "CrosspromoIcon", out _)).AddPruneOnWriteLayer(maximumIcons);
        return (cache, files, memory);
    }

    IStringGetter DefaultStringGetter(string url)
    {
        var fetchLogger = baseLogger.AddTag("RemoteContentEndpoint");
        var reachabilityLogger = fetchLogger.AddTag("InternetReachability");
        IRemoteContentEndpoint endpoint = RemoteContentEndpoint.FromUrl(url, fetchLogger);
        // The ETag layer wraps the real endpoint first, so the default-content check added below
        // stays outermost and the built-in text does not pass through the ETag cache.
        if (enableEtagCaching) endpoint = RemoteContentEndpoint.EtagCached(endpoint, BaseCaches.PlayerPrefs(EtagCacheName));
        // Fixed when the getter is built, whereas reachability is read each time the condition
        // runs, so a connection that returns is noticed without a rebuild.
        bool hasAddress = !string.IsNullOrWhiteSpace(serviceUrl);
        endpoint = RemoteContentEndpoint.WithConditionalDefault(endpoint, GetPlatformDefaultJson(), () =>
        {
            if (!hasAddress)
            {
                reachabilityLogger.LogInfo("No campaign service address is set, serving default content");
                return false;
            }
            // Any kind of connection counts; true lets the request go to the wrapped endpoint,
            // false serves the default campaign.
            if (Network.Reachability != NetworkReachability.None) return true;
            reachabilityLogger.LogInfo("No internet connection, serving default content");
            return false;
        });
        return new RemoteEndpointToStringGetterAdapter(endpoint);
    }

    IReadCache<Texture, IProduct> DefaultEmbeddedIcons()
    {
        var logger = baseLogger.AddTag(nameof(ResourcesObjectReadCache<Texture, IProduct>));
        return new ResourcesObjectReadCache<Texture, IProduct>(resourcesIconRoot, product =>
        {
            logger.LogInfo("Loading icon for " + product.BundleId);
            // Embedded icons are stored under the bundle id with underscores for dots:
            // "com.example.game" is looked up as "com_example_game" below the icon root.
            return product.BundleId.Replace('.', '_');
        }).AddInMemoryObjectLayer();
    }

    static string? ConfiguredServiceUrl()
    {
        // Asked first because GetService logs a warning for a missing type, and having no
        // configuration service is an accepted case here.
        if (!ServiceContainer.HasService<IConfigurationService>()) return null;
        var config = ServiceContainer.GetService<IConfigurationService>();
        // The trailing slash is removed because the campaign address is made by appending
        // "/media/campaigns/" to this value; keeping it would give a double slash.
        return config != null && config.TryGetValue(ServiceUrlKey, out var url) && !string.IsNullOrWhiteSpace(url) ? url.Trim().TrimEnd('/') : null;
    }
}
