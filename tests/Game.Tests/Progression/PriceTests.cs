/*
 * Checks what a character costs and how the price table is read. The table has one price a line,
 * and the number of owned characters that were priced by it picks the line; a character with a
 * fixed price of its own stays outside that count. The pricing tests start a catalogue and unlock
 * characters directly, without paying, then ask for a price. The parsing tests call ParsePrices on
 * a text and look at the result and the error log.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Progression;

[Collection("Engine")]
public class PriceTests
{
    /// <summary>
    /// The characters a, b and c are there to be owned and buyer to be priced, so buyer stays
    /// locked. The names fixed and zero carry an overridePrice, of which only the one above 0 has
    /// an effect.
    /// </summary>
    static string Roster() => Catalogue.Of(
        Catalogue.Character("a"),
        Catalogue.Character("b"),
        Catalogue.Character("c"),
        Catalogue.Character("fixed", """, "overridePrice": 750 """),
        Catalogue.Character("zero", """, "overridePrice": 0 """),
        Catalogue.Character("buyer"));

    /// <summary>
    /// The count of owned characters is the index into the table, held at the last entry: with 3
    /// owned the index would be past the end, so the price stays 2000.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 1000)]
    [InlineData(2, 2000)]
    [InlineData(3, 2000)]
    public void The_table_prices_the_next_character_by_how_many_priced_characters_are_owned(int owned, int price)
    {
        using var progress = new Progress(Roster(), "500\n1000\n2000");
        progress.Start();
        foreach (var name in new[] { "a", "b", "c" }.Take(owned)) CharacterManager.UnlockCharacter(Progress.Character(name));
        Assert.Equal(price, CharacterManager.GetPriceForCharacter(Progress.Character("buyer")));
    }

    [Fact]
    public void A_fixed_price_holds_whatever_is_owned_and_buying_it_does_not_raise_the_others()
    {
        using var progress = new Progress(Roster(), "500\n1000\n2000");
        progress.Start();
        var fixedPrice = Progress.Character("fixed");
        Assert.Equal(750, CharacterManager.GetPriceForCharacter(fixedPrice));
        CharacterManager.UnlockCharacter(Progress.Character("a"));
        Assert.Equal(750, CharacterManager.GetPriceForCharacter(fixedPrice));
        // One table-priced character is owned, so buyer costs the second entry. The same 1000
        // after buying the fixed one shows that it was not counted; counting it would give 2000.
        Assert.Equal(1000, CharacterManager.GetPriceForCharacter(Progress.Character("buyer")));

        CharacterManager.UnlockCharacter(fixedPrice);
        Assert.Equal(1000, CharacterManager.GetPriceForCharacter(Progress.Character("buyer")));
        // A price of 0 is no fixed price: the table prices it, and owning it counts for nothing.
        Assert.Equal(1000, CharacterManager.GetPriceForCharacter(Progress.Character("zero")));
        CharacterManager.UnlockCharacter(Progress.Character("zero"));
        Assert.Equal(1000, CharacterManager.GetPriceForCharacter(Progress.Character("buyer")));
    }

    [Fact]
    public void The_shipped_price_table_is_read_from_the_content()
    {
        using var progress = new Progress();
        progress.Start();
        // The leading 0 makes the first character free, which the intro relies on to give one
        // away.
        Assert.Equal([0, 2500, 5000, 7500], CharacterManager.CharacterPrices);
        progress.AssertNoErrors();
    }

    /// <summary>
    /// Spaces around a number and Windows line ends are accepted, and empty lines at the end raise
    /// no error.
    /// </summary>
    [Theory]
    [InlineData("500\n1000\n2000", new[] { 500, 1000, 2000 })]
    [InlineData("500\r\n 1000 \r\n2000\r\n", new[] { 500, 1000, 2000 })]
    [InlineData("750", new[] { 750 })]
    [InlineData("750\n\n", new[] { 750 })]
    public void Prices_are_whole_numbers_one_a_line_and_a_final_line_break_is_fine(string text, int[] expected)
    {
        // The table given here only lets the fixture set up its content; the text under test goes
        // straight to ParsePrices.
        using var progress = new Progress(Catalogue.Of(), "0");
        Assert.Equal(expected, CharacterManager.ParsePrices(text, "test"));
        progress.AssertNoErrors();
    }

    /// <summary>
    /// A blank line counts as a fault when a price follows it. Thousands separators and negative
    /// numbers are refused, lines are numbered from 1, and the good lines around a bad one keep
    /// their order. A text that yields no price at all gives an empty array and its own message.
    /// </summary>
    [Theory]
    [InlineData("500\n\n2000", new[] { 500, 2000 }, "line 2")]
    [InlineData("500\n1,000\n2000", new[] { 500, 2000 }, "line 2")]
    [InlineData("500\n-20", new[] { 500 }, "line 2")]
    [InlineData("lots", new int[0], "no price")]
    [InlineData("", new int[0], "no price")]
    public void Lines_that_are_not_prices_are_reported_and_left_out(string text, int[] expected, string reported)
    {
        using var progress = new Progress(Catalogue.Of(), "0");
        Assert.Equal(expected, CharacterManager.ParsePrices(text, "test"));
        Assert.Contains(progress.Log.Of(LogKind.Error), m => m.Contains(reported, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_price_table_the_fault_is_reported_once_and_nothing_breaks()
    {
        using var progress = new Progress(Catalogue.Of(Catalogue.Character("a"), Catalogue.Character("b")));
        progress.Start();
        // With no table the price is 0 rather than an exception.
        Assert.Equal(0, CharacterManager.GetPriceForCharacter(Progress.Character("b")));
        // A second load meets the same missing table and must not add another error to the log.
        CharacterManager.LoadCharacterPrices();
        Assert.Single(progress.Log.Of(LogKind.Error), m => m.Contains("Data/CharacterPrices", StringComparison.Ordinal));
    }
}
