/*
 * Fetches icon textures as requests that advance a step at a time: a cache lookup first, then an
 * HTTP download, then checking, decoding and caching of the bytes. A caller steps a request with
 * MoveNext until it returns false and then reads Texture, which may still be null. Lookup and
 * decoding are queued on a BackgroundLane, whose callbacks come back on the main thread and set
 * the flags MoveNext polls, so a request's fields need no locks. The fallback decorator wraps such
 * a service and puts in an embedded icon when there is no network or the inner request ends
 * without a texture.
 */
using System.Collections;
using Quillmoth.Caches;
using Quillmoth.RemoteServicesToolkit.Logging;
using Tinker;

namespace Quillmoth.RemoteServicesToolkit;

/// <summary>A request for an icon's texture; <see cref="Texture"/> is none until one is had, and may stay none.</summary>
public interface ITextureDownloadRequest : IEnumerator<object?>
{
    Texture? Texture { get; }
}

public interface IIconTextureDownloadService<in T> where T : IRemoteIconSet
{
    ITextureDownloadRequest GetIconTexture(T iconSet, bool preferSmallerVersion);
}

/// <summary>
/// Downloads icons into a texture cache (bytes written, textures read). The cache lookup, the check of the
/// downloaded bytes and the decoding run on one background lane that alone touches the cache.
/// </summary>
public sealed class IconTextureTextureDownloadService<T> : IIconTextureDownloadService<T> where T : IRemoteIconSet
{
    public const int TimeoutSeconds = 10;
    /// <summary>Icons are small pictures; a larger download is refused before it fills memory.</summary>
    public const long MaxIconBytes = 2 * 1024 * 1024;

    readonly ICache<Texture, byte[], RemoteIcon>? textureCache;
    readonly string rootUrl;
    readonly BackgroundLane lane;
    readonly ILogger logger;

    /// <summary>
    /// Services that share a texture cache must also share the lane, because lane jobs touch the
    /// cache without locks. Without a lane the service makes its own; without a cache each request
    /// goes straight to the download.
    /// </summary>
    public IconTextureTextureDownloadService(ICache<Texture, byte[], RemoteIcon>? textureCache, string? rootUrl,
        BackgroundLane? lane = null, ILogger? logger = null)
    {
        this.textureCache = textureCache;
        // RemoteAddress puts a "/" between the root and a relative address, so a root "r/" is cut
        // to "r" and "a.png" becomes "r/a.png", not "r//a.png".
        this.rootUrl = (rootUrl ?? "").TrimEnd('/');
        this.lane = lane ?? new BackgroundLane();
        this.logger = logger ?? NullLogger.Instance;
    }

    public BackgroundLane Lane => lane;

    public ITextureDownloadRequest GetIconTexture(T iconSet, bool preferSmallerVersion) =>
        new TextureDownloadRequest(iconSet, textureCache, TimeoutSeconds, rootUrl, preferSmallerVersion, lane, logger);

    /// <summary>Checks downloaded bytes and turns them into a texture; runs on the lane.</summary>
    static Texture? Accept(RemoteIcon icon, byte[] data, ICache<Texture, byte[], RemoteIcon>? cache, ILogger logger)
    {
        // The limit itself is allowed: 2,097,152 bytes pass and one more is dropped, as is an
        // empty body. Bytes reach the decoder only after they match the checksum.
        if (data.Length == 0 || data.Length > MaxIconBytes)
        {
            logger.LogWarning("Dropped the icon " + icon.Checksum + ": " + data.Length + " bytes");
            return null;
        }
        if (!icon.Matches(data))
        {
            logger.LogWarning("Dropped the icon " + icon.Checksum + ": its data does not match the checksum");
            return null;
        }
        var texture = ImageDecoder.TryDecode(data, icon.Checksum, out var error);
        if (texture == null)
        {
            logger.LogWarning("Dropped the icon " + icon.Checksum + ": " + error);
            return null;
        }
        // The cache is written last, so bytes that fail a check or do not decode leave no entry
        // behind.
        if (cache == null) return texture;
        cache.Add(icon, data);
        // The cache's own texture is preferred; the one decoded above serves when the cache cannot
        // give the entry back.
        return cache.TryGet(icon, out var cached) ? cached : texture;
    }

