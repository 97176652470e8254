/*
 * Checks how keyboard and gamepad input moves the selection between selectables and how submit and
 * cancel reach the selected object. Tests lay out buttons at known places, set a starting
 * selection through ui.Events, script a key and run frames, then read the selection back through
 * Selected. Some ask the FindSelectableOn… methods directly, which need no key press. The two
 * small probe components at the start and end of the class stand on a button's object to receive
 * its cancel and select events.
 */
using System.Numerics;

namespace Tinker.Tests.UI;

[Collection("Engine")]
public class NavigationTests
{
    /// <summary>
    /// Put on a button's own object, so a count shows that the cancel event was sent to the
    /// selection.
    /// </summary>
    sealed class CancelProbe : Component, ICancelHandler
    {
        public int Cancels;
        public void OnCancel(BaseEventData eventData) => Cancels++;
    }

    static SceneObject? Selected(UIFixture ui) => ui.Events!.CurrentSelectedObject;

    /// <summary>
    /// The buttons form a square, with A and B above C and D. Each step starts from the button the
    /// last one reached, so a wrong move also makes the later steps fail.
    /// </summary>
    [Fact]
    public void Arrow_keys_move_focus_to_the_nearest_selectable_in_that_direction()
    {
        var ui = new UIFixture();
        var a = ui.Button("A", 100, 400);
        var b = ui.Button("B", 300, 400);
        var c = ui.Button("C", 100, 200);
        var d = ui.Button("D", 300, 200);
        ui.Run();
        ui.Events!.SetSelectedObject(a.Owner);

        (Key key, Button expected)[] steps = [(Key.RightArrow, b), (Key.DownArrow, d), (Key.LeftArrow, c), (Key.UpArrow, a), (Key.GamepadDPadDown, c)];
        foreach (var (key, expected) in steps)
        {
            ui.Script.Press(key);
            ui.Run(2);
            Assert.Equal(expected.Owner, Selected(ui));
            Assert.Equal(SelectionState.Selected, expected.State);
        }
        // A was left on the last step, so its selected state must have been taken back.
        Assert.Equal(SelectionState.Normal, a.State);
    }

    /// <summary>
    /// The limit works one way only: from inside, targets beyond the scope are not considered,
    /// while a button outside can still move in.
    /// </summary>
    [Fact]
    public void A_navigation_scope_keeps_the_arrows_inside_it_and_leaves_navigation_from_outside_free()
    {
        var ui = new UIFixture();
        var overlay = ui.Box("Overlay", 0, 0, 1280, 720);
        overlay.Owner.AddComponent<NavigationScope>();
        var inside = ui.Button("Inside", 100, 400, parent: overlay.Transform);
        var lower = ui.Button("Lower inside", 100, 100, parent: overlay.Transform);
        var outside = ui.Button("Outside", 100, 250);
        ui.Run();
        // Straight below "Inside" lies "Outside", but the arrows stay in the scope.
        Assert.Equal(lower, inside.FindSelectableOnDown());
        Assert.Null(inside.FindSelectableOnRight());
        Assert.Equal(lower, outside.FindSelectableOnDown());
        // Disabling the component lifts the limit without a frame being run, and the nearer button
        // at 250 wins over the one at 100.
        overlay.Owner.GetComponent<NavigationScope>()!.Enabled = false;
        Assert.Equal(outside, inside.FindSelectableOnDown());
    }

    [Fact]
    public void Disabled_and_unnavigable_selectables_are_passed_over_and_explicit_links_win()
    {
        var ui = new UIFixture();
        var a = ui.Button("A", 100, 400);
        var b = ui.Button("B", 300, 400);
        var c = ui.Button("C", 100, 200);
        var d = ui.Button("D", 300, 200);
        // With B out of the running, D is the only usable button to the right of A, although it
        // lies diagonally below.
        b.Interactable = false;
        ui.Run();
        ui.Events!.SetSelectedObject(a.Owner);
        ui.Script.Press(Key.RightArrow);
        ui.Run(2);
        Assert.Equal(d.Owner, Selected(ui));

        // A lies to the left of D, so only the explicit link can lead a move to the right there.
        d.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = a };
        ui.Script.Press(Key.RightArrow);
        ui.Run(2);
        Assert.Equal(a.Owner, Selected(ui));

