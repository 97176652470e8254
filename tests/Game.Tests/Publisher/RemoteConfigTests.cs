/*
 * Tests the remote settings service from start to restart against a real HTTP server on the
 * loopback address. A service first loads its local copy or falls back to defaults, then asks for
 * the ETag with HEAD and downloads with GET when the cached one does not match. A good download
 * replaces the file and the stored ETag, while a bad one leaves both alone. Network work runs on
 * workers, so tests must pump frames until the fetch is done before they assert. The local file,
 * the stored ETag and the list of update texts are the main evidence, and the later tests cover
 * value typing, console commands and the development variant.
 */
using System.Globalization;
using System.Text;
using Game.Tests.Support;
using Quillmoth.Collections;
using Quillmoth.Configuration.Local;
using Quillmoth.Configuration.Remote;
using Quillmoth.Core;
using Quillmoth.UI;
using Tinker;
using Tinker.Testing;

namespace Game.Tests.Publisher;

[Collection("Engine")]
public class RemoteConfigTests : PublisherFixture
{
    /// <summary>
    /// The three values take different types: 2.1 and 5.0 read as Single and false as Boolean. The
    /// same text serves as server answer and as local copy, so file comparisons can be exact.
    /// </summary>
    const string Document = """
        <?xml version="1.0" encoding="UTF-8"?>
        <AppRemoteConfig><ConfigVars>
          <ConfigVar Name="Common.App.AppStoreVersion.MinVersion" Value="2.1" />
          <ConfigVar Name="Common.Support.FileSystemLog.Enabled" Value="false" />
          <ConfigVar Name="Speed" Value="5.0" />
        </ConfigVars></AppRemoteConfig>
        """;

    readonly HeadlessHost host = new();
    readonly List<LoopbackHttpServer> servers = new();
    readonly List<string> updates = new();

    /// <summary>
    /// Answers from a plain dictionary. A missing bundle id becomes an empty string, which lets a
    /// test pass no values at all.
    /// </summary>
    sealed class Settings(Dictionary<string, string> values) : IConfigurationService
    {
        public string BundleId => values.GetValueOrDefault(ConfigurationService.BundleIdKey, "");
        public string AppStore => "";
        public string Version => "1.0.0";
        public string BuildNumber => "1";
        public string DeploymentTarget => "production";
        public IEnumerable<KeyValuePair<string, string>> Items => values;
        public bool TryGetValue(string key, out string value) => values.TryGetValue(key, out value!);
    }

    /// <summary>
    /// Runs after the base constructor has reset the game state, and before any test creates a
    /// service.
    /// </summary>
    public RemoteConfigTests() => Network.SimulatedReachability = NetworkReachability.LocalNetwork;

    public override void Dispose()
    {
        // Servers stop before the base class deletes the data folder.
        foreach (var server in servers) server.Dispose();
        base.Dispose();
    }

    void StopServer(LoopbackHttpServer server)
    {
        // Taken off the list first, so that Dispose does not stop the same server a second time.
        servers.Remove(server);
        server.Dispose();
    }

    string LocalCopy => Path.Combine(DataDir, S3RemoteConfig.remoteConfigFileName);

    LoopbackHttpServer Serve(Func<ReceivedRequest, LoopbackResponse> handler)
    {
        var server = LoopbackHttpServer.Start(handler);
        servers.Add(server);
        return server;
    }

    /// <summary>
    /// The ETag value includes its double quotes, as HTTP requires, and is stored with them.
    /// Passing null leaves the header out altogether.
    /// </summary>
    static LoopbackResponse Xml(string body, string? etag = "\"v1\"")
    {
        var response = new LoopbackResponse { Body = Encoding.UTF8.GetBytes(body) };
        if (etag != null) response.Headers["ETag"] = etag;
        return response;
    }

    /// <summary>A service as a fresh start makes it: configured storage (or none), the factory, the fetch routine.</summary>
    S3RemoteConfig Start(string? host, Action<S3RemoteConfig>? tune = null)
    {
        var values = new Dictionary<string, string> { [ConfigurationService.BundleIdKey] = "com.example.racer" };
        // With no host neither storage key is set, which is how a test gets a service without a
        // URL.
        if (host != null)
        {
            values[S3RemoteConfig.HostSettingKey] = host;
            values[S3RemoteConfig.BucketSettingKey] = "settings";
        }
        ServiceContainer.AddService<IConfigurationService>(new Settings(values));
        // The factory hands out the same service until it is reset, so a simulated restart needs
        // this call to get a new one.
        RemoteConfigFactory.Reset();
        var service = (S3RemoteConfig)RemoteConfigFactory.Create("staging");
        // Limits and the update handler are set before the test runs any frames, so they apply to
        // the first attempt and the handler also hears the first update.
        tune?.Invoke(service);
        service.RemoteConfigUpdatedEvent += config => updates.Add(config.ToString()!);
        return service;
    }

