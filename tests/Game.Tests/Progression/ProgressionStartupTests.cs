/*
 * Runs the progression code inside a whole game instead of through the fixture's own start. Two
 * tests boot the main scene on the shipped content: one checks the order of the controllers and
 * what they loaded, the other tears them down and checks that nothing is left behind. The last
 * plays a run through to the crash and follows its result into the character's save and the
 * wallet.
 */
using Game.Tests.Race;
using LaneRacer;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Progression;

[Collection("Engine")]
public class ProgressionStartupTests
{
    /// <summary>
    /// Boots the main scene and runs two frames, so that the scene's objects have had frames to run
    /// in before a test looks at them. The results are read from static managers, which is why
    /// callers can ignore the returned host.
    /// </summary>
    static HeadlessHost Boot()
    {
        var host = new HeadlessHost(GameContent.CreateHooks());
        host.Boot(LaneRacer.Scenes.MainScene.Name);
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void Start_up_loads_the_catalogue_before_the_wallet_and_the_roster_and_the_scene_finds_the_first_character()
    {
        // Progress.Start is not called here: the fixture only supplies a clean install, and the
        // boot has to do the loading.
        using var progress = new Progress();
        var names = GameLoader.Controllers.Select(c => c.Name).ToList();
        int data = names.IndexOf("DataManager"), wallet = names.IndexOf("PersistentManager"), roster = names.IndexOf("CharacterManager");
        // The order matters because the later controllers build on the earlier ones: saved values
        // need the preferences, and the roster needs the catalogue. The joined names are the
        // failure message.
        Assert.True(names.IndexOf("OVPlayerPrefs") < data && data < wallet && wallet < roster, string.Join(", ", names));

        Boot();

        Assert.Equal(5, DataManager.Characters.Length);
        Assert.NotNull(PersistentManager.Instance);
        Assert.NotNull(CharacterManager.CharacterPrices);
        Assert.Equal(5, CharacterManager.Characters!.Length);
        Assert.Equal("mila", CharacterManager.CurrentCharacter!.characterName);
        Assert.NotNull(DataManager.DefaultCar);
        var mila = CharacterManager.CurrentCharacter;
        Assert.NotNull(mila.characterModel);
        Assert.NotNull(mila.m_pet);
        Assert.NotNull(mila.carData);
        Assert.Equal("milaPallory", mila.decal!.ItemName);
        // Distinct folds the five game types into one entry, so a single character of another type
        // would fail this.
        Assert.Equal(["Pallory"], DataManager.Characters.Select(c => c.gameType.ToString()).Distinct());
        progress.AssertNoErrors();
    }

    [Fact]
    public void The_reload_teardown_clears_the_roster_the_wallet_and_the_catalogue()
    {
        using var progress = new Progress();
        Boot();
        // Kept so that the store loaded after the teardown can be compared with it by reference.
        var store = DataManager.DataStore;
        Assert.NotNull(store);

        Scenes.FindFirst<GameLoader>()!.DestroyOtherControllers();

        Assert.Null(CharacterManager.CurrentCharacter);
        Assert.Null(CharacterManager.Characters);
        Assert.Null(CharacterManager.CharacterPrices);
        Assert.Null(PersistentManager.Instance);
        // Inactive objects are searched too, so a wallet object that was merely switched off would
        // still be found.
        Assert.Null(Scenes.FindObject(PersistentManager.OBJECT_NAME, includeInactive: true));
        Assert.Null(DataManager.DataStore);
        Assert.Empty(DataManager.Characters);
        Assert.Empty(DataManager.Decals);
        Assert.Empty(DataManager.Wheels);
        Assert.Empty(DataManager.characterSaves);
        Assert.Empty(DecalManager.AvailableDecals);
        // The asset was let go: starting again reads a fresh one.
        DataManager.Initialize();
        Assert.NotSame(store, DataManager.DataStore);
        Assert.Equal(5, DataManager.Characters.Length);
    }

    [Fact]
    public void A_run_saves_its_character_and_game_over_counts_the_run_for_the_wallet_and_the_character()
    {
        var run = new MainRun(tutorialDone: true);
        var mila = CharacterManager.CurrentCharacter!;
        Assert.Equal("mila", mila.characterName);
        // Booting has already chosen a character, so the saved choice is removed first; the value
        // read after StartGame must then have been written by the steps in between.
        OVPlayerPrefs.DeleteKey("CurrentCharacter_Pallory");
        run.Game.ShowCharacterSelect();
        run.Game.StartGame(null, null, null);
        Assert.Equal("mila", OVPlayerPrefs.GetString("CurrentCharacter_Pallory"));

        run.Game.studsCollected.Value = 5;
        run.Game.OnCrash();

        Assert.Equal(1, mila.saveDetails!.rounds.Value);
        Assert.Equal(1, OVPlayerPrefs.GetInt("mila_rounds"));
        Assert.Equal(1, PersistentManager.Instance!.TotalRounds.Value);
        // The 5 studs collected in the run end as 10 in the wallet, so the total is not a plain
        // copy of studsCollected.
        Assert.Equal(10, PersistentManager.Instance.TotalStuds.Value);
        // The run counts for the character that played it and not for others such as otto.
        Assert.Equal(0, OVPlayerPrefs.GetInt("otto_rounds", 0));
    }
}
