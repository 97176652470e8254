/*
 * Sends the current run's log file to a configured endpoint and tells an observer how it ended.
 * OnStart gathers the settings and listens for remote configuration, whose arrival sets
 * remoteConfigReady. UploadBugReport only returns a stream; subscribing to it starts the Upload
 * routine, which checks its preconditions, waits for remote configuration, closes and compresses
 * the log, then starts SendFile. The two routines share the archive's path, its name and the
 * observer through fields, so Upload sets these before SendFile runs. Failures travel through Fail
 * as an UploadFailedException whose message is one of the error constants or a short text.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using Quillmoth.Configuration.Local;
using Quillmoth.Configuration.Remote;
using Quillmoth.Core;
using Tinker;
using ArchiveTool = Quillmoth.Archiver.Archiver;

namespace Quillmoth.Logs;

/// <summary>Why an upload ended without success.</summary>
public sealed class UploadFailedException(string message) : Exception(message);

/// <summary>
/// Compresses the run's log file and posts it to the support endpoint as a problem report. Remote
/// configuration decides whether the game offers the upload. The endpoint's base address is a setting:
/// <see cref="baseUri"/>, or the local configuration key <see cref="BaseUriSettingKey"/>; none is built in.
/// </summary>
public class FileSystemService : Singleton<FileSystemService>, IFileSystemService
{
    public const string _sKey_FileSystemLogEnabled = "Common.Support.FileSystemLog.Enabled";

    /// <summary>Local configuration key of the support endpoint's base address (a host, or an https address).</summary>
    public const string BaseUriSettingKey = "Support.FileSystemLog.BaseUri";

    /// <summary>
    /// Applies to the log before compression. A file of exactly 2,097,152 bytes (2 MB) still
    /// passes; one byte more is refused.
    /// </summary>
    public const long MaxFileSize = 2097152;
    public const string UploadPath = "/filesys/";
    public const string UnknownUuid = "unknown";
    /// <summary>
    /// Covers more than a missing network: a remote configuration timeout, an archive that cannot
    /// be read and a failed request are reported with it as well.
    /// </summary>
    public const string InternetError = "Internet Error";
    public const string InvalidUrlError = "Invalid URL";
    public const string InvalidUuidError = "Invalid UUID";
    public const string FileSizeError = "File Size too big";
    public const string CompressError = "Compress Error";

    protected string mUUID = "";
    protected bool mIsSandbox;
    /// <summary>
    /// Stays false until remote configuration arrives, unless set through IsEnabled. Upload does
    /// not test it; it is there for callers deciding whether to offer the report.
    /// </summary>
    protected bool mEnabled;
    protected string mBaseUri = "";
    protected string savepath = "";
    protected string destpath = "";
    protected string filename = "";
    protected bool remoteConfigReady;
    /// <summary>
    /// Set only between the start of compression and the end of the upload. It is cleared before
    /// the observer is told anything.
    /// </summary>
    protected IObserver<bool>? fileObserver;
    protected FileSystemLog? fileSystemLog;
    /// <summary>
    /// Kept as the fallback for SetUp and so that OnDestroy can detach from the same object OnStart
    /// attached to.
    /// </summary>
    IRemoteConfig? remoteConfig;

    /// <summary>Seconds an upload may take before it counts as a network failure.</summary>
    public int UploadTimeoutSeconds { get; set; } = 60;

    /// <summary>Seconds of real time an upload waits for remote configuration before it gives up.</summary>
    public float RemoteConfigTimeoutSeconds { get; set; } = 15f;

    public bool IsRemoteConfigReady => remoteConfigReady;

    /// <summary>The installation identifier; by default the one the platform keeps for this installation.</summary>
    public string Uuid
    {
        get
        {
            // Looked up on first use and then remembered. Setting null or an empty string clears
            // it, so the next read asks the platform again.
            if (string.IsNullOrEmpty(mUUID)) mUUID = Installation.Id;
            return mUUID;
        }
        set => mUUID = value ?? "";
    }

    public bool IsEnabled
    {
        get => mEnabled;
        set => mEnabled = value;
    }

    public bool IsSandbox
    {
        get => mIsSandbox;
        set => mIsSandbox = value;
    }

    public string baseUri
    {
        get => mBaseUri;
        // Null becomes an empty string, which Upload reports as InvalidUrlError.
        set => mBaseUri = value?.Trim() ?? "";
    }

    protected override void OnStart()
    {
        fileSystemLog = FileSystemLog.Instance;
        // An address set before start-up wins: local configuration is asked only while the base is
        // still empty, and a missing service or key leaves it empty.
        if (mBaseUri.Length == 0 && ServiceContainer.HasService<IConfigurationService>()
            && ServiceContainer.GetService<IConfigurationService>() is { } configuration
            && configuration.TryGetValue(BaseUriSettingKey, out var configured))
            baseUri = configured;
        remoteConfig = ServiceContainer.GetService<IRemoteConfig>();
        if (remoteConfig != null) remoteConfig.RemoteConfigUpdatedEvent += OnRemoteConfigUpdated;
        SetUp();
    }

    void OnRemoteConfigUpdated(IRemoteConfig config)
    {
        // The flag must be set before SetUp, which returns early without it. It also releases an
        // Upload routine that is waiting.
        remoteConfigReady = true;
        SetUp(config);
    }

    void SetUp(IRemoteConfig? config = null)
    {
        if (!remoteConfigReady)
        {
            Log.Warning("Unable to read FileSystemService config. Invalid Remote service.");
            return;
        }
        // Enabled is the default once configuration has arrived; only a value found under the key
        // can turn it off. Each update runs this again and replaces whatever IsEnabled was set to.
        mEnabled = true;
        config ??= remoteConfig;
        if (config != null && config.TryGetValue<bool>(_sKey_FileSystemLogEnabled, out var enabled)) mEnabled = enabled;
        if (!mEnabled) return;
        var id = Uuid;
        if (string.IsNullOrEmpty(id) || id == UnknownUuid) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "FileSystemService::OnInitialize - initializing with UUID: {0}.", id));
    }

    public IObservable<bool> UploadBugReport() => new UploadStream(this);

    /// <summary>A size as bytes, whole kilobytes or whole megabytes: "512B", "2KB", "4MB".</summary>
    public static string GetFileSize(long size)
    {
        if (size < 1024) return size.ToString(CultureInfo.InvariantCulture) + "B";
        // Integer division drops the remainder: 1,536 bytes gives "1KB" and 1,048,575 gives
        // "1023KB".
        if (size < 1048576) return (size / 1024).ToString(CultureInfo.InvariantCulture) + "KB";
        return (size / 1048576).ToString(CultureInfo.InvariantCulture) + "MB";
    }

    /// <summary>
    /// The upload address, or null when the base cannot be used. A bare host means https. Plain http is
    /// taken only for this machine's own loopback addresses, so a report never crosses a network unencrypted;
    /// user names, passwords, queries and fragments are refused so the logged address carries no secret.
    /// </summary>
    public static Uri? BuildAddress(string baseAddress, string uuid, bool sandbox)
    {
        if (string.IsNullOrWhiteSpace(baseAddress) || string.IsNullOrWhiteSpace(uuid)) return null;
        // The scheme is added before parsing because a bare "host:8080" would otherwise be read as
        // an address whose scheme is "host".
        var text = baseAddress.Contains("://", StringComparison.Ordinal) ? baseAddress : "https://" + baseAddress;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var root)) return null;
        if (root.UserInfo.Length > 0 || root.Query.Length > 0 || root.Fragment.Length > 0 || root.Host.Length == 0) return null;
        bool secure = root.Scheme == Uri.UriSchemeHttps;
        // The && binds tighter than the ||, so the parsed address is tested only when IsLoopback
        // is false, and both tests apply to plain http alone.
        bool loopback = root.Scheme == Uri.UriSchemeHttp && (root.IsLoopback || IPAddress.TryParse(root.Host, out var ip) && IPAddress.IsLoopback(ip));
        if (!secure && !loopback) return null;
        // Trimming the slash avoids a doubled one, and escaping keeps the identifier within one
        // path segment. A base path of "/api/" with the identifier "a/b" in sandbox mode ends in
        // "/api/filesys/a%2Fb&Sandbox".
        var address = root.GetLeftPart(UriPartial.Path).TrimEnd('/') + UploadPath + Uri.EscapeDataString(uuid) + (sandbox ? "&Sandbox" : "&PROD");
        return Uri.TryCreate(address, UriKind.Absolute, out var result) ? result : null;
    }

    /// <summary>
    /// The checks that need no file work come first, so a refused upload leaves the log open and
    /// writes no archive. Each failure is followed by yield break, which gives the observer a
    /// single ending.
    /// </summary>
    IEnumerator Upload(IObserver<bool> observer)
    {
        if (Network.Reachability == NetworkReachability.None)
        {
            Fail(observer, InternetError);
            yield break;
        }
        if (string.IsNullOrEmpty(mBaseUri))
        {
            Fail(observer, InvalidUrlError);
            yield break;
        }
        var id = Uuid;
        if (string.IsNullOrEmpty(id) || id == UnknownUuid)
        {
            Fail(observer, InvalidUuidError);
            yield break;
        }
        var address = BuildAddress(mBaseUri, id, mIsSandbox);
        if (address == null)
        {
            Fail(observer, InvalidUrlError);
            yield break;
        }

        savepath = FileSystemLog.Path;
        // A missing log counts as zero bytes and passes the size check; if it is still missing at
        // compression, the upload ends with CompressError.
        long length = File.Exists(savepath) ? new FileInfo(savepath).Length : 0;
        Log.Info("FileSystemService::PrepareFile - GetFile from location " + savepath + " and Size " + GetFileSize(length));
        if (length > MaxFileSize)
        {
            Fail(observer, FileSizeError);
            yield break;
        }

        // Remote configuration may never come (no network, no service): the player is not left waiting.
        double deadline = Clock.UnscaledTime + RemoteConfigTimeoutSeconds;
        // Looks once per resumption of the routine. With the default of 15 seconds, a wait begun
        // at clock time 100 gives up at the first look at or after 115.
        while (!remoteConfigReady)
        {
            if (Clock.UnscaledTime >= deadline)
            {
                Log.Warning("FileSystemService::PrepareFile - remote configuration did not arrive within " +
                            RemoteConfigTimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s");
                Fail(observer, InternetError);
                yield break;
            }
            yield return null;
        }

        fileObserver = observer;
        filename = "file-" + AppInfo.Identifier + ArchiveTool.Extension;
        destpath = AppInfo.PersistentDataPath + "/" + filename;

        (fileSystemLog ??= FileSystemLog.Instance).DisposeFileStream();
        // Do not log between closing the log file and this call: a message would make
        // FileSystemLog reopen the file, and on Windows the archiver's read, which does not share
        // writing, would then fail.
        if (!TryCompress())
        {
            DeleteArchive();
            // The field is emptied before the observer is called, because its handler may
            // subscribe again and a later reset could wipe out the new upload's observer.
            var waiting = fileObserver;
            fileObserver = null;
            Fail(waiting, CompressError);
            yield break;
        }
        Log.Info("FileSystemService::PrepareFile - Saved Compress File to location " + destpath);
        StartRoutine(SendFile(address.AbsoluteUri));
    }

    bool TryCompress()
    {
        // Everything is caught here, since an exception escaping into the routine would leave the
        // observer without an ending.
        try
        {
            ArchiveTool.Compress(savepath, destpath, true);
            // Compress can return without writing anything, so a missing archive is turned into an
            // ordinary failure here.
            if (!File.Exists(destpath)) throw new IOException("No archive was written for " + savepath + ".");
            return true;
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "FileSystemService::PrepareFile - An unhandled exception of type '{0}' occured trying to compress log file. Message: '{1}'.",
                e.GetType(), e.Message));
            Log.Error(string.Format(CultureInfo.InvariantCulture, "FileSystemService::PrepareFile - Stacktrace: {0}", e.StackTrace));
            return false;
        }
    }

    IEnumerator SendFile(string address)
    {
        Log.Info("FileSystemService::PrepareFile sending verify data to " + address);
        yield return null;
        Log.Info("Loaded file successfully");

        // C# allows no yield inside a try with a catch, so the outcome is carried out in these two
        // variables; a null request means that none was created.
        HttpRequest? request = null;
        string? readError = null;
        try
        {
            var form = new MultipartForm();
            // The whole archive is read into memory here, so the file can be deleted once the
            // request has ended.
            form.AddFile("file", File.ReadAllBytes(destpath), filename, "application/zip");
            request = HttpRequest.Post(address, form);
            request.TimeoutSeconds = UploadTimeoutSeconds;
            request.Send();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readError = e.Message;
        }
        // The result is read only after the routine has been resumed from this wait.
        if (request != null) yield return request;

        // The archive goes before anyone hears the outcome, so a subscriber never finds a stale one.
        DeleteArchive();
        var observer = fileObserver;
        fileObserver = null;
        if (request == null || request.Result != HttpResult.Success)
        {
            Log.Info("FileSystemService::PrepareFile Network Error - " + (readError ?? request?.Error));
            Fail(observer, InternetError);
            yield break;
        }
        Log.Info("FileSystemService::PrepareFile - Uploaded log file Successfully");
        observer?.OnNext(true);
        observer?.OnCompleted();
    }

    void DeleteArchive()
    {
        try
        {
            // The path is empty until an upload has reached compression. A failed delete is only
            // logged, so it does not change the outcome the observer gets.
            if (destpath.Length > 0 && File.Exists(destpath)) File.Delete(destpath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FileSystemService - could not delete " + destpath + ": " + e.Message);
        }
    }

    static void Fail(IObserver<bool>? observer, string reason) => observer?.OnError(new UploadFailedException(reason));

    protected override void OnDestroy()
    {
        // Without this the configuration service would keep a reference to the destroyed object
        // and go on calling it.
        if (remoteConfig != null) remoteConfig.RemoteConfigUpdatedEvent -= OnRemoteConfigUpdated;
        remoteConfig = null;
        base.OnDestroy();
    }

    /// <summary>A cold stream: each subscription starts its own upload.</summary>
    sealed class UploadStream(FileSystemService service) : IObservable<bool>
    {
        public IDisposable Subscribe(IObserver<bool> observer)
        {
            ArgumentNullException.ThrowIfNull(observer);
            var subscription = new Subscription(observer);
            // An inactive service reports its error during this call, before the caller has
            // received the subscription.
            if (!service.IsActiveAndEnabled) Fail(subscription, "Service not active");
            else service.StartRoutine(service.Upload(subscription));
            // Disposing the subscription silences the observer but does not stop the routine: a
            // running upload carries on to its end.
            return subscription;
        }
    }

    /// <summary>Passes on one ending at most, and nothing once disposed.</summary>
    sealed class Subscription(IObserver<bool> target) : IObserver<bool>, IDisposable
    {
        /// <summary>
        /// Null once an ending was passed on or the subscription was disposed. It hides the
        /// constructor parameter of the same name, so the methods all work on this field.
        /// </summary>
        IObserver<bool>? target = target;

        public void OnNext(bool value) => target?.OnNext(value);

        public void OnError(Exception error)
        {
            // Cleared before the call, so a second ending raised from inside the handler finds
            // nothing to notify.
            var t = target;
            target = null;
            t?.OnError(error);
        }

        public void OnCompleted()
        {
            var t = target;
            target = null;
            t?.OnCompleted();
        }

        public void Dispose() => target = null;
    }
}