    /// <summary>
    /// Keeps running frames until the fetch has ended, since its result comes back from a worker.
    /// It says nothing about success; callers check that themselves.
    /// </summary>
    void Finish(S3RemoteConfig service) => Assert.True(WorkerPump.Until(host, () => service.Fetch!.IsDone), "The fetch did not end.");

    [Fact]
    public void Settings_arrive_typed_are_cached_and_are_in_force_at_the_next_start_without_the_server()
    {
        var server = Serve(_ => Xml(Document));
        var service = Start(server.BaseAddress);
        Assert.Equal(server.BaseAddress + "/settings/com.example.racer.staging.remoteconfig/app.remoteconfig.xml", service.Url);
        Finish(service);

        // HEAD brings the ETag for comparison. Nothing is stored yet, so the download follows.
        Assert.Equal(["HEAD", "GET"], server.Requests.Select(r => r.Method));
        Assert.Equal("/settings/com.example.racer.staging.remoteconfig/app.remoteconfig.xml", server.Requests[0].RawPath);
        // Defaults first, then the downloaded values.
        Assert.Equal(["Empty remote config.", "[Common.App.AppStoreVersion.MinVersion: 2.1 (Single)]\n[Common.Support.FileSystemLog.Enabled: false (Boolean)]\n[Speed: 5.0 (Single)]"], updates);
        Assert.True(service.TryGetValue<bool>("Common.Support.FileSystemLog.Enabled", out var enabled) && !enabled);
        // A version that looks like a number is still text to the forced-update check.
        Assert.True(service.TryGetValue<string>("Common.App.AppStoreVersion.MinVersion", out var minimum));
        Assert.Equal("2.1", minimum);
        // 5.0 was typed as Single, and asking for an int does not convert it.
        Assert.False(service.TryGetValue<int>("Speed", out _));
        Assert.Equal("\"v1\"", KeyValueStore.GetString(S3RemoteConfig.remoteConfigETagKey));
        Assert.True(File.Exists(LocalCopy));
        // No temporary file may remain beside the finished copy.
        Assert.False(File.Exists(LocalCopy + ".tmp"));

        // The server is stopped and the old owner destroyed, so the values seen after the restart
        // can come only from the local file.
        StopServer(server);
        World.DestroyNow(service.Owner);
        updates.Clear();
        // One attempt is enough: the stopped server makes it fail, and with a limit of 1 the fetch
        // ends without a retry pause.
        var restarted = Start(server.BaseAddress, s => s.AttemptLimit = 1);
        Assert.True(WorkerPump.Until(host, () => restarted.IsReady));
        Assert.True(restarted.IsOnDisk);
        Assert.True(restarted.TryGetValue<float>("Speed", out var speed));
        Assert.Equal(5f, speed);
        Finish(restarted);
        Assert.Contains(Log.Messages, m => m.Contains("giving up after 1 attempts", StringComparison.Ordinal));
        // The single update comes from loading the local copy; the failed fetch adds none.
        Assert.Single(updates);
    }

    [Fact]
    public void A_cached_copy_whose_etag_matches_is_kept_without_a_download()
    {
        File.WriteAllText(LocalCopy, Document);
        // Equal to the ETag the server sends, quotes included, so the HEAD answer ends the fetch
        // and no GET follows.
        KeyValueStore.SetString(S3RemoteConfig.remoteConfigETagKey, "\"v1\"");
        var server = Serve(_ => Xml(Document));
        var service = Start(server.BaseAddress);
        Finish(service);
        Assert.Equal(["HEAD"], server.Requests.Select(r => r.Method));
        Assert.Single(updates);
    }

    /// <summary>
    /// Each row pairs a label for failure messages with a server's answer. Some break the XML, some
    /// break a rule on size, unique names or entities, and others fail as HTTP. A valid document
    /// without an ETag is refused too.
    /// </summary>
    public static TheoryData<string, Func<ReceivedRequest, LoopbackResponse>> HostileServers => new()
    {
        { "garbage", _ => Xml("\u0001 this is <not xml") },
        { "an empty body", _ => Xml("") },
        { "a repeated name", _ => Xml("<R><ConfigVar Name=\"Speed\" Value=\"1\"/><ConfigVar Name=\"Speed\" Value=\"2\"/></R>") },
        { "a body of two megabytes", _ => Xml("<R>" + new string(' ', 2 * 1024 * 1024) + "</R>") },
        { "no ETag", _ => Xml(Document, etag: null) },
        { "an error status", _ => new LoopbackResponse { Status = 500 } },
        { "no answer in time", _ => new LoopbackResponse { Delay = TimeSpan.FromSeconds(3) } },
        { "an entity in the document", _ => Xml("<!DOCTYPE R [<!ENTITY x \"boom\">]><R><ConfigVar Name=\"Speed\" Value=\"&x;\"/></R>") },
    };

