/*
 * Checks when the game reminds the player to look up or to take a break, and how the reminder
 * pop-up hands control back. MessagingManager makes the decisions from counts of starts and races,
 * minutes of play and optional remote values, and the helpers Starts and RunEnds replay whole
 * series of these against it. WellbeingPopup then shows a text and runs a callback when it closes.
 * The session count lives in the preferences while other counters live in static fields, so the
 * order of Reset, sessionStarted and the question matters.
 */
using LaneRacer.Templates;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Publisher;

[Collection("Engine")]
public class WellbeingTests : PublisherFixture
{
    /// <summary>One application start after another; the counters that live for a process start afresh each time.</summary>
    static bool[] Starts(int count)
    {
        // Reset clears the process's counters but not the preferences, which is how the session
        // count can grow from one simulated start to the next.
        var due = new bool[count];
        for (int i = 0; i < count; i++)
        {
            MessagingManager.Reset();
            MessagingManager.sessionStarted();
            due[i] = MessagingManager.CanShowPopupStart(out _, out _);
        }
        return due;
    }

    /// <summary>
    /// Turns a row of marks into flags, one per start: "X.." becomes true, false, false.
    /// </summary>
    static bool[] Pattern(string marks) => marks.Select(c => c == 'X').ToArray();

    /// <summary>
    /// Without remote values starts 1, 6 and 11 are due; with the install reminder off they are 5
    /// and 10. An interval of 3 gives 1, 4, 7 and 10, zero leaves the first start alone, and -1
    /// acts like 1. A value that is no number falls back to the default interval.
    /// </summary>
    [Theory]
    [InlineData(null, "X....X....X")]
    [InlineData("""{ "JVQonInstall": false }""", "....X....X.")]
    [InlineData("""{ "JVQstartSession": 1 }""", "XXXXXXXXXXX")]
    [InlineData("""{ "JVQstartSession": 0 }""", "X..........")]
    [InlineData("""{ "JVQstartSession": -1 }""", "XXXXXXXXXXX")]
    [InlineData("""{ "JVQstartSession": 3 }""", "X..X..X..X.")]
    [InlineData("""{ "JVQstartSession": "often" }""", "X....X....X")]
    [InlineData("""{ "bJVQonUpdate": false }""", "...........")]
    [InlineData("""{ "bJVQonUpdate": false, "JVQstartSession": 1 }""", "XXXXXXXXXXX")]
    public void The_start_reminder_follows_the_session_count_and_the_remote_values(string? customValues, string expected)
    {
        if (customValues != null) WriteCustomValues(customValues);
        Assert.Equal(Pattern(expected), Starts(expected.Length));
    }

    [Fact]
    public void The_count_is_kept_in_the_preferences_and_restarts_with_a_new_version()
    {
        Starts(3);
        // The first start counts as 0, so three starts leave 2 in the store.
        Assert.Equal(2, OVPlayerPrefs.GetInt(MessagingManager.MESSAGINGMANAGER_STARTED_SESSIONS));
        Assert.Equal(AppInfo.Version, OVPlayerPrefs.GetString(MessagingManager.APPLICATION_VERSION));

        // A changed version makes the next start count as 0 and be due again; the one after it
        // counts as 1 and is not.
        AppInfo.Version = "9.9.9";
        Assert.Equal([true, false], Starts(2));
        Assert.Equal(1, MessagingManager.startedSessions);
        Assert.Equal("9.9.9", OVPlayerPrefs.GetString(MessagingManager.APPLICATION_VERSION));
    }

    [Fact]
    public void Untranslated_terms_fall_back_to_the_built_in_texts()
    {
        MessagingManager.sessionStarted();
        Assert.True(MessagingManager.CanShowPopupStart(out var title, out var body));
        Assert.Equal(MessagingManager.DefaultTitle, title);
        Assert.Equal(MessagingManager.DefaultBody, body);
        MessagingManager.CanShowPopupGameOver(0, out var tip);
        Assert.Equal(MessagingManager.DefaultTip, tip);
    }

