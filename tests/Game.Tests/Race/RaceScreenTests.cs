/*
 * Drives the race's screens from the outside: scripted keys, clicks and window focus go in, frames
 * are run on the main scene, and the tests read back the game state, the visible panels, the time
 * scale and the music volume. A ScreensRun boots the scene with a RaceInput as the engine's input
 * source; its Press and Click queue input first and then run enough frames for it to take effect.
 * Clock, Screen, the panels and the audio are static state, so the class sits in the "Engine"
 * collection, whose tests do not run in parallel, and each test boots its own ScreensRun before
 * anything else.
 */
using Game.Tests.Support;
using System.Numerics;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Race;

/// <summary>Scripted keys and clicks, and the window's focus.</summary>
sealed class RaceInput : IInputSource
{
    public readonly InputScript Script = new();
    /// <summary>
    /// Copied into every snapshot, so a change is seen at the next poll and lasts until a test sets
    /// it back.
    /// </summary>
    public bool Focused = true;

    public void Poll(InputSnapshot snapshot)
    {
        // The script fills the snapshot first; the focus is written after it, so this flag has the
        // last word.
        Script.Poll(snapshot);
        snapshot.Focused = Focused;
    }
}

/// <summary>A run on the real "Main" scene with its own screens, driven by scripted keys, clicks and focus.</summary>
sealed class ScreensRun
{
    public readonly RaceInput Input = new();
    public readonly MainSceneRun Run;

    /// <param name="car">With the player's car driving (on a cleared road), else the run goes on without it.</param>
    public ScreensRun(bool car = false)
    {
        // Set before the scene boots, so the control rectangles, and the click points worked out
        // from them, do not depend on the size an earlier test left.
        Screen.SetSize(1280, 720);
        Run = new MainSceneRun(new MainSceneOptions { Car = car, ClearLevel = car, StartHooks = false }, () => Tinker.Input.Source = Input);
        // The start-up loader gives every scene an event system; these runs boot without it.
        World.Instantiate(TemplateRegistry.Find("Prefabs/EventSystem")!);
        // Let the HUD come in before the tests look at it.
        Run.Host.RunFrames(2);
    }

    public GameManager Game => Run.Game;
    public PanelManager Panels => PanelManager.Instance!;
    /// <summary>
    /// For panels the scene is known to have: a missing one comes back as null despite the return
    /// type. Showing copes with a missing panel and answers false.
    /// </summary>
    public T Panel<T>() where T : Component => Panels.GetPanel<T>()!;
    public bool Showing<T>() where T : Component => Panels.GetPanel<T>() is { } p && p.Owner.ActiveInHierarchy;

    public void Press(Key key)
    {
        // The key is only queued here; it reaches the game when the frames below poll the input.
        Input.Script.Press(key);
        Run.Host.RunFrames(2);
    }

    /// <summary>A mouse click on the middle of a control, pressed in one frame and let go in the next.</summary>
    public void Click(SceneObject control)
    {
        var centre = control.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // Start and end are the same point, which makes the drag a click. It begins in the next
        // frame and lasts one, so the three frames below cover the press, the release and one more
        // for what the click sets off.
        Input.Script.Drag(centre, centre, Clock.FrameCount + 1, 1);
        Run.Host.RunFrames(3);
    }

    /// <summary>The first object of that name under the panel, at any depth.</summary>
    public static SceneObject Find(Component panel, string name) =>
        Util.GetChildrenRecursively(panel.Transform).First(t => t.Owner.Name == name).Owner;

    /// <summary>What a counter of the HUD shows.</summary>
    public string Counter(string name) => Find(Find(Panel<InGamePanel>(), name).GetComponent<RectTransform>()!, "Number").GetComponent<Label>()!.Text;

    public static float MusicVolume => OVAudioManager.CurrentMusicSource!.Volume;
}

[Collection("Engine")]
public class RaceScreenTests
{
    /// <summary>
    /// The words are plain text and not a translation term; the banner tests expect them to be
    /// shown unchanged.
    /// </summary>
    static Mission Named(string words) => new() { description = words, target = 3 };

    [Fact]
    public void The_HUD_shows_the_runs_score_studs_and_distance_as_they_change()
    {
        var s = new ScreensRun();
        Assert.True(s.Showing<InGamePanel>());
        s.Run.RunSeconds(3f);
        s.Game.OnCollectableCollected(s.Run.Pickup(LaneRacer.Templates.TrackTemplates.GoldStud));
        s.Game.AwardPoints(250);
        s.Run.Host.RunFrames(1);

        // The expected text uses the current culture, as group separators differ: 1234 is "1,234"
        // in one culture and "1.234" in another.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        Assert.Equal(s.Game.studsCollected.Value.ToString("N0", culture), s.Counter("Studs"));
        // The lower bounds keep the test from passing on counters that still read 0; the gold stud
        // alone is worth 20.
        Assert.True(s.Game.studsCollected.Value >= 20);
        Assert.Equal(s.Game.distance.Value.ToString("N0", culture), s.Counter("Distance"));
        Assert.True(s.Game.distance.Value > 0);
        Assert.Equal(s.Game.totalScore.Value.ToString("N0", culture), s.Counter("Score"));
        Assert.True(s.Game.totalScore.Value >= 250);
    }

