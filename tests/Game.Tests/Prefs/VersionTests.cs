/*
 * Checks how OVVersion parses, orders and prints version text, with tables of cases and no shared
 * state.
 */
using Ospreyvale;

namespace Game.Tests.Prefs;

public class VersionTests
{
    [Theory]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.2.0", "1.2.0.0", -1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("1.10", "1.9.9", 1)]
    [InlineData("2.0", "1.99.99.99", 1)]
    [InlineData("1.2.2.9", "1.2.3", -1)]
    [InlineData("0.0.0", "0.0", 1)]
    public void Versions_compare_part_by_part_and_a_missing_part_is_lowest(string a, string b, int expected)
    {
        var left = OVVersion.Parse(a);
        var right = OVVersion.Parse(b);
        // Only the sign of CompareTo is checked, and swapping the sides must flip it: "1.10"
        // against "1.9.9" gives 1 and then -1, because 10 is compared with 9 as a number.
        Assert.Equal(expected, Math.Sign(left.CompareTo(right)));
        Assert.Equal(-expected, Math.Sign(right.CompareTo(left)));
        Assert.Equal(expected < 0, left < right);
        Assert.Equal(expected == 0, left == right);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.-2")]
    [InlineData("1.2a")]
    [InlineData("1..2")]
    [InlineData(" 1.2")]
    [InlineData("")]
    public void Only_two_to_four_non_negative_numbers_parse(string text)
    {
        // Both entry points must refuse the same text, TryParse by returning false and Parse by
        // throwing.
        Assert.False(OVVersion.TryParse(text, out _));
        Assert.Throws<FormatException>(() => OVVersion.Parse(text));
    }

    [Theory]
    [InlineData("1.6")]
    [InlineData("0.0.0")]
    [InlineData("10.20.30.40")]
    public void The_text_form_keeps_exactly_the_parts_given(string text) =>
        Assert.Equal(text, OVVersion.Parse(text).ToString());
}
