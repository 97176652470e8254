/*
 * Tests remote content against a loopback server: text cached by ETag, chained requests and
 * logging, the rule for allowed addresses, and icon downloads with their cache. Work is polled, so
 * MoveNext returns true while a request is under way and the result is read once it returns false;
 * Complete and Pump do that stepping. Many tests tell where a result came from by the requests the
 * server recorded, or by giving the stored and served copies different text. The test classes
 * share the "Engine" collection, so xUnit doesn't run them in parallel with one another.
 */
using Quillmoth.Caches;
using Quillmoth.RemoteServicesToolkit;
using Quillmoth.RemoteServicesToolkit.Logging;
using Tinker;
using Tinker.Testing;
using Tinker.Tests.Rendering;

namespace Game.Tests.Crosspromo;

[Collection("Engine")]
public class EtagEndpointTests : RemoteFixture
{
    const string File = "/campaign.json";

    /// <summary>
    /// The cast gives access to NeedsToCheckEtag. Each call makes a new endpoint, but the "Test"
    /// cache lives in the key-value store, so an endpoint sees what Store wrote before it.
    /// </summary>
    ETagCachedWebRequestContentEndpointDecorator Endpoint() =>
        (ETagCachedWebRequestContentEndpointDecorator)RemoteContentEndpoint.EtagCached(
            RemoteContentEndpoint.FromUrl(Base + File, new EngineLogger(LoggingLevel.Error)), BaseCaches.PlayerPrefs("Test"));

    /// <summary>
    /// Seeds the two entries an earlier fetch would have left. They appear in the store as
    /// Test_etag and Test_content.
    /// </summary>
    static void Store(string etag, string content)
    {
        var cache = BaseCaches.PlayerPrefs("Test");
        cache.Add("etag", etag);
        cache.Add("content", content);
    }

    [Fact]
    public void A_matching_etag_serves_the_stored_text_without_a_get_and_then_asks_nothing()
    {
        Store("\"v1\"", "stored");
        Serve(File, "fresh", "\"v1\"");
        var endpoint = Endpoint();
        var result = Complete(endpoint.Get());
        Assert.Equal(("\"v1\"", "stored"), (result!.ETag, result.Content));
        // The HEAD answer carries the same tag as the store, so no GET follows. The stored and
        // served texts differ, which proves which copy was returned.
        Assert.Single(Requested("HEAD"));
        Assert.Empty(Requested("GET"));

        var again = endpoint.Get();
        // The same endpoint has already confirmed its tag, so a second Get is finished on its
        // first step and the server still counts one request.
        Assert.False(again.MoveNext());
        Assert.Equal("stored", again.Current!.Content);
        Assert.Single(Server.Requests);
    }

    [Fact]
    public void A_changed_etag_fetches_and_replaces_both_entries()
    {
        Store("\"v1\"", "stored");
        Serve(File, "fresh", "\"v2\"");
        var result = Complete(Endpoint().Get());
        Assert.Equal("fresh", result!.Content);
        // Both entries must change together. A new tag left beside the old text would match on the
        // next check and serve stale content.
        Assert.Equal("\"v2\"", KeyValueStore.GetString("Test_etag"));
        Assert.Equal("fresh", KeyValueStore.GetString("Test_content"));
        Assert.Single(Requested("GET"));
    }

    [Fact]
    public void Nothing_stored_and_no_head_answer_still_gets_and_stores()
    {
        Serve(File, new LoopbackResponse { Status = 200, Body = "fresh"u8.ToArray(), Headers = { ["ETag"] = "\"v3\"" } });
        var endpoint = Endpoint();
        Assert.Equal("fresh", Complete(endpoint.Get())!.Content);
        Assert.Equal("fresh", KeyValueStore.GetString("Test_content"));
        // A tag that arrived with the fetched text counts as checked, so this endpoint has no need
        // to ask again.
        Assert.False(endpoint.NeedsToCheckEtag);
    }

    [Fact]
    public void An_answer_without_an_etag_is_used_but_not_stored()
    {
        Serve(File, "plain");
        Assert.Equal("plain", Complete(Endpoint().Get())!.Content);
        // Without a tag a later HEAD would have nothing to compare with, so the text is handed
        // over and not kept.
        Assert.False(KeyValueStore.HasKey("Test_content"));
    }

