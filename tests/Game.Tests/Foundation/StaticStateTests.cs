/*
 * Scans the game assembly for classes holding static state without a registered reset, and lists
 * the offenders in the failure message.
 */
using Tinker;

namespace Game.Tests.Foundation;

public class StaticStateTests
{
    [Fact]
    public void Every_game_class_with_process_wide_state_registers_its_own_reset_or_says_why_it_keeps_it()
    {
        var unregistered = StaticState.HoldersWithoutReset(typeof(GameManager).Assembly).ToList();
        Assert.True(unregistered.Count == 0, unregistered.Count + " without a registered reset:\n" + string.Join("\n", unregistered));
    }
}
