/*
 * Tests ObserverText, which fills placeholders such as {ObserverBoard.Score} with the values of
 * observables and shows the result in a Label. Make builds a text and runs one frame; a test then
 * changes the board's numbers, lets time pass through the host and reads the label with Shown.
 * Placeholders find their numbers through ObserverBoard.Instance, so the constructor installs a
 * new board before any text is made.
 */
using System.Globalization;
using Game.Tests.Support;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Observables;

/// <summary>Numbers that texts name by "ObserverBoard.Property".</summary>
public sealed class ObserverBoard
{
    public static ObserverBoard Instance { get; set; } = new();
    public Observable<int> Score { get; } = new(0);
    public Observable<int> Best { get; } = new(0);
}

[Collection("Engine")]
public class ObserverTextTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the test, which Dispose puts back.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    readonly HeadlessHost host;
    readonly LogCapture log;
    readonly ObserverBoard board = new();

    public ObserverTextTests()
    {
        GameReset.ResetAll();
        // The expected texts contain "1,234", and the thousands separator depends on the culture,
        // so it is fixed here.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        log = new LogCapture();
        host = new HeadlessHost();
        ObserverBoard.Instance = board;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        CultureInfo.CurrentCulture = culture;
    }

    /// <summary>
    /// The style, the one-second count and the format are all set before the frame runs, so the
    /// text has them by its first frame.
    /// </summary>
    ObserverText Make(string format, TextChangeStyle style = TextChangeStyle.Instant)
    {
        var o = new SceneObject("Text");
        o.AddComponent<RectTransform>();
        o.AddComponent<Label>();
        var text = o.AddComponent<ObserverText>();
        text.changeStyle = style;
        text.tweenTime = 1f;
        text.formatString = format;
        host.RunFrames(1);
        return text;
    }

    static string Shown(ObserverText text) => text.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData("{ObserverBoard.Score} points", "1,234 points")]
    [InlineData("}{ObserverBoard.Score}", "}1,234")]
    [InlineData("}{", "}{")]
    [InlineData("{ObserverBoard.Score", "{ObserverBoard.Score")]
    [InlineData("{ObserverBoard.Score} / {ObserverBoard.Score}", "1,234 / 1,234")]
    [InlineData("no numbers", "no numbers")]
    public void Formats_with_stray_braces_show_as_written_around_their_numbers(string format, string expected)
    {
        board.Score.Value = 1234;
        var text = Make(format);
        Assert.Equal(expected, Shown(text));
        Assert.Empty(log.Of(LogKind.Exception));
    }

    [Fact]
    public void A_placeholder_that_names_no_number_shows_minus_one_and_logs_an_error()
    {
        var text = Make("{ObserverBoard.Nothing} and {Nobody.Score}");
        Assert.Equal("-1 and -1", Shown(text));
        // One error for each bad placeholder: an unknown property and an unknown type.
        Assert.Equal(2, log.Of(LogKind.Error).Count(m => m.Contains("ObserverText")));
    }

    [Fact]
    public void The_first_number_counts_up_the_others_show_at_once_and_frozen_stops_following()
    {
        board.Best.Value = 900;
        var text = Make("{ObserverBoard.Score} best {ObserverBoard.Best}", TextChangeStyle.Tween);
        board.Score.Value = 500;
        board.Best.Value = 1000;
        host.RunSeconds(0.3f);
        // After 0.3 of the one second the count must have left 0 but not reached 500, while the
        // second number already shows its final value.
        Assert.InRange(text.Value.Value, 1, 499);
        Assert.EndsWith("best 1,000", Shown(text));
        // Brings the total to 1.1 seconds, past the end of the count.
        host.RunSeconds(0.8f);
        Assert.Equal("500 best 1,000", Shown(text));

        text.ChangeStyle = TextChangeStyle.Frozen;
        // SetValue still works on a frozen text; it is the later change of the score to 800 that
        // must be ignored.
        text.SetValue(0);
        board.Score.Value = 800;
        host.RunSeconds(1.2f);
        Assert.Equal("0 best 1,000", Shown(text));
        // Counting again starts from the frozen number.
        text.ChangeStyle = TextChangeStyle.Tween;
        host.RunSeconds(0.2f);
        Assert.InRange(text.Value.Value, 1, 799);
    }

    [Fact]
    public void A_count_in_game_time_waits_through_a_pause_and_one_in_real_time_does_not()
    {
        var scaled = Make("{ObserverBoard.Score}", TextChangeStyle.Tween);
        var real = Make("{ObserverBoard.Score}", TextChangeStyle.TweenUnscaled);
        // Stops game time only. Running 1.1 seconds is then enough for the unscaled count to
        // finish while the scaled one has not moved.
        Clock.Scale = 0f;
        board.Score.Value = 300;
        host.RunSeconds(1.1f);
        Assert.Equal("0", Shown(scaled));
        Assert.Equal("300", Shown(real));
    }

    [Fact]
    public void A_destroyed_text_leaves_no_listener_on_its_numbers()
    {
        var text = Make("{ObserverBoard.Score}");
        World.Destroy(text.Owner);
        host.RunFrames(1);
        Assert.Empty(text.replacements);
        board.Score.Value = 42;
        // The text stays at 0 although the score became 42, so the destroyed text no longer hears
        // its number.
        Assert.Equal(0, text.Value.Value);
        Assert.Empty(log.Of(LogKind.Exception));
    }
}
