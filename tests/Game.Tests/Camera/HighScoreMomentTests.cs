/*
 * Plays runs frame by frame through CameraRun and checks the high-score moment and the points text
 * that floats up from a pickup. BestRun holds one run with a best and a tutorial step set
 * beforehand; its Frame is the step that Seconds, PastScore and NextRun are built on, and it
 * counts entries into animator states. The road-clearing test steps the camera run itself, because
 * Frame would overwrite the track length it measures. The points tests drive a CameraRun without
 * BestRun. Both classes join the "Engine" collection, so xUnit does not run them in parallel over
 * static state such as Clock.Scale.
 */
using System.Numerics;
using Game.Tests.Race;
using LaneRacer.Templates;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

namespace Game.Tests.Cameras;

[Collection("Engine")]
public class HighScoreMomentTests
{
    /// <summary>A run whose best to beat and menu tutorial step are set; the moment's entries are counted.</summary>
    sealed class BestRun
    {
        public readonly CameraRun Cam = new();
        public readonly RecordingScreens Screens = new();
        public int Appearances;
        public int CameraLooks;
        /// <summary>
        /// The state each animator was in at the previous frame, kept so that Count can tell
        /// entering a state from staying in it.
        /// </summary>
        string promptState = "", cameraState = "";

        public BestRun(int best, int tutorialStep)
        {
            Cam.Game.screens = Screens;
            Cam.Game.highScore.Value = best;
            // Through the menu tutorial, which owns the step and would otherwise write its own over it.
            if (MenuTutorial.Instance is { } tutorial) tutorial.TutorialStateIndex = tutorialStep;
            else OVPlayerPrefs.SetInt("TutorialState", tutorialStep);
        }

        public HighScorePrompt Prompt => HighScorePrompt.Instance!;
        public Animator PromptAnimator => Prompt.animator!;

        public void Frame()
        {
            Cam.Frames(1);
            // Done after every frame so that no obstacle can end a long run early. It also resets
            // the track length, which the road-clearing test has to work around.
            Cam.Run.Track.ClearObstacles(100000f);
            Count(PromptAnimator.CurrentStateName, ref promptState, "Appear", ref Appearances);
            Count(Cam.Animator.CurrentStateName, ref cameraState, "HighScore", ref CameraLooks);
        }

        public void Seconds(float s)
        {
            // Rounds up to whole frames at 60 a second, so 0.5 runs 30 frames and any positive
            // time runs at least one.
            for (int i = 0; i < (int)MathF.Ceiling(s * 60f); i++) Frame();
        }

        /// <summary>Runs until the run's total passes the value, and one frame more.</summary>
        public void PastScore(int total)
        {
            // Gives up after 3600 frames, a minute of play, and the assert below tells that from
            // success. The comparison is strict: with a total of 30, a score of 30 keeps running
            // and 31 stops.
            for (int i = 0; i < 60 * 60 && Cam.Game.totalScore.Value <= total; i++) Frame();
            Assert.True(Cam.Game.totalScore.Value > total, "the run's score passes " + total);
            Frame();
        }

        static void Count(string now, ref string last, string wanted, ref int count)
        {
            // Counts only the change into the state: Idle, Appear, Appear, Idle, Appear gives two.
            if (now == wanted && last != wanted) count++;
            last = now;
        }

        /// <summary>Back to character selection, then a new run as the character panel starts one.</summary>
        public void NextRun()
        {
            // The counters are not reset here, so a second celebration shows as 2 and not as 1.
            Cam.Car.Crash();
            Seconds(0.5f);
            Cam.Game.ShowCharacterSelect();
            Frame();
            GameEventBroadcaster.BroadcastEvent(Events.ConfirmCharacterSelect);
            Cam.Game.StartGame(null, null, null);
            Frame();
        }
    }

