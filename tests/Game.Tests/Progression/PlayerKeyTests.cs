/*
 * Checks the texts under which progress is saved and what a first start leaves stored. A table
 * pairs keys built by PlayerKeys with their literal text, and a second test builds two keys that
 * hold numbers under other cultures. The last test starts a two-character catalogue, checks the
 * values held in memory, then loads the store again from disk, so that only flushed keys can
 * answer. Progress.Start has to run before save details and the wallet are read.
 */
using System.Globalization;
using Ospreyvale;
using Tinker;
using GameTypes = GameManager.GameTypes;

namespace Game.Tests.Progression;

/// <summary>
/// The tests work on static state such as the preference store and the character list. xUnit does
/// not run classes of one collection in parallel with each other, so they cannot disturb that state
/// mid-test.
/// </summary>
[Collection("Engine")]
public class PlayerKeyTests
{
    /// <summary>Saved games are read back by these exact texts: a changed key loses the player's progress.</summary>
    public static TheoryData<string, string> Keys() => new()
    {
        { PlayerKeys.HighScore(GameTypes.Pallory), "HighScore" },
        { PlayerKeys.HighScore(GameTypes.Rarevad), "HighScoreRarevad" },
        { PlayerKeys.PlayerLevel(GameTypes.Starlume), "PlayerLevelStarlume" },
        { PlayerKeys.RoundsSinceLevelUp(GameTypes.None), "RoundsSinceLevelUpNone" },
        { PlayerKeys.TutorialState(GameTypes.Pallory), "TutorialState" },
        { PlayerKeys.PlayerMission(2, GameTypes.Rarevad), "player_mission_2Rarevad" },
        { PlayerKeys.RandomPlayerMission(GameTypes.Pallory, 1), "random_player_mission_Pallory_slot_1" },
        { PlayerKeys.RandomCharacterMission(12, GameTypes.Pallory, 3), "random_character_mission_12_gametype_Pallory_slot_3" },
        { PlayerKeys.CurrentCharacter(GameTypes.Pallory), "CurrentCharacter_Pallory" },
        { PlayerKeys.CurrentCharacter(GameTypes.Rarevad), "CurrentCharacter_Rarevad" },
        { PlayerKeys.UnlockIndex("mila", GameTypes.Pallory), "mila_unlockIndex" },
        { PlayerKeys.UnlockIndex("mila", GameTypes.Rarevad), "mila_unlockIndexRarevad" },
        { PlayerKeys.CurrentCarName("otto", GameTypes.Pallory), "otto_currentCarName" },
        { PlayerKeys.CurrentDecalName("otto", GameTypes.Starlume), "otto_currentDecalNameStarlume" },
        { PlayerKeys.CurrentWheelName("otto", GameTypes.Pallory), "otto_currentWheelName" },
        { PlayerKeys.CurrentTrailName("otto", GameTypes.Pallory), "otto_currentTrailName" },
        { PlayerKeys.CurrentTopperName("otto", GameTypes.Pallory), "otto_currentTopperName" },
        { PlayerKeys.Rounds("juno", GameTypes.Rarevad), "juno_roundsRarevad" },
        { PlayerKeys.CharacterMission("juno", 0, GameTypes.Pallory), "juno_mission_0" },
        { PlayerKeys.IsGift("tilly"), "tillyIsGift" },
        { PlayerKeys.CharacterDecalUnlocked("tilly", GameTypes.Pallory), "tilly_level" },
        { PlayerKeys.CharacterDecalViewed("tilly", GameTypes.Rarevad), "tilly_viewedRarevad" },
        { PlayerKeys.ItemUnlocked("Zigzag", PlayerKeys.DecalKind), "Zigzag_decal_unlocked" },
        { PlayerKeys.ItemViewed("Chrome", PlayerKeys.WheelKind), "Chrome_wheel_viewed" },
        { PlayerKeys.GiftSetStudBonus("Spring"), "SpringStudBonus" },
        { PlayerKeys.StudsCollected("mila"), "milaStuds_Collected" },
    };