    [Fact]
    public void When_head_and_get_both_fail_the_stored_copy_is_used()
    {
        Store("\"v1\"", "stored");
        // The 503 answers every method, so neither HEAD nor GET succeeds. The stored text is still
        // returned, and the status is logged as an error.
        Serve(File, LoopbackResponse.Text("down", 503));
        var result = Complete(Endpoint().Get());
        Assert.Equal("stored", result!.Content);
        Assert.Contains(Log.Messages, m => m.StartsWith("[Error]", StringComparison.Ordinal) && m.Contains("503"));
    }

    [Fact]
    public void A_failed_get_with_nothing_stored_gives_nothing()
    {
        Serve(File, LoopbackResponse.Text("down", 500));
        Assert.Null(Complete(Endpoint().Get()));
    }

    [Fact]
    public void A_stalling_server_times_out_without_holding_the_frame()
    {
        Serve(File, new LoopbackResponse { Body = "late"u8.ToArray(), Delay = TimeSpan.FromSeconds(30) });
        // The server holds its answer for 30 seconds, so it is the endpoint's own Timeout that
        // ends the request, leaving Current null.
        var endpoint = new WebRequestRemoteContentEndpoint(Base + File, NullLogger.Instance) { Timeout = 1 };
        var request = endpoint.Get();
        var frames = 0;
        Assert.True(Pump(() =>
        {
            // Counts one per pump turn. If MoveNext blocked while waiting, the count would stay
            // near 1 and the check for more than 10 would fail.
            frames++;
            return !request.MoveNext();
        }));
        Assert.Null(request.Current);
        Assert.True(frames > 10, "frames kept running while the server stalled");
    }

    [Fact]
    public void The_condition_decorator_hands_out_one_finished_default_while_offline()
    {
        var online = false;
        // The condition is passed as a function, not a value. While it returns false, Get hands
        // out the same finished request each time, with an empty tag and the default text.
        var endpoint = RemoteContentEndpoint.WithConditionalDefault(RemoteContentEndpoint.FromUrl(Base + File, null), "default", () => online);
        var first = endpoint.Get();
        Assert.False(first.MoveNext());
        Assert.Same(first, endpoint.Get());
        Assert.Equal(("", "default"), (first.Current!.ETag, first.Current.Content));
        Assert.Empty(Server.Requests);
    }
}

[Collection("Engine")]
public class RequestModelTests : RemoteFixture
{
    /// <summary>
    /// A request that takes three steps: MoveNext returns true twice, then sets Current to "done"
    /// and returns false. Until then Current is null.
    /// </summary>
    sealed class Pending : IEnumerator<string?>
    {
        public int Steps;
        public string? Current { get; private set; }
        object? System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (++Steps < 3) return true;
            Current = "done";
            return false;
        }

        public void Reset() { }
        public void Dispose() { }
    }

    [Fact]
    public void A_continuation_over_a_finished_request_has_its_value_before_any_advance()
    {
        // The source is finished from the start, so Select can give "ab" without a single
        // MoveNext.
        var request = new CachedValueEnumerator<string>("a").Select(v => v + "b");
        Assert.Equal("ab", request.Current);
    }

    [Fact]
    public void A_continuation_over_a_pending_request_has_nothing_until_the_first_finished()
    {
        var first = new Pending();
        // Steps one and two leave the source pending, and Current stays at the int default, 0. On
        // step three the source yields "done", the continuation gets an already finished request,
        // and its length, 4, is ready in that same step.
        var request = first.ContinueWith(v => new CachedValueEnumerator<int>(v!.Length));
        Assert.True(request.MoveNext());
        Assert.Equal(0, request.Current);
        Assert.True(request.MoveNext());
        Assert.False(request.MoveNext());
        Assert.Equal(4, request.Current);
    }

    [Fact]
    public void Tags_nest_first_outermost_and_thresholds_drop_milder_messages()
    {
        // The first tag added is printed first. The Error threshold lets only "boom" through, so
        // the log holds exactly one line.
        var logger = new EngineLogger(LoggingLevel.Error).AddTag("A").AddTag("B");
        logger.LogError("boom");
        logger.LogDebug("quiet");
        logger.LogWarning("quiet too");
        Assert.Equal(["[Error][A][B]boom"], Log.Messages);
        Assert.Same(NullLogger.Instance, NullLogger.Instance.AddTag("x"));
    }
}

