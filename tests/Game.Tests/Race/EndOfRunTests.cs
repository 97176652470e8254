/*
 * Plays runs to their crash with the real panels and follows what comes after: the delayed end
 * panel, the count of score and studs, level-ups, the new-best panel and the way back to the hub.
 * ScreensRun supplies the game, simulated time and input; CrashWithStuds brings a test to the end
 * panel and CountToTheEnd lets its count finish. Score, wallet and panel state live in static
 * managers, so the tests share the Engine collection and each begins with a new ScreensRun. A gold
 * stud is worth 20 and a run's studs are doubled, so one gold stud ends as 40.
 */
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Race;

[Collection("Engine")]
public class EndOfRunTests
{
    /// <summary>The run's studs as the end panel shows them.</summary>
    static string StudsShown(ScreensRun s) =>
        ScreensRun.Find(ScreensRun.Find(s.Panel<EndGamePanel>(), "Studs").GetComponent<RectTransform>()!, "Number").GetComponent<Label>()!.Text;

    static string ScoreShown(ScreensRun s) =>
        ScreensRun.Find(ScreensRun.Find(s.Panel<EndGamePanel>(), "Score").GetComponent<RectTransform>()!, "Number").GetComponent<Label>()!.Text;

    /// <summary>
    /// Formats with the game's own culture, so the expected text has the same digit grouping as the
    /// label.
    /// </summary>
    static string N(int value) => value.ToString("N0", Localisation.Culture);

    /// <summary>Collects gold studs, then crashes and waits for the end panel.</summary>
    static void CrashWithStuds(ScreensRun s, int goldStuds)
    {
        for (int i = 0; i < goldStuds; i++) s.Game.OnCollectableCollected(s.Run.Pickup(LaneRacer.Templates.TrackTemplates.GoldStud));
        s.Game.OnCrash();
        Assert.Equal(GameManager.GameStates.GameOver, s.Game.gameState);
        // The panel appears between 2.4 and 2.6 seconds after the crash; both checks together
        // would catch it coming too early or too late. Callers therefore go on from about 2.6
        // seconds after the crash.
        s.Run.RunSeconds(2.4f);
        Assert.False(s.Showing<EndGamePanel>());
        s.Run.RunSeconds(0.2f);
        Assert.True(s.Showing<EndGamePanel>());
    }

    /// <summary>The end panel's count runs to its end: 3 s of counting, then the doubled studs.</summary>
    static void CountToTheEnd(ScreensRun s) => s.Run.RunSeconds(5f);

    /// <summary>Starts the next run as the hub's carousel does when a character is confirmed.</summary>
    static void StartNextRun(ScreensRun s)
    {
        // The event goes out before StartGame, and the two frames after it let the panels settle
        // before a test reads them.
        GameEventBroadcaster.BroadcastEvent(GameEventBroadcaster.GameEvents.ConfirmCharacterSelect);
        s.Game.StartGame(null, null, null);
        s.Run.Host.RunFrames(2);
    }