    [Fact]
    public void The_score_pulses_once_at_every_thousand_units_of_distance()
    {
        var s = new ScreensRun();
        var hud = s.Panel<InGamePanel>();
        var pulse = hud.scoreTextAnimator!;
        var track = s.Run.Track;
        var pulsedAt = new List<float>();
        float next = hud.nextRewardDistance;
        // Ends a little past the third reward and well short of a fourth, so exactly three pulses
        // are expected.
        while (track.CurrentDistance < 3050f)
        {
            s.Run.Host.RunFrames(1);
            // Also keeps the loop finite: if the run ended, the distance would stop growing and
            // never reach 3050.
            Assert.True(s.Game.IsGameRunning);
            // A change of nextRewardDistance is the sign that a reward was reached. The value held
            // before the change is the distance just passed, so 1000 is noted when the field moves
            // on to 2000.
            if (hud.nextRewardDistance == next) continue;
            Assert.True(pulse.IsPlaying);
            pulsedAt.Add(next);
            next = hud.nextRewardDistance;
        }
        Assert.Equal([1000f, 2000f, 3000f], pulsedAt);
    }

    public enum PauseWay { EscapeKey, PauseButton, FocusLoss }

    [Theory]
    [InlineData(PauseWay.EscapeKey)]
    [InlineData(PauseWay.PauseButton)]
    [InlineData(PauseWay.FocusLoss)]
    public void Each_way_of_pausing_stops_the_game_ducks_the_music_and_Return_resumes_with_the_ramp(PauseWay way)
    {
        var s = new ScreensRun();
        s.Run.RunSeconds(2f);
        float full = ScreensRun.MusicVolume;
        // Makes the ducking check below meaningful: at a volume near zero, 15 percent of it would
        // look the same as all of it.
        Assert.True(full > 0.3f);
        switch (way)
        {
            case PauseWay.EscapeKey: s.Press(Key.Escape); break;
            case PauseWay.PauseButton: s.Click(ScreensRun.Find(s.Panel<InGamePanel>(), "PauseButton")); break;
            case PauseWay.FocusLoss:
                s.Input.Focused = false;
                s.Run.Host.RunFrames(2);
                // No frame runs between this and the first checks. The return of focus is polled
                // during the one-second run below, which must leave the game paused.
                s.Input.Focused = true;
                break;
        }
        Assert.Equal(GameManager.GameStates.Paused, s.Game.gameState);
        Assert.True(s.Showing<PausePanel>());
        Assert.False(s.Showing<InGamePanel>());
        Assert.Equal(0f, Clock.Scale);
        float distance = s.Run.Track.CurrentDistance;
        s.Run.RunSeconds(1f);
        Assert.Equal(distance, s.Run.Track.CurrentDistance);
        // Ducked to 15 percent of the volume before the pause: 0.4 would become 0.06.
        Assert.Equal(0.15f * full, ScreensRun.MusicVolume, 3);
        // Coming back to the window does not bring the music back up while the game is paused.
        Assert.Equal(GameManager.GameStates.Paused, s.Game.gameState);

        // The resume button holds the focus, so Return plays on.
        s.Press(Key.Return);
        Assert.Equal(GameManager.GameStates.Driving, s.Game.gameState);
        Assert.True(s.Showing<InGamePanel>());
        Assert.False(s.Showing<PausePanel>());
        // Two frames after Return the ramp has barely begun. Time comes back in steps of 0.1, so 0
        // and 0.1 pass and 0.2 does not.
        Assert.InRange(Clock.Scale, 0f, 0.15f);
        s.Run.RunSeconds(0.5f);
        // Half way up the one-second ramp: 0.5, with room for one step either way.
        Assert.InRange(Clock.Scale, 0.35f, 0.65f);
        // The music's pitch climbs together with the time scale.
        Assert.Equal(Clock.Scale, OVAudioManager.MusicChannel1!.Pitch, 3);
        s.Run.RunSeconds(0.6f);
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal(full, ScreensRun.MusicVolume, 3);
        Assert.True(s.Run.Track.CurrentDistance > distance);
    }