    [Theory]
    [MemberData(nameof(HostileServers))]
    public void A_hostile_server_leaves_the_cached_copy_in_force_and_untouched(string what, Func<ReceivedRequest, LoopbackResponse> answer)
    {
        File.WriteAllText(LocalCopy, Document);
        // Differs from the "v1" most of the answers carry, so the cached copy cannot pass as
        // current and the fetch has to deal with the answer.
        KeyValueStore.SetString(S3RemoteConfig.remoteConfigETagKey, "\"old\"");
        var server = Serve(answer);
        // The timeout of 1 second is shorter than the 3-second delay in the table. Two attempts
        // leave room for one 5-second pause, which the loop below passes by running 5.1 seconds;
        // its bound of three rounds keeps a service that retried forever from hanging the test.
        var service = Start(server.BaseAddress, s =>
        {
            s.RequestTimeoutSeconds = 1;
            s.AttemptLimit = 2;
            s.RetryWaitSeconds = 5;
        });
        Assert.True(WorkerPump.Until(host, () => service.IsReady), what);
        // The retry pause is in real seconds of the game's clock, which the test drives.
        for (int pause = 0; pause < 3 && WorkerPump.Until(host, () => service.Fetch!.IsDone || service.IsWaitingToRetry) && !service.Fetch!.IsDone; pause++)
            host.RunSeconds(5.1f);
        Assert.True(service.Fetch!.IsDone, what);
        Assert.Equal(Document, File.ReadAllText(LocalCopy));
        Assert.Equal("\"old\"", KeyValueStore.GetString(S3RemoteConfig.remoteConfigETagKey));
        Assert.True(service.TryGetValue<string>("Common.App.AppStoreVersion.MinVersion", out var minimum) && minimum == "2.1", what);
        // One update, from the local copy. A rejected answer must not announce anything.
        Assert.Single(updates);
    }

