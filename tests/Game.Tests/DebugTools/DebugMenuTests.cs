/*
 * Drives the debug menu from its templates and checks how it is reached, filtered, filled and torn
 * down. Each test calls Start once, which settles the tools switch before it instantiates the
 * settings panel and the menu and starts the fixture. Tests then register entries, press buttons
 * through their own click handler and run frames before looking at the result. Callbacks write to
 * a shared list, which tells which registration really fired. xUnit builds a new instance for each
 * test, so the fixture and the list start fresh.
 */
using Game.Tests.Panels;
using LaneRacer;
using LaneRacer.Templates;
using Ospreyvale;
using Tinker;

namespace Game.Tests.DebugTools;

/// <summary>The debug menu from its real template under a panel manager, opened from the real settings panel.</summary>
[Collection("Engine")]
public sealed class DebugMenuTests : IDisposable
{
    /// <summary>
    /// The order matters: the tests compare it with the order in which the menu's button dictionary
    /// yields its entries.
    /// </summary>
    static readonly string[] CategoryNames = ["All", "Currency", "Levels", "Missions", "Unlockables", "Vehicles"];
    readonly PanelFixture ui = new();
    readonly List<string> heard = new();

    public DebugMenuTests()
    {
        // Has to come before Start, whose template lookups use ! and so count on finding both
        // paths.
        GameContent.Register();
    }

    public void Dispose() => ui.Dispose();

    DebugMenu Start(bool toolsOn)
    {
        if (toolsOn) DebugTestSupport.TurnToolsOn();
        World.Instantiate(TemplateRegistry.Find(CommonPanelTemplates.Settings)!, ui.SafeArea);
        World.Instantiate(TemplateRegistry.Find(DebugMenuTemplates.Path)!, ui.SafeArea);
        ui.Start();
        // The test that leaves the tools off ignores this result; the others rely on it being set.
        return DebugMenu.Instance!;
    }

    void Press(DebugMenuButton button)
    {
        button.Clicked();
        ui.Host.RunFrames(2);
    }

    /// <summary>
    /// Reads captions in dictionary order and skips inactive buttons, so an exact list comparison
    /// checks order as well as visibility.
    /// </summary>
    static List<string> Shown(IReadOnlyDictionary<string, DebugMenuButton> entries) =>
        entries.Values.Where(b => b.Owner.ActiveSelf).Select(b => b.GetText()).ToList();

    [Fact]
    public void Settings_open_the_menu_only_when_the_configuration_turns_the_tools_on()
    {
        var menu = Start(toolsOn: true);
        var settings = ui.Manager!.GetPanel<SettingsPanel>()!;
        settings.Show();
        Assert.True(settings.debugMenuButton!.ActiveSelf);
        settings.ShowDebugMenu();
        ui.Host.RunFrames(1);
        Assert.True(menu.isBeingPresented);

        // Category buttons live in the same dictionary as ordinary entries and are told apart by
        // their key prefix alone.
        var categories = menu.Buttons.Where(p => p.Key.StartsWith(DebugMenu.CategoryKeyPrefix, StringComparison.Ordinal)).ToList();
        Assert.Equal(CategoryNames, categories.Select(p => p.Value.GetText()));
        Assert.All(categories, p => Assert.Same(menu.categoryButtonsScroll!.Content!.Transform, p.Value.Transform.Parent));
    }

    [Fact]
    public void With_the_tools_off_settings_show_no_way_in()
    {
        Start(toolsOn: false);
        var settings = ui.Manager!.GetPanel<SettingsPanel>()!;
        settings.Show();
        Assert.False(settings.debugMenuButton!.ActiveSelf);
        // Hiding the button is not enough here: settings must hold no menu panel at all.
        Assert.Null(settings.debugMenuPanel);
    }

    [Fact]
    public void Category_buttons_filter_the_entries_and_never_hide_themselves()
    {
        var menu = Start(toolsOn: true);
        menu.Show();
        menu.SetFunction("money", "Add studs", DebugMenu.DebugCategories.Currency, () => heard.Add("money"));
        menu.SetFunction("level", "Level up", DebugMenu.DebugCategories.Levels, () => heard.Add("level"));
        ui.Host.RunFrames(1);

        Press(menu.Buttons["DebugCategory_Levels"]);
        // "Add studs" belongs to Currency and drops out, while the six category captions stay
        // whatever is chosen.
        Assert.Equal([.. CategoryNames, "Level up"], Shown(menu.Buttons));
        Press(menu.Buttons["DebugCategory_All"]);
        Assert.Equal([.. CategoryNames, "Add studs", "Level up"], Shown(menu.Buttons));

        Press(menu.Buttons["level"]);
        // One item in the list also proves that pressing the two category buttons ran neither
        // entry's callback.
        Assert.Equal(["level"], heard);
    }