    [Fact]
    public void Escape_on_the_pause_screen_resumes_and_a_click_on_Resume_does_too()
    {
        var s = new ScreensRun();
        s.Press(Key.Escape);
        s.Press(Key.Escape);
        Assert.Equal(GameManager.GameStates.Driving, s.Game.gameState);
        // Longer than the one-second ramp, so the next Escape pauses a run that is back at full
        // speed.
        s.Run.RunSeconds(1.2f);
        s.Press(Key.Escape);
        s.Click(ScreensRun.Find(s.Panel<PausePanel>(), "ResumeButton"));
        Assert.Equal(GameManager.GameStates.Driving, s.Game.gameState);
        Assert.True(s.Showing<InGamePanel>());
    }

    [Fact]
    public void Home_on_the_pause_screen_banks_the_run_and_goes_back_without_the_end_of_run()
    {
        var s = new ScreensRun();
        var wallet = PersistentManager.Instance!;
        int studsBefore = wallet.totalStuds.Value;
        s.Game.OnCollectableCollected(s.Run.Pickup(LaneRacer.Templates.TrackTemplates.GoldStud));
        s.Press(Key.Escape);
        s.Click(ScreensRun.Find(s.Panel<PausePanel>(), "HomeButton"));

        Assert.Equal(GameManager.GameStates.Selection, s.Game.gameState);
        // The gold stud's 20 are banked twice, which makes 40.
        Assert.Equal(studsBefore + 40, wallet.totalStuds.Value);
        Assert.Equal(1, wallet.totalRounds.Value);
        Assert.Equal(1f, Clock.Scale);
        // Outlasts the two and a half seconds that game over waits before its end-of-run screen,
        // so one still pending would show up here.
        s.Run.RunSeconds(3f);
        Assert.False(s.Showing<PausePanel>());
        Assert.False(s.Showing<InGamePanel>());
        Assert.Equal(GameManager.GameStates.Selection, s.Game.gameState);
    }

    [Fact]
    public void Mission_banners_show_one_at_a_time_player_missions_first_the_latest_first()
    {
        var s = new ScreensRun();
        var hud = s.Panel<InGamePanel>();
        // Nothing is showing yet, so this banner goes up at once although it is a character
        // mission. The three below have to wait, and the order rule applies only among them.
        hud.SetMissionComplete(Named("first"), playerMission: false);
        hud.SetMissionComplete(Named("character"), playerMission: false);
        hud.SetMissionComplete(Named("player one"), playerMission: true);
        hud.SetMissionComplete(Named("player two"), playerMission: true);
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            var banner = hud.playerMissionCompleteUI!.ActiveSelf ? hud.playerMissionText! : hud.characterMissionText!;
            shown.Add(banner.Text);
            // Just over one banner's time, so each pass reads the next banner. The extra adds up
            // to 0.15 seconds by the fourth read and must stay shorter than one banner.
            s.Run.RunSeconds(hud.stingerSeconds + 0.05f);
        }
        Assert.Equal(["first", "player two", "player one", "character"], shown);
        Assert.False(hud.showingStinger);
        Assert.False(hud.playerMissionCompleteUI!.ActiveSelf);
    }

    [Fact]
    public void A_mission_reaching_its_target_in_a_run_shows_its_banner_with_its_words()
    {
        var s = new ScreensRun();
        var hud = s.Panel<InGamePanel>();
        var missions = MissionManager.Instance!;
        var mission = missions.PlayerMissions.First(m => !m.IsComplete());
        // The cheat takes an index into PlayerMissions, not the mission. No frame runs before the
        // next check, so the banner has to go up within this call.
        missions.CheatPlayerMissionDone(Array.IndexOf(missions.PlayerMissions, mission));
        Assert.True(hud.playerMissionCompleteUI!.ActiveSelf);
        // Its words in the player's language, not the term that names them.
        Assert.True(Localisation.TryTranslate(mission.description, out var words));
        Assert.Equal(words, hud.playerMissionText!.Text);
        Assert.DoesNotContain("/", words);
        Assert.Same(mission.Icon ?? hud.playerMissionIcon!.Sprite, hud.playerMissionIcon!.Sprite);
    }

    [Fact]
    public void Resuming_drops_the_banner_the_pause_froze_and_starts_the_next()
    {
        var s = new ScreensRun();
        var hud = s.Panel<InGamePanel>();
        // One player and one character mission, so the active banner object alone tells which of
        // the two is showing.
        hud.SetMissionComplete(Named("frozen"), playerMission: true);
        hud.SetMissionComplete(Named("next"), playerMission: false);
        s.Press(Key.Escape);
        s.Run.RunSeconds(5f);
        s.Press(Key.Escape);
        Assert.True(hud.characterMissionCompleteUI!.ActiveSelf);
        Assert.Equal("next", hud.characterMissionText!.Text);
        Assert.False(hud.playerMissionCompleteUI!.ActiveSelf);
    }
}
