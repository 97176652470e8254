using System.Net.Http.Headers;
using System.Text;

namespace Tinker;

/// <summary>How a request ended.</summary>
public enum HttpResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, unreachable, timed out, aborted or cut off.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 200–299.</summary>
    ProtocolError,
}

/// <summary>
/// One HTTP request that a routine waits on: it runs on the thread pool and reports <see cref="IsDone"/>,
/// so nothing blocks the frame. Set it up, call <see cref="Send"/>, then yield it.
/// Only absolute http and https addresses are sent.
/// </summary>
[KeepsStaticState("an empty header table handed out read-only")]
public sealed class HttpRequest : IPendingOperation
{
    public const int DefaultTimeoutSeconds = 60;
    public const long DefaultMaxResponseBytes = 32L * 1024 * 1024;

    static readonly Lazy<HttpClient> SharedClient = new(CreateClient, LazyThreadSafetyMode.ExecutionAndPublication);

    readonly HttpMethod method;
    readonly MultipartForm? form;
    readonly List<KeyValuePair<string, string>> requestHeaders = new();
    CancellationTokenSource? cancel;
    volatile bool done;
    volatile bool aborted;
    bool sent;
    Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    byte[] body = [];

    HttpRequest(HttpMethod method, string url, MultipartForm? form)
    {
        this.method = method;
        this.form = form;
        Url = url ?? "";
    }

    public static HttpRequest Get(string url) => new(HttpMethod.Get, url, null);
    public static HttpRequest Head(string url) => new(HttpMethod.Head, url, null);

    public static HttpRequest Post(string url, MultipartForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new HttpRequest(HttpMethod.Post, url, form);
    }

    public string Url { get; }
    public string Method => method.Method;

    /// <summary>Seconds of real time before the request gives up; 0 or less waits for ever.</summary>
    public int TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>A larger response body ends the request with a connection error rather than filling memory.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    public bool IsDone => done;

    // The fields below are written on the worker before the volatile 'done' flag, so a reader that saw IsDone sees them.
    public HttpResult Result { get; private set; } = HttpResult.InProgress;
    public bool TimedOut { get; private set; }

    /// <summary>The response status, 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    public byte[] Body => done ? body : [];

    /// <summary>The body as text in the charset the response names (UTF-8 by default).</summary>
    public string Text => done ? DecodeBody() : "";

    public IReadOnlyDictionary<string, string> ResponseHeaders => done ? responseHeaders : EmptyHeaders;

    static readonly Dictionary<string, string> EmptyHeaders = new();

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Adds a request header; only before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (sent) throw new InvalidOperationException("The request has already been sent.");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        value ??= "";
        // A line break would end this header and start another one the caller never meant to send.
        foreach (char c in name)
            if (c <= ' ' || c >= '\u007f' || "()<>@,;:\\\"/[]?={}".Contains(c))
                throw new ArgumentException("A header name is a single word of plain letters, digits and marks.", nameof(name));
        foreach (char c in value)
            if (c is '\r' or '\n' or '\0')
                throw new ArgumentException("A header value cannot hold a line break or a zero character.", nameof(value));
        requestHeaders.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>Starts the request. A bad address ends it at once with a connection error.</summary>
    public HttpRequest Send()
    {
        if (sent) return this;
        sent = true;
        if (!TryParseAddress(Url, out var address))
        {
            Finish(HttpResult.ConnectionError, "Invalid URL: only absolute http and https addresses are sent.");
            return this;
        }
        cancel = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
        var token = cancel.Token;
        Task.Run(() => RunAsync(address, token));
        return this;
    }

    /// <summary>Gives up on the request; it ends with a connection error.</summary>
    public void Abort()
    {
        if (done || !sent) return;
        aborted = true;
        try
        {
            cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
    }

    public static bool TryParseAddress(string url, out Uri address)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            address = parsed;
            return true;
        }
        address = null!;
        return false;
    }

    async Task RunAsync(Uri address, CancellationToken token)
    {
        try
        {
            using var message = new HttpRequestMessage(method, address);
            if (form != null) message.Content = form.Build();
            foreach (var (name, value) in requestHeaders)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
            using var response = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            responseHeaders = CollectHeaders(response);
            body = await ReadBody(response.Content, token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) Finish(HttpResult.Success, null);
            else Finish(HttpResult.ProtocolError, "HTTP/" + response.Version + " " + StatusCode + " " + response.ReasonPhrase);
        }
        catch (OperationCanceledException)
        {
            TimedOut = !aborted;
            Finish(HttpResult.ConnectionError, aborted ? "Request aborted" : "Request timeout");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request must end, or the routine waiting on it would wait for ever.
            Finish(HttpResult.ConnectionError, e is HttpRequestException && e.InnerException != null ? e.Message + " (" + e.InnerException.Message + ")" : e.Message);
        }
        finally
        {
            cancel?.Dispose();
        }
    }

    async Task<byte[]> ReadBody(HttpContent content, CancellationToken token)
    {
        var declared = content.Headers.ContentLength;
        if (declared > MaxResponseBytes) throw new IOException("Response too large");
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream(declared is > 0 and < int.MaxValue ? (int)declared.Value : 0);
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxResponseBytes) throw new IOException("Response too large");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        return headers;
    }

    void Finish(HttpResult result, string? error)
    {
        Result = result;
        Error = error;
        done = true;
    }

    string DecodeBody()
    {
        var encoding = Encoding.UTF8;
        if (responseHeaders.TryGetValue("Content-Type", out var type)
            && MediaTypeHeaderValue.TryParse(type, out var media) && !string.IsNullOrEmpty(media.CharSet))
        {
            try
            {
                encoding = Encoding.GetEncoding(media.CharSet.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset falls back to UTF-8.
            }
        }
        return encoding.GetString(body);
    }

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Pooled connections are renewed so a changed DNS answer is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        // Each request has its own time-out.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
