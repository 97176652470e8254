/*
 * Checks who is in the roster, in what order, and which character is current. Tests that need
 * saved progress write the keys before Progress.Start, because the save details are read from
 * them; AddRunController then builds the roster for its game type and picks the current character.
 * From there the tests unlock, lock, buy or select and compare the roster, the save details and
 * the stored keys. A character's unlock index drives much of this: -1 means locked, and higher
 * numbers were unlocked later.
 */
using Ospreyvale;
using Tinker;
using GameTypes = GameManager.GameTypes;

namespace Game.Tests.Progression;

[Collection("Engine")]
public class RosterTests
{
    /// <summary>
    /// Four characters without fixed prices, listed in alphabetical order, with ada as the starting
    /// one; tests unlock them in another order so that the two orders cannot be confused.
    /// </summary>
    static string Four() => Catalogue.Of(
        Catalogue.Character("ada", """, "startingCharacter": true """),
        Catalogue.Character("bo"),
        Catalogue.Character("cy"),
        Catalogue.Character("di"));

    [Fact]
    public void Unlocking_numbers_characters_in_the_order_they_were_unlocked_and_the_latest_leads()
    {
        using var progress = new Progress(Four(), "0");
        progress.Start();
        progress.AddRunController();
        var carsUpdated = 0;
        CharacterManager.onAvailableCarsUpdated += () => carsUpdated++;

        // With cy, ada and di unlocked in turn, the indexes become 0, 1 and 2. The roster lists
        // them from the highest down, giving di, ada, cy, and the locked bo comes last.
        foreach (var name in new[] { "cy", "ada", "di" }) CharacterManager.UnlockCharacter(Progress.Character(name));

        Assert.Equal(0, Progress.Character("cy").saveDetails!.unlockIndex);
        Assert.Equal(1, Progress.Character("ada").saveDetails!.unlockIndex);
        Assert.Equal(2, Progress.Character("di").saveDetails!.unlockIndex);
        Assert.Equal(-1, Progress.Character("bo").saveDetails!.unlockIndex);
        // The fallback of -5 cannot be mistaken for the -1 of a locked character, so this proves
        // that the index was stored.
        Assert.Equal(1, OVPlayerPrefs.GetInt("ada_unlockIndex", -5));
        Assert.True(Progress.Character("di").carData!.Unlocked);
        Assert.Equal(["di", "ada", "cy", "bo"], Progress.RosterNames());
        // The event and the carousel update come once for each character that was newly unlocked.
        Assert.Equal(3, carsUpdated);
        Assert.Equal(3, progress.Screens.Calls.Count(c => c == "Carousel"));

        // Unlocking again, or a character that is not in the roster, changes nothing.
        CharacterManager.UnlockCharacter(Progress.Character("cy"));
        // Null is accepted and ignored, and cy keeps its index of 0 instead of becoming the
        // latest.
        CharacterManager.UnlockCharacter(null);
        Assert.Equal(0, Progress.Character("cy").saveDetails!.unlockIndex);
        Assert.Equal(3, carsUpdated);
    }

    [Fact]
    public void Locking_takes_the_character_and_its_car_back_and_resets_its_look()
    {
        using var progress = new Progress(Four(), "0");
        progress.Start();
        var bo = Progress.Character("bo");
        CharacterManager.UnlockCharacter(bo);
        // Gives the look a value other than the default, so that the reset done by locking can be
        // seen.
        bo.saveDetails!.currentWheelName.Value = "Chrome";

        CharacterManager.LockCharacter(bo);

        Assert.False(bo.Unlocked);
        // Locking writes -1 rather than removing the key; a missing key would return the fallback
        // of 5.
        Assert.Equal(-1, OVPlayerPrefs.GetInt("bo_unlockIndex", 5));
        Assert.False(bo.carData!.Unlocked);
        Assert.Equal("", bo.saveDetails.currentWheelName.Value);
        // The reset car name is the character's own car, not an empty text as for the wheel.
        Assert.Equal("bo_Car", bo.saveDetails.currentCarName.Value);
    }

    [Fact]
    public void The_roster_lists_owned_characters_latest_first_then_free_locked_ones_then_priced_ones()
    {
        // The catalogue order differs from the expected one throughout: priced stands first but
        // must end last, and third stands before second. The hidden character and the one of
        // another game type must drop out.
        using var progress = new Progress(Catalogue.Of(
            Catalogue.Character("priced", """, "overridePrice": 750 """),
            Catalogue.Character("free"),
            Catalogue.Character("first"),
            Catalogue.Character("third"),
            Catalogue.Character("second"),
            Catalogue.Character("secret", """, "hiddenCharacter": true """),
            Catalogue.Character("elsewhere", """, "gameType": "Rarevad" """)), "0");
        // These are set before Start so that the three characters are already owned when their
        // save details are read.
        OVPlayerPrefs.SetInt("first_unlockIndex", 0);
        OVPlayerPrefs.SetInt("second_unlockIndex", 1);
        OVPlayerPrefs.SetInt("third_unlockIndex", 2);
        progress.Start();
        progress.AddRunController();

        // Owned characters come by falling index, 2, 1, 0; then the locked one without a fixed
        // price, then the one with a fixed price of 750.
        Assert.Equal(["third", "second", "first", "free", "priced"], Progress.RosterNames());
        Assert.True(CharacterManager.IsCharacterAvailable(Progress.Character("free")));
        Assert.False(CharacterManager.IsCharacterAvailable(Progress.Character("secret")));
        // Availability can be asked for another game type than the running one, while the roster
        // holds only characters of the running type, so elsewhere is not in the array.
        Assert.True(CharacterManager.IsCharacterAvailable(Progress.Character("elsewhere"), GameTypes.Rarevad));
        Assert.False(Progress.Character("elsewhere").IsCharacterInCharactersArray());
    }

