/*
 * Checks that InstanceLock gives a folder to one holder at a time and refuses a lock file that is
 * a link. Each test uses its own temporary folder, deleted in Dispose.
 */
namespace Tinker.Tests.Storage;

public class InstanceLockTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tinker-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void A_held_folder_refuses_a_second_claim_until_the_first_lets_go()
    {
        // The folder does not exist yet, so acquiring has to create it. Leaving the using block
        // releases the claim.
        using (var first = InstanceLock.TryAcquire(folder, out bool firstRefused, out var firstError))
        {
            Assert.NotNull(first);
            Assert.False(firstRefused);
            Assert.Null(firstError);
            Assert.True(File.Exists(first.LockPath));

            Assert.Null(InstanceLock.TryAcquire(folder, out bool refused, out var error));
            // Refused with no error means that another holder has the folder.
            Assert.True(refused);
            Assert.Null(error);
        }

        using var again = InstanceLock.TryAcquire(folder, out bool refusedAgain, out _);
        Assert.NotNull(again);
        Assert.False(refusedAgain);
    }

    [Fact]
    public void A_lock_file_that_is_a_link_is_not_opened_and_its_target_is_untouched()
    {
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, "precious.txt");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(Path.Combine(folder, InstanceLock.FileName), target);

        Assert.Null(InstanceLock.TryAcquire(folder, out bool refused, out var error));
        // A null result with refused false is a failure of another kind, explained by the error
        // text.
        Assert.False(refused);
        Assert.Contains("link", error);
        Assert.Equal("keep me", File.ReadAllText(target));
    }
}
