/*
 * Plays whole runs on the headless main scene and checks the rules behind them: segment recycling,
 * scoring, pickups, boosts, tutorial crashes, game over, and pause with its resume ramp. MainRun
 * boots the scene without a car and puts a RecordingScreens in place of the game's screens, so a
 * test can call GameManager directly, advance frames or seconds, and then compare the recorded
 * calls, the track and the saved values. EventLog does the same for broadcast events. Clock,
 * audio, preferences and pools are static state, so the tests share the "Engine" collection and
 * each sets up its own game first.
 */
using Game.Tests.Support;
using LaneRacer.Templates;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

namespace Game.Tests.Race;

/// <summary>Notes what the run asked of the screens, in order.</summary>
sealed class RecordingScreens : IRunScreens
{
    public readonly List<string> Calls = new();
    public bool InGameShown { get; private set; }

    public void ShowInGame()
    {
        InGameShown = true;
        Calls.Add("InGame");
    }

    public void PulseScore() => Calls.Add("Pulse");

    public void ShowPause()
    {
        // The pause panel stops game time while it is on top.
        Clock.Scale = 0f;
        Calls.Add("Pause");
    }

    public void HidePause() => Calls.Add("HidePause");
    public void ShowEndOfRun() => Calls.Add("EndOfRun");
    public void ShowCharacterSelect() => Calls.Add("CharacterSelect");
    public void ShowTutorialComplete() => Calls.Add("TutorialComplete");
}

/// <summary>Hears the race's events.</summary>
sealed class EventLog : GameEventListener
{
    public readonly List<Events> Heard = new();
    /// <summary>
    /// Hears only what is triggered after its construction. Tests create it once the run is booted,
    /// which keeps start-up events out of the exact comparisons.
    /// </summary>
    public EventLog() => GameEventBroadcaster.RegisterListener(this);
    public void OnEventTriggered(Events trigger) => Heard.Add(trigger);
}

/// <summary>The "Main" scene booted headless, with a run under way and the car put away.</summary>
sealed class MainRun : MainSceneRun
{
    public readonly RecordingScreens Screens = new();

    public MainRun(bool tutorialDone, int playerLevel = 1)
        : base(new MainSceneOptions { TutorialDone = tutorialDone, Car = false, PlayerLevel = playerLevel, StartHooks = false })
    {
    }

    /// <summary>
    /// Screens is set by a field initialiser, and C# runs those before the base constructor, so it
    /// is ready even if this hook is called while the base is still being constructed.
    /// </summary>
    protected override void BeforeRun() => Game.screens = Screens;
}

[Collection("Engine")]
public class RunScenarioTests
{
    /// <summary>The music's playback speed, which is set on both channels alike.</summary>
    static float MusicSpeed()
    {
        float speed = OVAudioManager.MusicChannel1!.Pitch;
        // Every speed check thereby also proves that the two channels are in step.
        Assert.Equal(speed, OVAudioManager.MusicChannel2!.Pitch);
        return speed;
    }

