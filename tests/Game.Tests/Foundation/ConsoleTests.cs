/*
 * Exercises the in-game console through its static entry points and through an instance built from
 * the ConsoleUI prefab. The constructor resets the game, registers the content and attaches a log
 * capture before each test. Each test then registers or types commands and checks two outputs: the
 * lines the console holds and the messages the log received. Tests that need no console skip
 * MakeConsole.
 */
using Game.Tests.Support;
using LaneRacer.Testing;
using Quillmoth.UI;
using Tinker;

namespace Game.Tests.Foundation;

[Collection("Engine")]
public class ConsoleTests
{
    readonly LogCapture log;

    public ConsoleTests()
    {
        // The reset comes first because the content registration and the log capture must start
        // from cleared process-wide state.
        GameReset.ResetAll();
        LaneRacer.GameContent.Register();
        log = new LogCapture();
    }

    static ConsoleView MakeConsole() =>
        World.Instantiate(Resources.Load<ObjectTemplate>("Prefabs/ConsoleUI")!).GetComponent<ConsoleView>()!;

    [Fact]
    public void Commands_registered_before_any_console_run_and_echo_without_a_console_is_dropped()
    {
        var seen = new List<string>();
        ConsoleView.RegisterCommand("say", args => seen.AddRange(args));
        ConsoleView.ExecuteCommand("say", ["a", "b"]);
        ConsoleView.Echo("nobody hears this");
        Assert.Equal(["a", "b"], seen);
        Assert.DoesNotContain("nobody hears this", log.Messages);
    }

    [Fact]
    public void The_console_keeps_forty_lines_and_clear_empties_it()
    {
        var console = MakeConsole();
        Assert.Equal("(Singleton) Console View", console.Owner.Name);
        Assert.Equal("ConsoleView Initialized", console.Lines.First());
        for (int i = 0; i < 40; i++) Log.Info("line " + i);
        Assert.Equal(40, console.Lines.Count);
        Assert.Equal("line 0", console.Lines.First());
        Assert.Equal("line 39", console.Lines.Last());
        ConsoleView.ExecuteCommand("clear", []);
        Assert.Empty(console.Lines);
        Assert.Equal("", console.output!.Text);
    }

    [Fact]
    public void Typed_lines_run_commands_and_unknown_names_suggest_close_matches()
    {
        var console = MakeConsole();
        // The double space checks that the argument text is passed on as typed, not split and
        // joined again.
        console.ExecuteTypedLine("echo two  words");
        Assert.Contains("<color=#BBB>> echo two  words</color>", console.Lines);
        Assert.Contains("<b>two  words</b>", console.Lines);
        Assert.Contains("Console: two  words", log.Messages);

        // Suggestions ignore case although the typed name is quoted back unchanged: HELP is
        // rejected as a command yet still suggests help.
        console.ExecuteTypedLine("HELP");
        Assert.Contains("<color=#FBB><b>'HELP' is not a recognised command, did you mean help.</b></color>", console.Lines);
        console.ExecuteTypedLine("zzz");
        Assert.Contains("<color=#FBB><b>'zzz' is not a recognised command.</b></color>", console.Lines);
    }

    [Theory]
    [InlineData("he", "help")]
    [InlineData("get", "get_")]
    [InlineData("GET_L", "get_lang")]
    [InlineData("", "")]
    [InlineData("nothing", "")]
    public void Completion_finds_the_longest_shared_prefix(string typed, string expected)
    {
        MakeConsole();
        // Both names start with "get_", so typing "get" completes to "get_", while "GET_L" leaves
        // one candidate and completes to "get_lang".
        ConsoleView.RegisterCommand("get_lang", _ => { });
        ConsoleView.RegisterCommand("get_string", _ => { });
        Assert.Equal(expected, ConsoleView.GetClosestPartialCommandMatch(ConsoleView.GetPotentialCommandMatches(typed)));
    }

    [Fact]
    public void A_second_console_stays_inert()
    {
        var first = MakeConsole();
        var second = MakeConsole();
        Assert.Same(first, ConsoleView.Instance);
        // Only the console that became the instance is renamed, so the second keeps its prefab
        // name.
        Assert.Equal("ConsoleUI", second.Owner.Name);
        Log.Info("only once");
        Assert.Empty(second.Lines);
        Assert.Contains("only once", first.Lines);
    }
}