    /// <summary>
    /// The rows show two forms. Most keys with a game type append its name but leave Pallory off,
    /// so Pallory gives "HighScore" and Rarevad "HighScoreRarevad"; None counts as a name and is
    /// appended. The random mission keys and CurrentCharacter spell out Pallory too. A row's
    /// expected text is a literal, so it does not follow a change in PlayerKeys.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_have_their_saved_form(string key, string expected) => Assert.Equal(expected, key);

    [Fact]
    public void Keys_with_numbers_are_the_same_in_every_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // The finally block puts the culture back even when an assertion throws; otherwise later
        // code on this thread would format and parse under the test's culture.
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            Assert.Equal("random_character_mission_3_gametype_Starlume_slot_2", PlayerKeys.RandomCharacterMission(3, GameTypes.Starlume, 2));
            CultureInfo.CurrentCulture = new CultureInfo("fa-IR");
            Assert.Equal("player_mission_1", PlayerKeys.PlayerMission(1, GameTypes.Pallory));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_fresh_install_reads_every_default_and_writes_only_the_flushed_gift_flags_and_owned_cars()
    {
        // The two characters differ on purpose: ada is owned by default, is a gift and has a
        // decal, while bo is not owned and belongs to Rarevad, which puts the game type suffix
        // into its keys.
        using var progress = new Progress(Catalogue.Of(
            Catalogue.Character("ada", """, "unlockedByDefault": true, "isGift": true, "decal": {} """),
            Catalogue.Character("bo", """, "gameType": "Rarevad" """)), "0");
        progress.Start();

        var ada = Progress.Character("ada").saveDetails!;
        var bo = Progress.Character("bo").saveDetails!;
        // An owned character has an index of 0 or more and -1 means not owned; ada gets 0 from its
        // default alone.
        Assert.Equal(0, ada.unlockIndex);
        Assert.Equal(-1, bo.unlockIndex);
        // With nothing saved, the car name falls back to the character's own car. The value is
        // only read, not stored, as the missing ada_currentCarName key shows further down.
        Assert.Equal("ada_Car", ada.currentCarName.Value);
        Assert.Equal("bo_Car", bo.currentCarName.Value);
        Assert.Equal("bo_currentCarNameRarevad", bo.currentCarName.Key);
        foreach (var save in new[] { ada, bo })
        {
            Assert.Equal("", save.currentDecalName.Value);
            Assert.Equal("", save.currentWheelName.Value);
            Assert.Equal("", save.currentTrailName.Value);
            Assert.Equal("", save.currentTopperName.Value);
            Assert.Equal(0, save.rounds.Value);
        }
        Assert.Equal(0, progress.Wallet.TotalStuds.Value);
        Assert.Equal(0, progress.Wallet.TotalRounds.Value);
        Assert.Equal(1, progress.Wallet.TotalPlayerLevel.Value);
        // Owning ada does not bring its decal; the two are unlocked separately.
        Assert.False(Progress.Character("ada").decal!.Unlocked);

        // What the first start wrote and flushed is still there after the store is read again from disk.
        KeyValueStore.Load();
        // The fallback of -1 tells a stored 0 from a missing key: bo's flag must really have been
        // written as 0.
        Assert.Equal(1, OVPlayerPrefs.GetInt("adaIsGift", -1));
        Assert.Equal(0, OVPlayerPrefs.GetInt("boIsGift", -1));
        // Owning a character owns its car: the owned character's car keys are written, the other's are not.
        Assert.Equal(1, OVPlayerPrefs.GetInt("ada_Car_car_unlocked", -1));
        Assert.Equal(0, OVPlayerPrefs.GetInt("ada_Car_car_viewed", -1));
        // Being owned by default stays a matter of the catalogue: ada reads as index 0 in memory,
        // yet no unlock index is saved for it.
        Assert.False(OVPlayerPrefs.HasKey("ada_unlockIndex"));
        Assert.False(OVPlayerPrefs.HasKey("bo_Car_car_unlocked"));
        // This is the key that holds whether the character's decal is unlocked, despite its
        // ending.
        Assert.False(OVPlayerPrefs.HasKey("ada_level"));
        Assert.False(OVPlayerPrefs.HasKey("ada_currentCarName"));
        progress.AssertNoErrors();
    }
}
