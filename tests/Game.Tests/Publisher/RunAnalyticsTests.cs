/*
 * Ends two runs in one game and checks, through a recording analytics service, which events each
 * crash sends and in what order.
 */
using Game.Tests.Race;
using Ospreyvale;

namespace Game.Tests.Publisher;

[Collection("Engine")]
public class RunAnalyticsTests
{
    [Fact]
    public void A_run_end_reports_its_studs_and_from_the_second_run_on_its_time()
    {
        var run = new MainRun(tutorialDone: true);
        var recorder = RecordingAnalytics.Install(enabled: true);
        run.RunSeconds(1f);
        run.Game.studsCollected.Value = 26;
        run.Game.OnCrash();
        // The first run sends no race_time, and its 26 studs go out rounded to the nearest ten, as
        // 30.
        Assert.Equal([("studs_collected", "studs", "text", "30")], recorder.Events);

        run.RunSeconds(3f);
        run.Game.ShowCharacterSelect();
        run.Game.StartGame(null, null, null);
        run.Game.roundTime = 55f;
        run.Game.studsCollected.Value = 4;
        run.Game.OnCrash();
        Assert.Equal(2, OVPlayerPrefs.GetInt("TotalRounds"));
        // In the second run 55 seconds become 60 and 4 studs become 0; Skip(1) passes over the
        // first run's event.
        Assert.Equal(
            [("race_time", "time", "text", "60"), ("studs_collected", "studs", "text", "0")],
            recorder.Events.Skip(1));
    }
}
