/*
 * Checks which object gets the pointer events when the mouse or a finger presses, moves and
 * releases over UI panels and 3D colliders. Each test builds a UIFixture, places objects by pixel
 * position, plays scripted input and then reads the event names gathered by a PointerProbe, or a
 * count kept by an OnClick listener. Input queued through ui.Script plays out as ui.Run steps
 * frames, so a Run follows each such call, while ui.Click and ui.Drag are asserted on directly.
 * Probe counts add up over a whole test, so later asserts include the earlier clicks.
 */
using System.Numerics;

namespace Tinker.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because Clock
/// is static and shared between them.
/// </summary>
[Collection("Engine")]
public class PointerRoutingTests
{
    [Fact]
    public void A_click_runs_enter_down_up_click_and_the_button_action_once()
    {
        var ui = new UIFixture();
        var button = ui.Button("Play", 100, 100);
        var probe = button.Owner.AddComponent<PointerProbe>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(150, 120));
        Assert.Equal(["enter", "down", "up", "click"], probe.Events);
        Assert.Equal(1, clicks);
        // The press also focused it, as the keyboard carries on from there.
        Assert.Equal(button.Owner, ui.Events!.CurrentSelectedObject);
    }

    [Fact]
    public void Releasing_elsewhere_releases_without_a_click()
    {
        var ui = new UIFixture();
        var button = ui.Button("Play", 100, 100);
        var probe = button.Owner.AddComponent<PointerProbe>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Script.Swipe(new Vector2(150, 120), new Vector2(400, 400), 2);
        ui.Run(4);
        Assert.Equal(0, clicks);
        // The object that was pressed is told of the release wherever it happens; only the click
        // depends on where the pointer is let go.
        Assert.Contains("up", probe.Events);
        Assert.DoesNotContain("click", probe.Events);
        Assert.Equal(SelectionState.Selected, button.State);
    }

    /// <summary>
    /// A move of 9 pixels begins no drag and one of exactly 10 does, so the limit itself already
    /// counts as a drag.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    [InlineData(40f, true)]
    public void Drags_begin_only_past_the_threshold(float distance, bool drags)
    {
        var ui = new UIFixture();
        var panel = ui.Panel("Pad", 100, 100, 300, 300);
        var probe = panel.Owner.AddComponent<PointerProbe>();

        ui.Drag(new Vector2(150, 150), new Vector2(150 + distance, 150), frames: 4);
        Assert.Equal(drags ? 1 : 0, probe.Count("begin"));
        Assert.Equal(drags ? 1 : 0, probe.Count("end"));
        if (drags)
        {
            Assert.True(probe.Count("drag") >= 1);
            var events = probe.Events;
            Assert.True(events.IndexOf("begin") < events.IndexOf("drag") && events.IndexOf("drag") < events.IndexOf("end"));
        }
        // The object that takes both press and drag still gets its click when released over it.
        Assert.Equal(1, probe.Count("click"));
    }

    [Fact]
    public void The_drag_threshold_is_the_event_systems()
    {
        var ui = new UIFixture();
        ui.Events!.PixelDragThreshold = 30;
        var probe = ui.Panel("Pad", 100, 100, 300, 300).Owner.AddComponent<PointerProbe>();
        ui.Drag(new Vector2(150, 150), new Vector2(170, 150));
        Assert.Equal(0, probe.Count("begin"));
    }

    [Fact]
    public void Enter_and_exit_follow_the_hierarchy_under_the_mouse()
    {
        var ui = new UIFixture();
        var parent = ui.Panel("Parent", 100, 100, 400, 200);
        var parentProbe = parent.Owner.AddComponent<PointerProbe>();
        // The child's position is relative to the parent, so it covers 110 to 210 on screen and
        // (150, 150) lies over both.
        var child = ui.Panel("Child", 10, 10, 100, 100, parent.Transform);
        var childProbe = child.Owner.AddComponent<PointerProbe>();
        var other = ui.Panel("Other", 700, 100, 100, 100);
        var otherProbe = other.Owner.AddComponent<PointerProbe>();

        // Mouse moves without pressing: a press-free drag is just the pointer travelling.
        ui.Script.Drag(new Vector2(150, 150), new Vector2(150, 150), Clock.FrameCount + 1, 1);
        ui.Run(3);
        // Entering the child enters its parent too, since the pointer is then within both; the
        // filter drops any other events the probes noted.
        Assert.Equal(["enter"], childProbe.Events.Where(e => e is "enter" or "exit"));
        Assert.Equal(["enter"], parentProbe.Events.Where(e => e is "enter" or "exit"));

        // From the child into the parent only: the child is left, the parent is not re-entered.
        ui.Script.Drag(new Vector2(400, 150), new Vector2(400, 150), Clock.FrameCount + 1, 1);
        ui.Run(3);
        Assert.Equal(["enter", "exit"], childProbe.Events.Where(e => e is "enter" or "exit"));
        Assert.Equal(["enter"], parentProbe.Events.Where(e => e is "enter" or "exit"));

        // At (750, 150) the pointer is on Other, which covers 700 to 800 and is no relative of
        // Parent, so only now does Parent get its exit.
        ui.Script.Drag(new Vector2(750, 150), new Vector2(750, 150), Clock.FrameCount + 1, 1);
        ui.Run(3);
        Assert.Equal(["enter", "exit"], parentProbe.Events.Where(e => e is "enter" or "exit"));
        Assert.Equal(["enter"], otherProbe.Events.Where(e => e is "enter" or "exit"));
    }

    [Fact]
    public void The_top_most_target_takes_the_hit_and_what_does_not_block_lets_it_through()
    {
        var ui = new UIFixture();
        var below = ui.Panel("Below", 100, 100, 200, 200).Owner.AddComponent<PointerProbe>();
        var aboveImage = ui.Panel("Above", 150, 150, 200, 200);
        var above = aboveImage.Owner.AddComponent<PointerProbe>();
        // The two panels overlap from 150 to 300 on both axes, so this point lies on both and the
        // one made later, which is on top, has to win.
        var point = new Vector2(200, 200);

        ui.Click(point);
        Assert.Equal(1, above.Count("click"));
        Assert.Equal(0, below.Count("click"));

        aboveImage.RaycastTarget = false;
        ui.Click(point);
        Assert.Equal(1, below.Count("click"));

        aboveImage.RaycastTarget = true;
        var group = aboveImage.Owner.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        ui.Click(point);
        Assert.Equal(2, below.Count("click"));
        Assert.Equal(1, above.Count("click"));

        // A transparent image still blocks: invisible touch areas rely on it.
        group.BlocksRaycasts = true;
        aboveImage.Colour = Color.Clear;
        ui.Click(point);
        Assert.Equal(2, above.Count("click"));
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_hit_first_even_when_made_earlier()
    {
        var ui = new UIFixture();
        ui.Canvas.SortOrder = 10;
        var front = ui.Panel("Front", 100, 100, 200, 200).Owner.AddComponent<PointerProbe>();
        var backCanvasObject = new SceneObject("Back");
        backCanvasObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        var back = ui.Panel("Behind", 100, 100, 200, 200, backCanvasObject.Transform).Owner.AddComponent<PointerProbe>();

        ui.Click(new Vector2(150, 150));
        Assert.Equal(1, front.Count("click"));
        Assert.Equal(0, back.Count("click"));

        var hits = new List<RaycastResult>();
        // RaycastAll lists the covered panel as well, front one first, whereas the click went only
        // to the first entry.
        ui.Events!.RaycastAll(new PointerEventData(ui.Events) { Position = new Vector2(150, 150) }, hits);
        Assert.Equal(["Front", "Behind"], hits.Select(h => h.Object!.Name));
    }

    [Fact]
    public void Masked_children_are_hit_only_inside_the_mask()
    {
        var ui = new UIFixture();
        var viewport = ui.Panel("Viewport", 100, 100, 100, 100);
        viewport.RaycastTarget = false;
        viewport.Owner.AddComponent<RectMask>();
        var inside = ui.Panel("Content", 0, 0, 300, 100, viewport.Transform).Owner.AddComponent<PointerProbe>();

        ui.Click(new Vector2(150, 150));
        // Content reaches from 100 to 400 across, so x = 250 is on it but outside the mask, which
        // ends at 200. That click has to be lost.
        ui.Click(new Vector2(250, 150));
        Assert.Equal(1, inside.Count("click"));
    }

    [Fact]
    public void With_no_UI_under_the_pointer_the_main_cameras_ray_reaches_3D_colliders()
    {
        var ui = new UIFixture();
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0, 0, 10);
        cube.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var probe = cube.AddComponent<PointerProbe>();
        var centre = new Vector2(640, 360);

        ui.Click(centre);
        Assert.Equal(["enter", "down", "up", "click"], probe.Events);
        // A collider under the pointer gets events but does not count here, since this query
        // answers for UI alone.
        Assert.False(ui.Events!.IsPointerOverObject());
        var hits = new List<RaycastResult>();
        ui.Events.RaycastAll(new PointerEventData(ui.Events) { Position = centre }, hits);
        var hit = Assert.Single(hits);
        // The cube is centred at z = 10 and is 2 deep, so its near face is 9 in front of the
        // camera, which was not moved from the origin.
        Assert.Equal(9f, hit.Distance, 1);
        Assert.False(hit.IsUI);

        // A UI panel in front takes the pointer instead.
        var panel = ui.Panel("Panel", 600, 300, 100, 100).Owner.AddComponent<PointerProbe>();
        ui.Click(centre);
        Assert.Equal(1, panel.Count("click"));
        Assert.Equal(1, probe.Count("click"));
        Assert.True(ui.Events.IsPointerOverObject());

        // Off the cube, nothing is hit.
        ui.Click(new Vector2(10, 10));
        Assert.Equal(1, probe.Count("click"));
    }

    [Fact]
    public void Touches_press_and_click_and_count_as_over_UI_only_while_down()
    {
        var ui = new UIFixture();
        var button = ui.Button("Play", 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Script.Swipe(new Vector2(150, 120), new Vector2(150, 120), 2, finger: 3);
        ui.Run(1);
        Assert.True(ui.Events!.IsPointerOverObject(3));
        Assert.Equal(SelectionState.Pressed, button.State);
        ui.Run(3);
        Assert.Equal(1, clicks);
        Assert.False(ui.Events.IsPointerOverObject(3));
        // A lifted finger leaves no pointer hovering, so the button must not keep the highlight a
        // resting mouse would give it.
        Assert.NotEqual(SelectionState.Highlighted, button.State);
    }

    [Fact]
    public void Pointer_events_run_while_time_is_stopped()
    {
        var ui = new UIFixture();
        Clock.Scale = 0f;
        var button = ui.Button("Resume", 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Click(new Vector2(150, 120));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Quick_presses_on_the_same_object_count_up()
    {
        var ui = new UIFixture();
        var probe = ui.Panel("Pad", 100, 100, 100, 100).Owner.AddComponent<PointerProbe>();
        var p = new Vector2(150, 150);
        ui.Click(p);
        Assert.Equal(1, probe.LastClickCount);
        ui.Click(p);
        Assert.Equal(2, probe.LastClickCount);
        // Thirty idle frames outlast the time allowed between presses, so the next one starts
        // again at 1 instead of reaching 3.
        ui.Run(30);
        ui.Click(p);
        Assert.Equal(1, probe.LastClickCount);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_and_does_not_click()
    {
        var ui = new UIFixture();
        var view = ui.Panel("View", 100, 100, 200, 200);
        view.Owner.AddComponent<RectMask>();
        var scroll = view.Owner.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Inertia = false;
        // The content's 600 units start 400 below the view's bottom edge, so its top meets the
        // view's top and it has 400 units left to scroll up.
        var content = ui.Box("Content", 0, -400, 200, 600, view.Transform);
        scroll.Content = content;
        // On screen the button's bottom is at 100 - 400 + 500 = 200, so it covers y 200 to 240 and
        // the press at 220 lands on it.
        var button = ui.Button("Item", 0, 500, 200, 40, content.Transform);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Run();
        float before = content.AnchoredPosition.Y;
        ui.Drag(new Vector2(150, 220), new Vector2(150, 280), frames: 6);
        // Here the press belongs to the button but the drag to the view's ScrollRect, and that
        // split costs the button its click.
        Assert.Equal(0, clicks);
        // The content moves the full 60 pixels of the drag, with nothing lost to the distance
        // needed to begin it.
        Assert.Equal(before + 60f, content.AnchoredPosition.Y, 1);
        Assert.NotEqual(SelectionState.Pressed, button.State);
    }
}
