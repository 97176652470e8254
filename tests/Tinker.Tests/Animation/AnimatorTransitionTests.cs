/*
 * Checks how an Animator moves between the states of its controller: conditions, triggers, exit
 * times, any-state transitions, direct Play calls, time scaling and resets. Each test adds states
 * and transitions to a controller, attaches it to a new object through Make, changes parameters
 * and steps the headless host, then reads the current state and its normalised time. The first
 * state added is the default one. A parameter change takes effect in the next frame, so the order
 * of setting, stepping and asserting matters.
 */
using Tinker.Testing;

namespace Tinker.Tests.Animation;

[Collection("Engine")]
public class AnimatorTransitionTests
{
    readonly HeadlessHost host;
    readonly List<string> warnings = new();

    public AnimatorTransitionTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        Log.MessageReceived += (message, _, kind) => { if (kind == LogKind.Warning) warnings.Add(message); };
        host = new HeadlessHost();
    }

    /// <summary>
    /// The clip has no channels; it only gives a state a length and a loop flag, which is enough to
    /// follow time.
    /// </summary>
    static AnimationClip Clip(string name, float length, bool loop = false) =>
        new AnimationClip(name) { Length = length, Loop = loop };

    /// <summary>
    /// Each call makes its own object, so two animators can share one controller and still keep
    /// separate time.
    /// </summary>
    static Animator Make(AnimatorController controller, string name = "rig")
    {
        var animator = new SceneObject(name).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Each row gives a label, the parameter type, the condition and its threshold, the change made
    /// to "p", and whether the transition should then fire. Greater and Less are strict for ints: 2
    /// against 2 fails both. The last row shows Equal failing on a float even when 0 is compared
    /// with 0.
    /// </summary>
    public static TheoryData<string, AnimatorParameterType, ConditionMode, double, Action<Animator>, bool> Conditions => new()
    {
        { "trigger set", AnimatorParameterType.Trigger, ConditionMode.If, 0, a => a.SetTrigger("p"), true },
        { "trigger not set", AnimatorParameterType.Trigger, ConditionMode.If, 0, _ => { }, false },
        { "trigger set then reset", AnimatorParameterType.Trigger, ConditionMode.If, 0, a => { a.SetTrigger("p"); a.ResetTrigger("p"); }, false },
        { "trigger set by hash", AnimatorParameterType.Trigger, ConditionMode.If, 0, a => a.SetTrigger(Animator.StringToHash("p")), true },
        { "bool true", AnimatorParameterType.Bool, ConditionMode.If, 0, a => a.SetBool("p", true), true },
        { "bool false fails If", AnimatorParameterType.Bool, ConditionMode.If, 0, a => a.SetBool("p", false), false },
        { "bool false passes IfNot", AnimatorParameterType.Bool, ConditionMode.IfNot, 0, a => a.SetBool("p", false), true },
        { "bool true fails IfNot", AnimatorParameterType.Bool, ConditionMode.IfNot, 0, a => a.SetBool("p", true), false },
        { "int equal", AnimatorParameterType.Int, ConditionMode.Equal, 2, a => a.SetInteger("p", 2), true },
        { "int not equal fails Equal", AnimatorParameterType.Int, ConditionMode.Equal, 2, a => a.SetInteger("p", 3), false },
        { "int greater", AnimatorParameterType.Int, ConditionMode.Greater, 2, a => a.SetInteger("p", 3), true },
        { "int equal is not greater", AnimatorParameterType.Int, ConditionMode.Greater, 2, a => a.SetInteger("p", 2), false },
        { "int less", AnimatorParameterType.Int, ConditionMode.Less, 2, a => a.SetInteger("p", 1), true },
        { "int equal is not less", AnimatorParameterType.Int, ConditionMode.Less, 2, a => a.SetInteger("p", 2), false },
        { "int not equal", AnimatorParameterType.Int, ConditionMode.NotEqual, 2, a => a.SetInteger("p", -1), true },
        { "int equal fails NotEqual", AnimatorParameterType.Int, ConditionMode.NotEqual, 2, a => a.SetInteger("p", 2), false },
        { "float greater", AnimatorParameterType.Float, ConditionMode.Greater, 0.5, a => a.SetFloat("p", 0.51f), true },
        { "float at threshold is not greater", AnimatorParameterType.Float, ConditionMode.Greater, 0.5, a => a.SetFloat("p", 0.5f), false },
        { "float less", AnimatorParameterType.Float, ConditionMode.Less, 0.5, a => a.SetFloat("p", -3f), true },
        { "float above fails Less", AnimatorParameterType.Float, ConditionMode.Less, 0.5, a => a.SetFloat("p", 0.7f), false },
        { "float cannot be tested for equality", AnimatorParameterType.Float, ConditionMode.Equal, 0, a => a.SetFloat("p", 0f), false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Transition_fires_only_when_its_condition_holds(string what, AnimatorParameterType type, ConditionMode mode,
        double threshold, Action<Animator> set, bool fires)
    {
        // Each parameter starts at a value that fails the condition, so only the set value can make it hold.
        var c = new AnimatorController();
        // Less starts at 10, above the thresholds 2 and 0.5; NotEqual starts at its own threshold
        // 2; IfNot starts at true. The rest start at 0, false or unset. A start value that let the
        // transition fire would break the "Idle" check after the first frame, before the change
        // under test is made.
        switch (type)
        {
            case AnimatorParameterType.Trigger: c.AddTrigger("p"); break;
            case AnimatorParameterType.Bool: c.AddBool("p", mode != ConditionMode.If); break;
            case AnimatorParameterType.Int: c.AddInt("p", mode == ConditionMode.Less ? 10 : mode == ConditionMode.NotEqual ? (int)threshold : 0); break;
            default: c.AddFloat("p", mode == ConditionMode.Less ? 10f : 0f); break;
        }
        var idle = c.AddState("Idle", Clip("idle", 1f, loop: true));
        c.AddState("Next", Clip("next", 1f));
        // Index 1 is "Next", because states are kept in the order they were added.
        idle.AddTransition(c.States[1]).When("p", mode, threshold);
        var animator = Make(c);
        host.RunFrames(1);
        Assert.Equal("Idle", animator.CurrentStateName);

        set(animator);
        host.RunFrames(1);
        Assert.True(fires == animator.IsInState("Next"), what);
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_it_fires_and_stays_set_while_unused()
    {
        var c = new AnimatorController().AddTrigger("Go").AddTrigger("Other");
        var a = c.AddState("A", Clip("a", 1f, true));
        var b = c.AddState("B", Clip("b", 1f, true));
        // "Go" leads both ways between A and B, so a trigger left set after the first hop would
        // carry the state back again.
        a.AddTransition(b).When("Go");
        b.AddTransition(a).When("Go");
        var animator = Make(c);

        animator.SetTrigger("Go");
        Assert.True(animator.GetBool("Go"));
        host.RunFrames(1);
        Assert.Equal("B", animator.CurrentStateName);
        Assert.False(animator.GetBool("Go"));
        host.RunFrames(3);
        Assert.Equal("B", animator.CurrentStateName); // consumed: it did not carry B straight back to A

        animator.SetTrigger("Other");
        host.RunFrames(2);
        Assert.True(animator.GetBool("Other")); // no transition reads it, so it waits
    }

    [Fact]
    public void Trigger_set_before_the_first_frame_moves_on_from_the_default_state()
    {
        var c = new AnimatorController().AddTrigger("Crash");
        var idle = c.AddState("Idle", Clip("idle", 1f, true));
        var crash = c.AddState("Crash", Clip("crash", 1f));
        idle.AddTransition(crash).When("Crash");
        var animator = Make(c);
        // Transitions are tested before the frame's time is spent, so Idle uses none of the 0.25 s
        // and Crash, one second long, ends at 0.25.
        animator.SetTrigger("Crash");
        host.RunFrames(1, 0.25f);
        Assert.Equal("Crash", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.NormalizedTime, 4); // the new state got this frame's time
    }

    [Fact]
    public void Exit_time_waits_for_the_normalised_time_and_carries_the_remainder_into_the_next_state()
    {
        var c = new AnimatorController();
        var intro = c.AddState("Intro", Clip("intro", 1f));
        var loop = c.AddState("Loop", Clip("loop", 2f, true));
        // The second frame takes Intro from 0.3 to 0.6, which is 0.1 s beyond the exit point. That
        // 0.1 s is played in Loop, and divided by its 2 s length it gives 0.05.
        intro.AddTransition(loop).WithExitTime(0.5f);
        var animator = Make(c);

        host.RunFrames(1, 0.3f);
        Assert.Equal("Intro", animator.CurrentStateName);
        Assert.Equal(0.3f, animator.NormalizedTime, 4);
        host.RunFrames(1, 0.3f);
        Assert.Equal("Loop", animator.CurrentStateName);
        Assert.Equal(0.1f / 2f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void Exit_time_with_a_condition_fires_only_once_the_condition_also_holds()
    {
        var c = new AnimatorController().AddBool("Ready");
        var a = c.AddState("A", Clip("a", 1f, true));
        var b = c.AddState("B", Clip("b", 1f));
        a.AddTransition(b).WithExitTime(0.75f).When("Ready");
        var animator = Make(c);
        // Four frames reach 1.0, past 0.75, with "Ready" still false. The fifth covers 1.0 to 1.25
        // and crosses no 0.75 point of the loop, so the exit time must count as passed afterwards
        // too, not only in the frame that crosses it.
        host.RunFrames(4, 0.25f);
        Assert.Equal("A", animator.CurrentStateName);
        animator.SetBool("Ready", true);
        host.RunFrames(1, 0.25f);
        Assert.Equal("B", animator.CurrentStateName);
    }

    [Fact]
    public void Chain_of_exit_times_in_one_long_frame_lands_in_the_right_state()
    {
        var c = new AnimatorController();
        var one = c.AddState("One", Clip("1", 0.1f));
        var two = c.AddState("Two", Clip("2", 0.1f));
        var three = c.AddState("Three", Clip("3", 1f));
        one.AddTransition(two).WithExitTime(1f);
        two.AddTransition(three).WithExitTime(1f);
        var animator = Make(c);
        // The 0.25 s pays for 0.1 s in One and 0.1 s in Two and leaves 0.05 s for Three, so a
        // single frame has to follow both transitions and hand on the rest each time.
        host.RunFrames(1, 0.25f);
        Assert.Equal("Three", animator.CurrentStateName);
        Assert.Equal(0.05f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void Transitions_that_loop_without_time_stop_after_a_bounded_number_of_hops()
    {
        var c = new AnimatorController();
        var a = c.AddState("A");
        var b = c.AddState("B");
        // With no clip, condition or exit time, a hop uses up no time, so the pair could go round
        // for ever within one frame. Where it stops depends on the hop limit, so either state is
        // accepted; what counts is that the frames return.
        a.AddTransition(b);
        b.AddTransition(a);
        var animator = Make(c);
        host.RunFrames(3);
        Assert.Contains(animator.CurrentStateName, new[] { "A", "B" });
    }

    [Fact]
    public void Any_state_transition_fires_from_every_state_and_does_not_restart_its_own_destination()
    {
        var c = new AnimatorController().AddTrigger("Hit").AddTrigger("Next").AddBool("Dead");
        var idle = c.AddState("Idle", Clip("idle", 1f, true));
        var run = c.AddState("Run", Clip("run", 1f, true));
        var hit = c.AddState("Hit", Clip("hit", 1f, true));
        var dead = c.AddState("Dead", Clip("dead", 1f, true));
        idle.AddTransition(run).When("Next");
        // "Hit" is reached first from Idle and later from Run, though neither has a transition of
        // its own to it. Play changes the state at once, so "Next" is then tested against Idle.
        c.AddAnyStateTransition(hit).When("Hit");
        c.AddAnyStateTransition(dead).When("Dead");
        var animator = Make(c);

        animator.SetTrigger("Hit");
        host.RunFrames(1);
        Assert.Equal("Hit", animator.CurrentStateName);

        animator.Play("Idle");
        animator.SetTrigger("Next");
        host.RunFrames(1);
        Assert.Equal("Run", animator.CurrentStateName);
        animator.SetTrigger("Hit");
        host.RunFrames(1);
        Assert.Equal("Hit", animator.CurrentStateName);

        // A bool is not consumed as a trigger is, so its condition holds again in the later
        // frames. Restarting Dead each time would leave the time at 0.25 instead of 3 * 0.25.
        animator.SetBool("Dead", true);
        host.RunFrames(1, 0.25f);
        Assert.Equal("Dead", animator.CurrentStateName);
        host.RunFrames(2, 0.25f);
        Assert.Equal(0.75f, animator.NormalizedTime, 4); // the bool still holds, yet the state runs on
    }

    [Fact]
    public void Any_state_transition_allowed_to_self_restarts_its_state_on_each_trigger()
    {
        var c = new AnimatorController().AddTrigger("Pulse");
        c.AddState("Idle", Clip("idle", 1f, true));
        var pulse = c.AddState("Pulse", Clip("pulse", 1f));
        // With the flag set, the second trigger takes Pulse back to its start and that frame's
        // 0.25 s counts from there, so 0.75 becomes 0.25 and not 1.
        c.AddAnyStateTransition(pulse).When("Pulse").CanTransitionToSelf = true;
        var animator = Make(c);
        animator.SetTrigger("Pulse");
        host.RunFrames(3, 0.25f);
        Assert.Equal(0.75f, animator.NormalizedTime, 4);
        animator.SetTrigger("Pulse");
        host.RunFrames(1, 0.25f);
        Assert.Equal("Pulse", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_are_ignored()
    {
        var c = new AnimatorController().AddInt("Count");
        c.AddState("Idle");
        var animator = Make(c);
        // Five calls are refused but only two warnings are expected: one for the unknown name,
        // shared by both SetTrigger calls and GetBool, and one for the wrong type on "Count". A
        // refused write leaves the stored value alone, so the integer still reads 0.
        animator.SetTrigger("Nope");
        animator.SetTrigger("Nope");
        animator.SetFloat("Count", 2f); // wrong type
        animator.SetFloat("Count", 3f);
        Assert.False(animator.GetBool("Nope"));
        host.RunFrames(1);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("\"Nope\"", warnings[0]);
        Assert.Contains("\"Count\"", warnings[1]);
        Assert.Equal(0, animator.GetInteger("Count"));
    }

    [Fact]
    public void Condition_on_a_missing_parameter_never_fires_and_is_reported()
    {
        var c = new AnimatorController();
        var a = c.AddState("A");
        // A condition on an unknown parameter counts as failed. Skipping it would make the
        // transition unconditional and move A on at once. Two frames run, yet one warning is
        // expected.
        a.AddTransition(c.AddState("B")).When("Missing");
        var animator = Make(c);
        host.RunFrames(2);
        Assert.Equal("A", animator.CurrentStateName);
        Assert.Single(warnings, w => w.Contains("Missing"));
    }

    [Fact]
    public void Play_length_speed_and_state_queries()
    {
        var c = new AnimatorController();
        c.AddState("Idle", Clip("idle", 1f, true));
        // Speed 2 plays the 2 s clip in 1 s, and that is the length the state reports. Play's
        // second argument is a normalised start time.
        c.AddState("Fast", Clip("fast", 2f), speed: 2f);
        var animator = Make(c);
        Assert.Equal("Idle", animator.CurrentStateName); // the default state, before any frame

        animator.Play("Fast", 0.25f);
        Assert.True(animator.IsInState("Fast"));
        Assert.True(animator.IsInState(Animator.StringToHash("Fast")));
        Assert.Equal(1f, animator.CurrentStateLength);
        Assert.Equal(0.25f, animator.NormalizedTime);

        // Those 0.5 clip seconds are 0.5 / 2 = 0.25 of the clip, added to the start at 0.25.
        animator.Speed = 0.5f;
        host.RunFrames(2, 0.25f); // 0.5 s at half speed on a state at double speed: 0.5 clip seconds
        Assert.Equal(0.5f, animator.NormalizedTime, 4);

        animator.Play("Missing");
        Assert.Equal("Fast", animator.CurrentStateName);
        Assert.Single(warnings, w => w.Contains("Missing"));
    }

    [Fact]
    public void Normal_mode_stops_at_time_scale_zero_while_unscaled_mode_keeps_running()
    {
        var c = new AnimatorController();
        c.AddState("Idle", Clip("idle", 1f, true));
        var normal = Make(c, "normal");
        var unscaled = Make(c, "unscaled");
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // The scale is static and acts on both animators; UpdateMode decides whether it stops
        // them. Once it is back at 1, the normal one must advance by the next 0.25 s only, without
        // catching up on the held frames.
        Clock.Scale = 0f;
        host.RunFrames(3, 0.25f);
        Assert.Equal(0f, normal.NormalizedTime);
        Assert.Equal(0.75f, unscaled.NormalizedTime, 4);
        Clock.Scale = 1f;
        host.RunFrames(1, 0.25f);
        Assert.Equal(0.25f, normal.NormalizedTime, 4);
    }

    [Fact]
    public void Disabled_animator_holds_and_deactivated_object_comes_back_in_its_default_state()
    {
        var c = new AnimatorController().AddTrigger("Go").AddInt("Kind", 4);
        var idle = c.AddState("Idle", Clip("idle", 1f, true));
        idle.AddTransition(c.AddState("Gone", Clip("gone", 1f, true))).When("Go");
        var animator = Make(c);
        animator.SetTrigger("Go");
        animator.SetInteger("Kind", 9);
        host.RunFrames(1, 0.25f);
        Assert.Equal("Gone", animator.CurrentStateName);

        // Disabling only holds playback: state and time survive two frames unchanged. Deactivating
        // the owner drops the run instead, so "Kind" returns to its declared 4 from the 9 set
        // above.
        animator.Enabled = false;
        host.RunFrames(2, 0.25f);
        animator.Enabled = true;
        Assert.Equal("Gone", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.NormalizedTime, 4);

        animator.Owner.SetActive(false);
        animator.Owner.SetActive(true);
        host.RunFrames(1, 0.25f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(4, animator.GetInteger("Kind"));
    }

    [Fact]
    public void New_controller_starts_over_and_zero_update_applies_the_first_pose()
    {
        var first = new AnimatorController();
        first.AddState("Old", Clip("old", 1f, true));
        var second = new AnimatorController();
        var pose = new AnimationClip("pose").Bind("", AnimatedProperty.LocalScaleX, Curve.Linear(0, 3, 1, 5));
        second.AddState("New", pose);
        var animator = Make(first);
        host.RunFrames(2);
        // Assigning a controller drops the old state. Update(0) then applies the curve at time 0,
        // where its value is 3, without a host frame.
        animator.Controller = second;
        animator.Update(0f);
        Assert.Equal("New", animator.CurrentStateName);
        Assert.Equal(3f, animator.Transform.LocalScale.X);
    }

    /// <summary>
    /// Writes a parameter from inside OnStateEnter, so the animator must already accept writes
    /// while it is entering a state.
    /// </summary>
    sealed class EnterCounter : AnimatorStateBehaviour
    {
        public readonly List<string> Calls = new();
        public override void OnStateEnter(Animator animator) { Calls.Add("enter"); animator.SetInteger("Variant", 1); }
        public override void OnStateExit(Animator animator) => Calls.Add("exit");
    }

    [Fact]
    public void State_behaviours_hear_entry_and_exit_and_can_set_parameters()
    {
        var c = new AnimatorController().AddInt("Variant").AddTrigger("Leave");
        var counter = new EnterCounter();
        // AddBehaviour returns the state, so the transition can be added through the same
        // variable. Entering the default state counts as an entry although no transition led
        // there.
        var idle = c.AddState("Idle", Clip("idle", 1f, true)).AddBehaviour(counter);
        idle.AddTransition(c.AddState("Away")).When("Leave");
        var animator = Make(c);
        host.RunFrames(1);
        Assert.Equal(1, animator.GetInteger("Variant"));
        animator.SetTrigger("Leave");
        host.RunFrames(1);
        Assert.Equal(["enter", "exit"], counter.Calls);
    }
}
