/*
 * Drives the static Log events with handlers that throw, log again or merely record, and checks
 * what still gets delivered. The constructor resets the engine, builds a host and sends console
 * output to a StringWriter, so a test can read what Log reports about a broken handler. Component
 * tests run frames through the host, while the others call Log directly. The shared xUnit
 * collection keeps these classes from running in parallel over the same static state.
 */
using System.Collections;
using Tinker.Testing;

namespace Tinker.Tests.Diagnostics;

[Collection("Engine")]
public sealed class LogListenerTests : IDisposable
{
    readonly HeadlessHost host;
    readonly StringWriter console = new();

    public LogListenerTests()
    {
        EngineReset.ResetAll();
        host = new HeadlessHost();
        Log.ConsoleOverride = console;
    }

    /// <summary>
    /// No test unsubscribes its handlers from the static events, so detaching them is left to this
    /// reset.
    /// </summary>
    public void Dispose() => EngineReset.ResetAll();

    sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    sealed class Yielder : Component
    {
        public IEnumerator Odd()
        {
            while (true)
            {
                yield return 42;
                yield return "text";
            }
        }
    }

    [Fact]
    public void A_throwing_listener_neither_stops_the_frame_loop_nor_the_next_component_and_is_detached_when_it_keeps_failing()
    {
        new SceneObject("thrower").AddComponent<Thrower>();
        var counter = new SceneObject("counter").AddComponent<Counter>();
        int heardByOthers = 0, brokenCalls = 0;
        Log.MessageReceived += (_, _, _) => { brokenCalls++; throw new InvalidOperationException("listener broke"); };
        Log.MessageReceived += (_, _, kind) => { if (kind == LogKind.Exception) heardByOthers++; };

        host.RunFrames(5);

        Assert.Equal(5, counter.Updates);
        Assert.Equal(5, heardByOthers);
        // The broken handler counts messages of any kind, so this equality needs the five frames
        // to deliver at least FailuresBeforeDetach of them.
        Assert.Equal(Log.FailuresBeforeDetach, brokenCalls);
        var report = console.ToString();
        Assert.Contains("listener broke", report);
        Assert.Contains("detached", report);
    }

    [Fact]
    public void A_listener_that_fails_now_and_then_stays_attached()
    {
        int calls = 0;
        Log.MessageReceivedThreaded += (_, _, _) =>
        {
            // Calls 2, 4, 6 and 8 throw with a success between them, and the tenth call must still
            // arrive.
            if (++calls % 2 == 0) throw new InvalidOperationException("every other time");
        };
        for (int i = 0; i < 10; i++) Log.Info("line " + i);
        Assert.Equal(10, calls);
    }

    [Fact]
    public void A_listener_that_logs_does_not_recurse_for_ever()
    {
        int calls = 0;
        Log.MessageReceived += (message, _, _) =>
        {
            calls++;
            Log.Info("echo of " + message);
        };
        Log.Info("first");
        // At least 2 means the echo itself is heard too; the upper bound only demands that nesting
        // ends soon.
        Assert.InRange(calls, 2, 10);
    }

    [Fact]
    public void Ordinary_lines_carry_no_stack_trace_and_errors_do()
    {
        var traces = new List<(LogKind, string)>();
        Log.MessageReceived += (_, trace, kind) => traces.Add((kind, trace));
        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");
        Assert.Equal("", traces[0].Item2);
        Assert.Equal("", traces[1].Item2);
        Assert.Contains(nameof(Ordinary_lines_carry_no_stack_trace_and_errors_do), traces[2].Item2);
    }

    [Fact]
    public void A_routine_yielding_an_unknown_value_warns_once_per_type()
    {
        var warnings = new List<string>();
        Log.MessageReceived += (message, _, kind) => { if (kind == LogKind.Warning) warnings.Add(message); };
        var yielder = new SceneObject("yielder").AddComponent<Yielder>();
        yielder.StartRoutine(yielder.Odd());
        yielder.StartRoutine(yielder.Odd());

        host.RunFrames(20);

        // Both routines yield the same two types, so the warning memory must span routines: two
        // warnings, not four.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("System.Int32"));
        Assert.Contains(warnings, w => w.Contains("System.String"));
    }
}
