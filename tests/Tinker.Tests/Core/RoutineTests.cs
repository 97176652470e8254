/*
 * Checks when routines resume, for each kind of wait, and what ends them early. Body logs
 * "name.begin", yields the wait under test and logs "name.end", so the steps list shows whether
 * and in what order routines went on. Routines belong to the probe component and advance only as
 * the host runs frames, at 60 per second of game time. The engine is reset before the host and the
 * probe are created.
 */
using System.Collections;
using Tinker.Testing;

namespace Tinker.Tests.Core;

[Collection("Engine")]
public class RoutineTests
{
    readonly HeadlessHost host;
    readonly Probe probe;
    readonly List<string> steps = new();

    public RoutineTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        probe = new SceneObject("probe").AddComponent<Probe>();
    }

    sealed class Probe : Component;

    /// <summary>
    /// The wait may be null, a wait object, a running routine or another enumerator. Code before
    /// the yield runs at once, inside StartRoutine.
    /// </summary>
    IEnumerator Body(object? wait, string name = "x")
    {
        steps.Add(name + ".begin");
        yield return wait;
        steps.Add(name + ".end");
    }

    [Fact]
    public void First_step_runs_inside_start_routine_and_null_waits_one_frame()
    {
        probe.StartRoutine(Body(null));
        Assert.Equal(["x.begin"], steps);
        host.RunFrames(1);
        Assert.Equal(["x.begin", "x.end"], steps);
    }

    public static TheoryData<string, float, int, int> TimedWaits => new()
    {
        // kind, seconds, frames that are not enough, frames that are
        { "game", 0.5f, 29, 30 },
        { "real", 0.5f, 29, 30 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void Timed_waits_resume_once_their_time_has_passed(string kind, float seconds, int tooFew, int enough)
    {
        object wait = kind == "game" ? Wait.Seconds(seconds) : Wait.RealSeconds(seconds);
        probe.StartRoutine(Body(wait));
        host.RunFrames(tooFew);
        Assert.DoesNotContain("x.end", steps);
        host.RunFrames(enough - tooFew);
        Assert.Contains("x.end", steps);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_while_real_time_waits_go_on()
    {
        Clock.Scale = 0f;
        probe.StartRoutine(Body(Wait.Seconds(0.1f), "game"));
        probe.StartRoutine(Body(Wait.RealSeconds(0.1f), "real"));
        // Sixty frames are far more than the six that 0.1 s needs, so the game wait is held by the
        // scale and not by too short a run.
        host.RunFrames(60);
        Assert.Contains("real.end", steps);
        Assert.DoesNotContain("game.end", steps);
        Clock.Scale = 1f;
        // The game wait starts counting only now and needs six frames; the seventh leaves room for
        // rounding.
        host.RunFrames(7);
        Assert.Contains("game.end", steps);
    }

    [Fact]
    public void Until_while_nested_and_pending_operations()
    {
        bool flag = false;
        probe.StartRoutine(Body(Wait.Until(() => flag), "until"));
        probe.StartRoutine(Body(Wait.While(() => !flag), "while"));
        var inner = probe.StartRoutine(Body(Wait.Seconds(0.05f), "inner"));
        // Waiting on a routine that is already running does not start it again, so "inner.begin"
        // appears once. A bare enumerator, as in the next line, is started by the wait.
        probe.StartRoutine(Body(inner, "outer"));
        probe.StartRoutine(Body(Body(null, "nested"), "parent"));
        Assert.Equal(["until.begin", "while.begin", "inner.begin", "outer.begin", "parent.begin", "nested.begin"], steps);
        host.RunFrames(1);
        Assert.Contains("nested.end", steps);
        Assert.Contains("parent.end", steps);
        // The parent goes on in the same frame in which its nested body ends, but after it.
        Assert.True(steps.IndexOf("nested.end") < steps.IndexOf("parent.end"));
        // The inner wait of 0.05 s takes three frames; six have now run, which is enough for the
        // outer routine to follow.
        host.RunFrames(5);
        Assert.Contains("outer.end", steps);
        Assert.DoesNotContain("until.end", steps);
        flag = true;
        host.RunFrames(1);
        Assert.Contains("until.end", steps);
        Assert.Contains("while.end", steps);
    }

    [Fact]
    public void End_of_frame_resumes_in_the_same_frame_and_fixed_step_after_the_next_step()
    {
        var updater = new SceneObject("u").AddComponent<StartsInUpdate>();
        // Set before the first frame, because the update adds to this list through the routine it
        // starts.
        updater.Steps = steps;
        host.RunFrames(1);
        // Begin and end both fall within the single frame run so far.
        Assert.Equal(["eof.begin", "eof.end"], steps.Where(s => s.StartsWith("eof")));
        probe.StartRoutine(Body(Wait.FixedStep, "fixed"));
        host.RunFrames(1);
        Assert.Contains("fixed.end", steps);
    }

    sealed class StartsInUpdate : Component
    {
        public List<string> Steps = null!;
        bool started;

        protected internal override void OnUpdate()
        {
            // Keeps the routine to one start, so later frames add no more "eof" steps.
            if (started) return;
            started = true;
            StartRoutine(Run());
        }

        IEnumerator Run()
        {
            Steps.Add("eof.begin");
            yield return Wait.EndOfFrame;
            Steps.Add("eof.end");
        }
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed_and_on_request()
    {
        var a = probe.StartRoutine(Body(null, "a"));
        probe.Owner.SetActive(false);
        // Deactivation ends the routine for good; activating the object again does not resume it,
        // as the missing "a.end" shows.
        Assert.True(a.IsDone);
        probe.Owner.SetActive(true);
        var b = probe.StartRoutine(Body(Wait.Seconds(1), "b"));
        probe.StopRoutine(b);
        var c = probe.StartRoutine(Body(Wait.Seconds(1), "c"));
        World.Destroy(probe.Owner);
        // Two seconds of frames, twice the waits of b and c, so either would have ended if it were
        // still running.
        host.RunFrames(120);
        Assert.DoesNotContain("a.end", steps);
        Assert.DoesNotContain("b.end", steps);
        Assert.DoesNotContain("c.end", steps);
        Assert.True(c.IsDone);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped_and_others_go_on()
    {
        int exceptions = 0;
        Log.MessageReceived += (_, _, k) => { if (k == LogKind.Exception) exceptions++; };
        var bad = probe.StartRoutine(Throws());
        probe.StartRoutine(Body(null, "good"));
        host.RunFrames(3);
        Assert.Equal(1, exceptions);
        Assert.True(bad.IsDone);
        Assert.Contains("good.end", steps);

        static IEnumerator Throws()
        {
            // The yield puts the throw into a later frame, so it comes up while the routines are
            // being advanced and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
    }

    [Fact]
    public void Routine_host_survives_scene_loads()
    {
        SceneCatalog.Register("A", 0, _ => { });
        SceneCatalog.Register("B", 1, _ => { });
        Scenes.LoadNow("A");
        RoutineHost.Run(Body(Wait.Seconds(0.2f), "host"));
        Scenes.Load("B");
        // The scene changes at the end of the first frame, while the 0.2 s wait needs 12, so the
        // routine must outlast the load to finish.
        host.RunFrames(20);
        Assert.Equal("B", Scenes.Active.Name);
        Assert.Contains("host.end", steps);
    }
}
