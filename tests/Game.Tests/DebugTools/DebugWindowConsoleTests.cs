/*
 * Tests the debug window's console tab, the window frame around it and the ways of reaching the
 * window. Console tests write through Log, open the tab and read either the filtered list or the
 * row objects that display it. Frame tests put the window at a known size and position, apply a
 * drag and compare the outcome with a table. Access tests start from the command console and the
 * menu entries instead of a ready-made window. The classes share engine-wide state such as the
 * log, clipboard and input source, so they join one xUnit collection, which keeps them from
 * running in parallel.
 */
using System.Numerics;
using Quillmoth.DebugWindow;
using Quillmoth.DebugWindow.UI;
using Quillmoth.UI;
using Tinker;

namespace Game.Tests.DebugTools;

/// <summary>The "Console" tab over a history of 100 messages: rows, filters, following, detail and copying.</summary>
[Collection("Engine")]
public sealed class DebugWindowConsoleTests : IDisposable
{
    /// <summary>
    /// The overflow test depends on this size: 100 messages fill the history exactly and the next
    /// one pushes one out.
    /// </summary>
    readonly DebugWindowFixture w = new(history: 100);

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Messages logged before this call reach the console from the service's history; later ones
    /// arrive while it is open. The order of Fill and OpenConsole therefore decides which path a
    /// test covers.
    /// </summary>
    ConsoleUI OpenConsole()
    {
        w.Open("Console");
        return w.Overlay.GetComponentInChildren<ConsoleUI>()!;
    }

    /// <summary>
    /// Numbers start at 0, so in a history holding nothing else a message's suffix equals its
    /// index.
    /// </summary>
    static void Fill(int count, string prefix = "line ")
    {
        for (int i = 0; i < count; i++) Log.Info(prefix + i);
    }

    [Fact]
    public void Opening_shows_the_whole_history_and_a_new_message_past_its_size_pushes_the_oldest_out()
    {
        Fill(100);
        var console = OpenConsole();
        Assert.Equal(100, console.RowCount);
        Assert.Equal("line 0", console.ShownAt(0).Message);
        Log.Warning("one more");
        Assert.Equal(100, console.RowCount);
        Assert.Equal("line 1", console.ShownAt(0).Message);
        Assert.Equal("one more", console.ShownAt(99).Message);
    }

    [Fact]
    public void The_entries_keep_the_newest_in_order_through_filters_and_many_more_messages_than_they_hold()
    {
        var rows = new LogRows(300);
        for (int i = 0; i < 1000; i++) rows.Add(new LogMessage("m" + i, "", i % 3 == 0 ? LogKind.Warning : LogKind.Log));
        Assert.Equal(300, rows.Count);
        Assert.Equal(300, rows.ShownCount);
        // 1000 messages into 300 places leave m700 to m999.
        Assert.Equal("m700", rows.ShownAt(0).Message);
        rows.Filter(level => level == LogKind.Warning);
        // Warnings are the multiples of 3. Among m700 to m999 they run from 702 to 999, which is
        // (999 - 702) / 3 + 1 = 100.
        Assert.Equal(100, rows.ShownCount);
        Assert.Equal("m702", rows.ShownAt(0).Message);
        // Hidden and shown entries fall out at the front alike; new ones show until the next filter.
        for (int i = 1000; i < 1600; i++) rows.Add(new LogMessage("m" + i, "", LogKind.Log));
        // 600 additions are twice the capacity, so every entry the filter had judged is gone. What
        // remains, m1300 to m1599, is plain log messages that the warning filter would have
        // hidden.
        Assert.Equal(300, rows.ShownCount);
        Assert.Equal("m1300", rows.ShownAt(0).Message);
        Assert.Equal("m1599", rows.ShownAt(299).Message);
    }

