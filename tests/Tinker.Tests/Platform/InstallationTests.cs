/*
 * Checks that an installation identifier is made once, stored in a file and read back, and that
 * unusable contents are replaced. Each test has its own temporary folder, which the constructor
 * sets as the data path only after resetting the engine; Dispose resets again before deleting it.
 */
using Tinker.Testing;

namespace Tinker.Tests.Platform;

[Collection("Engine")]
public sealed class InstallationTests : IDisposable
{
    readonly string folder;

    public InstallationTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        folder = Directory.CreateTempSubdirectory("tinker-install-").FullName;
        AppInfo.SetPersistentDataPath(folder);
    }

    public void Dispose()
    {
        EngineReset.ResetAll();
        Directory.Delete(folder, true);
    }

    string IdFile => Path.Combine(folder, Installation.FileName);

    [Fact]
    public void The_identifier_is_made_once_and_kept_across_runs()
    {
        var first = Installation.Id;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, File.ReadAllText(IdFile));
        Installation.Reset();
        Assert.Equal(first, Installation.Id);
    }

    /// <summary>
    /// A path, upper-case hex of the right length and an empty file: none has the form of 32
    /// lower-case hex digits.
    /// </summary>
    [Theory]
    [InlineData("../../etc")]
    [InlineData("ABCDEF0123456789ABCDEF0123456789")]
    [InlineData("")]
    public void A_damaged_file_is_replaced_with_a_new_identifier(string stored)
    {
        File.WriteAllText(IdFile, stored);
        var id = Installation.Id;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(IdFile));
    }
}
