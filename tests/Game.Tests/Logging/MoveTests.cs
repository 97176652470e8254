/*
 * Checks moving a file between two paths that are relative to the persistent data folder. Each row
 * says which files exist and whether overwriting is allowed, then compares the files left behind
 * and the messages logged. A missing source gives a warning whatever the destination holds, while
 * an existing destination without overwrite gives an error and leaves both files as they were.
 */
using Quillmoth.FileUtilities;
using Tinker;

namespace Game.Tests.Logging;

[Collection("Engine")]
public class MoveTests : DataFolderTest
{
    [Theory]
    [InlineData(true, false, false, "source", null, null)]
    [InlineData(true, true, true, "source", null, null)]
    [InlineData(true, true, false, "destination", "Cannot move 'logs/a.txt' to 'old/b.txt', file already exists", null)]
    [InlineData(false, true, true, "destination", null, "Cannot move 'logs/a.txt' to 'old/b.txt, no file at source.")]
    [InlineData(false, false, false, null, null, "Cannot move 'logs/a.txt' to 'old/b.txt, no file at source.")]
    public void Move_within_the_persistent_folder(bool sourceExists, bool destinationExists, bool overwrite,
        string? destinationAfter, string? error, string? warning)
    {
        if (sourceExists) WriteData("logs/a.txt", "source");
        if (destinationExists) WriteData("old/b.txt", "destination");

        PersistantDataUtilities.Move("logs/a.txt", "old/b.txt", overwrite);

        // The destination holds "source" only after a move, and then the source file must be gone.
        bool moved = destinationAfter == "source";
        Assert.Equal(sourceExists && !moved, File.Exists(DataPath("logs/a.txt")));
        if (destinationAfter == null) Assert.False(File.Exists(DataPath("old/b.txt")));
        else Assert.Equal(destinationAfter, File.ReadAllText(DataPath("old/b.txt")));
        Assert.Equal(Expected(error), log.Of(LogKind.Error));
        Assert.Equal(Expected(warning), log.Of(LogKind.Warning));
    }

    /// <summary>
    /// No message means an empty list, so an unexpected error or warning fails the row too.
    /// </summary>
    static string[] Expected(string? message) => message == null ? [] : [message];

    [Fact]
    public void Paths_start_from_the_set_folder_when_one_is_set()
    {
        var other = Path.Combine(dataFolder, "elsewhere");
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(other, "a.txt"), "x");
        // This folder lies inside the temporary one, so it is deleted along with it.
        PersistantDataUtilities.PersistentDataPath = other;

        PersistantDataUtilities.Move("a.txt", "b.txt", false);

        Assert.True(File.Exists(Path.Combine(other, "b.txt")));
        Assert.False(File.Exists(DataPath("b.txt")));
    }
}