    [Fact]
    public void A_run_on_main_lays_moves_and_recycles_its_segments_without_leaking_pooled_items()
    {
        var run = new MainRun(tutorialDone: false);
        Assert.NotEmpty(run.Track.currentSegments);
        // Indexed by minute, 1 to 10; slot 0 stays unused.
        int[] totals = new int[11];
        float lastDistance = 0f;
        for (int minute = 1; minute <= 10; minute++)
        {
            // One minute at 60 frames a second.
            run.Host.RunFrames(3600);
            Assert.True(run.Game.IsGameRunning);
            Assert.True(run.Track.CurrentDistance > lastDistance, "the world keeps moving");
            lastDistance = run.Track.CurrentDistance;
            AssertEveryItemIsOnTheTrackOrPooled(run.Track);
            // A segment may stay until its far end is despawnDistance behind the origin, and new
            // ones are laid no further than spawnDistance ahead, each with one unit of slack. With
            // a length of 50 and a despawnDistance of 20, ZPos may fall to -71.
            foreach (var segment in run.Track.currentSegments)
                Assert.InRange(segment.ZPos, -segment.Length - run.Track.despawnDistance - 1f, run.Track.spawnDistance + 1f);
            // Inactive objects are counted too. Pooled items are inactive, so without them the
            // total would swing with what happens to be in use.
            totals[minute] = Scenes.FindAll<Poolable>(true).Count;
        }
        // Instances are only made when a pool runs dry, so once every kind of layout has been met
        // the count levels off: the second five minutes add little (a rare layout can still turn up).
        Assert.InRange(totals[10] - totals[5], 0, totals[5] / 10);
        int containers = 0;
        foreach (var root in Scenes.Active.Roots)
            if (root.Name.EndsWith("_Parent", StringComparison.Ordinal)) containers++;
        // Accounts for every container at the scene's root: one for each laid segment that is not
        // disableOnPool, plus those shelved for reuse. One left behind by a recycled segment would
        // break the equality.
        Assert.Equal(run.Track.currentSegments.Count(s => !s.disableOnPool) + run.Track.ShelvedContainers, containers);
        Assert.InRange(containers, 1, 40);
        Assert.True(run.Game.HasShownTutorial);
        Assert.Empty(run.Log.Of(LogKind.Error));
        Assert.Empty(run.Log.Of(LogKind.Exception));
    }

    /// <summary>An item is either back in its pool or hangs under a segment that is on the track.</summary>
    static void AssertEveryItemIsOnTheTrackOrPooled(SegmentManager track)
    {
        var containers = new HashSet<Transform>();
        foreach (var segment in track.currentSegments)
            if (segment.SegmentParent != null) containers.Add(segment.SegmentParent);
        foreach (var item in Scenes.FindAll<Poolable>(true))
        {
            if (item.isPooled)
            {
                // A pooled item must be switched off, detached from any parent and listed in the
                // pool of its own prefab; otherwise it could show on the track or never be handed
                // out again.
                Assert.False(item.Owner.ActiveSelf);
                Assert.Null(item.Transform.Parent);
                Assert.Contains(item, ObjectPool.GetPool(item.PrefabRef!));
                continue;
            }
            // Climbs until it meets a segment's container or runs out of parents, so items nested
            // inside other items are covered as well.
            var t = item.Transform;
            while (t.Parent != null && !containers.Contains(t)) t = t.Parent;
            // The menus keep what they took from the pools (the carousel's dots) on their canvas.
            if (t.Owner.Name == LaneRacer.Scenes.MainScene.PanelCanvasName) continue;
            Assert.True(containers.Contains(t), item.Name + " is neither pooled nor on the track");
        }
    }

    /// <summary>
    /// The bonus starts at level 1 and the result is cut to a whole number. 500 + 100 at level 3 is
    /// 600 * 1.03 = 618; 99 at level 1 is 99.99 and stays 99, while 100 becomes 101; 300 at level
    /// 60 is 300 * 1.6 = 480.
    /// </summary>
    [Theory]
    [InlineData(500, 100, 3, 618)]
    [InlineData(0, 0, 1, 0)]
    [InlineData(99, 0, 1, 99)]
    [InlineData(100, 0, 1, 101)]
    [InlineData(250, 50, 60, 480)]
    public void Total_score_is_distance_plus_points_with_one_percent_per_level(int distance, int score, int level, int expected)
    {
        var run = new MainRun(tutorialDone: true, playerLevel: level);
        // Freeze the world so the frame adds no distance, then put the car at the distance wanted.
        Clock.Scale = 0f;
        // The 0.9 shows that the distance is cut and not rounded: 500.9 must count as 500.
        run.Track.CurrentDistance = distance + 0.9f;
        run.Game.AwardPoints(score);
        run.Host.RunFrames(1);
        Assert.Equal(distance, run.Game.distance.Value);
        Assert.Equal(expected, run.Game.totalScore.Value);
        Assert.Equal(expected, run.Game.GetTotalScore());
    }

