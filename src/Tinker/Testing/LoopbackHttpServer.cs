/*
 * Runs an HTTP server inside the test process. Start finds a port and starts the listener, and the
 * constructor launches AcceptLoop, which passes each request to Answer on a task of its own.
 * Answer records the request, calls the test's handler and sends back what it returns. These tasks
 * and the test thread share the list of received requests, so it is used only under its lock.
 * Dispose cancels pending work, closes the listener and waits for the loop. ParseMultipart is a
 * separate static helper for looking into a recorded form body.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tinker.Testing;

/// <summary>One request as the loopback server received it.</summary>
public sealed record ReceivedRequest(string Method, string RawPath, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>
    /// The lookup ignores case for requests the server recorded, because Answer builds their header
    /// dictionary that way.
    /// </summary>
    public string? ContentType => Headers.TryGetValue("Content-Type", out var value) ? value : null;
}

/// <summary>What the loopback server answers; <see cref="Delay"/> holds the answer back (time-out tests).</summary>
public sealed class LoopbackResponse
{
    public int Status { get; init; } = 200;
    public byte[] Body { get; init; } = [];
    public Dictionary<string, string> Headers { get; init; } = new();
    public TimeSpan Delay { get; init; }

    /// <summary>
    /// Sets no Content-Type; a test that needs one adds it through Headers.
    /// </summary>
    public static LoopbackResponse Text(string text, int status = 200) => new() { Status = status, Body = Encoding.UTF8.GetBytes(text) };
}

/// <summary>One part of a multipart/form-data body.</summary>
public sealed record FormPart(string? Name, string? FileName, string? ContentType, byte[] Data);

/// <summary>
/// A small HTTP server for tests, bound to 127.0.0.1 on a free port and nothing else. It answers
/// until disposed; the handler runs on a worker thread.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    readonly HttpListener listener;
    readonly Func<ReceivedRequest, LoopbackResponse> handler;
    /// <summary>
    /// Cancelling this ends the accept loop's condition as well as body reads, delays and response
    /// writes in progress.
    /// </summary>
    readonly CancellationTokenSource stop = new();
    readonly List<ReceivedRequest> received = new();
    readonly Task loop;

    LoopbackHttpServer(HttpListener listener, int port, Func<ReceivedRequest, LoopbackResponse> handler)
    {
        this.listener = listener;
        this.handler = handler;
        Port = port;
        // Must stay last: the loop starts at once on another thread and uses the fields set above.
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseAddress => "http://127.0.0.1:" + Port;

    public IReadOnlyList<ReceivedRequest> Requests
    {
        get
        {
            // Returns a snapshot, so a test can go through it while more requests arrive. The
            // order is that in which bodies were fully read, which may differ from the order of
            // connection.
            lock (received) return received.ToArray();
        }
    }

    public static LoopbackHttpServer Start(Func<ReceivedRequest, LoopbackResponse> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // Failures of attempts 0 to 4 are retried with a new port; a sixth failure reaches the
        // caller.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
            try
            {
                listener.Start();
                return new LoopbackHttpServer(listener, port, handler);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Another process took the port between the probe and the start.
                listener.Close();
            }
        }
    }

    /// <summary>A loopback port that nothing listens on right now.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // The system picks the port when the probe starts, so it must be read between Start and
        // Stop. Once the probe stops, the port is free for others to take, which is why Start
        // retries.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // This wait takes no cancellation token; closing the listener in Dispose is what
                // ends it, through one of the exceptions caught below.
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a delayed answer does not hold up the next request. Answer catches
            // its own exceptions, so none is lost in the dropped task.
            _ = Task.Run(() => Answer(context));
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        try
        {
            var request = context.Request;
            using var body = new MemoryStream();
            await request.InputStream.CopyToAsync(body, stop.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var key in request.Headers.AllKeys)
            {
                if (key != null) headers[key] = request.Headers[key] ?? "";
            }
            var record = new ReceivedRequest(request.HttpMethod, request.RawUrl ?? "", headers, body.ToArray());
            // Recorded before the handler runs, so a request shows up in Requests even if the
            // handler throws or the answer is delayed.
            lock (received) received.Add(record);
            // An exception from the handler lands in the catch below: the client sees a broken
            // connection, not an error status.
            var answer = handler(record);
            if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, stop.Token).ConfigureAwait(false);
            var response = context.Response;
            response.StatusCode = answer.Status;
            foreach (var (name, value) in answer.Headers) response.Headers[name] = value;
            // Status and headers must be set before the first body byte, which sends them. A HEAD
            // request still gets the length of the body it would have had.
            response.ContentLength64 = answer.Body.Length;
            if (request.HttpMethod != "HEAD") await response.OutputStream.WriteAsync(answer.Body, stop.Token).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception)
        {
            // A test that stopped the server or dropped the connection needs no answer.
            try { context.Response.Abort(); } catch (Exception) { }
        }
    }

    /// <summary>Splits a multipart/form-data body into its parts.</summary>
    public static List<FormPart> ParseMultipart(string? contentType, byte[] body)
    {
        var parts = new List<FormPart>();
        if (contentType == null) return parts;
        var boundaryAt = contentType.IndexOf("boundary=", StringComparison.OrdinalIgnoreCase);
        if (boundaryAt < 0) return parts;
        // Skips the 9 characters of "boundary=", then drops later parameters and quotes:
        // boundary="abc"; charset=utf-8 gives abc.
        var boundary = contentType[(boundaryAt + 9)..].Split(';')[0].Trim().Trim('"');
        var delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var span = body.AsSpan();
        int start = span.IndexOf(delimiter);
        while (start >= 0)
        {
            int after = start + delimiter.Length;
            // Two dashes right after a delimiter mark the end of the body.
            if (span.Length >= after + 2 && span[after] == '-' && span[after + 1] == '-') break;
            int next = span[after..].IndexOf(delimiter);
            // Data after the last delimiter with no other following it is not returned as a part.
            if (next < 0) break;
            var section = span.Slice(after, next);
            parts.Add(ReadPart(section));
            // The index next counts from after, so the sum is the next delimiter's place in the
            // whole body. With delimiter --b and body --b\r\nX\r\n--b--, after is 3, next is 5 and
            // start becomes 8.
            start = after + next;
        }
        return parts;
    }

    static FormPart ReadPart(ReadOnlySpan<byte> section)
    {
        // These line breaks belong to the delimiters. Only one is removed at each end, so data
        // that ends in its own line break keeps it.
        if (section.StartsWith("\r\n"u8)) section = section[2..];
        if (section.EndsWith("\r\n"u8)) section = section[..^2];
        // The first blank line ends the headers; later ones stay in the data. Without any, the
        // section counts as headers and the data is empty.
        int split = section.IndexOf("\r\n\r\n"u8);
        var head = Encoding.UTF8.GetString(split < 0 ? section : section[..split]);
        var data = split < 0 ? [] : section[(split + 4)..].ToArray();
        string? name = null, fileName = null, type = null;
        foreach (var line in head.Split("\r\n"))
        {
            var colon = line.IndexOf(':');
            if (colon < 0) continue;
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) type = value;
            if (!key.Equals("Content-Disposition", StringComparison.OrdinalIgnoreCase)) continue;
            // For form-data; name="file"; filename="a.txt" the first piece matches neither prefix,
            // and the others give file and a.txt.
            foreach (var piece in value.Split(';'))
            {
                var p = piece.Trim();
                if (p.StartsWith("name=", StringComparison.Ordinal)) name = p[5..].Trim('"');
                else if (p.StartsWith("filename=", StringComparison.Ordinal)) fileName = p[9..].Trim('"');
            }
        }
        return new FormPart(name, fileName, type, data);
    }

    bool disposed;

    /// <summary>Stops the server; a second call does nothing, so a test may stop it early.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Cancelled before the listener closes, so the loop finds its condition false and delayed
        // answers stop waiting.
        stop.Cancel();
        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        try
        {
            // Waits at most five seconds, and for the accept loop only, not for answers still
            // running.
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }
}