    [Fact]
    public void Two_whole_runs_count_up_record_the_best_go_home_with_keys_and_clicks_and_the_store_keeps_it_all()
    {
        var s = new ScreensRun();
        var wallet = PersistentManager.Instance!;
        s.Run.RunSeconds(3f);
        CrashWithStuds(s, goldStuds: 2);
        Assert.Equal("0", StudsShown(s));
        // Counting: numbers climb and tick.
        s.Run.RunSeconds(1.5f);
        // Halfway through the count the exact number depends on timing, so only its range is
        // checked.
        Assert.InRange(s.Panel<EndGamePanel>().zeroValues[0].Value.Value, 0, s.Game.GetTotalScore());
        CountToTheEnd(s);
        // Two gold studs give 2 x 20 = 40, doubled to 80; the wallet below holds the doubled
        // amount as well.
        Assert.Equal(N(80), StudsShown(s));
        Assert.Equal(N(s.Game.GetTotalScore()), ScoreShown(s));
        int best = s.Game.highScore.Value;
        // The best score is recorded once the count has finished, before any key is pressed.
        Assert.Equal(s.Game.GetTotalScore(), best);
        Assert.True(s.Panel<EndGamePanel>().highScoreText!.ActiveSelf);
        Assert.Equal(80, wallet.totalStuds.Value);

        // Return continues: a new best shows its panel, then Return again goes home.
        s.Press(Key.Return);
        Assert.True(s.Showing<HighScorePanel>());
        s.Press(Key.Return);
        Assert.Equal(GameManager.GameStates.Selection, s.Game.gameState);
        Assert.False(s.Showing<HighScorePanel>());
        Assert.False(s.Showing<EndGamePanel>());

        // A second run, ended with clicks: it scores less, so Continue goes straight home.
        StartNextRun(s);
        Assert.True(s.Showing<InGamePanel>());
        Assert.Equal("0", s.Counter("Studs"));
        // This run crashes without the three seconds of racing that the first one had and with one
        // stud fewer, which keeps its score below the best.
        CrashWithStuds(s, goldStuds: 1);
        CountToTheEnd(s);
        Assert.Equal(N(40), StudsShown(s));
        Assert.True(s.Game.GetTotalScore() < best);
        Assert.False(s.Panel<EndGamePanel>().highScoreText!.ActiveSelf);
        s.Click(s.Panel<EndGamePanel>().continueButton!);
        Assert.Equal(GameManager.GameStates.Selection, s.Game.gameState);
        Assert.False(s.Showing<HighScorePanel>());
        Assert.Equal(best, s.Game.highScore.Value);

        // The game is closed and started again: studs, best score and rounds are in the store.
        string data = s.Run.DataDir;
        GameReset.ResetAll();
        AppInfo.SetPersistentDataPath(data);
        OVPlayerPrefs.Init();
        Assert.Equal(120, OVPlayerPrefs.GetInt("TotalStuds"));
        Assert.Equal(best, OVPlayerPrefs.GetInt("HighScore"));
        Assert.Equal(2, OVPlayerPrefs.GetInt("TotalRounds"));
        Directory.Delete(data, true);
    }

    [Fact]
    public void Holding_the_pointer_down_jumps_to_the_end_records_the_best_and_still_doubles_the_studs()
    {
        var s = new ScreensRun();
        s.Run.RunSeconds(2f);
        CrashWithStuds(s, goldStuds: 1);
        s.Run.RunSeconds(1.2f);
        var middle = new System.Numerics.Vector2(100, 360);
        // A drag that starts and ends at the same point is a pointer held still. It begins on the
        // next frame, so the two frames run below already see it.
        s.Input.Script.Drag(middle, middle, Clock.FrameCount + 1, 3);
        s.Run.Host.RunFrames(2);
        // No routine left means that the count was cut short, yet the full score is shown and the
        // best is recorded. The doubled studs follow within the next second.
        Assert.Null(s.Panel<EndGamePanel>().countRoutine);
        Assert.Equal(N(s.Game.GetTotalScore()), ScoreShown(s));
        Assert.Equal(s.Game.GetTotalScore(), s.Game.highScore.Value);
        s.Run.RunSeconds(1f);
        Assert.Equal(N(40), StudsShown(s));
    }

    [Fact]
    public void The_studs_are_doubled_once_however_often_the_panel_comes_back_to_the_top()
    {
        var s = new ScreensRun();
        CrashWithStuds(s, goldStuds: 1);
        CountToTheEnd(s);
        Assert.Equal(40, s.Game.studsCollected.Value);
        // Were the doubling repeated on each return, 40 would grow to 80 and then 160.
        for (int i = 0; i < 2; i++)
        {
            // Something shows over the end panel and closes: the panel decides again and counts again.
            PanelManager.Instance!.ShowPanel<HighScorePanel>(false);
            s.Run.Host.RunFrames(2);
            PanelManager.Instance!.HidePanel<HighScorePanel>();
            CountToTheEnd(s);
            Assert.True(s.Showing<EndGamePanel>());
        }
        Assert.Equal(40, s.Game.studsCollected.Value);
        Assert.Equal(N(40), StudsShown(s));
    }

