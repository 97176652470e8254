using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.Text;
using Game.Tests.Logging;
using Quillmoth.Collections;
using Quillmoth.Configuration.Local;
using Quillmoth.Configuration.Remote;
using Quillmoth.Core;
using Quillmoth.Logs;
using Tinker;
using Tinker.Testing;

namespace Game.Tests.FileLog;

[Collection("Engine")]
public sealed class FileSystemServiceTests : DataFolderTest, IDisposable
{
    const string Id = "0123456789abcdef0123456789abcdef";
    readonly FakeRemoteConfig remote = new();
    readonly List<LoopbackHttpServer> servers = new();

    sealed class FakeRemoteConfig : IRemoteConfig
    {
        public readonly Dictionary<string, object> Values = new();
        Action<IRemoteConfig>? updated;

        public int Subscribers => updated?.GetInvocationList().Length ?? 0;

        public bool TryGetValue<T>(string key, [MaybeNullWhen(false)] out T value)
        {
            if (Values.TryGetValue(key, out var found) && found is T typed)
            {
                value = typed;
                return true;
            }
            value = default;
            return false;
        }

        public event Action<IRemoteConfig> RemoteConfigUpdatedEvent
        {
            add => updated += value;
            remove => updated -= value;
        }

        public string Environment { get; set; } = "production";

        public void Announce() => updated?.Invoke(this);
    }

    sealed class FakeConfiguration(Dictionary<string, string> values) : IConfigurationService
    {
        public IEnumerable<KeyValuePair<string, string>> Items => values;
        public bool TryGetValue(string key, out string value) => values.TryGetValue(key, out value!);
        public string BundleId => AppInfo.Identifier;
        public string AppStore => "";
        public string Version => AppInfo.Version;
        public string BuildNumber => "1";
        public string DeploymentTarget => "staging";
    }

    /// <summary>Collects what the upload stream tells its subscriber.</summary>
    sealed class Outcome : IObserver<bool>
    {
        public readonly List<string> Events = new();
        public bool Ended { get; private set; }
        public void OnNext(bool value) => Events.Add("next:" + value);
        public void OnError(Exception error)
        {
            Events.Add("error:" + error.Message);
            Ended = true;
        }
        public void OnCompleted()
        {
            Events.Add("completed");
            Ended = true;
        }
    }

    public FileSystemServiceTests()
    {
        Network.SimulatedReachability = NetworkReachability.LocalNetwork;
    }

    public new void Dispose()
    {
        foreach (var server in servers) server.Dispose();
        base.Dispose();
    }

    string Archive => DataPath("file-" + AppInfo.Identifier + ".zip");

    LoopbackHttpServer Serve(Func<ReceivedRequest, LoopbackResponse>? handler = null)
    {
        var server = LoopbackHttpServer.Start(handler ?? (_ => LoopbackResponse.Text("ok")));
        servers.Add(server);
        return server;
    }

    /// <summary>A service with remote configuration registered, started on its first frame.</summary>
    FileSystemService StartService(bool announce = true, string? baseAddress = null)
    {
        ServiceContainer.AddService<IRemoteConfig>(remote);
        var service = FileSystemService.Instance;
        service.Uuid = Id;
        if (baseAddress != null) service.baseUri = baseAddress;
        host.RunFrames(1);
        if (announce) remote.Announce();
        return service;
    }

    Outcome Upload(FileSystemService service)
    {
        var outcome = new Outcome();
        service.UploadBugReport().Subscribe(outcome);
        return outcome;
    }

