/*
 * Fetches small remote texts through endpoints that can be stacked, each Get returning an
 * enumerator the caller steps until it ends. The innermost endpoint checks the address and wraps
 * an HTTP request; a null value means that nothing was obtained. The ETag decorator sends a HEAD
 * request through a second endpoint, compares the tag with its cache, and either serves the stored
 * text or runs the real GET and stores the result. The conditional decorator chooses between its
 * inner endpoint and fixed content at the moment Get is called. RemoteContentEndpoint builds these
 * pieces.
 */
using System.Collections;
using Quillmoth.RemoteServicesToolkit.Logging;
using Tinker;

namespace Quillmoth.RemoteServicesToolkit;

/// <summary>A fetched text and the ETag the server gave it.</summary>
public sealed class RemoteContent
{
    /// <summary>
    /// Content is null for the answer to a HEAD request, which carries a tag but no text.
    /// </summary>
    public RemoteContent(string? eTag, string? content)
    {
        ETag = eTag;
        Content = content;
    }

    public string? ETag { get; }
    public string? Content { get; }
}

public interface IRemoteContentEndpoint
{
    string Url { get; }
    IEnumerator<RemoteContent?> Get();
}

/// <summary>A web GET (or HEAD) of one address, polled once a frame; the request itself runs off the main thread.</summary>
public sealed class WebRequestRemoteContentEndpoint : IRemoteContentEndpoint
{
    public const int TimeoutSeconds = 3;
    /// <summary>A campaign file is a few kilobytes; a longer answer ends the request rather than filling memory.</summary>
    public const long MaxContentBytes = 512 * 1024;
    /// <summary>
    /// Limits what goes into the log; the content handed to the caller stays whole.
    /// </summary>
    const int LoggedTextLength = 2000;

    readonly ILogger logger;
    readonly bool headOnly;

    /// <summary>
    /// A null address becomes an empty one here and is refused in Get, so a bad address shows up as
    /// a logged error and a null result, not as an exception from the constructor.
    /// </summary>
    public WebRequestRemoteContentEndpoint(string url, ILogger? logger, bool headOnly = false)
    {
        Url = url ?? "";
        this.logger = logger ?? NullLogger.Instance;
        this.headOnly = headOnly;
    }

    public string Url { get; }

    /// <summary>Seconds before the request gives up.</summary>
    public int Timeout { get; set; } = TimeoutSeconds;

    public IEnumerator<RemoteContent?> Get()
    {
        // TryCheck takes absolute addresses, so a relative one is refused as well. The request is
        // sent within Get, before the caller's first step.
        if (!RemoteAddress.TryCheck(Url, out var address, out var reason))
        {
            logger.LogError("Refused the address '" + Shorten(Url, 120) + "': " + reason);
            return new CachedValueEnumerator<RemoteContent>(null);
        }
        var request = headOnly ? HttpRequest.Head(address.AbsoluteUri) : HttpRequest.Get(address.AbsoluteUri);
        request.TimeoutSeconds = Timeout;
        request.MaxResponseBytes = MaxContentBytes;
        request.Send();
        return new WrappedWebRequest(request, logger);
    }

    /// <summary>
    /// The dots come on top of the length: with a limit of 120, a text of 130 characters becomes
    /// 123 long.
    /// </summary>
    static string Shorten(string text, int length) => text.Length > length ? text[..length] + "..." : text;

    sealed class WrappedWebRequest : IEnumerator<RemoteContent?>
    {
        readonly HttpRequest request;
        readonly ILogger logger;
        /// <summary>
        /// Keeps a failed request, whose Current stays null, from being logged again when MoveNext
        /// is called after the end.
        /// </summary>
        bool reported;

        public WrappedWebRequest(HttpRequest request, ILogger logger)
        {
            this.request = request;
            this.logger = logger;
        }

        public RemoteContent? Current { get; private set; }

        object? IEnumerator.Current => Current;

        /// <summary>
        /// Current is filled in on the very step that returns false, so a caller must read it after
        /// the loop; a foreach body would never see the content.
        /// </summary>
        public bool MoveNext()
        {
            bool finished = request.IsDone;
            if (finished && Current == null && !reported)
            {
                reported = true;
                bool isGet = request.Method == "GET";
                // An error text is logged whatever the result, while content is made from a
                // successful result alone. Otherwise Current stays null, which is how callers
                // learn of the failure.
                if (!string.IsNullOrEmpty(request.Error)) logger.LogError(request.Error);
                else if (isGet) logger.LogInfo("Content downloaded: " + Shorten(request.Text, LoggedTextLength));
                if (request.Result == HttpResult.Success)
                    Current = new RemoteContent(request.GetResponseHeader("ETag"), isGet ? request.Text : null);
            }
            return !finished;
        }

        public void Reset() => Current = null;

        public void Dispose() => request.Abort();
    }
}

/// <summary>
/// Keeps the last text and its ETag in a cache and asks the server (HEAD) only whether it changed, once per
/// decorator: after one confirmation the stored text is served without a request.
/// </summary>
public sealed class ETagCachedWebRequestContentEndpointDecorator : IRemoteContentEndpoint
{
    public const string EtagKey = "etag";
    public const string ContentKey = "content";

