/*
 * Exercises the debug console as a player would, with scripted keys, typing, clicks and wheel
 * turns fed through Tinker's input source. The constructor resets the game, captures the log and
 * loads the console prefab; the small helpers queue one input and run enough frames for the
 * console to act on it. Results are read from console.Lines, the input field and the captured log.
 * Some tests call Echo or ExecuteTypedLine directly, which needs neither an open panel nor focus.
 */
using System.Numerics;
using Game.Tests.Support;
using LaneRacer.Testing;
using Quillmoth.UI;
using Tinker;

namespace Game.Tests.DebugTools;

/// <summary>The console on a 1280 × 720 screen with an event system, driven by keys, typing and the mouse.</summary>
[Collection("Engine")]
public class ConsoleInputTests
{
    readonly LogCapture log;
    readonly HeadlessHost host;
    readonly InputScript input = new();
    readonly ConsoleView console;

    public ConsoleInputTests()
    {
        GameReset.ResetAll();
        LaneRacer.GameContent.Register();
        log = new LogCapture();
        Screen.SetSize(1280, 720);
        host = new HeadlessHost();
        // Replaces the input source before any frame is run here, so the console sees only what a
        // test scripts.
        Tinker.Input.Source = input;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        console = World.Instantiate(Resources.Load<ObjectTemplate>("Prefabs/ConsoleUI")!).GetComponent<ConsoleView>()!;
        host.RunFrames(2);
    }

    /// <summary>
    /// Runs frames after each key, so that one press has taken effect before the next is queued.
    /// Two UpArrow presses therefore count as two steps.
    /// </summary>
    void Press(Key key)
    {
        input.Press(key);
        host.RunFrames(2);
    }

    void Type(string text)
    {
        input.Type(text);
        host.RunFrames(1);
    }

    /// <summary>
    /// A swipe that starts and ends on the same point is a press and release in place, which is a
    /// click.
    /// </summary>
    void Click(Vector2 at)
    {
        input.Swipe(at, at, 1);
        host.RunFrames(3);
    }

    /// <summary>
    /// The key toggles, so call this only while the panel is closed; on an open panel it would
    /// close it and the first assertion would fail. Typing relies on the focus checked here.
    /// </summary>
    void Open()
    {
        Press(ConsoleView.ToggleKey);
        Assert.True(console.consoleView!.ActiveSelf);
        Assert.True(console.input!.IsFocused);
    }

    [Fact]
    public void Echo_is_logged_once_and_never_comes_back_into_the_console_as_a_log_line()
    {
        ConsoleView.Echo("hello there", LogKind.Warning);
        Log.Info("said after");

        // One echo takes two forms: the log gets the text with a "Console: " prefix, the console
        // shows it coloured and without one. A prefixed line among console.Lines would mean that
        // the echo had been fed back.
        Assert.Contains("Console: hello there", log.Of(LogKind.Warning));
        Assert.Contains("<color=#FFC><b>hello there</b></color>", console.Lines);
        Assert.DoesNotContain(console.Lines, line => line.Contains("Console: hello there", StringComparison.Ordinal));
        // Listening again straight after the echo.
        Assert.Equal("said after", console.Lines.Last());
    }

    [Fact]
    public void Tab_completes_Return_runs_and_a_second_Tab_lists_the_candidates()
    {
        // Both names begin with "get_", which gives Tab a shared part to complete and then a
        // choice it cannot make.
        ConsoleView.RegisterCommand("get_lang", _ => Log.Info("lang asked"));
        ConsoleView.RegisterCommand("get_string", _ => { });
        Open();

        Type("he");
        Press(Key.Tab);
        Assert.Equal("help", console.input!.Text);
        Press(Key.Return);
        Assert.Equal("", console.input.Text);
        Assert.Contains("<color=#BBB>> help</color>", console.Lines);
        Assert.Contains("<b>get_string</b>", console.Lines);
        Assert.True(console.input.IsFocused);

        // The first Tab extends "get" to the shared "get_" and leaves the caret after its four
        // characters. The second cannot add anything, so it lists both candidates and leaves the
        // line as it was.
        Type("get");
        Press(Key.Tab);
        Assert.Equal("get_", console.input.Text);
        Assert.Equal(4, console.input.CaretPosition);
        Press(Key.Tab);
        Assert.Equal("get_", console.input.Text);
        Assert.Equal(["<b>get_lang</b>", "<b>get_string</b>"], console.Lines.TakeLast(2));

        // Return runs the line as typed and does not complete it, so "get_l" is unknown. The hint
        // names get_lang, the only command that begins this way.
        Type("l");
        Press(Key.Return);
        Assert.Equal("<color=#FBB><b>'get_l' is not a recognised command, did you mean get_lang.</b></color>", console.Lines.Last());
    }

    /// <summary>
    /// The typed part is repeated in a fully transparent colour, which pushes the visible rest to
    /// where the typing ends. It keeps the typed case, so "HE" is followed by "lp". A complete
    /// name, an argument or no match leaves the preview empty.
    /// </summary>
    [Theory]
    [InlineData("ec", "<color=#0000>ec</color>ho")]
    [InlineData("HE", "<color=#0000>HE</color>lp")]
    [InlineData("echo", "")]
    [InlineData("echo x", "")]
    [InlineData("zz", "")]
    public void The_preview_shows_only_the_rest_of_the_completion(string typed, string preview)
    {
        Open();
        Type(typed);
        Assert.Equal(preview, console.autofillPreview!.Text);
    }