[Collection("Engine")]
public class RemoteAddressTests : RemoteFixture
{
    [Theory]
    [InlineData("https://cdn.example/icon.png", null, true)]
    [InlineData("HTTPS://cdn.example/icon.png", null, true)]
    [InlineData("HtTpS://cdn.example/icon.png", null, true)]
    [InlineData("http://cdn.example/icon.png", null, false)]
    [InlineData("httpx://cdn.example/icon.png", null, false)]
    [InlineData("https-evil:thing", null, false)]
    [InlineData("file:///etc/passwd", "https://cdn.example", false)]
    [InlineData("javascript:alert(1)", "https://cdn.example", false)]
    [InlineData("https://user:pw@cdn.example/x", null, false)]
    [InlineData("https:///nohost", null, false)]
    [InlineData("icons/a.png", "https://cdn.example", true)]
    [InlineData("icons/a.png", "", false)]
    [InlineData("icons/a.png", "http://cdn.example", false)]
    [InlineData("http://127.0.0.1:9/x", null, true)]
    [InlineData("http://localhost:9/x", null, true)]
    [InlineData("http://[::1]:9/x", null, true)]
    [InlineData("http://127.0.0.1.evil.example/x", null, false)]
    public void Only_https_and_loopback_http_in_tests_pass(string url, string? root, bool allowed)
    {
        Assert.Equal(allowed, RemoteAddress.TryResolve(url, root, out var address, out var reason));
        // An accepted address has to come out absolute, even from a relative input, and a refusal
        // has to give a reason.
        if (allowed) Assert.StartsWith("http", address.Scheme, StringComparison.Ordinal);
        else Assert.NotEqual("", reason);
    }

    [Fact]
    public void Loopback_http_is_refused_outside_tests()
    {
        // The flag is static, and the loopback rows of the theory above pass only while it is on.
        RemoteAddress.AllowLoopbackHttp = false;
        Assert.False(RemoteAddress.IsAllowed("http://127.0.0.1:9/x"));
    }
}

/// <summary>An icon set for tests: one icon, the same for both sizes unless given.</summary>
public sealed record IconSet(RemoteIcon Icon, RemoteIcon SmallIcon) : IRemoteIconSet
{
    public IconSet(string url, string checksum) : this(new RemoteIcon(url, checksum), new RemoteIcon(url, checksum)) { }
}

[Collection("Engine")]
public class IconDownloadTests : RemoteFixture
{
    string Folder => Path.Combine(DataDir, "IconCacheRoot");

    /// <summary>
    /// Built from the inside out: files named after the checksum, a memory layer that decodes the
    /// bytes into textures, then pruning to five on write. Two caches made here share only the
    /// folder, which is how a test imitates a restart.
    /// </summary>
    ICache<Texture, byte[], RemoteIcon> IconCache() =>
        BaseCaches.FileSystem<RemoteIcon>(Folder, icon => SafeFileNames.ForKey(icon.Checksum))
            .AddInMemoryObjectLayer<Texture, byte[], RemoteIcon>(bytes => ImageDecoder.TryDecode(bytes, "icon", out _))
            .AddPruneOnWriteLayer(5);

    Texture? Download(IconTextureTextureDownloadService<IconSet> service, IconSet set)
    {
        var request = service.GetIconTexture(set, false);
        Complete(request, this);
        return request.Texture;
    }

    [Fact]
    public void A_downloaded_icon_is_checked_cached_under_its_checksum_and_then_read_from_the_cache()
    {
        var png = TestImages.Png(8, 4);
        Serve("/media/a.png", png);
        var service = new IconTextureTextureDownloadService<IconSet>(IconCache(), Base);
        // The checksum is given in upper case, yet it must match and the file must land under the
        // name Sha256 returns.
        var texture = Download(service, new IconSet("media/a.png", Sha256(png).ToUpperInvariant()));
        Assert.Equal((8, 4), (texture!.Width, texture.Height));
        Assert.Equal(png, System.IO.File.ReadAllBytes(Path.Combine(Folder, Sha256(png))));

        // A new cache over the same folder, as after a restart: no request this time.
        var restarted = new IconTextureTextureDownloadService<IconSet>(IconCache(), Base);
        // The address is absolute this time and was relative before. Only the checksum names the
        // cached file, so it is still found and the GET count stays at one.
        Assert.NotNull(Download(restarted, new IconSet(Base + "/media/a.png", Sha256(png))));
        Assert.Single(Requested("GET"));
    }

