using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Xml;
using Quillmoth.Configuration.Local;
using Quillmoth.Core;
using Quillmoth.UI;
using Quillmoth.Utils;
using Tinker;

namespace Quillmoth.Configuration.Remote;

/// <summary>
/// Typed settings from an XML file on the publisher's storage, validated by its ETag and kept in the data
/// folder, so that the last good copy is in force at the next start, online or not. The storage's address is
/// a setting of the local configuration; with none, the cached copy (or the defaults) is all there is.
/// </summary>
public class S3RemoteConfig : Component, IRemoteConfig
{
    public const int downloadTimeout = 60;
    public const float downloadRetryWaitTime = 60.0f;
    public const string dateFormat = RemoteValue.DateFormat;
    public const string remoteConfigFileName = "app.remoteconfig.xml";
    public const string remoteConfigETagKey = "Quillmoth.RemoteConfigETag";
    /// <summary>Local configuration keys of the storage: a host name or an http(s) address, and a bucket.</summary>
    public const string HostSettingKey = "RemoteConfig.Host";
    public const string BucketSettingKey = "RemoteConfig.Bucket";
    /// <summary>Sends of one request before the service gives up until the next start.</summary>
    public const int MaxAttempts = 5;
    /// <summary>A settings file is a few kilobytes; anything near this is not one.</summary>
    public const long MaxDocumentBytes = 1024 * 1024;
    public const string LogTag = "RemoteConfig";
    public const string InfoCommand = "remote_cfg_info";
    public const string AddCommand = "remote_cfg_add";

    protected bool isOnDisk;
    protected bool isReady;
    protected string? remoteETag;
    protected string? remoteConfigUrl;
    protected string remoteConfigPath = "";
    string environment = "production";
    Dictionary<string, RemoteValue> configVars = new(StringComparer.Ordinal);
    Action<IRemoteConfig>? updated;

    /// <summary>Seconds before a request gives up; the constant unless a test needs it shorter.</summary>
    public int RequestTimeoutSeconds { get; set; } = downloadTimeout;

    /// <summary>Sends of one request before giving up.</summary>
    public int AttemptLimit { get; set; } = MaxAttempts;

    /// <summary>Real seconds between failed attempts.</summary>
    public float RetryWaitSeconds { get; set; } = downloadRetryWaitTime;

    public bool IsReady => isReady;
    public bool IsOnDisk => isOnDisk;
    public string? Url => remoteConfigUrl;
    public string LocalPath => remoteConfigPath;

    /// <summary>A request failed and the service is pausing before it sends it again.</summary>
    public bool IsWaitingToRetry { get; private set; }

    /// <summary>The fetch routine, while it runs.</summary>
    public Routine? Fetch { get; private set; }

    public string Environment
    {
        get => environment;
        set => environment = value ?? "";
    }

    public event Action<IRemoteConfig> RemoteConfigUpdatedEvent
    {
        add
        {
            if (value == null) return;
            if (isReady) Notify(value);
            updated += value;
        }
        remove => updated -= value;
    }