    [Fact]
    public void Up_and_down_bring_back_earlier_lines()
    {
        Open();
        foreach (var line in new[] { "echo one", "echo two" })
        {
            Type(line);
            Press(Key.Return);
        }
        // Two lines are in the history, so the third Up has nowhere to go and stays on the oldest.
        // Down past the newest gives an empty line.
        Press(Key.UpArrow);
        Assert.Equal("echo two", console.input!.Text);
        Press(Key.UpArrow);
        Press(Key.UpArrow);
        Assert.Equal("echo one", console.input.Text);
        Press(Key.DownArrow);
        Assert.Equal("echo two", console.input.Text);
        Press(Key.DownArrow);
        Assert.Equal("", console.input.Text);
    }

    [Fact]
    public void The_show_and_close_buttons_and_the_key_open_and_close_the_panel()
    {
        var showButton = console.showButton!;
        Assert.True(showButton.ActiveInHierarchy);
        // These points are pixels on the 1280 × 720 screen set in the constructor; the close
        // button at 1246, for instance, lies 34 from the right edge. Another screen size or a
        // moved button needs new numbers.
        Click(new Vector2(44f, 32f));
        Assert.True(console.consoleView!.ActiveSelf);
        Assert.False(showButton.ActiveSelf);

        Click(new Vector2(1246f, 686f));
        Assert.False(console.consoleView.ActiveSelf);
        Assert.True(showButton.ActiveSelf);

        Open();
        Type("ec");
        // The key types its character before the console sees it: the line keeps only what was meant.
        input.Type("`");
        Press(ConsoleView.ToggleKey);
        Assert.False(console.consoleView.ActiveSelf);
        Assert.Equal("ec", console.input!.Text);
    }

    [Fact]
    public void The_output_stays_in_its_panel_follows_the_newest_line_and_scrolls_back()
    {
        Open();
        for (int i = 0; i < 60; i++) Log.Info("line " + i + " " + new string('x', 80));
        host.RunFrames(1);
        var scroll = console.outputScroll!;
        var view = scroll.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        var text = console.output!.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        var panel = console.consoleView!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.NotNull(scroll.Owner.GetComponent<RectMask>());
        Assert.True(text.Height > view.Height, "forty long lines are taller than the view");
        Assert.True(view.YMin >= panel.YMin && view.YMax <= panel.YMax);
        // While the newest line is followed, the bottom of the text sits on the bottom of the
        // view.
        Assert.Equal(view.YMin, text.YMin, 1);
        // Sixty lines were logged and the oldest one left is number 20, so the console keeps the
        // last forty.
        Assert.StartsWith("line 20 ", console.Lines.First());

        input.Wheel(3f, view.Center);
        host.RunFrames(2);
        // Zero is the newest end and larger values lie further back, so a position above zero
        // means that older lines are showing.
        float back = scroll.VerticalNormalizedPosition;
        Assert.True(back > 0.05f, "the wheel shows older lines");
        Log.Info("a new line while reading back");
        host.RunFrames(2);
        Assert.True(scroll.VerticalNormalizedPosition > 0.05f, "a reader who scrolled back is not pulled away");

        // Far more than the way back, so the view ends at the newest line and must follow new ones
        // again.
        input.Wheel(-100f, view.Center);
        host.RunFrames(2);
        Log.Info("newest");
        host.RunFrames(2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.EndsWith("newest", console.output.Text);
    }

    [Fact]
    public void Hostile_lines_get_a_clear_answer_and_break_nothing()
    {
        // Fails in two ways: without an argument the index is out of range, and with "zwölf" the
        // parse throws. Both must be reported as errors and not escape from ExecuteTypedLine.
        ConsoleView.RegisterCommand("boom", args => _ = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture));
        // One character over the limit of 500. Calling the method directly gets round the input
        // field, which would have cut the line short.
        console.ExecuteTypedLine(new string('a', ConsoleView.MaxInputLength + 1));
        Assert.Contains(log.Of(LogKind.Warning), m => m.Contains("at most 500", StringComparison.Ordinal));

        console.ExecuteTypedLine("boom");
        console.ExecuteTypedLine("boom zwölf");
        Assert.Equal(2, log.Of(LogKind.Error).Count(m => m.StartsWith("Console: 'boom' failed: ", StringComparison.Ordinal)));

        console.ExecuteTypedLine("日本語 <color=red>échо</b>");
        Assert.Contains("Console: '日本語' is not a recognised command.", log.Of(LogKind.Error));

        // The first 2000 characters are kept and the rest is counted: 5000 - 2000 = 3000.
        Log.Info(new string('y', 5000));
        Assert.EndsWith(" ... (3000 more characters)", console.Lines.Last());

        Open();
        // Typed text is cut at the limit, leaving 500 of the 800 characters, whereas a line handed
        // over directly is refused as a whole.
        Type(new string('z', 800));
        Assert.Equal(ConsoleView.MaxInputLength, console.input!.Text.Length);
        host.RunFrames(2);
    }
}