    public static TheoryData<string, byte[], string?> HostileIcons()
    {
        var png = TestImages.Png(4, 4);
        // A real PNG followed by zeros up to 50 MB. Its row carries the right checksum and the
        // first bytes are a true image, so size is what sets it apart.
        var big = new byte[50 * 1024 * 1024];
        png.CopyTo(big, 0);
        var text = "<html>hello</html>"u8.ToArray();
        return new TheoryData<string, byte[], string?>
        {
            { "bytes that do not match the checksum", png, Sha256(TestImages.Png(5, 5)) },
            { "a page that is not an image", text, Sha256(text) },
            { "a 50 MB icon", big, Sha256(big) },
            { "a checksum that climbs out of the folder", png, "../../escaped" },
            { "a checksum that is a rooted path", png, "/tmp/escaped" },
        };
    }

    [Theory]
    [MemberData(nameof(HostileIcons), DisableDiscoveryEnumeration = true)] // a 50 MB row would be serialised at discovery
    public void A_hostile_icon_is_dropped_and_nothing_is_written(string what, byte[] data, string? checksum)
    {
        Serve("/media/x.png", data);
        var service = new IconTextureTextureDownloadService<IconSet>(IconCache(), Base);
        Assert.Null(Download(service, new IconSet("media/x.png", checksum ?? Sha256(data))));
        // GetFiles throws when the folder is missing, so existence is tested first. A folder that
        // was never made and an empty one both pass.
        Assert.False(Directory.Exists(Folder) && Directory.GetFiles(Folder).Length > 0, what);
        Assert.False(System.IO.File.Exists(Path.Combine(DataDir, "escaped")));
        Assert.False(System.IO.File.Exists("/tmp/escaped"));
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://cdn.example/a.png")]
    public void An_icon_address_that_is_not_allowed_is_never_requested(string url)
    {
        // The checksum is well formed and the root is allowed, so the icon's own address is the
        // only reason for refusal. An absolute address is not rescued by the root.
        var service = new IconTextureTextureDownloadService<IconSet>(IconCache(), Base);
        var png = TestImages.Png(2, 2);
        Assert.Null(Download(service, new IconSet(url, Sha256(png))));
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void An_icon_without_a_checksum_is_finished_at_once_and_the_fallback_serves_the_built_in_one()
    {
        var builtIn = new Texture(3, 3);
        var inner = new IconTextureTextureDownloadService<IconSet>(IconCache(), Base);
        // With no checksum the plain service ends on the first step with a null texture. The
        // decorator below turns that null into the built-in icon, again without a request.
        var request = inner.GetIconTexture(new IconSet("media/a.png", ""), true);
        Assert.False(request.MoveNext());
        Assert.Null(request.Texture);

        var fallback = new IconTextureDownloadServiceFallbackDecorator<IconSet>(inner, new FixedReadCache(builtIn));
        var viaFallback = fallback.GetIconTexture(new IconSet("media/a.png", ""), true);
        Assert.False(viaFallback.MoveNext());
        Assert.Same(builtIn, viaFallback.Texture);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void Offline_the_fallback_answers_at_once_without_the_network()
    {
        Network.SimulatedReachability = NetworkReachability.None;
        var builtIn = new Texture(3, 3);
        var fallback = new IconTextureDownloadServiceFallbackDecorator<IconSet>(
            new IconTextureTextureDownloadService<IconSet>(IconCache(), Base), new FixedReadCache(builtIn));
        // Sha256([1]) supplies a well-formed checksum that nothing is cached under, so the early
        // finish comes from being offline and not from a missing checksum.
        var request = fallback.GetIconTexture(new IconSet("media/a.png", Sha256([1])), false);
        Assert.False(request.MoveNext());
        Assert.Same(builtIn, request.Texture);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void A_failed_download_ends_the_request_with_the_built_in_icon()
    {
        var builtIn = new Texture(3, 3);
        var fallback = new IconTextureDownloadServiceFallbackDecorator<IconSet>(
            new IconTextureTextureDownloadService<IconSet>(IconCache(), Base), new FixedReadCache(builtIn));
        // Nothing is served at this path, so the inner request ends without a texture and the
        // fallback steps in only after that.
        var request = fallback.GetIconTexture(new IconSet("media/gone.png", Sha256([1])), false);
        Complete(request, this);
        Assert.Same(builtIn, request.Texture);
    }

    /// <summary>
    /// Hits on every key with the one texture it was given, so a test can recognise the fallback's
    /// answer by identity.
    /// </summary>
    sealed class FixedReadCache(Texture texture) : IReadCache<Texture, IconSet>
    {
        public bool TryGet(IconSet key, out Texture? data)
        {
            data = texture;
            return true;
        }
    }
}