    [Fact]
    public void Passing_the_best_flies_the_banner_in_turns_the_camera_to_it_for_two_seconds_and_plays_once_a_run()
    {
        // Step 5 is one above the step 4 that the theory below shows to hold the moment back.
        var run = new BestRun(best: 30, tutorialStep: 5);
        var sounds = new List<string>();
        run.PastScore(30);
        Assert.True(run.Prompt.triggered);
        Assert.Equal(1, run.Appearances);
        var car = run.Cam.Car.Transform;
        Assert.Equal(new Vector3(0f, car.Position.Y, 0f), run.Prompt.Transform.Position);
        Assert.Same(run.Prompt.Transform, run.Cam.Camera.followTarget);
        Assert.Equal(1, run.CameraLooks);
        Assert.Contains("Pulse", run.Screens.Calls);
        var plane = run.Prompt.Transform.Find("Plane")!;
        Assert.True(plane.Owner.ActiveInHierarchy, "the banner is out");

        // The banner is seen from the camera while it looks at it.
        run.Seconds(1f);
        var onScreen = run.Cam.Camera.camera!.WorldToViewportPoint(plane.Find("Banner")!.Position);
        // In viewport space a positive Z lies in front of the camera and Y runs from 0 at the
        // bottom to 1 at the top, so this asks for the upper half of the picture.
        Assert.True(onScreen.Z > 0f && onScreen.Y > 0.5f && onScreen.Y < 1f, "the banner is up in the sky ahead: " + onScreen);
        Assert.True(run.Cam.CarInView(), "and the car still below it");

        // With the second above this makes 60 + 63 frames, just over two seconds, so the camera
        // must have gone back to the car by now.
        run.Seconds(1.05f);
        Assert.Same(car, run.Cam.Camera.followTarget);
        // The total stays above the old best all this time, so the unchanged counts show that the
        // moment does not repeat within a run.
        run.Seconds(6f);
        Assert.Equal(1, run.Appearances);
        Assert.Equal(1, run.CameraLooks);
        Assert.False(plane.Owner.ActiveInHierarchy, "the banner has flown off");
        run.Cam.Run.AssertNoErrors();
    }