        // Horizontal-only navigation ignores up and down.
        a.Navigation = new Navigation { Mode = NavigationMode.Horizontal };
        ui.Script.Press(Key.DownArrow);
        ui.Run(2);
        Assert.Equal(a.Owner, Selected(ui));
        Assert.Null(a.FindSelectableOnDown());
        Assert.Equal(d, a.FindSelectableOnRight());
    }

    /// <summary>
    /// Steps come at about 0, 0.5, 0.6 and 0.7 s, four in all, which leads from button 0 to button
    /// 4. There are six buttons, so the end of the column does not cap the count.
    /// </summary>
    [Fact]
    public void A_held_direction_repeats_after_a_delay()
    {
        var ui = new UIFixture();
        var buttons = new List<Button>();
        for (int i = 0; i < 6; i++) buttons.Add(ui.Button("B" + i, 100, 600 - i * 60));
        ui.Run();
        ui.Events!.SetSelectedObject(buttons[0].Owner);
        // Held for 0.75 s: one step at once, one after half a second, then one every tenth.
        ui.Script.Press(Key.DownArrow, frames: 45);
        ui.Run(46);
        Assert.Equal(buttons[4].Owner, Selected(ui));
    }

    [Theory]
    [InlineData(Key.Return)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void Submit_clicks_the_selected_button(Key key)
    {
        var ui = new UIFixture();
        var button = ui.Button("Play", 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Run();
        ui.Events!.SetSelectedObject(button.Owner);
        ui.Script.Press(key);
        ui.Run(2);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        // The disabled button is selected again on purpose, so that the submit does reach it and
        // the unchanged count shows it was ignored.
        ui.Events.SetSelectedObject(button.Owner);
        ui.Script.Press(key);
        ui.Run(2);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The first arrow press only sets a starting point: it selects the configured object and does
    /// not move on from it.
    /// </summary>
    [Fact]
    public void With_nothing_selected_a_move_selects_the_first_selected_object_and_cancel_reaches_the_selection()
    {
        var ui = new UIFixture();
        var first = ui.Button("First", 100, 100);
        var cancel = first.Owner.AddComponent<CancelProbe>();
        ui.Events!.FirstSelectedObject = first.Owner;
        ui.Script.Press(Key.DownArrow);
        ui.Run(2);
        Assert.Equal(first.Owner, Selected(ui));

        ui.Script.Press(Key.Escape);
        ui.Run(2);
        Assert.Equal(1, cancel.Cancels);
    }

    [Fact]
    public void Pressing_empty_space_clears_the_selection()
    {
        var ui = new UIFixture();
        var button = ui.Button("Play", 100, 100);
        ui.Run();
        ui.Events!.SetSelectedObject(button.Owner);
        // No element was placed at this point, so the press hits nothing and drops the selection
        // made from code.
        ui.Click(new Vector2(900, 600));
        Assert.Null(Selected(ui));
        Assert.Equal(SelectionState.Normal, button.State);
    }

    /// <summary>
    /// The hook on A tries to select B while A's own selection is still in progress. The nested
    /// call is turned down with a log message, and the outer change stands, so A ends up selected.
    /// </summary>
    [Fact]
    public void Selecting_from_inside_a_selection_change_is_refused_and_logged()
    {
        var ui = new UIFixture();
        var a = ui.Button("A", 100, 100);
        var b = ui.Button("B", 300, 100);
        var messages = new List<string>();
        Log.MessageReceived += (message, _, _) => messages.Add(message);
        var hook = a.Owner.AddComponent<SelectHook>();
        hook.Other = b.Owner;
        ui.Events!.SetSelectedObject(a.Owner);
        Assert.Equal(a.Owner, Selected(ui));
        Assert.Contains(messages, m => m.Contains("already being changed"));
    }

    /// <summary>
    /// Calls back into the event system from within the select event, which is the nested call the
    /// test above needs.
    /// </summary>
    sealed class SelectHook : Component, ISelectHandler
    {
        public SceneObject? Other;
        public void OnSelect(BaseEventData eventData) => eventData.EventSystem!.SetSelectedObject(Other);
    }
}