    /// <summary>
    /// Steps on a cache miss: queue the lookup, wait, send, wait for the response, queue the
    /// decoding, wait, hand over the texture, end. A cache hit or an unusable icon ends before
    /// anything is sent.
    /// </summary>
    sealed class TextureDownloadRequest : ITextureDownloadRequest
    {
        readonly T toDownload;
        readonly ICache<Texture, byte[], RemoteIcon>? textureCache;
        readonly int timeout;
        readonly string rootUrl;
        readonly bool smallerVersion;
        readonly BackgroundLane lane;
        readonly ILogger logger;
        HttpRequest? request;
        /// <summary>
        /// Ends the request early while nothing has been sent; once a download exists, MoveNext
        /// goes by accepting and accepted instead.
        /// </summary>
        bool done;
        bool cacheCheckStarted;
        bool cacheCheckDone;
        /// <summary>
        /// Set when the response has been taken up, so that it is processed once; accepted follows
        /// when the outcome, a texture or null, is known.
        /// </summary>
        bool accepting;
        bool accepted;
        bool finished;
        Texture? pTexture;

        public TextureDownloadRequest(T toDownload, ICache<Texture, byte[], RemoteIcon>? textureCache, int timeout, string rootUrl,
            bool smallerVersion, BackgroundLane lane, ILogger logger)
        {
            this.toDownload = toDownload;
            this.textureCache = textureCache;
            this.timeout = timeout;
            this.rootUrl = rootUrl;
            this.smallerVersion = smallerVersion;
            this.lane = lane;
            this.logger = logger;
            // With no cache there is no lookup to wait for, so the first MoveNext can send.
            cacheCheckDone = textureCache == null;
        }

        RemoteIcon? Icon => toDownload == null ? null : smallerVersion ? toDownload.SmallIcon : toDownload.Icon;

        public object? Current { get; private set; }

        public Texture? Texture
        {
            // The first read starts the cache lookup and returns null, since the answer arrives in
            // a later main-thread callback. Reading alone never downloads; that takes MoveNext.
            get
            {
                if (pTexture != null || cacheCheckStarted) return pTexture;
                // Set before anything else, so that repeated reads do not queue a second lookup.
                cacheCheckStarted = true;
                var icon = Icon;
                if (icon == null || icon.Checksum.Length == 0)
                {
                    // An icon without a checksum is never downloaded.
                    done = true;
                    return null;
                }
                // The downloaded bytes are accepted by their checksum, so an icon whose checksum
                // cannot be verified ends here instead of being fetched.
                if (!icon.HasVerifiableChecksum)
                {
                    logger.LogWarning("Icon checksum '" + Tinker.Log.Printable(icon.Checksum) + "' is no digest; the icon is not downloaded");
                    done = true;
                    return null;
                }
                if (textureCache == null) return null;
                var cache = textureCache;
                // A lookup that throws comes back from the lane as null, which counts as a miss
                // and lets the download go ahead.
                lane.Run(() => cache.TryGet(icon, out var found) ? found : null, found =>
                {
                    cacheCheckDone = true;
                    if (found == null) return;
                    pTexture = found;
                    done = true;
                });
                return null;
            }
        }

        public bool MoveNext()
        {
            if (finished) return false;
            // Read for its side effect: it starts the lookup, or sets done for an icon that cannot
            // be fetched, before the flags below are tested.
            _ = Texture;
            if (done && request == null)
            {
                finished = true;
                return false;
            }
            if (!cacheCheckDone) return true;
            if (request == null) return Send();
            if (!request.IsDone) return true;
            // Accept returns true even after a failed download, so the closing step below still
            // runs, with null as the current value.
            if (!accepting) return Accept();
            if (!accepted) return true;
            // One last step hands the texture over as the current value.
            Current = pTexture;
            finished = true;
            return true;
        }

        bool Send()
        {
            // Not null here: the Texture read in MoveNext sets done for a missing icon, and
            // MoveNext then ends before it gets to Send.
            var icon = Icon!;
            if (!RemoteAddress.TryResolve(icon.Url, rootUrl, out var address, out var reason))
            {
                logger.LogWarning("Icon address '" + Tinker.Log.Printable(icon.Url) + "' refused: " + reason);
                done = finished = true;
                return false;
            }
            request = HttpRequest.Get(address.AbsoluteUri);
            request.TimeoutSeconds = timeout;
            // Both limits must be set before Send starts the request. The size limit is the one
            // Accept checks again.
            request.MaxResponseBytes = MaxIconBytes;
            request.Send();
            Current = request;
            return true;
        }

