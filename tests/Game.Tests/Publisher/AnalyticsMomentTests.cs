/*
 * Plays the real game headlessly and checks which analytics events it sends by itself around the
 * tutorial race and the car customisation panel. Record swaps the analytics service's backend for
 * a recorder, the test then drives the scene by time, clicks and key presses, and the recorder's
 * list is compared with the expected names. The recorder has to be in place before the moment
 * under test, since events sent earlier are not in its list.
 */
using Game.Tests.Hub;
using Game.Tests.Support;
using Quillmoth.Analytics;
using Tinker;

namespace Game.Tests.Publisher;

/// <summary>The tutorial and customisation events, sent by the game itself at their moments.</summary>
[Collection("Engine")]
public class AnalyticsMomentTests
{
    /// <summary>
    /// Sets the backend on whichever service instance is current, so it needs the engine to be up
    /// and lasts no longer than that instance.
    /// </summary>
    static RecordingAnalytics Record()
    {
        var recorder = new RecordingAnalytics();
        AnalyticsEventService.Instance!.Backend = recorder;
        return recorder;
    }

    static List<string> Named(RecordingAnalytics recorder, string prefix) =>
        recorder.Events.Where(e => e.Name.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Name).ToList();

    [Fact]
    public void The_first_race_reports_its_start_at_the_menu_and_at_the_start_and_its_end_once_with_its_time()
    {
        RecordingAnalytics? recorder = null;
        // The callback installs the recorder during start-up, early enough to catch the event sent
        // when the menu comes up; installing it after the constructor returned would lose the
        // first of the two starts.
        var run = new MainSceneRun(new MainSceneOptions { TutorialDone = false, Car = false }, () => recorder = Record());
        Assert.True(AnalyticsEventService.Instance!.IsAnalyticsEnabled, "start-up switches analytics on");
        // Once when the menu came up, once when the run started.
        Assert.Equal(["tutorial_race_start", "tutorial_race_start"], Named(recorder!, "tutorial_"));

        Assert.True(run.Host.RunUntil(() => run.Game.HasShownTutorial, 90 * 60), "the tutorial stretch ends");
        run.RunSeconds(1.5f);
        var complete = Assert.Single(recorder!.Events, e => e.Name == "tutorial_race_complete");
        Assert.Equal("tutorial_race_time", complete.Parameter);
        Assert.Equal("double", complete.Kind);
        double seconds = double.Parse(complete.Value!, System.Globalization.CultureInfo.InvariantCulture);
        // The time is sent rounded to a multiple of ten, so a remainder here would mean the raw
        // time leaked through.
        Assert.True(seconds > 0 && seconds % 10 == 0, complete.Value);

        // Done now: going back to the menu and racing again say nothing more about the tutorial.
        run.Game.ShowCharacterSelect();
        run.RunSeconds(0.5f);
        Assert.Equal(2, Named(recorder, "tutorial_race_start").Count);
        run.AssertNoErrors();
    }

    [Fact]
    public void Customisation_opened_from_the_hub_reports_the_first_time_once_then_every_later_opening()
    {
        using var game = new HubGame(() => HubGame.Returning());
        var recorder = Record();
        game.Press(Key.Return);
        var button = game.HubPanel.customiseCarButton!;
        for (int i = 0; i < 3; i++)
        {
            game.Click(button, 0.6f);
            Assert.IsType<CarCustomisationPanel>(game.Top);
            game.Press(Key.Escape, 0.6f);
            Assert.IsType<CharacterPanel>(game.Top);
        }
        // Three openings give one first-time event and then two button events; the saved
        // CustomizationFirstOpen flag ends up true.
        Assert.Equal(
            ["tutorial_customization_first_time_opened", "button_car_customization", "button_car_customization"],
            recorder.Events.Select(e => e.Name).Where(n => n.Contains("customization", StringComparison.Ordinal)));
        Assert.True(Ospreyvale.OVPlayerPrefs.GetBool(PlayerKeys.CustomizationFirstOpen, false));
        game.AssertNoErrors();
    }
}
