using System.Collections;
using System.Security.Cryptography;
using Game.Tests.Publisher;
using Quillmoth.RemoteServicesToolkit;
using Tinker;
using Tinker.Testing;

namespace Game.Tests.Crosspromo;

/// <summary>
/// A headless frame loop and a loopback server that answers from a table of paths. Network answers take real
/// time, so <see cref="Pump"/> runs frames until a condition holds, with a generous real-time bound.
/// </summary>
public abstract class RemoteFixture : PublisherFixture
{
    protected readonly HeadlessHost Host;
    protected readonly Dictionary<string, LoopbackResponse> Answers = new();
    LoopbackHttpServer? server;

    protected RemoteFixture()
    {
        Host = new HeadlessHost();
        RemoteAddress.AllowLoopbackHttp = true;
        // Reachable, whatever the test machine's interfaces say.
        Network.SimulatedReachability = NetworkReachability.LocalNetwork;
    }

    protected LoopbackHttpServer Server => server ??= LoopbackHttpServer.Start(Answer);

    protected string Base => Server.BaseAddress;

    LoopbackResponse Answer(ReceivedRequest request)
    {
        var path = request.RawPath.Split('?')[0];
        lock (Answers) return Answers.TryGetValue(path, out var answer) ? answer : LoopbackResponse.Text("missing", 404);
    }

    protected void Serve(string path, LoopbackResponse answer)
    {
        lock (Answers) Answers[path] = answer;
    }

    protected void Serve(string path, string text, string? etag = null)
    {
        var answer = LoopbackResponse.Text(text);
        if (etag != null) answer.Headers["ETag"] = etag;
        Serve(path, answer);
    }

    protected void Serve(string path, byte[] data) => Serve(path, new LoopbackResponse { Body = data });

    protected IEnumerable<string> Requested(string method) => Server.Requests.Where(r => r.Method == method).Select(r => r.RawPath);

    /// <summary>Runs frames until the condition holds; false when it did not within the bound.</summary>
    protected bool Pump(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Host.RunFrame(1f / 60f);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Advances a request the way a routine would, once a frame, until it has finished.</summary>
    protected T? Complete<T>(IEnumerator<T> request)
    {
        Assert.True(Pump(() => !request.MoveNext()), "the request did not finish");
        return request.Current;
    }

    protected static object? Complete(IEnumerator request, RemoteFixture fixture)
    {
        Assert.True(fixture.Pump(() => !request.MoveNext()), "the request did not finish");
        return request.Current;
    }

    protected static string Sha256(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));

    public override void Dispose()
    {
        server?.Dispose();
        base.Dispose();
    }
}
