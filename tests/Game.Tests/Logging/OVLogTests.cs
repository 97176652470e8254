/*
 * Checks the text, level and stack that OVLog writes for each operation, and how it names the
 * calling class. Calls go through the GameManager helper of this namespace, whose source file
 * supplies the "[GameManager]" prefix. A development build turns LogInfo into a warning with a
 * stack, whereas a release build keeps the stack for errors. The constructor resets the game state
 * before each test and then starts a fresh capture.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Game.Tests.Support;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Logging;

[Collection("Engine")]
public class OVLogTests
{
    /// <summary>
    /// One stack line, such as "-   [GameManager] Info() (GameManager.cs) Ln:12 ", including the
    /// space at its end.
    /// </summary>
    static readonly Regex StackLine = new(@"^-   \[[^\]]+\] [^ ]+\(\) \(.*\) Ln:\d+ $");

    readonly LogCapture log;

    public OVLogTests()
    {
        GameReset.ResetAll();
        // Only its construction matters: it marks this thread as the main one, so main-thread log
        // listeners hear the messages.
        _ = new HeadlessHost();
        log = new LogCapture();
    }

    [Fact]
    public void LogInfo_in_a_development_build_writes_the_calling_class_the_message_and_the_stack_at_warning_level()
    {
        AppInfo.IsDevelopmentBuild = true;
        new GameManager().Info("x");

        var (kind, message) = Assert.Single(log.Entries);
        Assert.Equal(LogKind.Warning, kind);
        Assert.StartsWith("[GameManager] x\n", message, StringComparison.Ordinal);
        // What remains after the message line is the stack, one frame to a line.
        var stack = message["[GameManager] x\n".Length..];
        Assert.EndsWith(" \n", stack, StringComparison.Ordinal);
        var lines = stack.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length >= 2, stack);
        Assert.All(lines, line => Assert.Matches(StackLine, line));
        // Innermost frame first: the caller of the log, then the test that called it.
        Assert.StartsWith("-   [GameManager] Info() (", lines[0], StringComparison.Ordinal);
        Assert.Contains("GameManager.cs) Ln:", lines[0]);
        Assert.StartsWith("-   [OVLogTests] " + nameof(LogInfo_in_a_development_build_writes_the_calling_class_the_message_and_the_stack_at_warning_level) + "() (", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_release_build_writes_ordinary_lines_without_a_stack_and_errors_with_one()
    {
        var manager = new GameManager();
        manager.Info("info");
        manager.Plain("plain");
        manager.Format();
        manager.Error("broken");

        // Compared as whole messages, so a stack added to any of these three would fail here.
        Assert.Equal(["[GameManager] info", "[GameManager] plain", "[GameManager] 3 of 5"], log.Messages.Take(3));
        var error = log.Messages.Last();
        Assert.StartsWith("[GameManager] broken\n-   [GameManager] Error() (", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The name is the file name up to its first dot, so CarController.Movement.cs gives
    /// CarController. An empty path gives the NoClass label.
    /// </summary>
    [Theory]
    [InlineData("/work/src/Game/Scripts/Character/CarController.Movement.cs", "[CarController]")]
    [InlineData("/work/src/Game/Scripts/Managers/GameManager.cs", "[GameManager]")]
    [InlineData(@"C:\\src\\Game\\OVPlayerPrefs.cs", "[OVPlayerPrefs]")]
    [InlineData("", "[NoClass]")]
    public void The_calling_class_is_named_after_the_caller_s_source_file(string path, string expected)
    {
        Assert.Equal(expected, OVLog.ClassOfFile(path));
    }

    /// <summary>
    /// The attribute below has this method compiled with optimisation, so the helper can be inlined
    /// and lose its own stack frame. The prefix must still name the helper's class and not this
    /// one.
    /// </summary>
    [Fact]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void An_inlined_caller_is_still_named()
    {
        for (int i = 0; i < 3; i++) GameManager.Inlined("warm " + i);
        Assert.All(log.Messages, m => Assert.StartsWith("[GameManager] warm", m, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_operation_writes_at_its_own_level_and_colours_only_inside_the_editor()
    {
        var manager = new GameManager();
        manager.Plain("plain");
        manager.Error("broken");
        manager.Format();

        Assert.Equal([LogKind.Log, LogKind.Error, LogKind.Log], log.Entries.Select(e => e.Kind));
        // Only first lines are compared, because the error is followed by its stack.
        var firstLines = log.Messages.Select(m => m.Split('\n')[0]).ToList();
        // There is no editor, so the colour given is not added as markup.
        Assert.Equal(["[GameManager] plain", "[GameManager] broken", "[GameManager] 3 of 5"], firstLines);
    }

    [Fact]
    public void CallingClass_names_the_caller_of_the_log_operation()
    {
        Assert.Equal("[GameManager]", new GameManager().Who());
    }

    [Fact]
    public void Release_builds_stay_quiet_when_switched_off_unless_they_are_debug_builds()
    {
        // The switch stays off for the rest of the test, so "shown" gets through only because of
        // the development build.
        OVLog.enableOnRelease = false;
        new GameManager().Info("hidden");
        Assert.Empty(log.Entries);

        AppInfo.IsDevelopmentBuild = true;
        new GameManager().Info("shown");
        // A single entry also shows that "hidden" was dropped and not held back for later.
        Assert.StartsWith("[GameManager] shown", Assert.Single(log.Messages), StringComparison.Ordinal);
    }
}
