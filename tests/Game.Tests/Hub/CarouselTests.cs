using System.Numerics;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Hub;

[Collection("Engine")]
public class CarouselTests
{
    static ScrollView View(int items, float at = 0f)
    {
        GameReset.ResetAll();
        Screen.SetSize(1280, 720);
        var view = new SceneObject("Scroll").AddComponent<ScrollView>();
        view.ItemCount = items;
        view.scrollAmount = at;
        return view;
    }

    static void Run(ScrollView view, float seconds, List<int>? heard = null)
    {
        for (int i = 0; i < seconds * 60f; i++) view.Step(1f / 60f);
    }

    [Theory]
    // position, items, wrapped, index
    [InlineData(2.5f, 5, 2.5f, 2)]        // halves go to the even neighbour
    [InlineData(3.5f, 5, 3.5f, 4)]
    [InlineData(4.6f, 5, -0.4f, 0)]       // past the last item it wraps to before the first
    [InlineData(-1f, 5, 4f, 4)]
    [InlineData(12.2f, 5, 2.2f, 2)]
    [InlineData(3.5f, 4, 3.5f, 0)]        // rounds up to n: that is item 0 again, never an index of n
    [InlineData(-0.5f, 4, 3.5f, 0)]
    [InlineData(7f, 0, 0f, 0)]
    public void The_position_wraps_into_the_ring_and_names_an_item_below_the_count(float at, int items, float wrapped, int index)
    {
        Assert.Equal(wrapped, ScrollView.Wrap(at, items), 4);
        Assert.Equal(index, ScrollView.IndexAt(at, items));
    }

    [Theory]
    [InlineData(4, 0, 5, 5)]   // from the last to the first: one step forward
    [InlineData(0, 4, 5, -1)]  // and back
    [InlineData(1, 3, 5, 3)]
    [InlineData(3, 0, 4, 4)]
    public void Scrolls_take_the_shorter_way_round(int from, int to, int items, int target)
    {
        var view = View(items, from);
        view.ScrollToIndex(to);
        Assert.Equal(target, view.TargetIndex);
        Run(view, 3f);
        Assert.Equal(to, view.CurrentIndex);
        Assert.False(view.Updating);
    }

    [Fact]
    public void A_drag_turns_the_ring_two_items_per_screen_width_and_a_drag_over_before_any_time_passed_does_not_fling()
    {
        var view = View(5);
        view.BeginDrag(new Vector2(900f, 300f));
        view.Drag(new Vector2(580f, 300f));
        Assert.Equal(0.5f, view.scrollAmount, 4);
        // No frame ran while dragging: there is no speed to fling with, rather than a division by zero.
        view.EndDrag();
        Assert.Equal(0f, view.velocity);
        Assert.True(float.IsFinite(view.scrollAmount));
        // At rest it settles onto the nearest item (a half goes to the even one).
        Run(view, 2f);
        Assert.Equal(0, view.CurrentIndex);
        Assert.Equal(0f, view.scrollAmount);
    }

    [Theory]
    // drag distance in pixels over 0.1 s (a fling), then where it settles
    [InlineData(-200f, 5, 4)]    // to the right: towards lower items, round the wrap
    [InlineData(900f, 5, 4)]     // a hard one goes on well past the drag
    [InlineData(40f, 5, 0)]      // a nudge falls back
    public void A_fling_drifts_slows_and_settles_on_an_item(float pixels, int items, int settles)
    {
        var view = View(items);
        view.BeginDrag(new Vector2(1000f, 300f));
        for (int i = 0; i < 6; i++)
        {
            view.Step(1f / 60f);
            view.Drag(new Vector2(1000f - pixels * (i + 1) / 6f, 300f));
        }
        view.EndDrag();
        Assert.True(view.velocity != 0f || pixels == 0f);
        Run(view, 4f);
        Assert.Equal(settles, view.CurrentIndex);
        Assert.Equal(view.CurrentIndex, view.scrollAmount, 3);
        Assert.False(view.Updating);
    }

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.2f, 0)]
    public void A_slowed_fling_past_a_quarter_goes_on_to_the_next_item_and_below_a_quarter_falls_back(float past, int settles)
    {
        var view = View(5, past);
        view.velocity = 0.9f;
        view.Step(0f);
        Run(view, 3f);
        Assert.Equal(settles, view.CurrentIndex);
    }

    [Fact]
    public void The_index_is_announced_once_per_change()
    {
        var view = View(5);
        var heard = new List<int>();
        view.onIndexChangedEvent += heard.Add;
        view.ScrollToIndex(2);
        Run(view, 3f);
        Assert.Equal([1, 2], heard);
    }
}