    [Fact]
    public void Registering_again_updates_the_same_entry_and_a_missing_callback_changes_nothing()
    {
        var menu = Start(toolsOn: true);
        menu.Show();
        menu.SetFunction("cheat", "First", DebugMenu.DebugCategories.Vehicles, () => heard.Add("first"));
        var first = menu.Buttons["cheat"];
        // The same key with a callback replaces caption, category and action but keeps the button
        // object; the null callback in the next call leaves all three as set here.
        menu.SetFunction("cheat", "Second", DebugMenu.DebugCategories.Missions, () => heard.Add("second"));
        menu.SetFunction("cheat", "Third", DebugMenu.DebugCategories.Missions, null);
        Assert.Contains("Method must be supplied to SetFunction call.", ui.Log.Of(LogKind.Error));
        Assert.Null(menu.SetToggle("t", "T", false, DebugMenu.DebugCategories.All, null));
        Assert.Contains("Method must be supplied to SetToggle call.", ui.Log.Of(LogKind.Error));

        Assert.Same(first, menu.Buttons["cheat"]);
        Assert.Equal("Second", first.GetText());
        Assert.Equal(DebugMenu.DebugCategories.Missions, first.DebugButtonCategory);
        // Three calls under one key and one refused toggle leave a single child in the entry list.
        Assert.Equal(1, menu.buttonsScroll!.Content!.Transform.ChildCount);
        Press(first);
        Assert.Equal(["second"], heard);
    }

    [Fact]
    public void Toggles_show_their_tick_and_remove_button_leaves_them_alone()
    {
        var menu = Start(toolsOn: true);
        menu.Show();
        var toggle = menu.SetToggle("sound", "Sound", true, DebugMenu.DebugCategories.All, () => heard.Add("flip"))!;
        Assert.True(toggle.tickImage!.ActiveSelf);
        toggle.IsChecked = false;
        Assert.False(toggle.tickImage.ActiveSelf);

        menu.SetFunction("plain", "Plain", DebugMenu.DebugCategories.All, () => { });
        var plain = menu.Buttons["plain"];
        // Toggles and plain buttons are treated differently: the toggle's key is ignored here,
        // while the plain entry is both destroyed and dropped from the dictionary.
        menu.RemoveButton("sound");
        menu.RemoveButton("plain");
        ui.Host.RunFrames(1);
        Assert.True(World.Live(toggle));
        Assert.False(World.Live(plain));
        Assert.False(menu.Buttons.ContainsKey("plain"));
    }

    [Fact]
    public void The_installed_entries_turn_the_frame_rate_on_and_off_and_open_each_test_screen()
    {
        var menu = Start(toolsOn: true);
        DebugMenuEntries.Install();
        menu.Show();
        ui.Host.RunFrames(1);
        var frameRate = menu.Toggles[DebugMenuEntries.FrameRateId];
        // The first press ticks the entry and makes the display; the second has to undo both,
        // which is checked after one more frame.
        Press(frameRate);
        Assert.True(frameRate.IsChecked);
        Assert.NotNull(Scenes.FindFirst<FPSDisplay>());
        Press(frameRate);
        ui.Host.RunFrames(1);
        Assert.False(frameRate.IsChecked);
        Assert.Null(Scenes.FindFirst<FPSDisplay>());

        Press(menu.Buttons["Debug_SwipeTest"]);
        Assert.NotNull(Scenes.FindFirst<InputTest>());
        Press(menu.Buttons["Debug_AgeGateTest"]);
        Assert.NotNull(Scenes.FindFirst<AgeGateTest>());
    }

    [Fact]
    public void A_destroyed_menu_is_forgotten()
    {
        var menu = Start(toolsOn: true);
        World.DestroyNow(menu.Owner);
        // No frame runs in between, so the static instance has to be cleared during the
        // destruction itself.
        Assert.Null(DebugMenu.Instance);
    }
}
