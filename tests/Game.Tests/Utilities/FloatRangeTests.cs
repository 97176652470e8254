/*
 * Sets out the rules of FloatRange: membership, guarded bounds, interpolation, random draws and
 * text. Most tests build a small range and compare one result, without a scene. The random test
 * seeds the engine's global generator and the text test changes the current culture, so both touch
 * state outside the range.
 */
using System.Globalization;
using LaneRacer.Testing;
using Tinker;

namespace Game.Tests.Utilities;

[Collection("Engine")]
public class FloatRangeTests
{
    public FloatRangeTests() => GameReset.ResetAll();

    [Theory]
    [InlineData(1f, true)]
    [InlineData(2.999f, true)]
    [InlineData(3f, false)]
    [InlineData(0.999f, false)]
    public void Contains_includes_min_and_excludes_max(float v, bool expected) =>
        Assert.Equal(expected, new FloatRange(1f, 3f).Contains(v));

    /// <summary>
    /// A minimum at or below 0 admits everything under it and a maximum at or above 1 everything
    /// over it. So 0 to 1 accepts 1.5, and 0.5 to 2 accepts 7, while 0.2 to 0.8 still leaves out
    /// 0.8 itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, true)]
    [InlineData(0f, 1f, 1.5f, true)]
    [InlineData(0f, 1f, 0f, true)]
    [InlineData(-0.5f, 0.5f, -3f, true)]
    [InlineData(0.2f, 0.8f, 1f, false)]
    [InlineData(0.2f, 0.8f, 0f, false)]
    [InlineData(0.2f, 0.8f, 0.8f, false)]
    [InlineData(0.2f, 0.8f, 0.5f, true)]
    [InlineData(0.2f, 1f, 0.1f, false)]
    [InlineData(0.5f, 2f, 7f, true)]
    public void Contains01_takes_everything_beyond_an_end_that_reaches_0_or_1(float min, float max, float v, bool expected) =>
        Assert.Equal(expected, new FloatRange(min, max).Contains01(v));

    /// <summary>
    /// A setter ignores a value that would pass the other bound and leaves the range unchanged,
    /// without throwing. Equal bounds are allowed: after the minimum moves to 3 the range is 3 to
    /// 3, and a maximum of 2.5 is refused.
    /// </summary>
    [Fact]
    public void Bounds_refuse_to_cross_each_other()
    {
        var range = new FloatRange(1f, 3f);
        range.MinValue = 5f;
        range.MaxValue = 0f;
        Assert.Equal((1f, 3f), (range.min, range.max));
        range.MinValue = 3f;
        Assert.Equal(3f, range.MinValue);
        range.MaxValue = 3f;
        range.MaxValue = 2.5f;
        Assert.Equal(3f, range.MaxValue);

        // The constructor stores what it is given.
        var reversed = new FloatRange(4f, 2f);
        Assert.Equal((4f, 2f), (reversed.MinValue, reversed.MaxValue));
    }

    /// <summary>
    /// From 1 to 3, a t of 0.25 gives 1 + 0.25 × 2 = 1.5; a t of 2 counts as 1 and a t of -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 2f, 3f)]
    [InlineData(1f, 3f, -1f, 1f)]
    [InlineData(1f, 3f, 0.25f, 1.5f)]
    [InlineData(1f, 1f, 7f, 1f)]
    [InlineData(1f, 1f, -7f, 1f)]
    public void Lerp_clamps_t_and_handles_an_empty_range(float min, float max, float t, float expected) =>
        Assert.Equal(expected, new FloatRange(min, max).Lerp(t), 5);

    [Fact]
    public void Percentage_is_not_clamped()
    {
        var range = new FloatRange(1f, 3f);
        // The distance from the minimum over the width: (5 - 1) / 2 = 2, and for 0 it is (0 - 1) /
        // 2 = -0.5.
        Assert.Equal(2f, range.Percentage(5f), 5);
        Assert.Equal(-0.5f, range.Percentage(0f), 5);
        Assert.Equal(0.5f, range.Percentage(2f), 5);
    }

    [Fact]
    public void Random_stays_within_the_bounds_in_either_order()
    {
        Rng.Seed(7);
        var forward = new FloatRange(1f, 3f);
        var backward = new FloatRange(3f, 1f);
        // The fixed seed means these 2000 draws are the same on each run, so a failure can be
        // repeated.
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(forward.Random(), 1f, 3f);
            Assert.InRange(backward.Random(), 1f, 3f);
        }
        Assert.Equal(2f, new FloatRange(2f, 2f).Random());

        // The draw comes from the engine's global generator, so a seed replays it.
        Rng.Seed(99);
        var first = forward.Random();
        Rng.Seed(99);
        Assert.Equal(first, forward.Random());
    }

    [Fact]
    public void ToString_uses_the_current_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("[1,5-3]", new FloatRange(1.5f, 3f).ToString());
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("[1.5-3]", new FloatRange(1.5f, 3f).ToString());
        }
        finally
        {
            // The culture outlives the test method, so it is put back even when an assertion
            // throws; otherwise later number formatting could use the German comma.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