    [Fact]
    public void A_fresh_install_starts_on_the_starting_character_and_the_intro_gives_it_away_for_nothing()
    {
        using var progress = new Progress();
        progress.Start();
        var game = progress.AddRunController();

        Assert.True(CharacterManager.ShouldShowIntroPanel());
        var first = CharacterManager.CurrentCharacter!;
        Assert.True(first.startingCharacter);
        Assert.Equal("mila", first.characterName);
        Assert.Equal("mila", OVPlayerPrefs.GetString("CurrentCharacter_Pallory"));
        // The shipped table starts with 0, so the first character costs nothing and an empty
        // wallet can pay for it.
        Assert.Equal(0, CharacterManager.GetPriceForCharacter(first));
        Assert.True(CharacterManager.CanPurchaseCharacter(first, checkPrice: true));

        CharacterManager.PurchaseCurrentCharacter();

        Assert.True(first.Unlocked);
        Assert.Equal(0, first.saveDetails!.unlockIndex);
        Assert.False(CharacterManager.ShouldShowIntroPanel());
        // The order is part of the check: the carousel is updated by the unlock, then the reveal
        // is shown, and the tutorial is told of the purchase last.
        Assert.Equal(["Carousel", "Reveal:mila", "Tutorial"], progress.Screens.Calls);
        // Buying saves at once.
        KeyValueStore.Load();
        Assert.Equal(0, OVPlayerPrefs.GetInt("mila_unlockIndex", -1));
        // One character is owned now, so otto is priced by the second entry of the shipped table.
        Assert.Equal(2500, CharacterManager.GetPriceForCharacter(Progress.Character("otto")));
        Assert.Equal(GameTypes.Pallory, game.gameType);
        progress.AssertNoErrors();
    }

    [Theory]
    [InlineData("", null, "ada")] // nothing saved and nothing owned: the starting character
    [InlineData("", "cy", "cy")] // nothing saved: the first owned one
    [InlineData("bo", "cy", "bo")] // the saved choice, owned or not
    [InlineData("gone", "cy", "ada")] // a name that no longer exists: the starting character
    public void The_current_character_is_the_saved_one_else_the_first_owned_else_the_starting_one(string saved, string? owned, string expected)
    {
        using var progress = new Progress(Four(), "0");
        // An empty text stands for no saved choice: the key is left out altogether instead of
        // being stored empty.
        if (saved.Length > 0) OVPlayerPrefs.SetString("CurrentCharacter_Pallory", saved);
        if (owned != null) OVPlayerPrefs.SetInt(owned + "_unlockIndex", 0);
        progress.Start();
        // Adding the run controller makes the choice, so both keys above have to be in place
        // before it.
        progress.AddRunController();
        Assert.Equal(expected, CharacterManager.CurrentCharacter!.characterName);
        // The result is written back, so a saved name that no longer exists is replaced: "gone"
        // becomes "ada".
        Assert.Equal(expected, OVPlayerPrefs.GetString("CurrentCharacter_Pallory"));
    }

    [Fact]
    public void Without_a_starting_character_a_lost_choice_falls_back_to_the_first_of_the_roster()
    {
        using var progress = new Progress(Catalogue.Of(Catalogue.Character("bo"), Catalogue.Character("cy")), "0");
        OVPlayerPrefs.SetString("CurrentCharacter_Pallory", "gone");
        OVPlayerPrefs.SetInt("cy_unlockIndex", 0);
        progress.Start();
        progress.AddRunController();
        // The fallback follows the roster and not the catalogue: cy is owned and therefore leads,
        // although bo is listed first.
        Assert.Equal("cy", CharacterManager.CurrentCharacter!.characterName);
    }

    [Fact]
    public void Setting_the_current_character_saves_it_only_while_there_is_a_run_controller()
    {
        using var progress = new Progress(Four(), "0");
        progress.Start();
        // The saved choice is kept for each game type, and without a run controller there is none
        // to save it under.
        CharacterManager.CurrentCharacter = Progress.Character("bo");
        Assert.False(OVPlayerPrefs.HasKey("CurrentCharacter_Pallory"));
        progress.AddRunController(GameTypes.Starlume);
        CharacterManager.CurrentCharacter = Progress.Character("di");
        Assert.Equal("di", OVPlayerPrefs.GetString("CurrentCharacter_Starlume"));
        CharacterManager.CurrentCharacter = null;
        // Clearing the current character leaves the saved choice alone, so it can still be found
        // at the next start.
        Assert.Equal("di", OVPlayerPrefs.GetString("CurrentCharacter_Starlume"));
    }
}
