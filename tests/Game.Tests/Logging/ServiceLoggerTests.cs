/*
 * Checks the service loggers with their file mirror, the log writer chosen at start-up, the frame
 * counter and the type restriction attribute. Logger output is read back in two places:
 * `log.Entries` for the prefixed messages, and a MemoryStream inside a SharedStream for what a log
 * file would receive. FixedFrame and RecordingService replace the engine's frame count and file
 * service, so the file line is predictable and released streams can be counted. `log` and `host`
 * are inherited from DataFolderTest.
 */
using System.Text;
using Quillmoth.EditorTools;
using Quillmoth.FileUtilities;
using Quillmoth.LogUtilities;
using Tinker;

namespace Game.Tests.Logging;

[Collection("Engine")]
public class ServiceLoggerTests : DataFolderTest
{
    /// <summary>
    /// Only the names of these empty types matter: Build&lt;Alpha&gt;() takes "Alpha" for the
    /// "[Alpha]" prefix and for the duplicate error.
    /// </summary>
    sealed class Alpha;
    sealed class Beta;

    sealed class FixedFrame(int frame) : IFrameCountProvider
    {
        public int GetFrameCount() => frame;
    }

    sealed class RecordingService : IFileStreamService
    {
        public readonly List<SharedStream> Released = new();

        /// <summary>
        /// Refuses every path, since the mirror test hands its stream straight to the logger's
        /// constructor and needs this service only for the release.
        /// </summary>
        public bool TryGetFileStream(string path, out SharedStream? sharedStream)
        {
            sharedStream = null;
            return false;
        }

        public void ReleaseFileStream(SharedStream stream) => Released.Add(stream);
    }

    [Fact]
    public void A_service_type_gets_one_logger_only()
    {
        var builder = new ServiceLoggerBuilder(null);
        builder.Build<Alpha>();
        var error = Assert.Throws<InvalidOperationException>(() => builder.Build<Alpha>());
        Assert.Equal("ServiceLogger already created for Alpha!", error.Message);
        // The refused second Alpha must not block another type, and Alpha must stay taken
        // afterwards.
        Assert.NotNull(builder.Build<Beta>());
        Assert.Throws<InvalidOperationException>(() => builder.Build<Alpha>());
    }

    [Fact]
    public void Service_loggers_prefix_the_service_name_at_each_level()
    {
        var logger = new ServiceLoggerBuilder(null).Build<Alpha>();
        logger.Log("hello");
        logger.LogWarning("careful");
        logger.LogError("broken");
        logger.Log(LogType.Assert, "asserted");

        Assert.Equal(
            [(LogKind.Log, "[Alpha] hello"), (LogKind.Warning, "[Alpha] careful"), (LogKind.Error, "[Alpha] broken"), (LogKind.Assert, "[Alpha] asserted")],
            log.Entries);
        Assert.Equal("[Alpha] x", logger.FormatMessage("x"));
    }

    [Fact]
    public void A_logger_with_a_file_mirrors_messages_without_the_prefix_and_releases_the_stream_once()
    {
        var memory = new MemoryStream();
        var stream = new SharedStream(memory);
        var service = new RecordingService();
        var logger = new ServiceLogger("Store", service, stream, new FixedFrame(7));

        logger.LogError("bad");
        // Read before Dispose, so the line must already have reached the memory stream by the time
        // LogError returns.
        var written = Encoding.UTF8.GetString(memory.ToArray());
        // The level is padded to ten characters ("Error" plus five spaces), then come twelve
        // digits and colons, as in 12:34:56:789, and the frame 7 from FixedFrame.
        Assert.Matches(@"^Error     \[[\d:]{12} Frame:7\] bad\r?\n$", written);
        Assert.Equal((LogKind.Error, "[Store] bad"), Assert.Single(log.Entries));

        logger.Dispose();
        logger.Dispose();
        Assert.Same(stream, Assert.Single(service.Released));
        // After Dispose the logger still writes to the engine log, but the stream must not grow.
        // ToArray works on a closed MemoryStream too, so the comparison holds either way.
        logger.Log("after");
        Assert.Equal(written, Encoding.UTF8.GetString(memory.ToArray()));
        Assert.Equal("[Store] after", log.Entries[^1].Message);
    }

    [Fact]
    public void Start_up_gets_the_null_writer_and_no_log_files_are_made()
    {
        Assert.IsType<NullFileLogger>(EngineLogUtilities.InitLogFileWriter(null));
        Assert.IsType<NullFileLogger>(EngineLogUtilities.InitLogFileWriter(FolderFileStreamService.ForPersistentData()));
        // Frames run and a message is logged before the folder is checked, so a folder created
        // late would be caught as well.
        host.RunFrames(2);
        Log.Info("a message that no file receives");
        Assert.False(Directory.Exists(DataPath("Quillmoth")));
        Assert.Null(PersistantDataUtilities.PersistentDataFileStreamService);
    }

    [Fact]
    public async Task Frame_count_provider_is_made_by_its_start_hook_and_follows_the_frames_across_scene_loads()
    {
        SceneCatalog.Register("First", 0, _ => new SceneObject("first-object"));
        SceneCatalog.Register("Second", 1, _ => new SceneObject("second-object"));
        var booted = new HeadlessHost(new StartHooks().Add(LoadMoment.AfterAssembliesLoaded, "FrameCountProvider.Create", FrameCountProvider.Create));
        booted.Boot("First");
        var provider = Assert.IsType<FrameCountProvider>(FrameCountProvider.Instance);
        Assert.Equal("FrameCountProvider", provider.Owner.Name);
        Assert.False(provider.IsDestroyed);

        booted.RunFrames(3);
        // The count equals the frames run since Boot, so booting itself adds none. It carries on
        // over the scene load: 3 + 3 = 6.
        Assert.Equal(3, provider.GetFrameCount());
        Scenes.Load("Second");
        booted.RunFrames(3);
        Assert.Equal("Second", Scenes.Active.Name);
        Assert.False(provider.IsDestroyed);
        Assert.Equal(6, provider.GetFrameCount());
        // Task.Run calls the provider from a pool thread, so the count has to be readable away
        // from the main thread.
        Assert.Equal(6, await Task.Run(provider.GetFrameCount));
    }

    [Fact]
    public void Type_restriction_requires_a_type_and_allows_scene_objects_by_default()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new TypeRestrictedAttribute(null!));
        Assert.Equal("restrictedType", error.ParamName);
        var attribute = new TypeRestrictedAttribute(typeof(ILogger));
        Assert.Same(typeof(ILogger), attribute.RestrictedType);
        Assert.True(attribute.AllowSceneObjects);
        Assert.False(new TypeRestrictedAttribute(typeof(ILogger), false).AllowSceneObjects);
    }
}
