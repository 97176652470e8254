/*
 * Checks buying characters with studs, from the price check to what is left on disk. Shop builds a
 * started game with a given balance; each test then calls PurchaseCharacter or
 * PurchaseCurrentCharacter and looks at the wallet, the character and the calls recorded by the
 * fake screens. A purchase that goes through leads to a reveal, a refused one to a shrug with the
 * balance untouched.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Progression;

[Collection("Engine")]
public class PurchaseTests
{
    /// <summary>
    /// Nobody is owned at first, so ada and bo both cost 1000 and the next one after a purchase
    /// costs 3000. The hidden zed is in the catalogue but not in the roster. Start has to come
    /// first, as it creates the wallet and loads the data that the run controller builds the roster
    /// from.
    /// </summary>
    static Progress Shop(int studs)
    {
        var progress = new Progress(Catalogue.Of(
            Catalogue.Character("ada", """, "startingCharacter": true """),
            Catalogue.Character("bo"),
            Catalogue.Character("zed", """, "hiddenCharacter": true """)), "1000\n3000");
        progress.Start();
        progress.AddRunController();
        progress.Wallet.EarnCurrency(studs, "Normal");
        // Flushes the starting balance, so a later reload from disk differs from it only by what
        // the purchase itself saved.
        OVPlayerPrefs.Save();
        return progress;
    }

    /// <summary>
    /// The second row has exactly the price: 1000 - 1000 leaves 0 and the purchase still goes
    /// through.
    /// </summary>
    [Theory]
    [InlineData(1500, 500)]
    [InlineData(1000, 0)]
    public void Buying_with_enough_studs_pays_unlocks_reveals_and_saves_at_once(int studs, int left)
    {
        using var progress = Shop(studs);
        var bo = Progress.Character("bo");
        Assert.True(CharacterManager.CanPurchaseCharacter(bo, checkPrice: true));
        Assert.True(CharacterManager.IsAnyCharacterAvailableForPurchase());

        CharacterManager.PurchaseCharacter(bo);

        Assert.Equal(left, progress.Wallet.TotalStuds.Value);
        Assert.True(bo.Unlocked);
        Assert.True(bo.carData!.Unlocked);
        Assert.Contains("Reveal:bo", progress.Screens.Calls);
        Assert.DoesNotContain("Shrug", progress.Screens.Calls);
        // The newest owned character leads the roster, so bo moves ahead of ada.
        Assert.Equal("bo", Progress.RosterNames()[0]);
        // Even with the price left out of the question, an owned character cannot be bought again.
        Assert.False(CharacterManager.CanPurchaseCharacter(bo, checkPrice: false));

        // The test does not save before this reload, so the values below prove that the purchase
        // flushed them.
        KeyValueStore.Load();
        Assert.Equal(left, OVPlayerPrefs.GetInt("TotalStuds", -1));
        Assert.Equal(0, OVPlayerPrefs.GetInt("bo_unlockIndex", -1));
        Assert.Equal(1, OVPlayerPrefs.GetInt("bo_Car_car_unlocked", -1));
        progress.AssertNoErrors();
    }

    [Fact]
    public void Buying_without_enough_studs_changes_nothing_and_the_character_shrugs()
    {
        // One stud short of the price of 1000.
        using var progress = Shop(999);
        var bo = Progress.Character("bo");
        var roster = Progress.RosterNames();
        Assert.False(CharacterManager.CanPurchaseCharacter(bo, checkPrice: true));
        // Without the price check the answer is only whether bo is on offer, which it is.
        Assert.True(CharacterManager.CanPurchaseCharacter(bo, checkPrice: false));
        Assert.False(CharacterManager.IsAnyCharacterAvailableForPurchase());

        CharacterManager.PurchaseCharacter(bo);

        Assert.Equal(999, progress.Wallet.TotalStuds.Value);
        Assert.False(bo.Unlocked);
        Assert.Equal(roster, Progress.RosterNames());
        // The list is compared whole, so a reveal or a carousel update would fail the test as
        // well.
        Assert.Equal(["Shrug"], progress.Screens.Calls);
    }

    [Fact]
    public void An_owned_character_or_one_outside_the_roster_is_never_paid_for()
    {
        using var progress = Shop(5000);
        var ada = Progress.Character("ada");
        CharacterManager.PurchaseCharacter(ada);
        // 5000 - 1000 leaves 4000, enough for the next price of 3000, so the refusals that follow
        // cannot come from a lack of studs.
        Assert.Equal(4000, progress.Wallet.TotalStuds.Value);

        CharacterManager.PurchaseCharacter(ada);
        CharacterManager.PurchaseCharacter(Progress.Character("zed"));
        CharacterManager.PurchaseCharacter(null);

        Assert.Equal(4000, progress.Wallet.TotalStuds.Value);
        Assert.False(Progress.Character("zed").Unlocked);
        Assert.Equal(3, progress.Screens.Calls.Count(c => c == "Shrug"));
    }

    [Fact]
    public void The_current_character_is_the_one_bought_from_the_intro()
    {
        using var progress = Shop(1000);
        Assert.Equal("ada", CharacterManager.CurrentCharacter!.characterName);
        CharacterManager.PurchaseCurrentCharacter();
        Assert.True(Progress.Character("ada").Unlocked);
        Assert.Equal(0, progress.Wallet.TotalStuds.Value);
        // Owning ada moves the price for bo on to the second entry of the table.
        Assert.Equal(3000, CharacterManager.GetPriceForCharacter(Progress.Character("bo")));
    }
}
