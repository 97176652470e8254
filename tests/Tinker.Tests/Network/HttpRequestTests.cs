/*
 * Runs HttpRequest against small HTTP servers on the loopback address, inside the test process,
 * and checks results, headers, bodies and refusals. A test usually starts a server through Serve,
 * sends a request, and calls FramesUntilDone, which runs engine frames while the network works in
 * real time. It then checks both sides: the request's outcome and what the server recorded.
 * Options such as the time-out and size limit are set before Send. Servers are collected as they
 * start, so Dispose can stop them before the engine is reset.
 */
using System.Collections;
using System.Net;
using System.Text;
using Tinker.Testing;

namespace Tinker.Tests.Network;

[Collection("Engine")]
public sealed class HttpRequestTests : IDisposable
{
    readonly HeadlessHost host;
    readonly List<LoopbackHttpServer> servers = new();

    public HttpRequestTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        // Created after the reset, so that the host starts on a clean engine.
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        // Servers go first, so none is still answering while the engine state is being reset.
        foreach (var server in servers) server.Dispose();
        EngineReset.ResetAll();
    }

    LoopbackHttpServer Serve(Func<ReceivedRequest, LoopbackResponse> handler)
    {
        var server = LoopbackHttpServer.Start(handler);
        // Registered at once, so the server is stopped even when a later assertion throws.
        servers.Add(server);
        return server;
    }

    /// <summary>
    /// Records when a routine passes its wait. The second step can only be added once the engine
    /// resumes the routine after yielding the request.
    /// </summary>
    sealed class Waiter : Component
    {
        public readonly List<string> Steps = new();

        public IEnumerator WaitFor(HttpRequest request)
        {
            Steps.Add("sent");
            yield return request;
            Steps.Add("answered " + request.Result);
        }
    }

    /// <summary>Runs frames, with real time passing between them, until the request ends.</summary>
    void FramesUntilDone(HttpRequest request, int seconds = 10)
    {
        // The limit is real time and not a number of frames, because the answer depends on sockets
        // and timers that do not follow the frame count.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            host.RunFrames(1);
            // The short sleep gives the server and network threads time to work instead of
            // spinning through frames.
            Thread.Sleep(2);
        }
        // A routine waiting on the request may not have resumed in the frame that saw it end, so
        // one more frame lets it go on.
        host.RunFrames(1);
        Assert.True(request.IsDone, "the request did not end");
    }

    [Fact]
    public void A_routine_waits_on_a_get_without_blocking_frames_and_reads_status_headers_and_body()
    {
        var release = new ManualResetEventSlim();
        var server = Serve(r =>
        {
            // Holds the answer until the test sets the event. The ten-second cap frees the handler
            // if an assertion fails before that.
            release.Wait(TimeSpan.FromSeconds(10));
            return new LoopbackResponse
            {
                Status = 200,
                Body = Encoding.UTF8.GetBytes("hällo"),
                Headers = { ["ETag"] = "\"v1\"", ["Content-Type"] = "text/plain; charset=utf-8" },
            };
        });
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        var request = HttpRequest.Get(server.BaseAddress + "/data?x=1");
        request.SetRequestHeader("X-Probe", "yes");
        // Send returns the request itself, so sending and waiting fit in one expression.
        waiter.StartRoutine(waiter.WaitFor(request.Send()));

        // The server holds the answer back: frames go on and the routine keeps waiting.
        host.RunFrames(5);
        Assert.False(request.IsDone);
        Assert.Equal(["sent"], waiter.Steps);

        release.Set();
        FramesUntilDone(request);
        Assert.Equal(["sent", "answered Success"], waiter.Steps);
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Error);
        // The ä takes two bytes in UTF-8, so five characters arrive as six bytes and a
        // byte-for-character decoding would fail here.
        Assert.Equal("hällo", request.Text);
        // Asked for in lower case although the server sent "ETag", since HTTP header names ignore
        // case.
        Assert.Equal("\"v1\"", request.GetResponseHeader("etag"));
        var seen = Assert.Single(server.Requests);
        Assert.Equal("GET", seen.Method);
        Assert.Equal("/data?x=1", seen.RawPath);
        Assert.Equal("yes", seen.Headers["X-Probe"]);
    }

    [Fact]
    public void Head_carries_headers_and_no_body()
    {
        var server = Serve(_ => new LoopbackResponse { Headers = { ["ETag"] = "\"abc\"" } });
        var request = HttpRequest.Head(server.BaseAddress + "/file.xml").Send();
        FramesUntilDone(request);
        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal("\"abc\"", request.GetResponseHeader("ETag"));
        // An answer without a body gives an empty Body rather than null, so callers can read its
        // length directly.
        Assert.Empty(request.Body);
        Assert.Equal("HEAD", Assert.Single(server.Requests).Method);
    }

    [Fact]
    public void Multipart_post_sends_quoted_field_names_file_names_and_content_types()
    {
        var server = Serve(_ => LoopbackResponse.Text("ok"));
        var form = new MultipartForm();
        form.AddField("note", "plain text");
        // The bytes 13, 10, 45, 45 are a line break and two dashes, the way a multipart boundary
        // line begins, so a careless split would cut the file there. 255 is not valid in UTF-8 and
        // would be lost if the data passed through a string.
        byte[] payload = [0, 1, 2, 255, 13, 10, 45, 45];
        form.AddFile("file", payload, "log.zip", "application/zip");
        var request = HttpRequest.Post(server.BaseAddress + "/up", form).Send();
        FramesUntilDone(request);

        Assert.Equal(HttpResult.Success, request.Result);
        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.StartsWith("multipart/form-data", seen.ContentType);
        // Checked in the raw body because the parsed name no longer shows whether it was quoted.
        Assert.Contains("name=\"file\"", Encoding.UTF8.GetString(seen.Body));
        var parts = LoopbackHttpServer.ParseMultipart(seen.ContentType, seen.Body);
        Assert.Equal(2, parts.Count);
        // A plain field carries no file name, and that absence is what tells it apart from a file
        // part.
        Assert.Equal(("note", (string?)null, "plain text"), (parts[0].Name, parts[0].FileName, Encoding.UTF8.GetString(parts[0].Data)));
        Assert.Equal(("file", "log.zip", "application/zip"), (parts[1].Name, parts[1].FileName, parts[1].ContentType));
        Assert.Equal(payload, parts[1].Data);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_error_status_is_a_protocol_error_that_keeps_the_body(int status)
    {
        var server = Serve(_ => LoopbackResponse.Text("nope", status));
        var request = HttpRequest.Get(server.BaseAddress + "/").Send();
        FramesUntilDone(request);
        // The server did answer, so this is not a connection error, and the status and body stay
        // readable for the caller.
        Assert.Equal(HttpResult.ProtocolError, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Contains(status.ToString(), request.Error);
        Assert.Equal("nope", request.Text);
    }

    [Fact]
    public void A_closed_port_is_a_connection_error_without_status()
    {
        // The port is free, so nothing is expected to listen there and the connection attempt
        // fails.
        var request = HttpRequest.Get("http://127.0.0.1:" + LoopbackHttpServer.FreePort() + "/").Send();
        FramesUntilDone(request);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal(0, request.StatusCode);
        // Time-outs and other failures share the ConnectionError result, so this flag is what
        // separates them.
        Assert.False(request.TimedOut);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void A_slow_server_runs_into_the_time_out()
    {
        var server = Serve(_ => new LoopbackResponse { Delay = TimeSpan.FromSeconds(20) });
        var request = HttpRequest.Get(server.BaseAddress + "/slow");
        // The server waits 20 seconds and the limit is one, so the request can only end in time
        // through its own timer.
        request.TimeoutSeconds = 1;
        request.Send();
        FramesUntilDone(request, seconds: 30); // generous: a loaded machine may be slow to fire even a one-second timer
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.True(request.TimedOut);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void Abort_ends_a_request_in_flight()
    {
        var server = Serve(_ => new LoopbackResponse { Delay = TimeSpan.FromSeconds(20) });
        var request = HttpRequest.Get(server.BaseAddress + "/slow").Send();
        // Waits until the server has recorded the request, so that Abort meets one that is truly
        // in flight and not one still connecting.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, 5000));
        request.Abort();
        FramesUntilDone(request);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.False(request.TimedOut);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void A_body_over_the_limit_is_refused()
    {
        var server = Serve(_ => new LoopbackResponse { Body = new byte[4096] });
        var request = HttpRequest.Get(server.BaseAddress + "/big");
        // The 4096 bytes sent exceed this limit of 1000. The request then fails as a whole, and
        // Body holds nothing, not even the part that would have fitted.
        request.MaxResponseBytes = 1000;
        request.Send();
        FramesUntilDone(request);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal("Response too large", request.Error);
        Assert.Empty(request.Body);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/relative/path")]
    [InlineData("")]
    public void Only_absolute_http_addresses_are_sent(string url)
    {
        var request = HttpRequest.Get(url).Send();
        // No frame has run yet: the address is refused inside Send, which reports it through the
        // result instead of throwing.
        Assert.True(request.IsDone);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.StartsWith("Invalid URL", request.Error);
    }

    [Fact]
    public void Headers_cannot_change_after_sending_and_an_unsent_request_is_not_done()
    {
        var request = HttpRequest.Get("http://127.0.0.1:" + LoopbackHttpServer.FreePort() + "/");
        Assert.False(request.IsDone);
        // InProgress is also the result before sending, so it does not show that a request is
        // under way.
        Assert.Equal(HttpResult.InProgress, request.Result);
        request.Send();
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("A", "b"));
        // Run to its end so that no request is left in flight when the engine is reset.
        FramesUntilDone(request);
    }

    /// <summary>
    /// Covers a line break in each form, a NUL character, a break inside the name, and a space,
    /// which a header name may not contain.
    /// </summary>
    [Theory]
    [InlineData("X-Probe", "a\r\nX-Evil: 1")]
    [InlineData("X-Probe", "a\nb")]
    [InlineData("X-Probe", "a\rb")]
    [InlineData("X-Probe", "a\0b")]
    [InlineData("X-Evil: 1\r\nX-Probe", "a")]
    [InlineData("X Probe", "a")]
    public void Headers_that_would_smuggle_another_header_are_refused(string name, string value)
    {
        var request = HttpRequest.Get("http://127.0.0.1:" + LoopbackHttpServer.FreePort() + "/");
        Assert.ThrowsAny<ArgumentException>(() => request.SetRequestHeader(name, value));
        // The refusal leaves the request usable, and ordinary marks such as ; and = are still
        // accepted in a value.
        request.SetRequestHeader("X-Probe", "plain value; with = marks");
    }

    [Theory]
    [InlineData("fi\"le", "a.zip")]
    [InlineData("file", "a\r\nX-Evil: 1")]
    [InlineData("", "a.zip")]
    public void Form_names_that_would_break_the_headers_are_refused(string name, string fileName)
    {
        var form = new MultipartForm();
        Assert.ThrowsAny<ArgumentException>(() => form.AddFile(name, [1], fileName, "application/zip"));
        // The names are checked before anything is stored, so a refused file leaves no half-made
        // part in the form.
        Assert.Equal(0, form.Count);
    }

    [Fact]
    public void The_test_server_listens_on_loopback_only()
    {
        var server = Serve(_ => LoopbackResponse.Text("x"));
        Assert.StartsWith("http://127.0.0.1:", server.BaseAddress);
        // IPAddress.Parse throws on a host name, so this also proves that the address is given as
        // a number and needs no name lookup.
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(new Uri(server.BaseAddress).Host)));
    }
}