    [Theory]
    [InlineData(GameManager.GameTypes.Pallory, "")]
    [InlineData(GameManager.GameTypes.Rarevad, "Rarevad")]
    [InlineData(GameManager.GameTypes.Starlume, "Starlume")]
    public void Per_game_type_keys_carry_the_type_name_except_for_the_default_type(GameManager.GameTypes type, string suffix)
    {
        GameReset.ResetAll();
        // A new folder, so the only saved level is the one written below.
        AppInfo.SetPersistentDataPath(TestFolders.New("keys"));
        OVPlayerPrefs.SetInt("PlayerLevel" + suffix, 4);
        var o = new SceneObject("GameManager");
        // Kept inactive until gameType is set, because the keys are expected to carry the type by
        // the time the object is switched on.
        o.SetActive(false);
        var game = o.AddComponent<GameManager>();
        game.gameType = type;
        o.SetActive(true);
        Assert.Equal("HighScore" + suffix, game.highScore.Key);
        Assert.Equal("PlayerLevel" + suffix, game.playerLevel.Key);
        Assert.Equal("RoundsSinceLevelUp" + suffix, game.roundsSinceLevelUp.Key);
        // The tutorial flag has no suffix for any type, so having seen it counts for all of them.
        Assert.Equal("HasShownTutorial", game.hasShownTutorial.Key);
        // The 4 saved beforehand under the suffixed key is read back, so the key is used for
        // loading and not just named correctly.
        Assert.Equal(4, game.playerLevel.Value);
    }

    [Fact]
    public void Studs_count_one_gold_studs_twenty_and_points_show_where_they_were_won()
    {
        var run = new MainRun(tutorialDone: true);
        var shown = new List<(string Template, int Amount)>();
        // Both stand for the floating texts and write to one list, so the list shows which
        // template was used, with what amount and in what order.
        run.Game.studsAnimator = TemplateRegistry.Register("Test/StudsText", root => root.AddComponent<PointsText>().Into = shown);
        run.Game.pointsAnimator = TemplateRegistry.Register("Test/PointsText", root => root.AddComponent<PointsText>().Into = shown);

        run.Game.OnCollectableCollected(run.Pickup(TrackTemplates.Stud));
        run.Game.OnCollectableCollected(run.Pickup(TrackTemplates.Stud));
        Assert.Equal(2, run.Game.studsCollected.Value);
        // Plain studs add to the count without a floating text; only the gold one below shows its
        // amount.
        Assert.Empty(shown);

        run.Game.OnCollectableCollected(run.Pickup(TrackTemplates.GoldStud));
        Assert.Equal(22, run.Game.studsCollected.Value);
        Assert.Equal([("StudsText", 20)], shown);

        // A plain stud turned into a special pickup: its pointsValue goes to the score, and the
        // stud count must stay at 22.
        var special = run.Pickup(TrackTemplates.Stud);
        special.collectableType = Collectable.CollectableTypes.Special;
        special.pointsValue = 50;
        Collectable? heard = null;
        GameManager.onCollectableCollected += c => heard = c;
        run.Game.OnCollectableCollected(special);
        Assert.Same(special, heard);
        Assert.Equal(50, run.Game.score.Value);
        Assert.Equal(("PointsText", 50), shown[^1]);
        Assert.Equal(22, run.Game.studsCollected.Value);
        Assert.Contains("Pulse", run.Screens.Calls);
    }

    public sealed class PointsText : Poolable, IPointsText
    {
        /// <summary>
        /// Set on the template; the test relies on the instances made from it adding to the same
        /// list. Name tells them apart, being the last part of the registered path.
        /// </summary>
        public List<(string, int)>? Into;
        public void Show(int amount) => Into?.Add((Name, amount));
    }