    [Fact]
    public void Without_a_storage_address_the_service_is_ready_with_defaults_and_fetches_nothing()
    {
        var service = Start(null);
        Assert.Null(service.Url);
        Finish(service);
        Assert.True(service.IsReady);
        Assert.Equal(["Empty remote config."], updates);
        Assert.Contains("Remote Config URL: (none set)", Log.Messages);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<AppRemoteConfig><ConfigVars>")]
    public void An_empty_or_broken_local_copy_still_leaves_the_service_ready(string copy)
    {
        File.WriteAllText(LocalCopy, copy);
        var service = Start(null);
        Finish(service);
        Assert.True(service.IsReady);
        Assert.False(service.IsOnDisk);
        // Both copies count as not on disk, but only the one with text is reported as invalid. An
        // empty file is passed over without that message.
        Assert.Equal(copy.Length > 0, Log.Messages.Contains("RemoteConfig: Local remoteconfig.xml is invalid!"));
    }

    [Fact]
    public void A_handler_that_throws_neither_undoes_a_good_copy_nor_silences_the_others()
    {
        var server = Serve(_ => Xml(Document));
        var service = Start(server.BaseAddress);
        // The thrower is subscribed before the counter, so the counter is reached only if the
        // exception is contained. Two calls are expected: one for the defaults and one for the
        // download.
        int calls = 0;
        service.RemoteConfigUpdatedEvent += _ => throw new InvalidOperationException("handler broke");
        service.RemoteConfigUpdatedEvent += _ => calls++;
        Finish(service);
        Assert.Equal(2, calls);
        Assert.True(File.Exists(LocalCopy));
        Assert.Equal("\"v1\"", KeyValueStore.GetString(S3RemoteConfig.remoteConfigETagKey));
        Assert.DoesNotContain(Log.Messages, m => m.Contains("invalid", StringComparison.Ordinal));
    }

    [Fact]
    public void Failed_requests_are_retried_after_a_real_time_pause_even_while_the_game_is_paused()
    {
        int heads = 0;
        // The counter rises on HEAD requests alone, because && skips it for GET. Heads 1 and 2
        // give 503; on the third, 3 < 3 is false and the document is served.
        var server = Serve(r => r.Method == "HEAD" && ++heads < 3 ? new LoopbackResponse { Status = 503 } : Xml(Document));
        var service = Start(server.BaseAddress);
        // Stops scaled game time. The retry pause must still run out, since it counts real
        // seconds.
        Clock.Scale = 0f;
        Assert.True(WorkerPump.Until(host, () => server.Requests.Count == 1 && Log.Contains("trying again in 60 seconds")));
        // 59 seconds fall short of the 60-second pause, so there is still one request; the further
        // 1.1 seconds make 60.1 and let the second one go.
        host.RunSeconds(59f);
        Assert.Single(server.Requests);
        host.RunSeconds(1.1f);
        // The next pause starts only once the second failure is back from the worker, however slow the machine.
        Assert.True(WorkerPump.Until(host, () => server.Requests.Count == 2 && Log.Messages.Count(m => m.Contains("trying again in 60 seconds")) == 2));
        host.RunSeconds(60.1f);
        Finish(service);
        Assert.Equal(["HEAD", "HEAD", "HEAD", "GET"], server.Requests.Select(r => r.Method));
        Assert.True(service.TryGetValue<bool>("Common.Support.FileSystemLog.Enabled", out _));
    }

    /// <summary>
    /// Pairs a text with its expected value. Whole numbers win over Single, so "5" is an int and
    /// "5.0" a float. Spaces around numbers and booleans are allowed, commas are not, and the date
    /// form reads hour:minute;year:month:day. What fits nothing, the empty text included, stays a
    /// string.
    /// </summary>
    public static TheoryData<string, object> Typing => new()
    {
        { "5", 5 },
        { " -7 ", -7 },
        { "5.0", 5f },
        { "-1e3", -1000f },
        { "True", true },
        { " false ", false },
        { "5.1.0", "5.1.0" },
        { "5,5", "5,5" },
        { "1,000", "1,000" },
        { "07:30;24:12:31", new DateTime(2024, 12, 31, 7, 30, 0) },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Values_take_the_first_type_their_text_fits_in_the_invariant_culture(string text, object expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // German swaps the roles of comma and point: parsed with it, "5,5" would become 5.5 and
        // "5.0" could become 50. The expected values hold only if parsing ignores the current
        // culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var value = RemoteValue.Parse(text);
            Assert.Equal(expected, value.Value);
            // The untouched text stays available whatever the type, so " -7 " comes back with its
            // spaces.
            Assert.True(value.TryGet<string>(out var asText) && asText == text);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_console_commands_show_and_change_the_values_in_memory()
    {
        File.WriteAllText(LocalCopy, Document);
        var service = Start(null);
        Finish(service);
        // The type is chosen anew from the new text: Speed was the Single 5.0 and is now the int
        // 12.
        ConsoleView.ExecuteCommand(S3RemoteConfig.AddCommand, ["Speed", "12"]);
        Assert.True(service.TryGetValue<int>("Speed", out var speed) && speed == 12);
        ConsoleView.ExecuteCommand(S3RemoteConfig.AddCommand, ["Fresh", "yes"]);
        ConsoleView.ExecuteCommand(S3RemoteConfig.AddCommand, ["Lonely"]);
        ConsoleView.ExecuteCommand(S3RemoteConfig.InfoCommand, []);
        // The load, Speed and Fresh make three. Lonely has no value and changes nothing, and the
        // info command only shows.
        Assert.Equal(3, updates.Count);
        Assert.Equal(Document, File.ReadAllText(LocalCopy));
        // While a service exists the factory returns it and ignores the environment asked for, so
        // this one stays on staging.
        Assert.Same(service, RemoteConfigFactory.Create("production"));
        Assert.Equal("staging", service.Environment);
    }

    [Fact]
    public void The_development_variant_reloads_the_local_copy_when_it_changes()
    {
        // Written before the component exists, so that its first load finds the sample and its
        // version 5.1.0.
        File.WriteAllText(LocalCopy, S3RemoteConfigEditor.sampleRemoteConfig);
        ServiceContainer.AddService<IConfigurationService>(new Settings(new Dictionary<string, string>()));
        var o = new SceneObject("editor config");
        o.SetActive(false);
        var service = o.AddComponent<S3RemoteConfigEditor>();
        o.SetActive(true);
        service.RemoteConfigUpdatedEvent += config => updates.Add(config.ToString()!);
        Assert.True(WorkerPump.Until(host, () => service.Fetch!.IsDone));
        Assert.True(service.TryGetValue<string>("Common.killswitch.Application.VersionUpdate", out var version) && version == "5.1.0");

        File.WriteAllText(LocalCopy, Document);
        // The write time is moved a minute ahead so that it surely differs from the first one,
        // even if both writes fall within the file system's time resolution.
        File.SetLastWriteTimeUtc(LocalCopy, DateTime.UtcNow.AddMinutes(1));
        host.RunSeconds(2.1f);
        // The second update is the reload; Speed then proves that the new content was read.
        Assert.True(WorkerPump.Until(host, () => updates.Count == 2));
        Assert.True(service.TryGetValue<float>("Speed", out _));
        Assert.Contains("RemoteConfig: Local remote config file changed, reloading...", Log.Messages);
    }
}
