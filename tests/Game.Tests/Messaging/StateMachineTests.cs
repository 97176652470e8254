/*
 * Checks the StateMachine component: when a state's enter, loop and exit actions run, and which
 * changes are ignored or refused. The machine sits on a scene object, so host.RunFrames drives its
 * loop, while ChangeState runs exit and enter at once. States built by State(name) write each
 * action to `calls`, which gives the order to compare.
 */
using LaneRacer.Testing;
using Quillmoth.StateMachine;
using Tinker;

namespace Game.Tests.Messaging;

[Collection("Engine")]
public sealed class StateMachineTests : IDisposable
{
    readonly HeadlessHost host;
    readonly StateMachine machine;
    readonly List<string> calls = new();

    public StateMachineTests()
    {
        GameReset.ResetAll();
        host = new HeadlessHost();
        machine = new SceneObject("machine").AddComponent<StateMachine>();
    }

    public void Dispose() => GameReset.ResetAll();

    BehaviourState State(string name) =>
        new(() => calls.Add(name + ".enter"), () => calls.Add(name + ".loop"), () => calls.Add(name + ".exit"));

    [Fact]
    public void Changing_state_exits_the_old_one_before_entering_the_new_one_and_loops_it_every_frame()
    {
        // Frames without a state must pass quietly, since the machine starts with none.
        host.RunFrames(2);
        Assert.Null(machine.CurrentState);
        Assert.Empty(calls);

        var idle = State("idle");
        var run = State("run");
        machine.ChangeState(idle);
        Assert.Same(idle, machine.CurrentState);
        host.RunFrames(2);
        machine.ChangeState(run);
        host.RunFrames(1);
        Assert.Equal(["idle.enter", "idle.loop", "idle.loop", "idle.exit", "run.enter", "run.loop"], calls);
    }

    [Fact]
    public void Changing_to_the_current_state_does_nothing_and_an_empty_state_is_refused()
    {
        var idle = State("idle");
        machine.ChangeState(idle);
        machine.ChangeState(idle);
        Assert.Equal(["idle.enter"], calls);
        // Null is refused before the current state is given up, so the machine stays in idle.
        Assert.Throws<ArgumentNullException>(() => machine.ChangeState(null!));
        Assert.Same(idle, machine.CurrentState);
    }

    [Fact]
    public void States_with_missing_actions_change_and_run_quietly()
    {
        // Any of the three actions may be null, so the machine has to skip missing ones on enter,
        // loop and exit.
        var empty = new BehaviourState();
        var partial = new BehaviourState<string>(null, () => calls.Add("loop"), null);
        Assert.Null(partial.target);
        machine.ChangeState(empty);
        host.RunFrames(1);
        machine.ChangeState(partial);
        host.RunFrames(1);
        machine.ChangeState(empty);
        Assert.Equal(["loop"], calls);
    }

    [Fact]
    public void A_disabled_machine_does_not_run_its_state()
    {
        machine.ChangeState(State("idle"));
        // Disabling only pauses the loop: the two frames add nothing, and enabling again resumes
        // the state without a second enter.
        machine.Enabled = false;
        host.RunFrames(2);
        machine.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(["idle.enter", "idle.loop"], calls);
    }
}