    [Fact]
    public void Boost_pickups_never_repeat_a_profile_and_never_pick_the_jet_which_only_the_jet_pickup_gives()
    {
        var run = new MainRun(tutorialDone: true);
        var profiles = run.Game.vehicleProfiles;
        // Profile 0 is the jet, so at least three are left for the boost pickup, enough for a real
        // choice after leaving out the previous one.
        Assert.True(profiles.Length >= 4);
        Assert.All(profiles, Assert.NotNull);
        var seen = new HashSet<VehicleProfile>();
        VehicleProfile? previous = null;
        for (int i = 0; i < 40; i++)
        {
            run.Game.OnCollectableCollected(run.Pickup(TrackTemplates.BoostRocket));
            var chosen = run.Game.lastBoostVehicle!;
            Assert.NotSame(previous, chosen);
            Assert.NotSame(profiles[0], chosen);
            seen.Add(chosen);
            previous = chosen;
            run.Host.RunFrames(5);
        }
        // All but the jet's profile turned up at least once in the 40 picks.
        Assert.Equal(profiles.Length - 1, seen.Count);

        run.Game.OnCollectableCollected(run.Pickup(TrackTemplates.BoostJet));
        // The jet pickup leaves lastBoostVehicle alone, so it does not affect which profile the
        // next boost pickup has to avoid.
        Assert.Same(previous, run.Game.lastBoostVehicle);
        Assert.Same(profiles[0]!.zone, run.Track.boostZone);
        Assert.Equal(SegmentManager.SegmentTypes.BoostSegmentLimited, run.Track.CurrentSegmentType);
        // 40 boost pickups and one jet, at 100 points each.
        Assert.Equal(41 * 100, run.Game.score.Value);
    }

    /// <summary>
    /// Profile 0 is the jet and cannot be picked. Two profiles therefore leave only number 1, which
    /// then repeats; one or none leave nothing to give.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Too_few_boost_profiles_repeat_one_or_give_no_boost_and_report_the_data_fault(int count, int expectedBoosts)
    {
        var run = new MainRun(tutorialDone: true);
        run.Game.vehicleProfiles = run.Game.vehicleProfiles[..count];
        int boosts = 0;
        VehicleProfile? last = null;
        for (int i = 0; i < 3; i++)
        {
            run.Game.OnCollectableCollected(run.Pickup(TrackTemplates.BoostRocket));
            // Counts changes of profile, not pickups: with two profiles all three pickups give
            // number 1, which is one change from null.
            if (run.Game.lastBoostVehicle != last) boosts++;
            last = run.Game.lastBoostVehicle;
        }
        Assert.Equal(expectedBoosts, boosts);
        if (expectedBoosts == 1) Assert.Same(run.Game.vehicleProfiles[1], last);
        Assert.Contains(run.Log.Of(LogKind.Error), m => m.Contains("boost vehicle profile", StringComparison.Ordinal));
        Assert.Empty(run.Log.Of(LogKind.Exception));
    }

    [Fact]
    public void A_crash_on_the_tutorial_stretch_stops_the_world_for_a_moment_then_rewinds_it_twenty_units_with_the_music_reversed()
    {
        var run = new MainRun(tutorialDone: false);
        run.RunSeconds(3f);
        Assert.Equal(SegmentManager.SegmentTypes.Tutorial, run.Track.CurrentSegmentType);
        float crashedAt = run.Track.CurrentDistance;

        run.Game.OnCrash();
        Assert.Equal(0f, run.Track.CurrentSpeed);
        // With the 0.1 seconds further down, this brackets the start of the rewind: not yet at
        // 0.65 seconds after the crash, under way at 0.75.
        run.RunSeconds(0.65f);
        Assert.Equal(crashedAt, run.Track.CurrentDistance, 3);
        Assert.False(run.Track.IsRewinding);
        Assert.Equal(1f, MusicSpeed());

        run.RunSeconds(0.1f);
        Assert.True(run.Track.IsRewinding);
        // A negative pitch plays the music backwards at normal speed.
        Assert.Equal(-1f, MusicSpeed());
        run.Game.OnCrash(); // a crash while the world moves back starts nothing
        run.RunSeconds(0.3f);
        Assert.True(run.Track.CurrentSpeed < 0f);

        // Waits at most 600 frames, ten seconds, and fails if the rewind has not ended by then.
        Assert.True(run.Host.RunUntil(() => !run.Track.IsRewinding, 600));
        // The half unit of tolerance allows for the rewind ending on a whole frame: a crash at 45
        // should end close to 25.
        Assert.Equal(crashedAt - SegmentManager.REWIND_DISTANCE, run.Track.CurrentDistance, 0.5f);
        Assert.Equal(1f, MusicSpeed());
        Assert.Equal(Zone.TUTORIAL_SPEED, run.Track.TargetSpeed);
        Assert.Equal(GameManager.GameStates.Driving, run.Game.gameState);
        run.RunSeconds(1f);
        Assert.True(run.Track.CurrentDistance > crashedAt - SegmentManager.REWIND_DISTANCE, "the car drives on");
        Assert.DoesNotContain("EndOfRun", run.Screens.Calls);
    }