    [Fact]
    public void The_next_run_celebrates_again_only_when_it_passes_the_new_best()
    {
        var run = new BestRun(best: 20, tutorialStep: 9);
        run.PastScore(20);
        // The banner has flown off before the run ends.
        run.Seconds(RunMomentTemplates.FlightTime + 0.1f);
        Assert.Equal(1, run.Appearances);

        run.NextRun();
        int best = run.Cam.Game.highScore.Value;
        Assert.True(best > 20, "the last run's total became the best");
        Assert.False(run.Prompt.triggered, "a new run re-arms the moment");
        // Catching up with the old best is not enough; passing the new one is.
        run.PastScore(20);
        Assert.Equal(1, run.Appearances);
        run.PastScore(best);
        Assert.Equal(2, run.Appearances);
        Assert.Equal(2, run.CameraLooks);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(30, 4)]
    [InlineData(30, 0)]
    public void No_moment_without_a_best_to_beat_or_before_the_menu_tutorial_is_past_its_early_steps(int best, int tutorialStep)
    {
        // A total of 60 is beyond either best in the rows, so the score cannot be what holds the
        // moment back: the first row lacks a best, the other two have too low a tutorial step.
        var run = new BestRun(best, tutorialStep);
        run.PastScore(60);
        Assert.False(run.Prompt.triggered);
        Assert.Equal(0, run.Appearances);
        Assert.Equal(0, run.CameraLooks);
        Assert.Same(run.Cam.Car.Transform, run.Cam.Camera.followTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_moment_clears_four_seconds_of_road_ahead_when_the_vehicle_allows_it(bool clearObstacles)
    {
        var run = new BestRun(best: 15, tutorialStep: 5);
        var profile = run.Cam.Car.CurrentProfile!;
        profile.clearObstacles = clearObstacles;
        var track = run.Cam.Run.Track;
        // BestRun.Frame would clear the road again on the very frame that triggers the moment.
        // Here the clearing is skipped on that frame, so the length the moment left can be read.
        while (!run.Prompt.triggered)
        {
            run.Cam.Frames(1);
            if (!run.Prompt.triggered) track.ClearObstacles(100000f);
        }
        float speed = track.CurrentSpeed;
        // Keeps the comparison below from passing with a product near zero.
        Assert.True(speed > 1f);
        // When the vehicle forbids clearing, the length is still what the previous frame's 100000
        // left, less a frame of travel, hence the looser bound of 90000.
        if (clearObstacles) Assert.Equal(HighScorePrompt.CLEAR_SECONDS * speed, track.currentTrackLength, 2);
        else Assert.True(track.currentTrackLength > 90000f, "the road ahead is left as it was");
    }
}

[Collection("Engine")]
public class PointsTextTests
{
    static PointsAnimator Spawned(string template)
    {
        // Pooled texts are passed over because they wait for reuse. The first match wins, so a
        // test should have one text of the template out at a time.
        foreach (var p in Scenes.FindAll<PointsAnimator>())
            if (!p.isPooled && p.PrefabRef == TemplateRegistry.Find(template)) return p;
        throw new Xunit.Sdk.XunitException("no " + template + " is out");
    }

    [Fact]
    public void Points_text_rises_and_fades_for_its_time_of_unpaused_play_then_returns_to_its_pool_for_the_next_pickup()
    {
        var cam = new CameraRun();
        var at = new Vector3(2.5f, 0.5f, 1f);
        cam.Game.AwardPoints(25, at);
        var text = Spawned(RunMomentTemplates.PointsText);
        Assert.Equal("25", text.text!.Text);
        Assert.Equal("25", text.shadow!.Text);
        Assert.Equal(at, text.Transform.Position);
        Assert.Equal(1f, text.time);

        var heights = new List<float>();
        var alphas = new List<float>();
        cam.Seconds(0.5f, () =>
        {
            heights.Add(text.lift!.Position.Y);
            alphas.Add(text.text.Colour.A);
        });
        // Game time stands still while paused, and so does the text.
        Clock.Scale = 0f;
        cam.Seconds(2f);
        Assert.True(text.Owner.ActiveSelf);
        Assert.False(text.isPooled);
        Clock.Scale = 1f;
        cam.Seconds(0.45f, () =>
        {
            heights.Add(text.lift!.Position.Y);
            alphas.Add(text.text.Colour.A);
        });
        // 0.5 and 0.45 seconds of unpaused play make 0.95, short of the text's time of 1. The four
        // frames further down, at 60 a second, add about 0.07 and take it past.
        Assert.False(text.isPooled, "not before its second is up");
        for (int i = 1; i < heights.Count; i++) Assert.True(heights[i] >= heights[i - 1], "it only rises");
        Assert.True(heights[^1] > at.Y + 1f);
        Assert.Equal(1f, alphas[0]);
        Assert.True(alphas[^1] < 0.3f, "it has nearly faded");

        cam.Frames(4);
        Assert.True(text.isPooled);
        Assert.False(text.Owner.ActiveSelf);
        Assert.Contains(text, ObjectPool.GetPool(text.PrefabRef!));

        cam.Game.AwardPoints(100, Vector3.Zero);
        var again = Spawned(RunMomentTemplates.PointsText);
        // Reusing the same object is only right if the last showing leaves no trace, so the text,
        // the time left and the alpha, last seen below 0.3, are all checked again.
        Assert.Same(text, again);
        Assert.Equal("100", again.text!.Text);
        Assert.Equal(again.time, again.timeLeft, 2);
        Assert.Equal(1f, again.text.Colour.A);
    }

    [Fact]
    public void A_gold_stud_shows_its_twenty_in_the_stud_text()
    {
        var cam = new CameraRun();
        var gold = (Collectable)cam.Run.Place(TrackTemplates.GoldStud, 0f, 3f);
        // Reports the pickup straight to the game, so no driving is needed to reach the stud.
        cam.Game.OnCollectableCollected(gold);
        Assert.Equal("20", Spawned(RunMomentTemplates.StudsText).text!.Text);
    }
}