    readonly IRemoteContentEndpoint decoratee;
    readonly IRemoteContentEndpoint headEndpoint;
    readonly Caches.ICache<string, string, string> contentCache;
    /// <summary>
    /// Starts true and turns false for the rest of this object's life once a HEAD confirms the
    /// stored tag or a GET brings a new one.
    /// </summary>
    bool needsToCheckEtag = true;

    public ETagCachedWebRequestContentEndpointDecorator(IRemoteContentEndpoint decoratee, IRemoteContentEndpoint headEndpoint, Caches.ICache<string, string, string> contentCache)
    {
        this.decoratee = decoratee ?? throw new ArgumentNullException(nameof(decoratee));
        this.headEndpoint = headEndpoint ?? throw new ArgumentNullException(nameof(headEndpoint));
        this.contentCache = contentCache ?? throw new ArgumentNullException(nameof(contentCache));
    }

    public string Url => decoratee.Url;

    public bool NeedsToCheckEtag => needsToCheckEtag;

    public IEnumerator<RemoteContent?> Get()
    {
        if (needsToCheckEtag)
        {
            return headEndpoint.Get().ContinueWith(head =>
            {
                // With "v1" stored, a HEAD answering "v1" serves the stored text and a HEAD
                // answering "v2" leads to a GET. A failed HEAD, an empty cache or a tag stored
                // without its text leads to a GET too.
                if (contentCache.TryGet(EtagKey, out var etag) && head != null && head.ETag == etag
                    && contentCache.TryGet(ContentKey, out var content))
                {
                    needsToCheckEtag = false;
                    return new CachedValueEnumerator<RemoteContent>(new RemoteContent(head.ETag, content));
                }
                return Fetch();
            });
        }
        // The tag has been settled by now, so the server is asked again only if the stored pair
        // can no longer be read.
        if (TryStored(out var stored)) return new CachedValueEnumerator<RemoteContent>(stored);
        return Fetch();
    }

    IEnumerator<RemoteContent?> Fetch() => decoratee.Get().Select(result =>
    {
        if (result == null)
        {
            // Neither HEAD nor GET got through: the copy from an earlier run is better than nothing.
            return TryStored(out var stored) ? stored : null;
        }
        // Text without a tag could not be confirmed later, so it is passed on without being
        // stored, and the next Get checks again if the check was still due.
        if (!string.IsNullOrEmpty(result.ETag))
        {
            needsToCheckEtag = false;
            contentCache.Add(EtagKey, result.ETag);
            // TryStored needs both entries, so a null text is stored as an empty one to keep the
            // pair complete.
            contentCache.Add(ContentKey, result.Content ?? "");
        }
        return result;
    });

    /// <summary>
    /// Succeeds only when text and tag are both in the cache; half a pair counts as nothing stored.
    /// </summary>
    bool TryStored(out RemoteContent? stored)
    {
        stored = null;
        if (!contentCache.TryGet(ContentKey, out var content) || !contentCache.TryGet(EtagKey, out var etag)) return false;
        stored = new RemoteContent(etag, content);
        return true;
    }
}

/// <summary>Serves fixed content at once while a condition (the network being reachable) fails.</summary>
public sealed class ConditionalRemoteEndpointDecorator : IRemoteContentEndpoint
{
    readonly IRemoteContentEndpoint decoratee;
    readonly Func<bool> condition;
    /// <summary>
    /// Built once and handed out by each Get for which the condition fails, so those callers share
    /// one enumerator.
    /// </summary>
    readonly CachedValueEnumerator<RemoteContent> defaultContent;

    public ConditionalRemoteEndpointDecorator(IRemoteContentEndpoint decoratee, string? defaultContent, Func<bool> condition)
    {
        this.decoratee = decoratee ?? throw new ArgumentNullException(nameof(decoratee));
        this.condition = condition ?? throw new ArgumentNullException(nameof(condition));
        this.defaultContent = new CachedValueEnumerator<RemoteContent>(new RemoteContent("", defaultContent));
    }

    public string Url => decoratee.Url;

    /// <summary>
    /// The condition is asked anew at each Get but not while stepping: a request begun while it
    /// held runs on if it stops holding.
    /// </summary>
    public IEnumerator<RemoteContent?> Get() => condition() ? decoratee.Get() : defaultContent;
}

/// <summary>
/// EtagCached takes the address for its HEAD requests from the endpoint it wraps, so that
/// endpoint's Url must be the one its GET reads; otherwise the tags compared belong to different
/// content.
/// </summary>
public static class RemoteContentEndpoint
{
    public static IRemoteContentEndpoint FromUrl(string url, ILogger? logger) => new WebRequestRemoteContentEndpoint(url, logger);

    /// <summary>HEAD failures are expected (a server without HEAD) and are not logged.</summary>
    public static IRemoteContentEndpoint EtagCached(IRemoteContentEndpoint endpoint, Caches.ICache<string, string, string> cache) =>
        new ETagCachedWebRequestContentEndpointDecorator(endpoint, new WebRequestRemoteContentEndpoint(endpoint.Url, NullLogger.Instance, headOnly: true), cache);

    public static IRemoteContentEndpoint WithConditionalDefault(IRemoteContentEndpoint endpoint, string? defaultContent, Func<bool> condition) =>
        new ConditionalRemoteEndpointDecorator(endpoint, defaultContent, condition);
}