    /// <summary>Races ended at the given minutes of play, each after one race start; 'X' where the tip shows.</summary>
    static string RunEnds(params int[] minutes)
    {
        var shown = new char[minutes.Length];
        for (int i = 0; i < minutes.Length; i++)
        {
            // Each race is started before it is ended because the tip depends on the number of
            // races as well as on the minutes.
            MessagingManager.gameStarted();
            shown[i] = MessagingManager.CanShowPopupGameOver(minutes[i], out _) ? 'X' : '.';
        }
        return new string(shown);
    }

    /// <summary>
    /// In the first row the minutes stay below ten, so the tip comes from the race count, at races
    /// 5 and 10. In the fifth row a first limit of 2 already brings it at minute 2. The last row
    /// shows that a repeat value of 0 does not make every race due.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 1, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, "....X....X")]
    [InlineData(null, new[] { 25, 25, 25, 26, 30, 30 }, "X..XX.")]
    [InlineData(null, new[] { 3, 21, 21, 59 }, ".X.X")]
    [InlineData(null, new[] { 61, 61, 61, 61, 61, 61, 62, 125 }, "X....X.X")]
    [InlineData("""{ "JVQcontinuousPlayFirst": 2, "JVQcontinuousPlayRepeated": 10 }""", new[] { 1, 2, 2, 3, 11, 11 }, ".X.XX.")]
    [InlineData("""{ "JVQcontinuousPlayRepeated": 0 }""", new[] { 0, 0, 0, 0, 0 }, "....X")]
    public void The_take_a_break_tip_follows_the_minutes_of_play_and_the_races(string? customValues, int[] minutes, string expected)
    {
        if (customValues != null) WriteCustomValues(customValues);
        Assert.Equal(expected, RunEnds(minutes));
    }

    [Fact]
    public void The_tip_counts_minutes_of_real_time_since_the_start()
    {
        var host = new HeadlessHost();
        MessagingManager.gameStarted();
        Assert.False(MessagingManager.CanShowPopupGameOver(out _));
        // One frame of 1260 seconds moves the clock on by 21 minutes, and that minute is stored as
        // the time of the first tip.
        host.RunFrame(21 * 60f);
        Assert.True(MessagingManager.CanShowPopupGameOver(out var tip));
        Assert.Equal(MessagingManager.DefaultTip, tip);
        Assert.Equal(21, MessagingManager.firstPopupTime);
    }

    [Fact]
    public void The_reminder_pop_up_shows_the_texts_and_runs_its_step_once()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var popupObject = new SceneObject("popup", root.Transform);
        WellbeingTemplates.Build(popupObject);
        int continued = 0;

        WellbeingPopup.ShowReminder("Look up!!", "Body text", () => continued++);
        var popup = popupObject.GetComponent<WellbeingPopup>()!;
        Assert.True(popupObject.ActiveSelf);
        Assert.Equal("Look up!!", popup.titleText!.Text);
        Assert.Equal("Body text", popup.bodyText!.Text);
        Assert.Equal(0, continued);

        // Button, submit and back key all close the pop-up, here within one frame; the callback
        // must run for the first of them alone, or the game would carry on three times.
        popupObject.GetComponentInChildren<PushButton>()!.Clicked();
        popup.Submit();
        popup.OnBackPressed();
        host.RunFrames(1);
        Assert.Equal(1, continued);
        Assert.False(popupObject.ActiveSelf);

        // Opening it again arms a new callback, so the count goes from 1 to 2 and the earlier step
        // is not repeated.
        WellbeingPopup.ShowReminder("Again", "", () => continued++);
        popup.OnBackPressed();
        Assert.Equal(2, continued);
    }

    [Fact]
    public void Without_the_pop_up_the_reminder_is_logged_and_the_game_carries_on()
    {
        int continued = 0;
        // No canvas or pop-up exists here, so the callback has to run at once; otherwise the game
        // would wait for a window that never comes.
        WellbeingPopup.ShowReminder("Look up!!", "Body", () => continued++);
        Assert.Equal(1, continued);
        Assert.Contains("Wellbeing reminder: Look up!! Body", Log.Messages);
    }
}
