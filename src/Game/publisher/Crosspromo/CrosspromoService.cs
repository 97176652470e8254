/*
 * Delivers the running app's campaign as a request that the caller steps until it ends and then
 * reads. The service peeks at the text getter first: text that is already there and readable gives
 * a finished request at once, and otherwise the same getter request is wrapped in a pending one.
 * The pending request converts its text only when Campaign is read, and turns to the default
 * campaign if that fails. The adapter lets a content endpoint act as the text getter.
 */
using System.Collections;
using Quillmoth.Crosspromo.Serialization;
using Quillmoth.RemoteServicesToolkit;
using Quillmoth.RemoteServicesToolkit.Logging;

namespace Quillmoth.Crosspromo;

/// <summary>A source of one text, as a request.</summary>
public interface IStringGetter
{
    IEnumerator<string?> Get();
}

/// <summary>The text of a content endpoint's answer.</summary>
public sealed class RemoteEndpointToStringGetterAdapter : IStringGetter
{
    readonly IRemoteContentEndpoint endpoint;

    public RemoteEndpointToStringGetterAdapter(IRemoteContentEndpoint endpoint) =>
        this.endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));

    /// <summary>
    /// An endpoint that finishes without content yields null text rather than an exception here.
    /// </summary>
    public IEnumerator<string?> Get() =>
        endpoint.Get().ContinueWith(content => new CachedValueEnumerator<string>(content?.Content));
}

/// <summary>A request of a campaign; <see cref="Campaign"/> is none until it has finished.</summary>
public interface ICampaignRequest : IEnumerator
{
    Campaign? Campaign { get; }
}

public interface ICrosspromoService
{
    ICampaignRequest GetCampaign();
}

/// <summary>
/// The running app's campaign: fetched text when there is one, the built-in default when offline or when the
/// text cannot be read.
/// </summary>
public sealed class CrosspromoService : ICrosspromoService
{
    /// <summary>
    /// Kept in its serialized form and converted only when the fetched text fails, so a bad version
    /// in the default shows up at that point and not in the constructor.
    /// </summary>
    readonly SerializedCampaign defaultCampaign;
    readonly IStringGetter getter;
    readonly ICrosspromoPlatform platform;
    readonly ILogger logger;

    public CrosspromoService(string? defaultCampaignJson, ICrosspromoPlatform platform, IStringGetter getter, ILogger? logger)
    {
        this.platform = platform ?? throw new ArgumentNullException(nameof(platform));
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.logger = logger ?? NullLogger.Instance;
        defaultCampaign = CampaignParser.ParseOrEmpty(defaultCampaignJson);
        this.logger.LogInfo(string.Format("Initialized with platform {0}", platform));
        if (ReferenceEquals(platform, CrosspromoPlatform.Unknown)) this.logger.LogCritical("Unknown platform, CrosspromoService will most likely not work!");
    }

    public ICampaignRequest GetCampaign()
    {
        var request = getter.Get();
        // Current is read before any MoveNext, so it holds text only if the getter had it ready,
        // as a cached value may be. Such a campaign needs no waiting by the caller.
        if (!string.IsNullOrEmpty(request.Current))
        {
            try
            {
                // Parsing and conversion share one try block, since malformed JSON and an
                // unsupported version both have to lead to the pending path.
                var campaign = CampaignParser.Parse(request.Current).ToCampaign(platform);
                logger.LogInfo(string.Format("Campaign deserialized: Id={0} Product Count={1}", campaign.Id, campaign.Products.Count));
                return new DoneCampaignRequest(campaign);
            }
            catch (Exception e) when (IsFormatFailure(e))
            {
                // Fall through: the pending request falls back to the default when read.
            }
        }
        // The peeked request is passed on, not started again, so the caller's steps continue the
        // same fetch.
        return new CampaigRequest(defaultCampaign, request, platform, logger);
    }

    /// <summary>
    /// Names the failures that mean unreadable campaign data; others pass through to the caller.
    /// ArgumentException also covers the ArgumentNullException that ToCampaign throws for a null
    /// campaign.
    /// </summary>
    internal static bool IsFormatFailure(Exception e) =>
        e is System.Text.Json.JsonException or CampaignFormatException or InvalidOperationException or NotSupportedException or ArgumentException;

    sealed class DoneCampaignRequest : ICampaignRequest
    {
        public DoneCampaignRequest(Campaign campaign) => Campaign = campaign;

        public Campaign? Campaign { get; }

        /// <summary>
        /// Already complete: MoveNext returns false on the first call, and Campaign can be read
        /// without stepping at all.
        /// </summary>
        public object? Current => Campaign;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }

    sealed class CampaigRequest : ICampaignRequest
    {
        readonly IEnumerator<string?> jsonRequest;
        readonly SerializedCampaign defaultCampaign;
        readonly ICrosspromoPlatform platform;
        readonly ILogger logger;
        bool isDone;
        string? latest;

        public CampaigRequest(SerializedCampaign defaultCampaign, IEnumerator<string?> jsonRequest, ICrosspromoPlatform platform, ILogger logger)
        {
            this.defaultCampaign = defaultCampaign;
            this.jsonRequest = jsonRequest;
            this.platform = platform;
            this.logger = logger;
        }

        /// <summary>
        /// Passes on what the text request yields, so whoever drives this request can wait on it;
        /// the campaign itself comes from the Campaign property.
        /// </summary>
        public object? Current => jsonRequest.Current;

        public bool MoveNext()
        {
            bool running = jsonRequest.MoveNext();
            if (!running)
            {
                isDone = true;
                // The text is taken only once the inner request has ended, which relies on the
                // getter leaving its final value in Current after MoveNext returns false.
                latest = jsonRequest.Current;
            }
            return running;
        }

        public void Reset()
        {
            // Both fields are cleared along with the inner request, so Campaign is null again
            // until the repeated fetch ends.
            isDone = false;
            latest = null;
            jsonRequest.Reset();
        }

        /// <summary>
        /// Each read after the end parses the text anew, logs again and returns a new object, so
        /// callers should read it once and keep the result.
        /// </summary>
        public Campaign? Campaign
        {
            get
            {
                if (!isDone) return null;
                // The text comes from outside, so it goes through Printable with a limit of 2000
                // before it reaches the log.
                logger.LogInfo("Deserializing campaign: " + Tinker.Log.Printable(latest, 2000));
                Campaign? campaign;
                try
                {
                    campaign = CampaignParser.Parse(latest).ToCampaign(platform);
                }
                catch (Exception e) when (IsFormatFailure(e))
                {
                    logger.LogWarning(string.Format("Exception during campaign deserialization, falling back to default campaign: {0}", e.Message));
                    try
                    {
                        // The default goes through the same conversion, so its version check,
                        // product filter and sorting apply as well.
                        campaign = defaultCampaign.ToCampaign(platform);
                    }
                    catch (Exception fallback) when (IsFormatFailure(fallback))
                    {
                        logger.LogError("The default campaign cannot be read either: " + fallback.Message);
                        // Null after the request has finished means that neither text was usable,
                        // so callers must check for it even when done.
                        return null;
                    }
                }
                logger.LogDebug(string.Format("Campaign returned: Id={0} Products Count={1}", campaign.Id, campaign.Products.Count));
                return campaign;
            }
        }
    }
}
