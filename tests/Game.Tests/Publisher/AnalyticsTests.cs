/*
 * Checks the analytics layer from its rounding helpers up to the service singleton that carries
 * the events. Calls go through AnalyticsController or the AnalyticsEvents catalogue and end in a
 * RecordingAnalytics, whose entries compare as name, parameter, kind and value. Install decides
 * whether analytics is enabled, so it comes before the first call in the tests that send events.
 * The last two tests cover the singleton itself: duplicates, scene loads and quitting.
 */
using Quillmoth.Analytics;
using Tinker;
using ZQV;

namespace Game.Tests.Publisher;

[Collection("Engine")]
public class AnalyticsTests : PublisherFixture
{
    /// <summary>
    /// The case 5 to 10 fixes the midpoint rule: halves go up, where rounding half to even would
    /// give 0. The case -14 to -10 shows that negatives go to the nearest ten and not simply
    /// downwards.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 10)]
    [InlineData(14, 10)]
    [InlineData(15, 20)]
    [InlineData(26, 30)]
    [InlineData(-14, -10)]
    public void RoundInt_goes_to_a_multiple_of_ten(int number, int expected) =>
        Assert.Equal(expected, AnalyticsController.RoundInt(number));

    /// <summary>
    /// 34.9 and 35.0 sit on either side of a midpoint and land on 30 and 40, so the value is not
    /// cut to a whole number in a way that moves it over the boundary.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(34.9, 30.0)]
    [InlineData(35.0, 40.0)]
    [InlineData(47.3, 50.0)]
    [InlineData(55.0, 60.0)]
    [InlineData(4.99, 0.0)]
    public void RoundDouble_goes_to_a_multiple_of_ten(double number, double expected) =>
        Assert.Equal(expected, AnalyticsController.RoundDouble(number), 9);

    [Fact]
    public void Before_analytics_is_enabled_nothing_is_sent_or_printed()
    {
        var recorder = RecordingAnalytics.Install(enabled: false);
        var analytics = AnalyticsController.Instance;
        analytics.LogEvent("a");
        analytics.LogEvent("b", "p", "v");
        analytics.LogEvent("c", "p", 3L);
        analytics.LogEvent("d", "p", 3);
        analytics.LogEvent("e", "p", 3.5);
        // Run 5 is past the first, so with analytics enabled this call would send both a race time
        // and a stud count.
        AnalyticsEvents.RunEnded(5, 40, 10);

        Assert.Empty(recorder.Events);
        Assert.DoesNotContain(Log.Messages, m => m.StartsWith("LogEvent", StringComparison.Ordinal) || m.StartsWith("[Analytics]", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_parameter_keeps_its_own_type_and_the_log_line_names_it()
    {
        var recorder = RecordingAnalytics.Install(enabled: true);
        var analytics = AnalyticsController.Instance;
        analytics.LogEvent("plain");
        analytics.LogEvent("text", "p", "v");
        // 1L << 40 is 1099511627776, too large for an int, so a conversion to int on the way would
        // change the recorded value.
        analytics.LogEvent("long", "p", 1L << 40);
        analytics.LogEvent("int", "p", 7);
        analytics.LogEvent("double", "p", 2.5);

        Assert.Equal(
            [("plain", null, "none", null), ("text", "p", "text", "v"), ("long", "p", "long", "1099511627776"), ("int", "p", "int", "7"), ("double", "p", "double", "2.5")],
            recorder.Events);
        Assert.Contains("LogEvent plain", Log.Messages);
        Assert.Contains("LogEvent text Attribute Name p Value v", Log.Messages);
        Assert.Contains("LogEvent int Attribute Name p Value 7", Log.Messages);
    }

    /// <summary>
    /// The actions are stored as delegates and run after the test has installed its recorder.
    /// RunEnded leaves the time out for run 1 and sends it from run 2, before the studs. Both go
    /// out as rounded text, 55.0 as "60" and 26 as "30", whereas the tutorial time stays a double.
    /// </summary>
    public static TheoryData<string, Action, (string, string?, string, string?)[]> Catalogue => new()
    {
        { "first run: only the studs", () => AnalyticsEvents.RunEnded(1, 47.3, 26), [("studs_collected", "studs", "text", "30")] },
        { "second run: time, then studs", () => AnalyticsEvents.RunEnded(2, 55.0, 26), [("race_time", "time", "text", "60"), ("studs_collected", "studs", "text", "30")] },
        { "item unlocked", () => AnalyticsEvents.ItemUnlocked("Topper", "Crown"), [("customization_purchased", "customization", "text", "Topper_Crown")] },
        { "tutorial start", AnalyticsEvents.TutorialStarted, [("tutorial_race_start", null, "none", null)] },
        { "tutorial complete", () => AnalyticsEvents.TutorialCompleted(34.9), [("tutorial_race_complete", "tutorial_race_time", "double", "30")] },
        { "customisation first opened", () => AnalyticsEvents.CustomizationOpened(true), [("tutorial_customization_first_time_opened", null, "none", null)] },
        { "customisation opened again", () => AnalyticsEvents.CustomizationOpened(false), [("button_car_customization", null, "none", null)] },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void The_catalogue_sends_its_events_with_their_parameters(string what, Action send, (string, string?, string, string?)[] expected)
    {
        var recorder = RecordingAnalytics.Install(enabled: true);
        send();
        // SequenceEqual makes order and number of events count as well as content, and the message
        // lists what was really sent.
        Assert.True(expected.SequenceEqual(recorder.Events), what + ": " + string.Join(", ", recorder.Events));
    }

    [Fact]
    public void Two_wrappers_in_the_scene_leave_the_first_and_warn()
    {
        var first = new SceneObject("first").AddComponent<AnalyticsEventService>();
        var second = new SceneObject("second").AddComponent<AnalyticsEventService>();

        Assert.Same(first, AnalyticsEventService.Instance);
        Assert.Contains(Log.Of(LogKind.Warning), m => m.Contains("There should never be more than one") && m.Contains("but 2 were found"));
        // The surplus wrapper is checked after a frame has run, while the first is already the
        // instance before that.
        new HeadlessHost().RunFrames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AnalyticsEventService.Instance);
    }

    [Fact]
    public void A_created_wrapper_survives_scene_loads_and_none_is_given_while_quitting()
    {
        SceneCatalog.Register("Other", 7, _ => { });
        // No wrapper exists yet, so reading Instance creates one and logs it.
        var service = AnalyticsEventService.Instance!;
        Assert.Equal("(AnalyticsEventServiceSingleton)AnalyticsEventService", service.Owner.Name);
        Assert.Contains(Log.Messages, m => m.Contains("no existing instances were found, so a new instance will be created"));
        service.IsAnalyticsEnabled = true;
        Scenes.LoadNow("Other");
        Assert.Same(service, AnalyticsEventService.Instance);
        // The flag set before the load is still true, so the service kept its state as well as its
        // identity.
        Assert.True(AnalyticsEventService.Instance!.IsAnalyticsEnabled);

        new HeadlessHost().Quit();
        // Callers have to expect null here: once the host has quit, Instance returns nothing and
        // logs a warning.
        Assert.Null(AnalyticsEventService.Instance);
        Assert.Contains("[AnalyticsEventServiceSingleton<AnalyticsEventService>] Instance will not be returned because the application is quitting.", Log.Of(LogKind.Warning));
    }
}