    [Fact]
    public void Only_the_rows_in_view_exist_and_they_show_the_newest_messages_in_colour()
    {
        Fill(95);
        Log.Warning("careful");
        Log.Error("broken");
        var console = OpenConsole();
        w.Host.RunFrames(2);
        // Row objects may be inactive and their order in the collection says nothing about their
        // place in the list, so they are sorted by the index they show.
        var live = console.Rows.Where(r => r.Owner.ActiveSelf).OrderBy(r => r.Index).ToList();
        // The upper bound is the point: 97 messages are logged here, yet at most 40 row objects
        // may exist.
        Assert.InRange(console.Rows.Count, 5, 40);
        // The last live row has the last index, so the console opens at its end, on the newest
        // message.
        Assert.Equal(console.ShownCount - 1, live[^1].Index);
        Assert.Equal("broken", live[^1].logMessageLabel!.Text);
        Assert.Equal("[Error]", live[^1].logLevelLabel!.Text);
        Assert.Equal(live[^1].errorColor, live[^1].logLevelLabel!.Colour);
        Assert.Equal("[Warning]", live[^2].logLevelLabel!.Text);
        Assert.Equal(live[^2].warningColor, live[^2].logLevelLabel!.Colour);

        // Pressing a row shows the message whole, with its trace, and copies it.
        live[^1].button!.Clicked();
        Assert.StartsWith("Error: broken\n\n", console.detailLog!.Text);
        Assert.Contains("at ", console.detailLog.Text);
        console.CopyDetailedLogToClipboard();
        Assert.Equal(console.detailLog.Text, Clipboard.Text);
    }

