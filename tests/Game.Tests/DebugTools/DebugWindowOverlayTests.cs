/*
 * Checks the in-game debug window end to end, with a fixture that builds it in a headless host.
 * The tests drive it through frames, scripted keys or direct calls, then read the views it made. A
 * typical path opens a tab by title, finds a view by member name and compares its box with the
 * live object; an edit runs the other way, from text through conversion to the member, and a
 * refusal lands in the fixture's error list. Engine state such as the clock and the selected
 * object is static, so the class sits in the "Engine" collection, whose tests xUnit runs one after
 * another.
 */
using Quillmoth.DebugWindow;
using Quillmoth.DebugWindow.DataProviders;
using Quillmoth.DebugWindow.UI;
using Tinker;

namespace Game.Tests.DebugTools;

/// <summary>The overlay's tabs, its badge, its providers and member views, over the real templates.</summary>
[Collection("Engine")]
public sealed class DebugWindowOverlayTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no test sees another's window; Dispose
    /// then tears this one down.
    /// </summary>
    readonly DebugWindowFixture w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_tab_row_starts_with_the_console_then_the_three_member_tabs_and_rebuilds_windowed()
    {
        // Show alone is not relied on for finished tabs: a frame runs before the row is read. The
        // active tab's button is not interactable, which also decides where keyboard focus starts
        // in the next test.
        w.Overlay.Show();
        w.Host.RunFrames(1);
        Assert.Equal(["Console", "App Info", "Scene Items", "Static Items"], w.TabTitles());
        Assert.True(w.Tab("Console").IsActive);
        Assert.False(w.Tab("Console").TabButton.Interactable);
        Assert.True(w.Overlay.overlayRoot!.ActiveSelf);
        Assert.False(w.Overlay.openButton!.ActiveSelf);

        w.Open("Static Items");
        Assert.False(w.Tab("Console").IsActive);
        Assert.Same(w.Overlay.viewRoot, w.Tab("Static Items").Parent);
        // Switching to windowed mode rebuilds the tabs under the compact root. The open tab has to
        // stay the active one, and the full-size root must end up with no children, not merely
        // hidden, or the views would exist twice.
        w.Overlay.SetIsWindowed(true);
        w.Host.RunFrames(1);
        Assert.True(w.Tab("Static Items").IsActive);
        Assert.Same(w.Overlay.compactViewRoot, w.Tab("Static Items").Parent);
        Assert.True(w.Overlay.compactOverlayRoot!.ActiveSelf);
        Assert.False(w.Overlay.overlayRoot!.ActiveSelf);
        Assert.Equal(0, w.Overlay.viewRoot!.ChildCount);

        // Hiding discards the tabs as well as switching off the root, so a tab or view reference
        // held from before is stale afterwards. The open button is shown exactly when the window
        // is not.
        w.Overlay.Hide();
        w.Host.RunFrames(1);
        Assert.Empty(w.Overlay.Tabs);
        Assert.False(w.Overlay.compactOverlayRoot.ActiveSelf);
        Assert.True(w.Overlay.openButton.ActiveSelf);
    }

    [Fact]
    public void The_keyboard_opens_a_tab_and_stays_inside_the_window()
    {
        var outside = new SceneObject("Game button", w.Ui.SafeArea).AddComponent<Button>();
        outside.Owner.AddComponent<RectTransform>();
        // Selecting a button of the game before the window opens gives Hide something to restore
        // at the end of the test.
        EventSystem.Current!.SetSelectedObject(outside.Owner);
        w.Overlay.Show();
        w.Host.RunFrames(1);
        var system = EventSystem.Current!;
        // Focus starts on App Info, the second tab, because Console is active and its button
        // cannot be pressed.
        Assert.Same(w.Tab("App Info").TabButton.Owner, system.CurrentSelectedObject);
        w.Input.Press(Key.Return);
        w.Host.RunFrames(3);
        Assert.True(w.Tab("App Info").IsActive);
        // The pressed tab cannot be pressed again: the keyboard moved on to the tab's first box.
        var focused = system.CurrentSelectedObject!;
        Assert.NotNull(focused.GetComponent<InputField>());
        Assert.True(DebugTools.DebugWindowFixture.IsIn(focused, w.Overlay.viewRoot!));

        // A box the arrows reach below the fold scrolls into view.
        var last = w.View<DebugWindowField>("SupportsInstancing").inputField!.Owner;
        var list = w.Overlay.GetComponentInChildren<ScrollViewList>()!;
        var view = list.scroll!.GetComponent<RectTransform>()!.GetScreenRect();
        // Screen y grows upwards, so a lower edge beneath the view's lower edge means the box is
        // cut off. Without this check the scroll test below could pass on a list that never had to
        // move.
        Assert.True(last.GetComponent<RectTransform>()!.GetScreenRect().YMin < view.YMin);
        system.SetSelectedObject(last);
        w.Host.RunFrames(2);
        var shown = last.GetComponent<RectTransform>()!.GetScreenRect();
        // Both edges are tested, so the whole box must be visible, with half a unit of slack for
        // rounding at the bottom and the top.
        Assert.InRange(shown.YMin, view.YMin - 0.5f, view.YMax);
        Assert.InRange(shown.YMax, view.YMin, view.YMax + 0.5f);

        // The selection must be back on the game's button as soon as Hide returns; no frame runs
        // in between.
        w.Overlay.Hide();
        Assert.Same(outside.Owner, system.CurrentSelectedObject);
    }

    [Fact]
    public void App_info_lists_its_three_groups_and_the_static_tab_shows_marked_statics()
    {
        var appInfo = DebugService.Instance!.AttributeMapping.GetStaticMembersForAttribute<AppInfoAttribute>(null);
        Assert.Equal(["AppOverview", "DeviceDetails", "GraphicsDetails"], appInfo.Keys.Select(t => t.Name));
        // These are counts of marked members in the same order as the type names above, so marking
        // another member in one of the three types means changing its number here.
        Assert.Equal([5, 5, 4], appInfo.Values.Select(v => v.Count));

        w.Open("App Info");
        var headings = w.Overlay.GetComponentsInChildren<DebugWindowLabel>().Select(l => l.label!.Text).ToList();
        Assert.Equal(["AppOverview", "DeviceDetails", "GraphicsDetails"], headings);
        var frameRate = w.View<DebugWindowField>("TargetFrameRate");
        Assert.Equal("Target Frame Rate", frameRate.label!.Text);
        Assert.True(frameRate.inputField!.field!.ReadOnly);

        // Values marked to refresh follow on their own period (one second for the frame rate).
        int rate = Clock.TargetFrameRate;
        Assert.Equal(rate.ToString(System.Globalization.CultureInfo.InvariantCulture), frameRate.inputField.field.Text);
        // Adding 7 guarantees a text different from the one on show. After 30 frames the
        // one-second period has not elapsed and the old text stays; after 75 in total it has, and
        // the new value appears.
        Clock.TargetFrameRate = rate + 7;
        w.Host.RunFrames(30);
        Assert.NotEqual((rate + 7).ToString(System.Globalization.CultureInfo.InvariantCulture), frameRate.inputField.field.Text);
        w.Host.RunFrames(45);
        Assert.Equal((rate + 7).ToString(System.Globalization.CultureInfo.InvariantCulture), frameRate.inputField.field.Text);
        Assert.Equal("Heap Use", w.View<DebugWindowField>("HeapUse").label!.Text);
        Assert.EndsWith(" MB", w.View<DebugWindowField>("HeapUse").inputField!.field!.Text, StringComparison.Ordinal);

        // The static is set before the tab opens, so the box has to read 4 from the field itself.
        // The edit to 12 then proves the opposite direction.
        DebugFixture.sharedCounter = 4;
        w.Open("Static Items");
        var counter = w.View<DebugWindowField>("sharedCounter");
        Assert.Equal("4", counter.inputField!.field!.Text);
        counter.inputField.UserUpdatedField("12");
        Assert.Equal(12, DebugFixture.sharedCounter);
    }

    [Fact]
    public void Scene_items_group_each_component_under_its_object_and_type_and_follow_the_scene()
    {
        // This probe keeps its starting level, which the box list below shows to be 1, while the
        // other is set to 7 so that the two can be told apart.
        new SceneObject("Left").AddComponent<DebugProbe>();
        var right = new SceneObject("Right").AddComponent<DebugProbe>();
        right.level = 7;
        var groups = new SceneDebugMemberProvider().GetMembers();
        // The scene also holds the overlay's own components with marked members, so the groups are
        // narrowed by their type suffix before they are compared.
        var probes = groups.Where(g => g.Title.EndsWith("[DebugProbe]", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Left [DebugProbe]", "Right [DebugProbe]"], probes.Select(g => g.Title));
        Assert.Same(right, probes[1].MemberInstances[0].Instance);

        w.Open("Scene Items");
        var levels = w.Overlay.GetComponentsInChildren<DebugWindowField>().Where(f => f.Owner.Name == "level").ToList();
        Assert.Equal(["1", "7"], levels.Select(f => f.inputField!.field!.Text));
        // Two views share the name "level", so the index matters: entry 1 belongs to the object on
        // the right, and the write must reach that instance.
        levels[1].inputField!.UserUpdatedField("9");
        Assert.Equal(9, right.level);
        // The overlay's own close call is a marked member of a scene component too.
        Assert.Contains(w.Overlay.GetComponentsInChildren<DebugWindowMethod>(), m => m.Owner.Name == nameof(DebugOverlay.DestroyDebugOverlay));
    }

    [Fact]
    public void The_badge_counts_errors_only_and_caps_at_plus_99()
    {
        w.Host.RunFrames(1);
        Log.Warning("a warning");
        Log.Info("a line");
        Assert.Equal(0, w.Overlay.NotificationCount);
        Assert.False(w.Overlay.notificationRoot!.ActiveSelf);
        Log.Error("first");
        Assert.True(w.Overlay.notificationRoot.ActiveSelf);
        Assert.Equal("1", w.Overlay.notificationCountLabel!.Text);
        // One error is already counted, so 97 more make 98, the last number shown plainly. The
        // exception below is counted as an error too and makes 99, where the label changes to
        // "+99".
        for (int i = 0; i < 97; i++) Log.Error("more");
        Assert.Equal("98", w.Overlay.notificationCountLabel.Text);
        Log.Exception(new InvalidOperationException("boom"));
        Assert.Equal("+99", w.Overlay.notificationCountLabel.Text);
        // Opening and closing the window marks the errors as seen, so the count returns to zero
        // and the badge disappears.
        w.Overlay.Show();
        w.Overlay.Hide();
        Assert.Equal(0, w.Overlay.NotificationCount);
        Assert.False(w.Overlay.notificationRoot.ActiveSelf);
    }

    [Fact]
    public void An_object_tab_lists_its_fields_and_methods_and_only_that_object_is_removed()
    {
        var fixture = new DebugFixture();
        w.Overlay.AddObjectInstanceAsTab<DebugFixture>(fixture, "Fixture");
        // This second fixture was never added as a tab. Removing it must leave the first one's tab
        // alone, so sharing a type is not enough to match.
        w.Overlay.RemoveObjectInstanceTab(new DebugFixture());
        w.Overlay.Show();
        w.Host.RunFrames(1);
        Assert.Equal("Fixture", w.TabTitles()[^1]);
        var groups = ((IMemberCollectionProvider)w.Overlay.DataProviders[^1]).GetMembers();
        Assert.Equal(["Fields", "Methods"], groups.Select(g => g.Title));
        Assert.Contains(groups[0].MemberInstances, m => m.MemberDescriptor.Name == "notShown");
        // Reflection also returns the backing fields of auto-properties, with '<' in their names,
        // and property getters as methods named get_; neither belongs in a list people read.
        Assert.DoesNotContain(groups[0].MemberInstances, m => m.MemberDescriptor.Name.Contains('<'));
        Assert.DoesNotContain(groups[1].MemberInstances, m => m.MemberDescriptor.Name.StartsWith("get_", StringComparison.Ordinal));

        w.Overlay.RemoveObjectInstanceTab(fixture);
        // Removing the object changes the providers while the window is open, and this call brings
        // the tab row into line, back to the four built-in tabs.
        w.Overlay.UpdateTabView();
        Assert.Equal(4, w.TabTitles().Count);
        // The provider checks the instance against the declared type when it is constructed, so a
        // mismatch such as a string fails here and not later during drawing.
        var e = Assert.Throws<ArgumentException>(() => new InstanceDataProvider("text", typeof(DebugFixture), null));
        Assert.StartsWith("System.String must inherit from DebugFixture!", e.Message);
    }

    [Fact]
    public void A_method_with_four_parameters_takes_three_typed_values_and_the_declared_default_of_the_fourth()
    {
        var fixture = new DebugFixture();
        w.Overlay.AddObjectInstanceAsTab<DebugFixture>(fixture, "Fixture");
        w.Open("Fixture");
        var cheat = w.View<DebugWindowMethod>("Cheat");
        // The method has four parameters but gets three boxes; the fourth value cannot be typed.
        var inputs = cheat.fieldContainer!.Owner.GetComponentsInChildren<StringInputField>();
        Assert.Equal(3, inputs.Count);
        Assert.Equal("amount: Int32", ((Label)inputs[0].field!.Placeholder!).Text);
        Assert.Equal("2.5", inputs[2].field!.Text);

        // Typed through the box: focus, keys, Return.
        inputs[0].field!.ActivateInputField();
        w.Input.Type("7");
        w.Host.RunFrames(1);
        w.Input.Press(Key.Return);
        w.Host.RunFrames(2);
        // The other two boxes receive their text through the commit handler directly, skipping
        // focus and keys.
        inputs[1].UserUpdatedField("ünïcödé ✓");
        inputs[2].UserUpdatedField("1.5");
        cheat.button!.Clicked();
        // The values arrive converted, 7 as an int and 1.5 as a float, and the trailing true comes
        // from the declared default. The argument list is static and may hold earlier calls, so
        // the last entry is read.
        Assert.Equal([7, "ünïcödé ✓", 1.5f, true], DebugFixture.Arguments[^1]);

        // A method that throws is reported, not passed on to the click.
        w.View<DebugWindowMethod>("Explode").HandleButtonClick();
        // The message names the method's own exception, not the TargetInvocationException that
        // reflection wraps around it.
        Assert.Contains("Calling Explode failed: InvalidOperationException: boom", w.Errors);
    }

    /// <summary>
    /// Each row holds a member, the typed text, whether it is accepted and the value afterwards.
    /// Refused rows repeat the starting value, 3 for lives and 1 for Speed. 99999999999 is refused
    /// because an int ends at 2147483647, and "1,5" shows that a comma is not read as a decimal
    /// point.
    /// </summary>
    public static TheoryData<string, string, bool, object?> HostileValues => new()
    {
        { "lives", "abc", false, 3 },
        { "lives", "1,5", false, 3 },
        { "lives", "99999999999", false, 3 },
        { "lives", "", false, 3 },
        { "lives", "-12", true, -12 },
        { "name", new string('x', 5000), true, new string('x', 5000) },
        { "name", "Zoë 🚗 ẞ", true, "Zoë 🚗 ẞ" },
        { "Speed", "1.5e3", true, 1500f },
        { "Speed", "NaN-ish", false, 1f },
    };

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void Typed_values_that_do_not_fit_are_refused_with_a_message_and_change_nothing(string member, string typed, bool accepted, object? after)
    {
        var fixture = new DebugFixture();
        w.Overlay.AddObjectInstanceAsTab<DebugFixture>(fixture, "Fixture");
        w.Open("Fixture");
        var field = w.View<DebugWindowField>(member);
        field.inputField!.UserUpdatedField(typed);
        // A row may name a field or a property, so the value is read back through whichever kind
        // reflection finds, bypassing the window.
        var value = typeof(DebugFixture).GetMember(member)[0] switch
        {
            System.Reflection.FieldInfo f => f.GetValue(fixture),
            System.Reflection.PropertyInfo p => p.GetValue(fixture),
            _ => null,
        };
        Assert.Equal(after, value);
        var refusal = w.Errors.Where(e => e.StartsWith("Cannot set ", StringComparison.Ordinal)).ToList();
        // Single also requires that one refusal was logged and no more. Cutting at the last " to
        // type " compares just the tail, whatever the typed text put before it.
        if (accepted) Assert.Empty(refusal);
        else Assert.Equal(" to type " + field.inputField.Model!.ValueType.Name, refusal.Single()[refusal.Single().LastIndexOf(" to type ", StringComparison.Ordinal)..]);
        // The box shows what the member holds now, cut to the box's limit.
        Assert.True(field.inputField.field!.Text.Length <= StringInputField.MaxLength);
    }

    [Fact]
    public void Without_view_factories_every_provider_is_reported_and_no_tab_is_made()
    {
        // This overlay is added bare, without the templates' view factories, so its providers have
        // nothing to draw them.
        var bare = new SceneObject("Bare").AddComponent<DebugOverlay>();
        w.Host.RunFrames(1);
        bare.Show();
        Assert.Equal(["No view provider matching data provider App Info", "No view provider matching data provider Scene Items",
            "No view provider matching data provider Static Items"], w.Errors);
        Assert.Contains("No tabs to show!", w.Ui.Log.Of(LogKind.Warning));
        Assert.Empty(bare.Tabs);
        // A cast to an enum is not range-checked in C#, so 8 reaches the method, which has to
        // reject it itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => bare.SetIconAlignment((IconAlignment)8));
    }
}