        bool Accept()
        {
            accepting = true;
            done = true;
            Current = null;
            var finishedRequest = request!;
            if (finishedRequest.Result != HttpResult.Success)
            {
                // No lane job is needed for a failure; accepted is set at once so that the next
                // step can finish.
                logger.LogWarning("Icon download failed: " + finishedRequest.Error);
                accepted = true;
                return true;
            }
            var icon = Icon!;
            var body = finishedRequest.Body;
            var cache = textureCache;
            var log = logger;
            // If the job throws, the lane hands back null and this callback still sets accepted,
            // so the request ends rather than waiting for good.
            lane.Run(() => IconTextureTextureDownloadService<T>.Accept(icon, body, cache, log), texture =>
            {
                pTexture = texture;
                accepted = true;
            });
            return true;
        }

        public void Reset()
        {
        }

        /// <summary>
        /// Stops the HTTP request if one was sent. A job already queued on the lane still runs, and
        /// its callback still sets the fields.
        /// </summary>
        public void Dispose() => request?.Abort();
    }
}

/// <summary>Serves built-in icons when offline, and when a download gives no texture.</summary>
public sealed class IconTextureDownloadServiceFallbackDecorator<T> : IIconTextureDownloadService<T> where T : IRemoteIconSet
{
    readonly IIconTextureDownloadService<T> decoratee;
    readonly IReadCache<Texture, T> embeddedFallbackCache;

    public IconTextureDownloadServiceFallbackDecorator(IIconTextureDownloadService<T> decoratee, IReadCache<Texture, T> embeddedFallbackCache)
    {
        this.decoratee = decoratee ?? throw new ArgumentNullException(nameof(decoratee));
        this.embeddedFallbackCache = embeddedFallbackCache ?? throw new ArgumentNullException(nameof(embeddedFallbackCache));
    }

    public ITextureDownloadRequest GetIconTexture(T iconSet, bool preferSmallerVersion)
    {
        // Reachability is tested once, when the request is made; a connection lost later shows up
        // as a failed download and ends in the same embedded icon.
        if (Network.Reachability == NetworkReachability.None)
            return new ReturnTextureRequest(Embedded(iconSet));
        return new FallbackDownloadRequest(decoratee.GetIconTexture(iconSet, preferSmallerVersion), iconSet, this);
    }

    Texture? Embedded(T iconSet) => embeddedFallbackCache.TryGet(iconSet, out var texture) ? texture : null;

    sealed class FallbackDownloadRequest : ITextureDownloadRequest
    {
        readonly ITextureDownloadRequest decoratee;
        readonly T iconSet;
        readonly IconTextureDownloadServiceFallbackDecorator<T> owner;
        Texture? pTexture;

        public FallbackDownloadRequest(ITextureDownloadRequest decoratee, T iconSet, IconTextureDownloadServiceFallbackDecorator<T> owner)
        {
            this.decoratee = decoratee;
            this.iconSet = iconSet;
            this.owner = owner;
        }

        /// <summary>
        /// Until the inner request has ended this passes its texture through, so a read here can
        /// also start its cache lookup.
        /// </summary>
        public Texture? Texture => pTexture ?? decoratee.Texture;

        public object? Current => decoratee.Current;

        public bool MoveNext()
        {
            var texture = decoratee.Texture;
            if (decoratee.MoveNext()) return true;
            // Runs when the inner request has ended. Its present texture comes first, then the one
            // seen before this step, and the embedded icon last, so a downloaded icon is never
            // replaced by a built-in one.
            pTexture = decoratee.Texture ?? texture ?? owner.Embedded(iconSet);
            return false;
        }

        public void Reset() => decoratee.Reset();

        public void Dispose() => decoratee.Dispose();
    }

    sealed class ReturnTextureRequest : ITextureDownloadRequest
    {
        public ReturnTextureRequest(Texture? texture) => Texture = texture;

        public Texture? Texture { get; }

        public object? Current => Texture;

        /// <summary>
        /// The texture is there from the start, so a caller's stepping loop ends at once and reads
        /// Texture.
        /// </summary>
        public bool MoveNext() => false;

        public void Reset()
        {
        }

        public void Dispose()
        {
        }
    }
}