    [Fact]
    public void Crash_after_crash_on_the_tutorial_stretch_the_laid_street_and_its_count_stay_as_they_were()
    {
        var run = new MainRun(tutorialDone: false);
        run.RunSeconds(3f);
        int before = run.Track.currentSegments.Count;
        for (int crash = 0; crash < 12; crash++)
        {
            run.Game.OnCrash();
            // Long enough to be past the halt and into the rewind. A shorter wait would let
            // RunUntil return at once, as IsRewinding is still false during the halt.
            run.RunSeconds(0.8f);
            Assert.True(run.Host.RunUntil(() => !run.Track.IsRewinding, 600));
            // Drive back up to where the crash was, and a little on.
            run.RunSeconds(2.5f);
        }
        Assert.Equal(SegmentManager.SegmentTypes.Tutorial, run.Track.CurrentSegmentType);
        // The far end of the furthest street segment, measured from the segments themselves. The
        // track's running total must still match it after twelve rewinds, as a small error in each
        // would add up.
        float laidEnd = run.Track.currentSegments.Where(s => s.streetSegment).Max(s => s.ZPos + s.Length);
        Assert.Equal(laidEnd, run.Track.currentStreetLength, 0.01f);
        // The count may differ a little, depending on where the car stands between two segments.
        Assert.InRange(run.Track.currentSegments.Count, before - 2, before + 2);
    }