    [Fact]
    public void A_first_run_that_scored_nothing_goes_home_without_the_new_best_panel()
    {
        var s = new ScreensRun();
        // GameOver is called without a crash, and distance and score are set to zero before the
        // end panel comes up, so the run's total is 0. A total of 0 does not count as a new best
        // even though no earlier one exists.
        s.Game.GameOver();
        s.Game.distance.Value = 0;
        s.Game.score.Value = 0;
        s.Run.RunSeconds(2.6f);
        CountToTheEnd(s);
        Assert.Equal(0, s.Game.highScore.Value);
        s.Press(Key.Return);
        Assert.False(s.Showing<HighScorePanel>());
        Assert.Equal(GameManager.GameStates.Selection, s.Game.gameState);
    }

    [Fact]
    public void A_completed_player_level_pays_its_reward_on_the_level_up_panel_and_the_count_follows()
    {
        var s = new ScreensRun();
        var missions = MissionManager.Instance!;
        var wallet = PersistentManager.Instance!;
        int level = s.Game.playerLevel.Value;
        // The reward is read now because it belongs to the current level, and the level has
        // changed by the time it is compared.
        int reward = missions.GetRewardForLevel();
        // The missions have to be complete before the crash, since the end panel has already
        // chosen its level-up state when CrashWithStuds returns.
        missions.CheatMissionsComplete(playerMissions: true);
        CrashWithStuds(s, goldStuds: 1);
        Assert.Equal(EndGamePanel.States.PlayerLevelUp, s.Panel<EndGamePanel>().state);
        s.Run.RunSeconds(1.6f);
        Assert.True(s.Showing<LevelUpPanel>());
        Assert.Equal(level + 1, s.Game.playerLevel.Value);
        // The wallet started empty, so it holds the run's doubled 40 plus the reward, although the
        // studs have not been counted up on screen yet.
        Assert.Equal(40 + reward, wallet.totalStuds.Value);
        Assert.Equal(N(reward), s.Panel<LevelUpPanel>().rewardAmount!.Text);
        Assert.True(s.Game.playerDidLevelUp);

        // Closing the level-up panel is what moves the end panel on to counting.
        s.Press(Key.Return);
        Assert.True(s.Showing<EndGamePanel>());
        Assert.Equal(EndGamePanel.States.CountingUp, s.Panel<EndGamePanel>().state);
        CountToTheEnd(s);
        Assert.Equal(N(40), StudsShown(s));
        // The wallet's total counts up to all the player has, the level's reward included.
        Assert.Equal(wallet.totalStuds.Value, s.Game.endGameTotalStuds.Value);
    }

    [Fact]
    public void A_characters_level_up_unlocks_its_decal_and_takes_no_player_reward_off_the_wallet_shown()
    {
        var s = new ScreensRun();
        var missions = MissionManager.Instance!;
        var character = CharacterManager.CurrentCharacter!;
        Assert.NotNull(character.decal);
        Assert.False(character.decal!.Unlocked);
        // The player owns the character racing, so it has missions of its own.
        if (!character.saveDetails!.Unlocked) character.saveDetails.Unlock(0);
        // The cached missions are dropped after the character is unlocked and before the missions
        // are completed, so a list cached earlier cannot be used.
        missions.characterMissionCache.Clear();
        missions.CheatMissionsComplete(playerMissions: false);
        Assert.True(missions.IsCharacterReadyToLevelUp(character));
        CrashWithStuds(s, goldStuds: 1);
        var end = s.Panel<EndGamePanel>();
        Assert.Equal(EndGamePanel.States.CharacterLevelUp, end.state);
        // The total shown starts below the real one by this run's 40 studs, 2 x 20, and by nothing
        // more: a character's level pays no studs.
        Assert.Equal(PersistentManager.Instance!.totalStuds.Value - 2 * 20, s.Game.endGameTotalStuds.Value);
        // The character's level-up is on screen 1.1 seconds later; after another 1.5 seconds the
        // decal is unlocked and counting has begun without a key press.
        s.Run.RunSeconds(1.1f);
        Assert.True(end.characterLevelUp!.ActiveSelf);
        Assert.Equal(character.characterName, end.characterLevelUpText!.Text);
        s.Run.RunSeconds(1.5f);
        Assert.True(character.decal.Unlocked);
        Assert.Equal(EndGamePanel.States.CountingUp, end.state);
        CountToTheEnd(s);
        Assert.Equal(N(40), StudsShown(s));
    }
}
