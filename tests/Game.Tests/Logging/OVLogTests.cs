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
    static readonly Regex StackLine = new(@"^-   \[[^\]]+\] [^ ]+\(\) \(.*\) Ln:\d+ $");

    readonly LogCapture log;

    public OVLogTests()
    {
        GameReset.ResetAll();
        _ = new HeadlessHost();
        log = new LogCapture();
    }

    sealed class GameManager
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Info(string message) => OVLog.LogInfo(message);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Plain(string message) => OVLog.Log(message, "red");

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Error(string message) => OVLog.LogError(message, "red");

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Format() => OVLog.LogFormat("{0} of {1}", 3, 5);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public string Who() => OVLog.CallingClass;
    }

    [Fact]
    public void LogInfo_writes_the_calling_class_the_message_and_the_stack_at_warning_level()
    {
        new GameManager().Info("x");

        var (kind, message) = Assert.Single(log.Entries);
        Assert.Equal(LogKind.Warning, kind);
        Assert.StartsWith("[GameManager] x\n", message, StringComparison.Ordinal);
        var stack = message["[GameManager] x\n".Length..];
        Assert.EndsWith(" \n", stack, StringComparison.Ordinal);
        var lines = stack.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length >= 2, stack);
        Assert.All(lines, line => Assert.Matches(StackLine, line));
        // Innermost frame first: the caller of the log, then the test that called it.
        Assert.StartsWith("-   [GameManager] Info() (", lines[0], StringComparison.Ordinal);
        Assert.Contains("OVLogTests.cs) Ln:", lines[0]);
        Assert.StartsWith("-   [OVLogTests] " + nameof(LogInfo_writes_the_calling_class_the_message_and_the_stack_at_warning_level) + "() (", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Each_operation_writes_at_its_own_level_and_colours_only_inside_the_editor()
    {
        var manager = new GameManager();
        manager.Plain("plain");
        manager.Error("broken");
        manager.Format();

        Assert.Equal([LogKind.Log, LogKind.Error, LogKind.Log], log.Entries.Select(e => e.Kind));
        var firstLines = log.Messages.Select(m => m[..m.IndexOf('\n')]).ToList();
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
        OVLog.enableOnRelease = false;
        new GameManager().Info("hidden");
        Assert.Empty(log.Entries);

        AppInfo.IsDevelopmentBuild = true;
        new GameManager().Info("shown");
        Assert.StartsWith("[GameManager] shown", Assert.Single(log.Messages), StringComparison.Ordinal);
    }
}
