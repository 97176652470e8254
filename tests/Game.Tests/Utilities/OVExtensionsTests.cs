/*
 * Covers the list, dictionary, vector and transform helpers of OVExtensions. Its list draws and
 * shuffles use the engine's Rng, so those tests seed that generator first. The dictionary tests
 * look at the contents left behind as well as at the returned values. Destroying children is
 * deferred, so that test needs a host to run a frame.
 */
using System.Numerics;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Utilities;

[Collection("Engine")]
public class OVExtensionsTests
{
    public OVExtensionsTests() => GameReset.ResetAll();

    /// <summary>
    /// Both helpers throw on an empty list instead of returning a default, so callers have to check
    /// the count first.
    /// </summary>
    [Fact]
    public void Empty_lists_have_no_random_or_last_item()
    {
        var error = Assert.Throws<IndexOutOfRangeException>(() => new List<int>().RandomItem());
        Assert.Equal("Cannot select a random item from an empty list", error.Message);
        Assert.Throws<IndexOutOfRangeException>(() => new List<int>().RemoveLast());
    }

    [Fact]
    public void RemoveLast_takes_the_last_element_off()
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal("c", list.RemoveLast());
        Assert.Equal(["a", "b"], list);
    }

    [Fact]
    public void RandomItem_draws_every_element_from_the_engine_generator()
    {
        Rng.Seed(3);
        var list = new List<int> { 10, 20, 30 };
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(list.RandomItem());
        // A draw that could not reach the first or last element would leave a gap here after 200
        // tries.
        Assert.Equal([10, 20, 30], seen.Order());
        Assert.Equal(5, new[] { 5 }.RandomItem());

        Rng.Seed(11);
        var first = Enumerable.Range(0, 10).Select(_ => list.RandomItem()).ToList();
        Rng.Seed(11);
        // Replaying the seed gives the same ten items, which ties the draws to the engine's
        // generator.
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => list.RandomItem()));
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_can_produce_every_order()
    {
        Rng.Seed(5);
        var orders = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            list.Shuffle();
            Assert.Equal([1, 2, 3], list.Order());
            orders.Add(string.Join(",", list));
        }
        // A shuffle that never leaves an element in place would make only 2 of the 6 orders.
        Assert.Equal(6, orders.Count);

        var single = new List<string> { "only" };
        single.Shuffle();
        Assert.Equal(["only"], single);
        // Passes by not throwing; an empty list has nothing to compare.
        new List<int>().Shuffle();
    }

    [Fact]
    public void Dictionary_helpers_get_insert_and_remove()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };
        Assert.Equal(1, map.GetOrDefault("a"));
        Assert.Equal(0, map.GetOrDefault("b"));
        // GetOrDefault returned 0 for the missing key without adding it, unlike GetOrInsertNew
        // below.
        Assert.False(map.ContainsKey("b"));

        var lists = new Dictionary<string, List<int>>();
        var created = lists.GetOrInsertNew("x");
        created.Add(4);
        // The second call must hand back the stored list, since an item added to a fresh copy
        // would be lost.
        Assert.Same(created, lists.GetOrInsertNew("x"));
        Assert.Equal([4], lists["x"]);

        // Called by name: outside the studio's namespace the framework's own Remove extension competes with it.
        IDictionary<string, int> view = map;
        Assert.True(OVExtensions.Remove(view, "a", out var removed));
        Assert.Equal(1, removed);
        Assert.False(OVExtensions.Remove(view, "a", out var missing));
        Assert.Equal(0, missing);
    }

    /// <summary>
    /// The key "a" is in both collections, so the flag decides between 1 and 10, and it keeps its
    /// first place either way. The keys "c" and "b" follow in the order of the source, not sorted.
    /// </summary>
    [Fact]
    public void AddCollection_replaces_or_keeps_existing_keys_and_adds_new_ones_in_order()
    {
        var from = new List<KeyValuePair<string, int>> { new("a", 10), new("c", 30), new("b", 20) };

        var kept = new Dictionary<string, int> { ["a"] = 1 };
        kept.AddCollection(from, overwriteExisting: false);
        Assert.Equal([new("a", 1), new("c", 30), new("b", 20)], kept.ToList());

        var replaced = new Dictionary<string, int> { ["a"] = 1 };
        replaced.AddCollection(from, overwriteExisting: true);
        Assert.Equal([new("a", 10), new("c", 30), new("b", 20)], replaced.ToList());

        // A null source is accepted and changes nothing, even with overwriting on.
        replaced.AddCollection(null, true);
        Assert.Equal(3, replaced.Count);
    }

    /// <summary>
    /// Angles grow anticlockwise and run into negatives below the axis: straight down is -90, not
    /// 270, and straight left is 180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, 1f, 45f)]
    public void Angles_are_measured_from_the_x_axis(float x, float y, float degrees)
    {
        var v = new Vector2(x, y);
        Assert.Equal(degrees, v.Angle(), 3);
        Assert.Equal(degrees * MathF.PI / 180f, v.AngleRadians(), 4);
    }

    [Fact]
    public void ClearChildren_destroys_the_direct_children_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var node = new SceneObject("node");
        var a = new SceneObject("a", node.Transform);
        new SceneObject("b", node.Transform);
        new SceneObject("a1", a.Transform);

        node.Transform.ClearChildren();
        // The children still count until the frame ends, so code that clears and refills a node
        // within one frame sees old and new ones together.
        Assert.Equal(2, node.Transform.ChildCount);
        host.RunFrames(1);
        Assert.Equal(0, node.Transform.ChildCount);
        Assert.True(World.Live(node));
    }
}
