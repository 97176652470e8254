/*
 * Feeds PressLatch one poll at a time and compares the states it reports with the expected row. It
 * keeps presses that begin and end between two polls, which the held state alone would miss.
 */
namespace Tinker.Tests.Core;

public class PressLatchTests
{
    // Each step: the held state the device reads at the poll, and whether an event came in since the last one.
    [Theory]
    [InlineData("held once seen, released once seen", "0 1 1 0", "- * - *", "0 1 1 0")]
    [InlineData("a tap inside one frame is a frame down, then up", "0 0 0", "- * -", "0 1 0")]
    [InlineData("a release and press inside one frame is a frame up, then down", "1 1 1", "- * -", "1 0 1")]
    [InlineData("two taps in two frames stay two taps", "0 0 0 0 0", "- * * - -", "0 1 0 1 0")]
    [InlineData("an event that shows in the state changes nothing", "0 1 0", "- * *", "0 1 0")]
    public void Quick_presses_between_polls_are_kept(string _, string held, string events, string reported)
    {
        var latch = new PressLatch(1);
        var states = held.Split(' ');
        var marks = events.Split(' ');
        var seen = new List<string>();
        for (int step = 0; step < states.Length; step++)
        {
            // Marked before Apply, because the event came in ahead of this poll. Apply then
            // overwrites the span with the state to report.
            if (marks[step] == "*") latch.Mark(0);
            Span<bool> state = [states[step] == "1"];
            latch.Apply(state);
            seen.Add(state[0] ? "1" : "0");
        }
        Assert.Equal(reported, string.Join(' ', seen));
    }
}
