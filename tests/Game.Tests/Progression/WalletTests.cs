/*
 * Checks the wallet: its single persistent object, the stud total, the total level and the names
 * under which text can show them. Progress.Start creates the wallet, which takes its totals from
 * the saved keys, so tests that need earlier progress write those keys first. Earning and spending
 * then change an observable value, and the tests compare that value, the stored key, the callbacks
 * and the error log.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Progression;

[Collection("Engine")]
public class WalletTests
{
    [Fact]
    public void The_wallet_lives_on_one_persistent_object_that_a_second_start_does_not_duplicate()
    {
        using var progress = new Progress();
        progress.Start();
        var wallet = progress.Wallet;
        Assert.Equal(PersistentManager.OBJECT_NAME, wallet.Owner.Name);
        Assert.True(wallet.Owner.IsPersistent);
        // The second call has to find the existing wallet and keep it: another object would split
        // the totals and the observers between two wallets.
        PersistentManager.Initialize();
        Assert.Single(Scenes.FindAll<PersistentManager>());
        Assert.Same(wallet, PersistentManager.Instance);
    }

    [Fact]
    public void Earning_and_spending_move_the_saved_total_and_call_back()
    {
        using var progress = new Progress();
        // Earning must add to the saved balance, so 40 + 60 gives 100; a wallet that ignored the
        // key would end at 60.
        OVPlayerPrefs.SetInt("TotalStuds", 40);
        progress.Start();
        var wallet = progress.Wallet;
        var heard = new List<int>();
        wallet.TotalStuds.AddObserver(() => heard.Add(wallet.TotalStuds.Value));

        wallet.EarnCurrency(60, "Level_Up_Reward");
        Assert.Equal(100, OVPlayerPrefs.GetInt("TotalStuds"));

        var calls = new List<string>();
        // The balance is 100, so 101 is refused and exactly 100 is paid. The last call finds 0
        // studs and is refused too, and shows that both callbacks may be null.
        wallet.SpendCurrency(101, "Chrome", "Wheel", () => calls.Add("paid"), () => calls.Add("refused"));
        wallet.SpendCurrency(100, "Chrome", "Wheel", () => calls.Add("paid"), () => calls.Add("refused"));
        wallet.SpendCurrency(1, "Chrome", "Wheel", null, null);

        Assert.Equal(["refused", "paid"], calls);
        Assert.Equal(0, wallet.TotalStuds.Value);
        Assert.Equal(0, OVPlayerPrefs.GetInt("TotalStuds", -1));
        // Observers hear only real changes: one entry for earning, one for the paid purchase and
        // none for the two refusals.
        Assert.Equal([100, 0], heard);
    }

    [Fact]
    public void Negative_amounts_never_move_studs_and_a_full_wallet_stays_full()
    {
        using var progress = new Progress();
        progress.Start();
        var wallet = progress.Wallet;
        wallet.EarnCurrency(50, "Normal");
        var calls = new List<string>();

        wallet.EarnCurrency(-20, "Normal");
        // A negative price is below the balance and would add studs if subtracted, so it is
        // refused like one that cannot be paid.
        wallet.SpendCurrency(-1000, "Chrome", "Wheel", () => calls.Add("paid"), () => calls.Add("refused"));
        Assert.Equal(50, wallet.TotalStuds.Value);
        Assert.Equal(["refused"], calls);
        // One error for the negative earning and one for the negative price.
        Assert.Equal(2, progress.Log.Of(LogKind.Error).Count());

        // 50 + int.MaxValue does not fit in an int and would wrap to a negative number; the total
        // stops at int.MaxValue instead, and further earnings leave it there.
        wallet.EarnCurrency(int.MaxValue, "Stud_Doubler");
        wallet.EarnCurrency(int.MaxValue, "Normal");
        Assert.Equal(int.MaxValue, wallet.TotalStuds.Value);
    }

    /// <summary>
    /// Each mode adds its level minus 1: levels 3 and 2 give 1 + 2 + 1 = 4. A stored level of 0
    /// adds nothing rather than taking 1 away. In the last row 60 and 2 give 1 + 59 + 1 = 61;
    /// PlayerLevelPallory is ignored, because Pallory's level is kept under the key without a
    /// suffix.
    /// </summary>
    [Theory]
    [InlineData(new[] { "PlayerLevel=3", "PlayerLevelRarevad=2" }, 4)]
    [InlineData(new string[0], 1)]
    [InlineData(new[] { "PlayerLevel=1", "PlayerLevelNone=5", "PlayerLevelStarlume=0" }, 5)]
    [InlineData(new[] { "PlayerLevel=60", "PlayerLevelStarlume=2", "PlayerLevelPallory=9" }, 61)]
    public void The_total_level_is_one_plus_the_levels_gained_in_every_mode(string[] levels, int total)
    {
        using var progress = new Progress();
        foreach (var entry in levels)
        {
            var parts = entry.Split('=');
            OVPlayerPrefs.SetInt(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        progress.Start();
        Assert.Equal(total, progress.Wallet.TotalPlayerLevel.Value);
        // Switching worlds opens with the first level gained, in whichever mode it was.
        Assert.Equal(total > 1, progress.Wallet.CanSwitchWorlds);
    }

    [Fact]
    public void A_level_up_counts_once_the_total_is_worked_out_again()
    {
        using var progress = new Progress();
        progress.Start();
        OVPlayerPrefs.SetInt("PlayerLevelStarlume", 4);
        // The total is worked out at the start and kept, so writing the key alone does not change
        // it; UpdateTotalLevel has to be called after a level up.
        Assert.Equal(1, progress.Wallet.TotalPlayerLevel.Value);
        progress.Wallet.UpdateTotalLevel();
        Assert.Equal(4, progress.Wallet.TotalPlayerLevel.Value);
    }

    [Fact]
    public void Text_bindings_find_the_wallet_by_name()
    {
        using var progress = new Progress();
        progress.Start();
        progress.Wallet.EarnCurrency(12, "Normal");
        Assert.Equal(12, Observable<int>.Find("PersistentManager.TotalStuds").Value);
        // The lookup returns the wallet's own observable and not a copy, so text bound by name
        // follows later changes.
        Assert.Same(progress.Wallet.TotalRounds, Observable<int>.Find("PersistentManager.TotalRounds"));
    }
}
