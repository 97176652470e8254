/*
 * Checks that the stream service keeps paths inside the persistent data folder and shares one
 * stream between the holders of a path. The base class supplies the temporary folder, the host and
 * the log capture. A refused path gives false, a null stream and one logged error, while an
 * accepted one counts as open until its last holder lets go.
 */
using Quillmoth.FileUtilities;
using Tinker;

namespace Game.Tests.Logging;

[Collection("Engine")]
public class FileStreamServiceTests : DataFolderTest
{
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("logs/../../outside.txt")]
    [InlineData("/tmp/outside.txt")]
    [InlineData("")]
    public void Paths_that_leave_the_folder_are_refused(string path)
    {
        var service = FolderFileStreamService.ForPersistentData();
        Assert.False(service.TryGetFileStream(path, out var stream));
        Assert.Null(stream);
        Assert.Single(log.Of(LogKind.Error));
        Assert.Equal(0, service.OpenCount);
    }

    [Fact]
    public void One_path_gives_one_shared_stream_until_its_last_holder_releases_it()
    {
        var service = FolderFileStreamService.ForPersistentData();
        Assert.True(service.TryGetFileStream("logs/shared.txt", out var first));
        Assert.True(service.TryGetFileStream("logs/shared.txt", out var second));
        Assert.Same(first, second);
        Assert.Equal(1, service.OpenCount);

        first!.WriteLine("one");
        service.ReleaseFileStream(first);
        // Two successful requests need two releases: the first leaves one holder and a usable
        // stream, the second disposes it and brings OpenCount to 0.
        Assert.False(second!.IsDisposed);
        second.WriteLine("two");
        service.ReleaseFileStream(second);
        Assert.True(second.IsDisposed);
        Assert.Equal(0, service.OpenCount);

        // Opening the file again carries on after what it holds.
        Assert.True(service.TryGetFileStream("logs/shared.txt", out var again));
        again!.WriteLine("three");
        service.ReleaseFileStream(again);
        var nl = Environment.NewLine;
        Assert.Equal("one" + nl + "two" + nl + "three" + nl, File.ReadAllText(DataPath("logs/shared.txt")));
    }
}
