/*
 * Checks what is saved for each character and item, and which of them the game lists and offers.
 * Each test builds a Progress from a small catalogue, calls Start, changes state through
 * DataManager, CharacterManager or the save records, and then reads back the objects, the lists or
 * the raw preference keys. Restart stands for closing and reopening the game, so only what was
 * flushed to the store outlives it. Objects are looked up again after a restart, since those
 * fetched earlier belong to the previous session.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Progression;

[Collection("Engine")]
public class CharacterSaveTests
{
    /// <summary>
    /// The order matters: ada is at index 0 and bo at index 1 in both the catalogue and the save
    /// records. Zigzag and Chrome are there to be worn, reset and locked.
    /// </summary>
    static string Pair() => Catalogue.With(
        [
            Catalogue.Character("ada", """, "startingCharacter": true, "decal": {} """),
            Catalogue.Character("bo", """, "decal": {} """),
        ],
        decals: """, { "itemName": "Zigzag", "quality": "Rare" } """,
        wheels: """, { "itemName": "Chrome", "quality": "Epic" } """);

    [Fact]
    public void Flushed_saves_survive_a_reload_of_the_store_and_unflushed_changes_do_not()
    {
        using var progress = new Progress(Pair(), "0\n100");
        progress.Start();
        progress.AddRunController();
        progress.Wallet.EarnCurrency(500, "Normal");
        // The purchase takes nothing from the wallet here: 500 studs are earned before it and 500
        // are still there after the restart.
        CharacterManager.PurchaseCharacter(Progress.Character("bo"));
        var bo = Progress.Character("bo").saveDetails!;
        bo.currentWheelName.Value = "Chrome";
        bo.currentDecalName.Value = "Zigzag";
        bo.rounds.Value = 7;
        DataManager.Wheels.Single(w => w.itemName == "Chrome").Unlock();
        // This is the dividing line of the test: everything above must come back after the
        // restart, and the 1000 studs earned below must not.
        OVPlayerPrefs.Save();
        progress.Wallet.EarnCurrency(1000, "Normal"); // never flushed

        progress.Restart();

        bo = Progress.Character("bo").saveDetails!;
        // bo was the first character bought, so its index is 0. ada stays locked below even though
        // the catalogue marks it as the starting character.
        Assert.Equal(0, bo.unlockIndex);
        Assert.True(Progress.Character("bo").carData!.Unlocked);
        Assert.Equal("Chrome", bo.currentWheelName.Value);
        Assert.Equal("Zigzag", bo.currentDecalName.Value);
        Assert.Equal(7, bo.rounds.Value);
        Assert.True(DataManager.Wheels.Single(w => w.itemName == "Chrome").Unlocked);
        Assert.Equal(500, progress.Wallet.TotalStuds.Value);
        Assert.False(Progress.Character("ada").Unlocked);
        // The owned character leads the lists.
        Assert.Equal(["bo", "ada"], DataManager.Characters.Select(c => c.characterName));
        progress.AssertNoErrors();
    }

    [Fact]
    public void Save_records_follow_the_catalogue_and_are_found_by_name()
    {
        using var progress = new Progress(Pair(), "0");
        progress.Start();
        var store = DataManager.DataStore!;
        Assert.Equal(store.characters.Length, DataManager.characterSaves.Length);
        // The two arrays run in parallel and share the same objects, so a change made through a
        // character is seen through characterSaves at the same index.
        for (int i = 0; i < store.characters.Length; i++)
            Assert.Same(store.characters[i].saveDetails, DataManager.characterSaves[i]);
        Assert.Same(DataManager.characterSaves[1], DataManager.GetCharacterDetails("bo"));
        Assert.Null(DataManager.GetCharacterDetails("nobody"));
    }

    [Fact]
    public void Resetting_a_character_puts_back_its_own_car_by_name_and_clears_its_items()
    {
        using var progress = new Progress(Pair(), "0");
        progress.Start();
        var ada = Progress.Character("ada").saveDetails!;
        // Every slot is set to something other than its default, so that the reset has a value to
        // undo in each. The car belongs to bo, which shows that ada's own car is restored by name.
        ada.currentCarName.Value = "bo_Car";
        ada.currentDecalName.Value = "Zigzag";
        ada.currentWheelName.Value = "Chrome";
        ada.currentTrailName.Value = "Sparks";
        ada.currentTopperName.Value = "Duck";

        DataManager.ResetCharacter("ada");

        Assert.Equal("ada_Car", ada.currentCarName.Value);
        Assert.Equal(["", "", "", ""], new[] { ada.currentDecalName.Value, ada.currentWheelName.Value, ada.currentTrailName.Value, ada.currentTopperName.Value });
        // The reset must reach the preference store as well as the value in memory.
        Assert.Equal("ada_Car", OVPlayerPrefs.GetString("ada_currentCarName"));
    }

    [Fact]
    public void Locking_an_item_takes_it_off_every_character_that_had_it()
    {
        using var progress = new Progress(Pair(), "0");
        progress.Start();
        var ada = Progress.Character("ada").saveDetails!;
        var bo = Progress.Character("bo").saveDetails!;
        var chrome = DataManager.Wheels.Single(w => w.itemName == "Chrome");
        chrome.Unlock();
        ada.currentWheelName.Value = "Chrome";
        bo.currentWheelName.Value = "Chrome";
        bo.currentDecalName.Value = "Zigzag";
        // ada drives bo's car, so locking that car below has someone to take it from. bo's Zigzag
        // decal is never locked and must stay on.
        ada.currentCarName.Value = "bo_Car";

        chrome.Lock();
        Progress.Character("bo").carData!.Lock();

        Assert.False(chrome.Unlocked);
        // A stored 0 is expected; the default of -1 would show that Lock had not written the key.
        Assert.Equal(0, OVPlayerPrefs.GetInt("Chrome_wheel_unlocked", -1));
        Assert.Equal("", ada.currentWheelName.Value);
        Assert.Equal("", bo.currentWheelName.Value);
        Assert.Equal("Zigzag", bo.currentDecalName.Value);
        // A wheel that is taken off leaves an empty name, but a car falls back to the character's
        // own, so ada goes from "bo_Car" to "ada_Car".
        Assert.Equal("ada_Car", ada.currentCarName.Value);
    }

    [Fact]
    public void Level_decals_are_listed_except_those_of_the_always_owned_game_type()
    {
        using var progress = new Progress(Catalogue.Of(
            Catalogue.Character("ada", """, "decal": {} """),
            Catalogue.Character("rex", """, "gameType": "Rarevad", "decal": {} """)), "0");
        progress.Start();

        // The decal is taken from the catalogue by index because DataManager.Decals leaves it out.
        var rexDecal = DataManager.DataStore!.characters[1].decal!;
        Assert.Equal("rexRarevad", rexDecal.ItemName);
        Assert.Equal("rex_levelRarevad", rexDecal.GetSaveKey());
        // Its flags were read (and it is always owned) though it is never offered.
        Assert.True(rexDecal.Unlocked);
        Assert.DoesNotContain(rexDecal, DataManager.Decals);

        var adaDecal = Progress.Character("ada").decal!;
        Assert.Equal("adaPallory", adaDecal.ItemName);
        // The Pallory key has no suffix, while the other game type adds its name, as in
        // "rex_levelRarevad". Changing either form would lose touch with flags already saved under
        // it.
        Assert.Equal("ada_level", adaDecal.GetSaveKey());
        Assert.Equal("ada_viewed", adaDecal.GetViewedKey());
        Assert.Equal(["", "adaPallory"], DataManager.Decals.Select(d => d.ItemName));
        Assert.Equal(DataManager.Decals, DecalManager.AvailableDecals);
    }

    [Fact]
    public void A_hidden_item_is_listed_once_owned_from_the_next_reordering_on()
    {
        using var progress = new Progress(Catalogue.With(
            [Catalogue.Character("ada")],
            decals: """, { "itemName": "Secret", "hidden": true } """,
            wheels: """, { "itemName": "Ghost", "hidden": true } """), "0");
        progress.Start();
        Assert.DoesNotContain(DataManager.Wheels, w => w.itemName == "Ghost");
        Assert.DoesNotContain(DataManager.Decals, d => d.itemName == "Secret");
        // Hidden items are missing from the DataManager lists, so both are taken from the data
        // store, which holds the whole catalogue.
        var ghost = DataManager.DataStore!.wheels.Single(w => w.itemName == "Ghost");
        var secret = DataManager.DataStore!.decals.Single(d => d.itemName == "Secret");
        var heard = 0;
        DataManager.onItemOrderUpdated += () => heard++;

        ghost.Unlock();
        secret.Unlock();
        // Unlocking alone does not touch the list; the item appears once OrderByUnlocked has run.
        Assert.DoesNotContain(ghost, DataManager.Wheels);
        DataManager.OrderByUnlocked();

        Assert.Contains(ghost, DataManager.Wheels);
        // A decal dropped while hidden comes back too, without waiting for a restart.
        Assert.Contains(secret, DataManager.Decals);
        Assert.Contains(secret, DecalManager.AvailableDecals);
        // Two unlocks and one reordering raise the event once in total, so listeners are not
        // called for each unlock.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_hidden_characters_level_decal_is_offered_only_while_the_character_is_owned()
    {
        using var progress = new Progress(Catalogue.Of(
            Catalogue.Character("ada", """, "startingCharacter": true """),
            Catalogue.Character("zed", """, "hiddenCharacter": true, "decal": {} """)), "0");
        progress.Start();
        var zed = DataManager.DataStore!.characters[1];
        // The two lists differ here: DataManager.Decals holds the decal whether or not zed is
        // owned, while DecalManager.AvailableDecals also asks for ownership and picks up the
        // unlock with no reordering call.
        Assert.Contains(zed.decal!, DataManager.Decals);
        Assert.DoesNotContain(zed.decal!, DecalManager.AvailableDecals);
        // Without a run controller the roster holds every character, hidden ones too, so it can be unlocked.
        Assert.Contains(zed, CharacterManager.Characters!);

        CharacterManager.UnlockCharacter(zed);
        Assert.Contains(zed.decal!, DecalManager.AvailableDecals);
    }

    [Fact]
    public void The_gift_flag_is_seeded_once_and_every_change_is_flushed_at_once()
    {
        using var progress = new Progress(Catalogue.Of(Catalogue.Character("ada", """, "isGift": true """)), "0");
        progress.Start();
        var ada = Progress.Character("ada");
        Assert.True(ada.IsGift);
        ada.IsGift = false;
        // The store is loaded again with no Save call in between, so the flag stays false only if
        // the setter flushed it.
        KeyValueStore.Load();
        Assert.False(ada.IsGift);

        // A later start keeps the player's flag rather than the asset's.
        progress.Restart();
        Assert.False(Progress.Character("ada").IsGift);
    }

    [Fact]
    public void A_missing_catalogue_is_reported_and_leaves_empty_lists()
    {
        using var progress = new Progress("{ \"characters\": [] }", "0");
        // The file has to go before Start, which is when the catalogue is read.
        File.Delete(Path.Combine(AppInfo.ContentPath, "Resources", "Data", "DataStore.json"));
        progress.Start();
        Assert.Contains(progress.Log.Of(Tinker.LogKind.Error), m => m.Contains("Data/DataStore", StringComparison.Ordinal));
        Assert.Empty(DataManager.Characters);
        Assert.Null(DataManager.DefaultProfile);
        // The roster may be null or empty after a failed load; both are accepted.
        Assert.Empty(CharacterManager.Characters ?? []);
    }
}
