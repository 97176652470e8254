/*
 * Checks which panels are switched on, which are in the stack and which callbacks they hear as
 * panels are shown, hidden, cleared or looked up by type. Being switched on (ActiveSelf), being
 * presented (isBeingPresented) and being in the stack are separate states, and many tests compare
 * them because the panel types combine them differently. Panels go into the fixture before Start
 * adds the manager; one test leaves the manager out on purpose. Stack lists names from bottom to
 * top, and Journal lists callbacks in the order they came.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Panels;

[Collection("Engine")]
public class PanelStackTests : IDisposable
{
    readonly PanelFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData(PanelShowType.Normal, false)]
    [InlineData(PanelShowType.AlwaysShow, true)]
    [InlineData(PanelShowType.EnabledButHidden, true)]
    [InlineData(PanelShowType.Modal, false)]
    public void The_manager_switches_panels_on_or_off_by_type_and_stacks_none(PanelShowType type, bool active)
    {
        var panel = ui.Add("Panel", type);
        // Nothing is shown here; starting the manager alone sets the active state. A panel that is
        // on from the start is therefore neither stacked nor told that it was shown.
        var manager = ui.Start();
        Assert.Equal(active, panel.Owner.ActiveSelf);
        Assert.Empty(manager.GetActivePanels());
        Assert.Same(panel, Assert.Single(manager.loadedPanels));
        Assert.Empty(ui.Journal);
    }

    [Theory]
    [InlineData(PanelShowType.Normal, false)]
    [InlineData(PanelShowType.EnabledButHidden, false)]
    [InlineData(PanelShowType.AlwaysShow, true)]
    [InlineData(PanelShowType.Modal, true)]
    public void Only_normal_and_enabled_but_hidden_panels_switch_off_the_panel_below(PanelShowType upper, bool lowerStaysOn)
    {
        var lower = ui.Add("Lower");
        var top = ui.Add("Upper", upper);
        ui.Start();
        lower.Show();
        top.Show();
        Assert.Equal(lowerStaysOn, lower.Owner.ActiveSelf);
        // Switched off or not, the lower panel still counts as presented and keeps its stack
        // entry, which is what lets it come back later.
        Assert.True(lower.isBeingPresented);
        Assert.Equal(["Lower", "Upper"], ui.Stack());
    }

    [Fact]
    public void Hiding_the_upper_of_two_normal_panels_resumes_the_lower_without_showing_it_again()
    {
        var lower = ui.Add("Lower");
        var upper = ui.Add("Upper");
        ui.Start();
        lower.Show();
        upper.Show();
        ui.Journal.Clear();

        upper.Hide();
        Assert.True(lower.Owner.ActiveSelf);
        Assert.False(upper.Owner.ActiveSelf);
        Assert.False(upper.isBeingPresented);
        // The lower panel comes back before the upper one hears that it hid.
        Assert.Equal(["Lower.resume", "Upper.hide"], ui.Journal);
        Assert.Equal(["Lower"], ui.Stack());
    }

    [Fact]
    public void A_panel_shown_over_an_enabled_but_hidden_one_hides_it_for_good()
    {
        var banner = ui.Add("Banner", PanelShowType.EnabledButHidden);
        var menu = ui.Add("Menu");
        ui.Start();
        banner.Show();
        menu.Show();
        Assert.False(banner.Owner.ActiveSelf);
        // Unlike a covered normal panel, the banner is no longer presented and leaves the stack at
        // once. Hiding the menu therefore finds nothing below to bring back.
        Assert.False(banner.isBeingPresented);
        Assert.Equal(["Menu"], ui.Stack());

        menu.Hide();
        Assert.False(banner.Owner.ActiveSelf);
        Assert.Empty(ui.Stack());
    }

    [Fact]
    public void Showing_a_panel_that_is_on_screen_only_resumes_it_and_plays_no_sound()
    {
        var menu = ui.Add("Menu");
        menu.appearSound = PanelFixture.Appear;
        ui.Start();
        menu.Show();
        Assert.Contains("PanelAppear", ui.Playing());
        // Silences the first show, so anything playing at the end would come from the second one.
        Ospreyvale.OVAudioManager.StopSounds();
        ui.Journal.Clear();

        menu.Show();
        Assert.Equal(["Menu.resume"], ui.Journal);
        Assert.Empty(ui.Playing());
        Assert.Equal(["Menu"], ui.Stack());
    }

    [Fact]
    public void A_panel_shown_again_from_below_keeps_its_place_and_the_one_above_keeps_the_back_button()
    {
        var lower = ui.Add("Lower");
        var upper = ui.Add("Upper");
        ui.Start();
        lower.Show();
        upper.Show();

        // Lower is switched on again but not moved up. The back key goes by stack order and not by
        // what was shown last, so Upper still gets it.
        lower.Show();
        Assert.True(lower.Owner.ActiveSelf);
        Assert.Equal(["Lower", "Upper"], ui.Stack());
        ui.Journal.Clear();
        ui.PressKey(Key.Escape);
        Assert.Equal("Upper.back", ui.Journal[0]);
    }

    [Fact]
    public void An_always_shown_panel_ignores_hide_and_clear()
    {
        var hud = ui.Add("Hud", PanelShowType.AlwaysShow);
        var menu = ui.Add("Menu");
        var manager = ui.Start();
        hud.Show();
        hud.Hide();
        Assert.True(hud.Owner.ActiveSelf);
        Assert.Equal(["Hud"], ui.Stack());

        menu.Show();
        // Clearing switches the panel off, whereas Hide leaves it on; neither takes it out of the
        // stack.
        manager.ClearPanels(menu);
        // Switched off by the clear, but it stays in the stack.
        Assert.False(hud.Owner.ActiveSelf);
        Assert.Equal(["Hud", "Menu"], ui.Stack());
    }

    [Fact]
    public void Clearing_keeps_the_target_and_runs_every_other_hide_action_without_sounds()
    {
        var a = ui.Add("A");
        var b = ui.Add("B");
        var target = ui.Add("Target");
        ui.Start();
        var ran = new List<string>();
        // Target goes in first, so A and then B cover it and it is switched off when the clear
        // begins. The clear must both keep it and switch it on again.
        target.Show(() => ran.Add("Target"));
        a.Show(() => ran.Add("A"));
        b.Show(() => ran.Add("B"));
        // Both cleared panels get a sound, so the silence checked at the end comes from the clear
        // and not from missing references.
        a.disappearSound = b.disappearSound = PanelFixture.Disappear;
        Ospreyvale.OVAudioManager.StopSounds();

        ui.Manager!.ClearPanels(target);
        // The actions run in the order the panels were shown, from the bottom up, and Target's own
        // stays stored for its later hide.
        Assert.Equal(["A", "B"], ran);
        Assert.Equal(["Target"], ui.Stack());
        Assert.False(a.Owner.ActiveSelf);
        Assert.False(b.Owner.ActiveSelf);
        Assert.NotNull(target.hideAction);
        Assert.True(target.Owner.ActiveSelf);
        Assert.Empty(ui.Playing());
    }

    [Fact]
    public void Show_panel_by_type_with_clear_leaves_only_that_panel()
    {
        // The panels need distinct classes here, because ShowPanel, HidePanel and GetPanel find a
        // panel by its type.
        var menu = ui.Add<MenuPanel>("Menu");
        ui.Add<ShopPanel>("Shop");
        var popup = ui.Add<PopupPanel>("Popup", PanelShowType.Modal);
        var manager = ui.Start();
        manager.ShowPanel<ShopPanel>(false);
        popup.Show();

        // Passing true clears first: both Shop and the modal Popup above it must go before Menu is
        // the only one left.
        manager.ShowPanel<MenuPanel>(true);
        Assert.Equal(["Menu"], ui.Stack());
        Assert.Same(menu, manager.GetActivePanel());
        Assert.Same(menu, manager.GetPanel<MenuPanel>());

        manager.HidePanel<MenuPanel>();
        Assert.Empty(ui.Stack());
        Assert.Null(manager.GetActivePanel());
    }

    [Fact]
    public void A_type_no_panel_carries_is_none_and_showing_it_is_logged()
    {
        ui.Add<MenuPanel>("Menu");
        var manager = ui.Start();
        Assert.Null(manager.GetPanel<ShopPanel>());
        manager.ShowPanel<ShopPanel>(true);
        manager.HidePanel<ShopPanel>();
        // ShowPanel and HidePanel log one error each, and GetPanel just returns null, which makes
        // two.
        Assert.Equal(2, ui.Log.Of(LogKind.Error).Count(m => m.Contains("No loaded panel carries ShopPanel")));
        Assert.Empty(ui.Stack());
    }

    [Fact]
    public void Both_events_name_the_panel_that_joined_or_left_the_stack()
    {
        var menu = ui.Add("Menu");
        var manager = ui.Start();
        var seen = new List<string>();
        manager.onPanelShown += p => seen.Add("shown " + p.Owner.Name);
        manager.onPanelHidden += p => seen.Add("hidden " + p.Owner.Name);
        menu.Show();
        menu.Hide();
        // The panel has already left the stack, so this second hide must raise no event.
        menu.Hide();
        Assert.Equal(["shown Menu", "hidden Menu"], seen);
    }

    [Fact]
    public void Panels_work_without_a_manager()
    {
        var menu = ui.Add("Menu", pauseTime: true);
        // Replaces Start: the canvas is switched on but no manager exists.
        ui.Root.SetActive(true);
        menu.Show();
        Assert.True(menu.Owner.ActiveSelf);
        // The panel asks for a pause, but the manager is what writes the time scale, so without
        // one time keeps running.
        Assert.Equal(1f, Clock.Scale);
        menu.Hide();
        Assert.False(menu.Owner.ActiveSelf);
        Assert.Equal(["Menu.show", "Menu.hide"], ui.Journal);
    }

    [Fact]
    public void A_delayed_show_waits_in_game_time()
    {
        ui.Add<MenuPanel>("Menu");
        var manager = ui.Start();
        manager.ShowPanelDelayed(typeof(MenuPanel), 0.5f);
        // Time stops after the show is scheduled. A delay of 0.5 s counted in real time would have
        // ended within the next second; in game time it has not advanced.
        Clock.Scale = 0f;
        ui.Host.RunSeconds(1f);
        Assert.Empty(ui.Stack());
        Clock.Scale = 1f;
        // 0.6 s of running time covers the whole 0.5 s delay, since none of it passed while the
        // scale was 0.
        ui.Host.RunSeconds(0.6f);
        Assert.Equal(["Menu"], ui.Stack());
    }

    [Fact]
    public void Hiding_a_panel_that_is_not_shown_changes_nothing()
    {
        var menu = ui.Add("Menu");
        var shop = ui.Add("Shop");
        ui.Start();
        menu.Show();
        ui.Journal.Clear();

        // Shop has no stack entry to remove, so it hears no hide and Menu, still on top, hears no
        // resume.
        shop.Hide();

        Assert.Empty(ui.Journal);
        Assert.Equal(["Menu"], ui.Stack());
    }

    [Fact]
    public void The_back_key_passes_over_an_always_shown_panel_left_switched_off_at_the_top()
    {
        var menu = ui.Add("Menu");
        var banner = ui.Add("Banner", PanelShowType.AlwaysShow);
        ui.Start();
        menu.Show();
        banner.Show();
        // Switched off directly and not through Hide, so the banner keeps its place at the top of
        // the stack. ClearPanels leaves an always-shown panel in the same state.
        banner.Owner.SetActive(false);
        ui.Journal.Clear();

        ui.Input.Press(Key.Escape);
        ui.Host.RunFrames(2);

        // If the back key stopped at the invisible banner, the player could not close the menu.
        Assert.Equal(["Menu.back", "Menu.hide"], ui.Journal);
    }
}
