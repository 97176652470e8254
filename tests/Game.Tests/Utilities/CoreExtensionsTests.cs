/*
 * Pins down the string, array and list helpers in CoreExtensions. Next keeps a cursor per array
 * and Pick and Shuffle draw from a generator of their own, so these helpers hold static state
 * between calls. The constructor resets the game before each test, and tests that depend on random
 * draws also set a seed.
 */
using LaneRacer.Testing;
using Quillmoth.Extensions;
using Tinker;

namespace Game.Tests.Utilities;

[Collection("Engine")]
public class CoreExtensionsTests
{
    public CoreExtensionsTests() => GameReset.ResetAll();

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData(" true", false)]
    public void ToBoolean_accepts_only_true_in_any_letter_case(string? text, bool expected) =>
        Assert.Equal(expected, text.ToBoolean());

    /// <summary>
    /// The calls on the two arrays are interleaved, so a shared cursor would give wrong elements;
    /// each wraps to its start after its last one.
    /// </summary>
    [Fact]
    public void Next_cycles_through_each_array_with_its_own_cursor()
    {
        var letters = new[] { "a", "b", "c" };
        var numbers = new[] { 1, 2 };
        Assert.Equal("a", letters.Next());
        Assert.Equal(1, numbers.Next());
        Assert.Equal("b", letters.Next());
        Assert.Equal("c", letters.Next());
        Assert.Equal(2, numbers.Next());
        Assert.Equal("a", letters.Next());
        Assert.Equal(1, numbers.Next());

        // An equal but distinct array starts from the beginning.
        Assert.Equal("a", new[] { "a", "b", "c" }.Next());

        CoreExtensions.ClearNextIndexes();
        // Without the clearing this would be "b", because the last call on letters had wrapped
        // round to "a".
        Assert.Equal("a", letters.Next());
        Assert.Null(Array.Empty<string>().Next());
    }

    [Fact]
    public void Pick_gives_the_default_for_a_missing_or_empty_array()
    {
        Assert.Null(((string[]?)null).Pick());
        Assert.Equal(0, Array.Empty<int>().Pick());
        Assert.Equal(9, new[] { 9 }.Pick());
    }

    [Fact]
    public void Publisher_draws_use_their_own_generator_not_the_engine_one()
    {
        var items = Enumerable.Range(0, 50).ToArray();
        CoreExtensions.Seed(1);
        Rng.Seed(1);
        var first = Enumerable.Range(0, 20).Select(_ => items.Pick()).ToList();
        CoreExtensions.Seed(1);
        // The engine seed differs from the first round while the helper's seed is the same, so
        // equal draws show that the engine generator plays no part.
        Rng.Seed(2);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => items.Pick()));
        // Guards against a Pick that returns one fixed element, which would pass the comparison
        // above.
        Assert.True(first.Distinct().Count() > 1);
    }

    [Fact]
    public void Shuffle_returns_the_same_list_with_the_same_elements_and_can_produce_every_order()
    {
        CoreExtensions.Seed(4);
        var orders = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            Assert.Same(list, list.Shuffle());
            // Order returns a sorted sequence and leaves the list as shuffled, so the string added
            // next still records the shuffled order.
            Assert.Equal([1, 2, 3], list.Order());
            orders.Add(string.Join(",", list));
        }
        // Three elements have 3 × 2 × 1 = 6 orders, and the fixed seed makes the 600 tries
        // repeatable.
        Assert.Equal(6, orders.Count);

        var single = new List<int> { 8 };
        Assert.Equal([8], single.Shuffle());
        Assert.Empty(new List<int>().Shuffle());
    }
}