    public bool TryGetValue<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        if (key != null && configVars.TryGetValue(key, out var entry) && entry.TryGet(out value)) return true;
        value = default;
        return false;
    }

    public override string ToString()
    {
        if (configVars.Count == 0) return isReady ? "Empty remote config." : "Remote config not ready.";
        return string.Join("\n", configVars.Select(e => "[" + e.Key + ": " + e.Value.Text + " (" + e.Value.TypeName + ")]"));
    }

    protected override void OnCreate()
    {
        Owner.DontDestroyOnLoad();
        remoteConfigUrl = BuildUrl(environment);
        remoteConfigPath = LocalFilePath();
        ConsoleView.RegisterCommand(InfoCommand, PrintInfo);
        ConsoleView.RegisterCommand(AddCommand, AddValue);
        Log.Info("Remote Config URL: " + (remoteConfigUrl ?? "(none set)"));
        isOnDisk = false;
        isReady = false;
        Fetch = StartRoutine(FetchRoutine());
    }

    protected virtual string LocalFilePath() => AppInfo.PersistentDataPath + "/" + remoteConfigFileName;

    /// <summary>
    /// "https://" host "/" bucket "/" app id "." environment ".remoteconfig/app.remoteconfig.xml"; a host given as an
    /// http or https address keeps its own scheme. Null when no host is set.
    /// </summary>
    public static string? BuildUrl(string environment)
    {
        var configuration = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
        if (configuration == null || !configuration.TryGetValue(HostSettingKey, out var host) || string.IsNullOrWhiteSpace(host)) return null;
        host = host.Trim().TrimEnd('/');
        if (!host.Contains("://", StringComparison.Ordinal)) host = "https://" + host;
        string bucket = configuration.TryGetValue(BucketSettingKey, out var b) ? b.Trim().Trim('/') : "";
        string appId = configuration.TryGetValue(ConfigurationService.BundleIdKey, out var id) && id.Length > 0 ? id : AppInfo.Identifier;
        var url = host + (bucket.Length > 0 ? "/" + Uri.EscapeDataString(bucket) : "") + "/" + Uri.EscapeDataString(appId) + "." +
                  Uri.EscapeDataString(environment) + ".remoteconfig/" + remoteConfigFileName;
        if (HttpRequest.TryParseAddress(url, out _)) return url;
        Log.Tagged(LogKind.Error, LogTag, "The remote config host \"" + host + "\" is not an http or https address; nothing is fetched.");
        return null;
    }

    IEnumerator FetchRoutine()
    {
        yield return ReadLocalCopy();
        if (!isReady)
        {
            // Consumers go on with their defaults now, rather than wait for a download that may never come.
            isReady = true;
            RaiseUpdated();
        }
        if (remoteConfigUrl == null) yield break;

        var head = new Attempts(this, HttpRequest.Head, LogKind.Warning);
        yield return head.Run();
        if (head.Request is not { Result: HttpResult.Success } headResponse) yield break;
        remoteETag = headResponse.GetResponseHeader("ETag");
        if (remoteETag == null) Log.Tagged(LogKind.Error, LogTag, string.Format("ETag not found for url: {0}", remoteConfigUrl));
        if (isOnDisk && remoteETag != null && KeyValueStore.GetString(remoteConfigETagKey, "") == remoteETag) yield break;

        var get = new Attempts(this, HttpRequest.Get, LogKind.Error);
        yield return get.Run();
        if (get.Request is not { Result: HttpResult.Success } response) yield break;
        remoteETag = response.GetResponseHeader("ETag");
        if (remoteETag == null)
        {
            Log.Tagged(LogKind.Error, LogTag, string.Format("ETag not found for url: {0}", remoteConfigUrl));
            yield break;
        }
        var body = response.Text;
        if (string.IsNullOrEmpty(body) || !TryParseRemoteConfig(body)) yield break;
        bool written = false;
        string path = remoteConfigPath;
        yield return ThreadWrapper.CreateThread(() => written = WriteToDisk(path, body));
        if (!written) yield break;
        KeyValueStore.SetString(remoteConfigETagKey, remoteETag);
        isOnDisk = true;
    }

    /// <summary>Reads the local copy on a worker thread and parses it here.</summary>
    protected IEnumerator ReadLocalCopy()
    {
        string? text = null;
        bool found = false;
        string path = remoteConfigPath;
        yield return ThreadWrapper.CreateThread(() => found = TryReadFileAsText(path, out text));
        // An empty copy is no copy: it must not stand in for a download.
        isOnDisk = found && !string.IsNullOrEmpty(text);
        if (!isOnDisk) yield break;
        if (!TryParseRemoteConfig(text!))
        {
            Log.Tagged(LogKind.Error, LogTag, "Local remoteconfig.xml is invalid!");
            isOnDisk = false;
        }
    }

    /// <summary>The sends of one request, with a pause between failed ones.</summary>
    sealed class Attempts(S3RemoteConfig service, Func<string, HttpRequest> make, LogKind failureLevel)
    {
        public HttpRequest? Request;

        public IEnumerator Run()
        {
            for (int attempt = 1; ; attempt++)
            {
                Request = make(service.remoteConfigUrl!);
                Request.TimeoutSeconds = service.RequestTimeoutSeconds;
                Request.MaxResponseBytes = MaxDocumentBytes;
                yield return Request.Send();
                if (Request.Result == HttpResult.Success) yield break;
                if (attempt >= service.AttemptLimit)
                {
                    Log.Tagged(failureLevel, LogTag, $"Error downloading remote config:{Request.Error}, giving up after {attempt} attempts");
                    yield break;
                }
                Log.Tagged(failureLevel, LogTag, string.Format("Error downloading remote config:{0}, trying again in {1} seconds", Request.Error, service.RetryWaitSeconds));
                service.IsWaitingToRetry = true;
                yield return RetryPause(service.RetryWaitSeconds);
                service.IsWaitingToRetry = false;
            }
        }
    }

    /// <summary>Waits until the network is reachable, then the pause, in real time (a paused game still retries).</summary>
    static IEnumerator RetryPause(float seconds)
    {
        while (Network.Reachability == NetworkReachability.None) yield return null;
        yield return Wait.RealSeconds(seconds);
    }

    public static bool TryReadFileAsText(string path, out string? text)
    {
        text = null;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return false;
            if (file.Length > MaxDocumentBytes) return false;
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Writes beside the copy, then renames over it: a crash mid-write leaves the old copy whole.</summary>
    public static bool WriteToDisk(string path, string text)
    {
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (IOException) { /* nothing left to tidy */ }
            return false;
        }
    }

    /// <summary>Parses a document; on success its values replace the old ones and the handlers are told.</summary>
    public bool TryParseRemoteConfig(string text)
    {
        var values = new Dictionary<string, RemoteValue>(StringComparer.Ordinal);
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Name != "ConfigVar") continue;
                var name = reader.GetAttribute("Name");
                var value = reader.GetAttribute("Value");
                if (string.IsNullOrEmpty(name) || value == null) continue;
                if (!values.TryAdd(name, RemoteValue.Parse(value))) throw new XmlException($"The setting \"{name}\" appears twice.");
            }
        }
        catch (XmlException e)
        {
            Log.Tagged(LogKind.Error, LogTag, "The remote config is not valid: " + e.Message);
            return false;
        }
        configVars = values;
        isReady = true;
        RaiseUpdated();
        return true;
    }

    /// <summary>Each handler on its own: one that throws is logged and does not undo the values or stop the others.</summary>
    protected void RaiseUpdated()
    {
        var handlers = updated;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList()) Notify((Action<IRemoteConfig>)handler);
    }

    void Notify(Action<IRemoteConfig> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    void PrintInfo(List<string> arguments)
    {
        var lines = new[]
        {
            new string('\u2228', 22),
            "remote config url: " + (remoteConfigUrl ?? "(none set)"),
            "remote config local path: " + remoteConfigPath,
            "remote config vars:",
            ToString(),
            new string('\u2227', 22),
        };
        ConsoleView.Echo(string.Join("\n", lines));
    }

    void AddValue(List<string> arguments)
    {
        if (arguments.Count != 2)
        {
            ConsoleView.Echo("Expecting arguments in the form \"<key> <value>\".", LogKind.Error);
            return;
        }
        var (key, value) = (arguments[0], RemoteValue.Parse(arguments[1]));
        bool existed = configVars.ContainsKey(key);
        configVars[key] = value;
        ConsoleView.Echo(string.Format(existed
            ? "Temporarily replacing existing key \"{0}\" with value \"{1}\" of type \"{2}\""
            : "Temporarily added new key \"{0}\" with value \"{1}\" of type \"{2}\"", key, value.Text, value.TypeName));
        RaiseUpdated();
    }
}

/// <summary>Makes the one remote-configuration service of the process.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2380)]
public static class RemoteConfigFactory
{
    public const string ObjectName = "(Service) S3RemoteConfig";
    static IRemoteConfig? instance;

    /// <summary>The service; a later call with another environment gets the first one unchanged.</summary>
    public static IRemoteConfig Create(string env)
    {
        if (instance is Component live && World.Live(live)) return instance;
        var o = new SceneObject(ObjectName);
        // Inactive until the environment is set: the component initialises on activation.
        o.SetActive(false);
        var service = o.AddComponent<S3RemoteConfig>();
        service.Environment = env;
        o.SetActive(true);
        instance = service;
        return service;
    }

    internal static void Reset() => instance = null;
}