    /// <summary>Frames with real time between them until the subscriber hears the end.</summary>
    void RunUntilEnded(Outcome outcome, int seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!outcome.Ended && DateTime.UtcNow < deadline)
        {
            host.RunFrames(1);
            Thread.Sleep(2);
        }
        Assert.True(outcome.Ended, "the upload did not end");
    }

    static string Gunzip(byte[] data)
    {
        using var input = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
        using var reader = new StreamReader(input, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Theory]
    [InlineData(false, "&PROD")]
    [InlineData(true, "&Sandbox")]
    public void The_upload_posts_the_compressed_log_as_field_file_of_type_zip_to_the_installation_path(bool sandbox, string suffix)
    {
        var server = Serve();
        var service = StartService(baseAddress: server.BaseAddress);
        service.IsSandbox = sandbox;
        Log.Info("something the player ran into");

        var outcome = Upload(service);
        RunUntilEnded(outcome);

        Assert.Equal(["next:True", "completed"], outcome.Events);
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/filesys/" + Id + suffix, request.RawPath);
        var part = Assert.Single(LoopbackHttpServer.ParseMultipart(request.ContentType, request.Body));
        Assert.Equal(("file", "file-" + AppInfo.Identifier + ".zip", "application/zip"), (part.Name, part.FileName, part.ContentType));
        Assert.Contains("[INFO] - something the player ran into", Gunzip(part.Data));
        Assert.False(File.Exists(Archive));
        Assert.True(log.Contains("FileSystemService::PrepareFile - Uploaded log file Successfully"));
        Assert.True(log.Contains("FileSystemService::PrepareFile sending verify data to " + server.BaseAddress + "/filesys/" + Id + suffix));
        // Writing goes on after the upload closed the file for compressing.
        Log.Info("after the report");
        Assert.Contains("after the report", File.ReadAllText(FileSystemLog.Path));
    }

    [Theory]
    [InlineData("reachability", "Internet Error")]
    [InlineData("no address", "Invalid URL")]
    [InlineData("plain http elsewhere", "Invalid URL")]
    [InlineData("credentials", "Invalid URL")]
    [InlineData("unknown id", "Invalid UUID")]
    public void Uploads_that_cannot_start_end_with_the_reason(string setup, string reason)
    {
        var server = Serve();
        var service = StartService(baseAddress: server.BaseAddress);
        switch (setup)
        {
            case "reachability": Network.SimulatedReachability = NetworkReachability.None; break;
            case "no address": service.baseUri = ""; break;
            case "plain http elsewhere": service.baseUri = "http://support.invalid"; break;
            case "credentials": service.baseUri = "https://user:secret@support.invalid"; break;
            case "unknown id": service.Uuid = "unknown"; break;
        }
        var outcome = Upload(service);
        Assert.Equal(["error:" + reason], outcome.Events);
        host.RunFrames(3);
        Assert.Empty(server.Requests);
        Assert.DoesNotContain(log.Messages, m => m.Contains("secret"));
    }

    [Theory]
    [InlineData(2097152, true)]
    [InlineData(2097153, false)]
    public void The_log_may_be_at_most_two_mebibytes(int size, bool sent)
    {
        var server = Serve();
        var service = StartService(baseAddress: server.BaseAddress);
        FileSystemLog.Instance.DisposeFileStream();
        File.WriteAllBytes(FileSystemLog.Path, Enumerable.Repeat((byte)'a', size).ToArray());

        var outcome = Upload(service);
        RunUntilEnded(outcome);

        Assert.Equal(sent ? ["next:True", "completed"] : ["error:File Size too big"], outcome.Events);
        Assert.Equal(sent ? 1 : 0, server.Requests.Count);
        Assert.True(log.Contains("and Size 2MB"));
    }

    [Fact]
    public void An_upload_before_remote_configuration_is_ready_waits_frame_by_frame()
    {
        var server = Serve();
        var service = StartService(announce: false, baseAddress: server.BaseAddress);
        var outcome = Upload(service);
        host.RunFrames(10);
        Assert.Empty(outcome.Events);
        Assert.False(File.Exists(Archive));

        remote.Announce();
        RunUntilEnded(outcome);
        Assert.Equal(["next:True", "completed"], outcome.Events);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void An_upload_gives_up_when_remote_configuration_never_arrives()
    {
        var server = Serve();
        var service = StartService(announce: false, baseAddress: server.BaseAddress);
        var outcome = Upload(service);
        host.RunSeconds(service.RemoteConfigTimeoutSeconds - 0.5f);
        Assert.Empty(outcome.Events);
        host.RunSeconds(1f);
        Assert.Equal(["error:" + FileSystemService.InternetError], outcome.Events);
        Assert.Empty(server.Requests);
        Assert.False(File.Exists(Archive));
    }

    [Theory]
    [InlineData("server down")]
    [InlineData("time-out")]
    [InlineData("server error")]
    public void Network_failures_end_with_internet_error_and_remove_the_archive(string failure)
    {
        string address;
        if (failure == "server down")
        {
            address = "http://127.0.0.1:" + LoopbackHttpServer.FreePort();
        }
        else
        {
            var server = failure == "time-out"
                ? Serve(_ => new LoopbackResponse { Delay = TimeSpan.FromSeconds(20) })
                : Serve(_ => LoopbackResponse.Text("down for maintenance", 503));
            address = server.BaseAddress;
        }
        var service = StartService(baseAddress: address);
        service.UploadTimeoutSeconds = 1;

        var outcome = Upload(service);
        RunUntilEnded(outcome);

        Assert.Equal(["error:Internet Error"], outcome.Events);
        Assert.False(File.Exists(Archive));
        Assert.True(log.Contains("FileSystemService::PrepareFile Network Error - "));
    }

    [Fact]
    public void A_compression_failure_is_logged_and_ends_the_upload()
    {
        var server = Serve();
        var service = StartService(baseAddress: server.BaseAddress);
        // A folder where the archive goes makes compressing fail.
        Directory.CreateDirectory(Archive);

        var outcome = Upload(service);
        RunUntilEnded(outcome);

        Assert.Equal(["error:Compress Error"], outcome.Events);
        Assert.Contains(log.Of(LogKind.Error), m => m.StartsWith("FileSystemService::PrepareFile - An unhandled exception of type '"));
        Assert.Contains(log.Of(LogKind.Error), m => m.StartsWith("FileSystemService::PrepareFile - Stacktrace: "));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Without_remote_configuration_set_up_warns_and_the_upload_stays_off()
    {
        var service = FileSystemService.Instance;
        host.RunFrames(1);
        Assert.Contains("Unable to read FileSystemService config. Invalid Remote service.", log.Of(LogKind.Warning));
        Assert.False(service.IsEnabled);
        Assert.True(FileSystemLog.HasInstance);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData("yes", true)]
    public void Remote_configuration_switches_the_upload(object? value, bool enabled)
    {
        if (value != null) remote.Values[FileSystemService._sKey_FileSystemLogEnabled] = value;
        var service = StartService();
        Assert.Equal(enabled, service.IsEnabled);
        Assert.Equal(enabled, log.Contains("FileSystemService::OnInitialize - initializing with UUID: " + Id + "."));
    }

    [Fact]
    public void The_identifier_defaults_to_the_installation_one_and_destroying_unsubscribes()
    {
        ServiceContainer.AddService<IRemoteConfig>(remote);
        var service = FileSystemService.Instance;
        host.RunFrames(1);
        Assert.Equal(1, remote.Subscribers);
        remote.Announce();
        Assert.Equal(Installation.Id, service.Uuid);
        Assert.True(log.Contains("initializing with UUID: " + Installation.Id));

        World.DestroyNow(service.Owner);
        Assert.Equal(0, remote.Subscribers);
    }

    [Fact]
    public void The_base_address_can_come_from_the_local_configuration()
    {
        var server = Serve();
        ServiceContainer.AddService<IConfigurationService>(new FakeConfiguration(new() { [FileSystemService.BaseUriSettingKey] = server.BaseAddress }));
        var service = StartService();
        Assert.Equal(server.BaseAddress, service.baseUri);
        var outcome = Upload(service);
        RunUntilEnded(outcome);
        Assert.Equal(["next:True", "completed"], outcome.Events);
    }

    [Theory]
    [InlineData("support.invalid", false, "https://support.invalid/filesys/" + Id + "&PROD")]
    [InlineData("support.invalid:8443", true, "https://support.invalid:8443/filesys/" + Id + "&Sandbox")]
    [InlineData("https://support.invalid/api/", false, "https://support.invalid/api/filesys/" + Id + "&PROD")]
    [InlineData("http://127.0.0.1:5000", false, "http://127.0.0.1:5000/filesys/" + Id + "&PROD")]
    [InlineData("http://localhost:5000", false, "http://localhost:5000/filesys/" + Id + "&PROD")]
    [InlineData("http://support.invalid", false, null)]
    [InlineData("ftp://support.invalid", false, null)]
    [InlineData("https://support.invalid/?key=1", false, null)]
    [InlineData("https://me:pw@support.invalid", false, null)]
    [InlineData("", false, null)]
    public void Upload_addresses(string baseAddress, bool sandbox, string? expected)
    {
        Assert.Equal(expected, FileSystemService.BuildAddress(baseAddress, Id, sandbox)?.AbsoluteUri);
    }

    [Fact]
    public void An_identifier_with_path_characters_stays_one_path_segment()
    {
        var address = FileSystemService.BuildAddress("support.invalid", "../x/y", false);
        Assert.Equal("/filesys/..%2Fx%2Fy&PROD", address!.AbsolutePath);
    }
}