    [Fact]
    public void Game_over_banks_the_studs_twice_and_opens_the_end_of_run_after_two_and_a_half_real_seconds_even_with_time_stopped()
    {
        var run = new MainRun(tutorialDone: true);
        var events = new EventLog();
        run.RunSeconds(2f);
        run.Game.studsCollected.Value = 37;
        var wallet = new List<int>();
        var studs = PersistentManager.Instance!.TotalStuds;
        // Notes each change of the wallet, so the two bankings show as 37 and then 74 and not just
        // as a final sum.
        studs.AddObserver(() => wallet.Add(studs.Value));

        run.Game.OnCrash();
        // Stopped straight after the crash, so the end-of-run screen can only come if its delay
        // counts real time.
        Clock.Scale = 0f;
        Assert.Equal(GameManager.GameStates.GameOver, run.Game.gameState);
        Assert.Equal([37, 74], wallet);
        Assert.Equal(74, OVPlayerPrefs.GetInt("TotalStuds"));
        Assert.Equal(1, OVPlayerPrefs.GetInt("TotalRounds"));
        Assert.Equal(1, OVPlayerPrefs.GetInt("RoundsSinceLevelUp"));
        Assert.Equal([Events.GameOver], events.Heard);
        Assert.False(KeyValueStore.IsDirty, "the banked run is flushed at once");
        // Reads the file on disk, since OVPlayerPrefs could answer from memory without anything
        // having been saved.
        using (var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(run.DataDir, "prefs.json"))))
            Assert.Equal(74, saved.RootElement.GetProperty("ints").GetProperty("TotalStuds").GetInt32());

        float distance = run.Track.CurrentDistance;
        run.RunSeconds(2.4f);
        Assert.DoesNotContain("EndOfRun", run.Screens.Calls);
        // 2.55 seconds since the crash in all; with the check at 2.4 this brackets the delay of
        // two and a half.
        run.RunSeconds(0.15f);
        Assert.Single(run.Screens.Calls, "EndOfRun");
        Assert.Equal(distance, run.Track.CurrentDistance);

        // Back to the menu: the best score is kept, the track is cleared and the counters start again.
        int total = run.Game.totalScore.Value;
        run.Game.ShowCharacterSelect();
        Assert.Equal(total, run.Game.highScore.Value);
        Assert.Empty(run.Track.currentSegments);
        Assert.Equal(0, run.Game.studsCollected.Value);
        Assert.Equal(1f, Clock.Scale);
        // A second return with a score of 0 must not overwrite the better one already kept.
        run.Game.totalScore.Value = 0;
        run.Game.ShowCharacterSelect();
        Assert.Equal(total, run.Game.highScore.Value);
    }

    [Fact]
    public void Pause_stops_the_world_and_resume_ramps_time_back_up_over_one_real_second()
    {
        var run = new MainRun(tutorialDone: true);
        run.RunSeconds(1f);
        run.Game.PauseGame();
        Assert.Equal(GameManager.GameStates.Paused, run.Game.gameState);
        var raceTrack = OVAudioManager.CurrentMusicSource!.Clip;
        float distance = run.Track.CurrentDistance;
        run.RunSeconds(1f);
        Assert.Equal(distance, run.Track.CurrentDistance);
        // The race track goes on under the pause panel, quietly.
        Assert.Same(raceTrack, OVAudioManager.CurrentMusicSource!.Clip);
        float pausedVolume = OVAudioManager.CurrentMusicSource.Volume;

        run.Game.ResumeGame();
        Assert.Equal(GameManager.GameStates.Driving, run.Game.gameState);
        var scales = new List<float> { Clock.Scale };
        // 70 frames are a little over a second, enough for all ten steps of the ramp.
        for (int i = 0; i < 70; i++)
        {
            run.Host.RunFrames(1);
            // Only changes are noted, so the list is the sequence of steps however many frames
            // each one lasts.
            if (scales[^1] != Clock.Scale) scales.Add(Clock.Scale);
        }
        // Compared exactly. Adding 0.1f again and again would drift and end slightly above 1, so
        // each step has to land on its own value.
        Assert.Equal([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f], scales);
        Assert.Null(run.Game.resumeGameSpeedRoutine);
        Assert.Same(raceTrack, OVAudioManager.CurrentMusicSource!.Clip);
        // The volume after the ramp is the full one, so the volume while paused was 15 percent of
        // it.
        Assert.Equal(0.15f, pausedVolume / OVAudioManager.CurrentMusicSource.Volume, 3);
        Assert.Equal(1f, MusicSpeed());

        // Pausing during the ramp stops it and puts the music back to normal speed.
        run.Game.PauseGame();
        run.Game.ResumeGame();
        run.RunSeconds(0.45f);
        Assert.InRange(Clock.Scale, 0.3f, 0.5f);
        run.Game.PauseGame();
        Assert.Equal(1f, MusicSpeed());
        Assert.Equal(0f, Clock.Scale);
        // A ramp still running would lift the scale within this second.
        run.RunSeconds(1f);
        Assert.Equal(0f, Clock.Scale);
        run.Game.ResumeGame();
        // Resuming starts the ramp from 0 and does not jump to the 0.4 or so reached before the
        // pause.
        Assert.Equal(0f, Clock.Scale);
        Assert.Equal(["Pause", "HidePause", "Pause", "HidePause", "Pause", "HidePause"], run.Screens.Calls.Where(c => c.Contains("Pause")));
    }

    [Theory]
    [InlineData(GameManager.GameStates.Driving)]
    [InlineData(GameManager.GameStates.GameOver)]
    [InlineData(GameManager.GameStates.Selection)]
    public void Resume_only_resumes_a_paused_run(GameManager.GameStates state)
    {
        var run = new MainRun(tutorialDone: true);
        var events = new EventLog();
        // Forces the state directly, without the calls that normally lead to it, so only the check
        // inside ResumeGame is tested.
        run.Game.gameState = state;
        // Neither stopped nor full speed, so a ramp that started by mistake would show as a
        // changed scale.
        Clock.Scale = 0.5f;
        run.Game.ResumeGame();
        Assert.Equal(state, run.Game.gameState);
        Assert.Equal(0.5f, Clock.Scale);
        Assert.Empty(events.Heard);
        Assert.Null(run.Game.resumeGameSpeedRoutine);
    }
}