    [Fact]
    public void Filters_apply_when_asked_and_a_new_row_shows_whatever_they_say_until_then()
    {
        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");
        var console = OpenConsole();
        console.ShowWarnings = false;
        console.UpdateForFilters();
        Assert.Equal(["info", "error"], Shown(console));
        Log.Warning("late warning");
        // Rebuilding happens only in UpdateForFilters, so the late warning is listed although
        // warnings are off, and goes with the next call.
        Assert.Equal(["info", "error", "late warning"], Shown(console));
        console.UpdateForFilters();
        Assert.Equal(["info", "error"], Shown(console));
        console.ShowErrors = false;
        console.ShowInfos = false;
        console.UpdateForFilters();
        Assert.Empty(Shown(console));
        // The filter buttons switch a flag and apply it; their captions say which are on.
        var errors = console.GetComponentsInChildren<PushButton>().Single(b => b.Owner.Name == "Errors");
        // ShowErrors was false, so the click turns it on and filters again without a call from the
        // test. Infos and warnings remain off, which leaves one message.
        errors.Clicked();
        Assert.True(console.ShowErrors);
        Assert.Equal(["error"], Shown(console));
        Assert.Equal("[x] Errors", errors.Owner.Transform.Find("Face/Caption")!.Owner.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Goes through ShownAt rather than the row objects, so it also covers messages scrolled out of
    /// view.
    /// </summary>
    static List<string> Shown(ConsoleUI console) => Enumerable.Range(0, console.ShownCount).Select(i => console.ShownAt(i).Message).ToList();

    [Fact]
    public void A_list_scrolled_back_stays_put_on_new_messages_unless_it_follows_them()
    {
        Fill(80);
        var console = OpenConsole();
        w.Host.RunFrames(2);
        var list = console.logScrollRect!;
        // The normalized position is 0 at the bottom and 1 at the top, so a value near 0 means
        // that the list opened at its end.
        Assert.True(list.VerticalNormalizedPosition <= 0.001f);
        // Following is switched off before scrolling up; otherwise the next message would pull the
        // list back to its end.
        console.ScrollToEndOnLog = false;
        console.ScrollToTop();
        w.Host.RunFrames(2);
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);
        Log.Info("new");
        w.Host.RunFrames(2);
        Assert.Equal(0, console.FirstInView);
        console.ScrollToEndOnLog = true;
        Log.Info("newer");
        w.Host.RunFrames(2);
        Assert.True(list.VerticalNormalizedPosition <= 0.001f);
        // With following on again, one new message is enough to bring the list from the top down
        // to the last index.
        Assert.Equal(console.ShownCount - 1, console.Rows.Where(r => r.Owner.ActiveSelf).Max(r => r.Index));
    }

    [Fact]
    public void Copying_the_history_puts_every_message_on_the_clipboard_each_on_its_own_lines()
    {
        Log.Info("first ✓");
        try
        {
            // Thrown and caught rather than just constructed, because .NET fills in a stack trace
            // only when an exception is thrown, and the last assertion looks for one.
            throw new InvalidOperationException("second");
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e);
        }
        Log.Info("third");
        var console = OpenConsole();
        console.CopyLogHistoryToClipboard();
        var lines = Clipboard.Text.Split('\n');
        Assert.Equal("Log: first ✓", lines[0]);
        Assert.Contains("Exception: System.InvalidOperationException: second", lines);
        // The exception's trace does not end its last line; the next message still starts a line of its own.
        Assert.Contains("Log: third", lines);
        Assert.Contains(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_arrow_keys_scroll_the_list_past_the_rows_in_view()
    {
        Fill(100);
        var console = OpenConsole();
        console.ScrollToTop();
        w.Host.RunFrames(2);
        var top = console.Rows.Single(r => r.Index == 0);
        EventSystem.Current!.SetSelectedObject(top.Owner);
        w.Input.Press(Key.UpArrow);
        w.Host.RunFrames(2);
        // Up on the first row has nowhere to go, so the list stays where it is.
        Assert.Equal(0, console.FirstInView);
        int inView = console.RowsInView;
        // The last row that fits in view; going down from it must scroll, since no visible row
        // lies below.
        var bottom = console.Rows.Single(r => r.Index == inView - 1);
        EventSystem.Current!.SetSelectedObject(bottom.Owner);
        w.Input.Press(Key.DownArrow);
        w.Host.RunFrames(2);
        Assert.Equal(1, console.FirstInView);
        Assert.Same(bottom.Owner, EventSystem.Current.CurrentSelectedObject);
        // The selection stays on the same object, which is given the next message to show. If 10
        // rows fit, its index goes from 9 to 10 while the first index in view goes from 0 to 1.
        Assert.Equal(inView, bottom.Index);
    }

    [Fact]
    public void Ten_thousand_messages_make_no_more_rows_than_fit_in_view()
    {
        // A second DebugService is refused while one exists, so the 100-message fixture has to go
        // before the big one is made. The class's own Dispose runs again after the test, so
        // disposing a fixture twice must do no harm.
        w.Dispose();
        using var big = new DebugWindowFixture(history: 10000);
        Fill(10000);
        big.Open("Console");
        var console = big.Overlay.GetComponentInChildren<ConsoleUI>()!;
        big.Host.RunFrames(2);
        Assert.Equal(10000, console.RowCount);
        // Allows two rows beyond those counted as in view, however long the history is.
        Assert.True(console.Rows.Count <= console.RowsInView + 2);
        Assert.Equal("line 9999", console.Rows.Where(r => r.Owner.ActiveSelf).OrderBy(r => r.Index).Last().logMessageLabel!.Text);
    }
}

/// <summary>The window's frame: moving, resizing and the safe area, as tables of drags.</summary>
[Collection("Engine")]
public sealed class DebugWindowFrameTests : IDisposable
{
    readonly DebugWindowFixture w = new();

    public DebugWindowFrameTests()
    {
        // The frame tests measure the compact window, so the overlay must be shown and in windowed
        // mode, with a frame run, before any of them starts.
        w.Overlay.Show();
        w.Overlay.SetIsWindowed(true);
        w.Host.RunFrames(1);
    }

    public void Dispose() => w.Dispose();

    RectTransform Window => w.Overlay.compactOverlayRoot!.GetComponent<RectTransform>()!;

    /// <summary>
    /// Searches inactive objects too, and Single makes the test fail if an origin has no handle or
    /// more than one.
    /// </summary>
    CanvasResizer Handle(CanvasResizer.Origin origin) =>
        w.Overlay.GetComponentsInChildren<CanvasResizer>(true).Single(r => r.resizeOrigin == origin);

    /// <summary>
    /// The position is that of the top-right corner. Widening by 50 at the left handle leaves x
    /// alone, while widening by 50 at the right handle moves x by 50. Y points up, so a drag of -40
    /// adds 40 to the height. The two oversized drags stop at the minimum, 800 wide and 600 high,
    /// hence the changes written as 800 - 1000 and 600 - 640.
    /// </summary>
    public static TheoryData<CanvasResizer.Origin, float, float, float, float, float> Resizes => new()
    {
        // handle, drag x, drag y, then width, height and x change
        { CanvasResizer.Origin.BottomLeft, -50f, 0f, 50f, 0f, 0f },
        { CanvasResizer.Origin.BottomRight, 50f, 0f, 50f, 0f, 50f },
        { CanvasResizer.Origin.BottomRight, 0f, -40f, 0f, 40f, 0f },
        { CanvasResizer.Origin.BottomLeft, 2000f, 2000f, 800f - 1000f, 600f - 640f, 0f },
        { CanvasResizer.Origin.BottomRight, -2000f, 0f, 800f - 1000f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void Resizing_keeps_the_top_and_the_far_edge_and_never_goes_below_the_smallest_size(
        CanvasResizer.Origin origin, float dx, float dy, float widthChange, float heightChange, float moved)
    {
        Window.SizeDelta = new Vector2(1000f, 640f);
        Window.AnchoredPosition = new Vector2(-200f, -100f);
        Handle(origin).Resize(new Vector2(dx, dy));
        Assert.Equal(new Vector2(1000f + widthChange, 640f + heightChange), Window.SizeDelta);
        Assert.Equal(-200f + moved, Window.AnchoredPosition.X, 3);
        Assert.Equal(-100f, Window.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Every row starts at (-200, -100). The corner may go from 0 to -(1600 - 1000) = -600 in x and
    /// from 0 to -(900 - 640) = -260 in y. The first drag stays inside and is simply added; the
    /// others stop at one of those limits.
    /// </summary>
    public static TheoryData<float, float, float, float> Drags => new()
    {
        // drag, then where the window's top-right corner ends up (canvas 1600 × 900, window 1000 × 640)
        { -100f, -50f, -300f, -150f },
        { 500f, 500f, 0f, 0f },
        { -5000f, 0f, -600f, -100f },
        { 0f, -5000f, -200f, -260f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Dragging_moves_the_window_and_keeps_it_on_the_screen(float dx, float dy, float x, float y)
    {
        Window.SizeDelta = new Vector2(1000f, 640f);
        Window.AnchoredPosition = new Vector2(-200f, -100f);
        // Move takes canvas units as they are; the pixel conversion belongs to OnDrag and is
        // tested separately.
        w.Overlay.GetComponentInChildren<CanvasDragger>()!.Move(new Vector2(dx, dy));
        Assert.Equal(x, Window.AnchoredPosition.X, 2);
        Assert.Equal(y, Window.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_drag_of_screen_pixels_moves_by_canvas_units_and_a_target_anchored_elsewhere_is_refused()
    {
        Window.AnchoredPosition = new Vector2(-200f, -100f);
        var drag = new PointerEventData(EventSystem.Current) { Button = PointerButton.Left, Delta = new Vector2(-80f, 0f) };
        var dragger = w.Overlay.GetComponentInChildren<CanvasDragger>()!;
        dragger.OnBeginDrag(drag);
        dragger.OnDrag(drag);
        // 1280 × 720 pixels show 1600 × 900 units.
        Assert.Equal(-300f, Window.AnchoredPosition.X, 2);

        var loose = new SceneObject("Loose").AddComponent<RectTransform>();
        var resizer = loose.Owner.AddComponent<CanvasResizer>();
        resizer.resizeTarget = loose;
        // The target was assigned after the component had been added, so switching it off and on
        // makes it check the anchors of the new target.
        resizer.Enabled = false;
        resizer.Enabled = true;
        Assert.Contains("Loose must use a top right position anchor.", w.Errors);
        // A value that names no handle must throw rather than resize from some default corner.
        resizer.resizeOrigin = (CanvasResizer.Origin)5;
        Assert.Throws<ArgumentOutOfRangeException>(() => resizer.Resize(Vector2.One));
    }

    /// <summary>
    /// Insets as shares of 1280 × 720 pixels: left 64 / 1280 = 0.05, bottom 72 / 720 = 0.1, right 1
    /// - 128 / 1280 = 0.9, top 1 - 36 / 720 = 0.95. An axis that is not affected keeps 0 and 1.
    /// </summary>
    public static TheoryData<SafeAreaBoundsSetter.AffectedDimension, float, float, float, float> SafeAreas => new()
    {
        { SafeAreaBoundsSetter.AffectedDimension.All, 0.05f, 0.1f, 0.9f, 0.95f },
        { SafeAreaBoundsSetter.AffectedDimension.Vertical, 0f, 0.1f, 1f, 0.95f },
        { SafeAreaBoundsSetter.AffectedDimension.Horizontal, 0.05f, 0f, 0.9f, 1f },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void The_safe_area_keeper_sets_only_the_anchors_of_its_axes(SafeAreaBoundsSetter.AffectedDimension dimension,
        float minX, float minY, float maxX, float maxY)
    {
        var panel = new SceneObject("Panel", w.Overlay.Transform).AddComponent<RectTransform>();
        // Starts fully stretched, so an axis the keeper leaves alone is recognised by its 0 and 1.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        var keeper = panel.Owner.AddComponent<SafeAreaBoundsSetter>();
        keeper.dimension = dimension;
        Screen.SetSafeAreaInsets(new Vector2(64f, 72f), new Vector2(128f, 36f));
        w.Host.RunFrames(1);
        Assert.Equal(new Vector2(minX, minY), panel.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), panel.AnchorMax);
    }
}

/// <summary>How the window is reached: with the tools on, from the debug menu and the console; with them off, not at all.</summary>
[Collection("Engine")]
public sealed class DebugWindowAccessTests : IDisposable
{
    /// <summary>
    /// A plain panel fixture, because DebugWindowFixture creates the debug service itself and would
    /// hide whether the entries do so.
    /// </summary>
    readonly Panels.PanelFixture ui = new();
    readonly InputScript input = new();

    public DebugWindowAccessTests()
    {
        LaneRacer.GameContent.Register();
        Tinker.Input.Source = input;
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// A test that wants the tools on must turn them on before this call, since the entries are
    /// installed here.
    /// </summary>
    ConsoleView StartConsole()
    {
        var console = World.Instantiate(Resources.Load<ObjectTemplate>("Prefabs/ConsoleUI")!).GetComponent<ConsoleView>()!;
        DebugMenuEntries.Install();
        ui.Start();
        ui.Host.RunFrames(2);
        return console;
    }

    [Fact]
    public void With_the_tools_off_there_is_no_window_no_command_and_nothing_is_made()
    {
        var console = StartConsole();
        DebugMenuEntries.OpenDebugWindow();
        ui.Host.RunFrames(2);
        Assert.Null(DebugService.Instance);
        Assert.DoesNotContain(DebugMenuEntries.DebugWindowCommand, ConsoleView.Commands);
        // Inactive objects are included, so a window that was made but kept hidden would fail the
        // test too.
        Assert.Empty(Scenes.FindAll<DebugOverlay>(includeInactive: true));
        Assert.NotNull(console);
    }

    [Fact]
    public void The_console_command_opens_the_window_and_the_console_keeps_the_keyboard_while_it_is_open()
    {
        DebugTestSupport.TurnToolsOn();
        var console = StartConsole();
        console.ShowConsoleView();
        ui.Host.RunFrames(1);
        input.Type(DebugMenuEntries.DebugWindowCommand);
        // The text needs a frame to reach the input field before Return submits it.
        ui.Host.RunFrames(1);
        input.Press(Key.Return);
        ui.Host.RunFrames(3);

        var overlay = (DebugOverlay)DebugService.Instance!.DebugOverlay!;
        Assert.True(overlay.IsShown);
        Assert.True(overlay.Tabs[0].IsActive);
        Assert.True(console.input!.IsFocused);

        // A screen that selects its button as it opens does not take the keyboard from the console.
        var button = new SceneObject("Button", ui.SafeArea).AddComponent<Button>();
        button.Owner.AddComponent<RectTransform>();
        EventSystem.Current!.SetSelectedObject(button.Owner);
        ui.Host.RunFrames(1);
        Assert.True(console.input.IsFocused);
        input.Type("he");
        ui.Host.RunFrames(1);
        Assert.Equal("he", console.input.Text);

        // Opening it again finds the same window; a second service is refused with a warning.
        DebugMenuEntries.OpenDebugWindow();
        DebugService.Create(10);
        // The refused call asks for a history of 10; its warning lands in the existing history,
        // where the last assertion looks for it.
        Assert.Contains("Attempted to create an instance of DebugService when one already exists!", ui.Log.Of(LogKind.Warning));
        Assert.Single(Scenes.FindAll<DebugOverlay>(includeInactive: true));

        // Its own "Destroy Debug Overlay" ends it; the menu makes a fresh one that still holds the history.
        overlay.DestroyDebugOverlay();
        ui.Host.RunFrames(1);
        // The service outlives its window: only the overlay reference becomes null, which is what
        // lets the menu make another.
        Assert.Null(DebugService.Instance.DebugOverlay);
        DebugMenuEntries.OpenDebugWindow();
        ui.Host.RunFrames(1);
        var again = (DebugOverlay)DebugService.Instance.DebugOverlay!;
        Assert.NotSame(overlay, again);
        Assert.True(again.IsShown);
        // This warning was logged before the first overlay was destroyed, so the messages belong
        // to the service and not to the window.
        Assert.Contains(DebugService.Instance.LogHistory, m => m.Message.Contains("Attempted to create an instance", StringComparison.Ordinal));
    }
}
