/*
 * Checks how a ScrollRect moves its content when dragged, wheeled, set by code or led by the
 * selection. The tests share one geometry: a 200-unit view over content that starts 600 units tall
 * with its pivot on its top edge. AnchoredPosition.Y is therefore 200 with the top showing and 600
 * with the bottom showing, and a rising value means content moving up. Normalised position runs
 * the other way over that range of 400, from 1 at the top to 0 at the bottom.
 */
using System.Numerics;

namespace Tinker.Tests.UI;

[Collection("Engine")]
public class ScrollRectTests
{
    /// <summary>A 200 × 200 view at (100, 100) with 600 units of content, its top at the view's top.</summary>
    static (ScrollRect Scroll, RectTransform Content) Make(UIFixture ui, ScrollMovementType movement)
    {
        var view = ui.Panel("View", 100, 100, 200, 200);
        view.Owner.AddComponent<RectMask>();
        var scroll = view.Owner.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var content = ui.Box("Content", 0, 200, 200, 600, view.Transform);
        // With the pivot on the top edge, the y of 200 given to Box now means the content's top,
        // level with the top of the 200-unit view.
        content.Pivot = new Vector2(0, 1);
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0);
        scroll.Content = content;
        ui.Run();
        return (scroll, content);
    }

    [Fact]
    public void Normalised_position_runs_from_the_bottom_to_the_top()
    {
        var ui = new UIFixture();
        var (scroll, content) = Make(ui, ScrollMovementType.Clamped);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(400f, content.AnchoredPosition.Y, 2);
        // The content is exactly as wide as the view, so there is nothing to scroll across and x
        // reads 0.
        Assert.Equal(new Vector2(0f, 0.5f), scroll.NormalizedPosition);
    }

    [Fact]
    public void A_clamped_view_stops_at_the_ends_of_its_content()
    {
        var ui = new UIFixture();
        var (scroll, content) = Make(ui, ScrollMovementType.Clamped);
        scroll.Inertia = false;
        // Pulling down from the top would show what is above the content: it stays put.
        ui.Drag(new Vector2(200, 280), new Vector2(200, 150));
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);

        // Three drags of 180 ask for 540 units where only 400 are left, so the last one runs into
        // the end.
        for (int i = 0; i < 3; i++) ui.Drag(new Vector2(200, 110), new Vector2(200, 290));
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void An_elastic_view_can_be_pulled_past_an_end_and_springs_back()
    {
        var ui = new UIFixture();
        var (scroll, content) = Make(ui, ScrollMovementType.Elastic);
        scroll.Inertia = false;
        ui.Script.Swipe(new Vector2(200, 250), new Vector2(200, 150), 5);
        ui.Run(6);
        float pulled = content.AnchoredPosition.Y;
        // Pulled 100 units past the top, it follows less than the finger.
        Assert.InRange(pulled, 130f, 199f);
        // Inertia is off, so the return comes from the spring alone.
        ui.Run(60);
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Released_with_speed_it_coasts_and_slows_down()
    {
        var ui = new UIFixture();
        var (scroll, content) = Make(ui, ScrollMovementType.Clamped);
        ui.Script.Swipe(new Vector2(200, 120), new Vector2(200, 200), 4);
        ui.Run(5);
        float released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100f);
        ui.Run(10);
        float later = content.AnchoredPosition.Y;
        Assert.True(later > released);
        ui.Run(300);
        // Exact zero is expected, so a coast that merely faded towards it without ever stopping
        // would fail here.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, later, 600f);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_value_changes_are_reported()
    {
        var ui = new UIFixture();
        var (scroll, content) = Make(ui, ScrollMovementType.Clamped);
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        // Puts the pointer over the view before the wheel turns, without scrolling anything: start
        // and end are one point.
        ui.Script.Drag(new Vector2(200, 200), new Vector2(200, 200), Clock.FrameCount + 1, 1);
        ui.Run(3);

        ui.Script.Wheel(-2f);
        ui.Run();
        Assert.Equal(260f, content.AnchoredPosition.Y, 2);
        // Two wheel steps moved the content 60 units, and 1 - 60 / 400 = 0.85.
        Assert.Equal(0.85f, values[^1].Y, 3);

        // Wheel up at the top goes no further.
        ui.Script.Wheel(10f);
        ui.Run();
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Content_smaller_than_the_view_rests_at_its_pivot_end()
    {
        var ui = new UIFixture();
        var (scroll, content) = Make(ui, ScrollMovementType.Clamped);
        // At 50 units against the view's 200 there is nothing to scroll, and the top pivot holds
        // the content against the view's top.
        content.SizeDelta = new Vector2(200, 50);
        scroll.Inertia = false;
        ui.Drag(new Vector2(200, 280), new Vector2(200, 150));
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
    }
}

[Collection("Engine")]
public class ScrollFollowTests
{
    [Fact]
    public void The_view_moves_just_enough_to_show_what_the_keyboard_selects_and_leaves_a_shown_item_alone()
    {
        var ui = new UIFixture();
        var view = ui.Panel("View", 100, 100, 200, 200);
        view.Owner.AddComponent<RectMask>();
        var scroll = view.Owner.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.FollowSelection = true;
        var content = ui.Box("Content", 0, 200, 200, 600, view.Transform);
        content.Pivot = new Vector2(0, 1);
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0);
        scroll.Content = content;
        // Items 100 tall from the content's top: item 0 at the top of the view, item 4 below it.
        var items = Enumerable.Range(0, 6).Select(i => ui.Button("Item" + i, 0, -100 * (i + 1), 200, 100, content.Transform)).ToList();
        // Once anchored to the content's top-left, the y values given above count down from its
        // top: item 4 spans 400 to 500 below it.
        foreach (var item in items)
        {
            var rect = item.GetComponent<RectTransform>()!;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        }
        ui.Run();
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);

        // Items 0 and 1 fill the view's 200 units, so item 1 is already shown in full and nothing
        // may move.
        ui.Events!.SetSelectedObject(items[1].Owner);
        ui.Run();
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);

        // Item 4's bottom is 500 below the content's top, so that top has to sit 500 above the
        // view's bottom edge; items 3 and 4 then fill the view.
        ui.Events.SetSelectedObject(items[4].Owner);
        ui.Run();
        // Item 4's bottom now sits on the view's bottom edge.
        Assert.Equal(500f, content.AnchoredPosition.Y, 2);

        ui.Events.SetSelectedObject(items[0].Owner);
        ui.Run();
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
    }
}
