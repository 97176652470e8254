/*
 * Checks the action queue service and the composite actions that run inside it. The service keeps
 * a queue for each agent and moves its head on with every Update, which Frames calls. Step builds
 * scripted actions and Watch adds their endings, both writing to one log, so the order of its
 * entries is what the tests compare. The last test starts a sequence by itself, without the
 * service.
 */
using Quillmoth.ActionManagement;
using Action = Quillmoth.ActionManagement.Action;

namespace Game.Tests.Publisher;

/// <summary>
/// xUnit creates a new instance for each test, so the service, agent and log start out fresh.
/// </summary>
public class ActionManagementTests
{
    sealed class Agent : IActionAgent
    {
        /// <summary>
        /// Settable, so a test can make the agent invalid while its action is running.
        /// </summary>
        public bool IsValid { get; set; } = true;
    }

    readonly ActionManagementService service = new();
    readonly Agent agent = new();
    readonly List<string> log = new();

    /// <summary>An action that logs its start and ends with the given state after the given number of updates.</summary>
    Action Step(string name, ActionState end = ActionState.Success, int updates = 1, bool canCancel = true)
    {
        // The update lambda counts this down, so 3 gives InProgress twice and the end state on the
        // third update. A step is therefore good for one run.
        int left = updates;
        var action = new Action(() => log.Add(name + " start"), () => --left <= 0 ? end : ActionState.InProgress, canCancel);
        action.Cancelled.AddListener(() => log.Add(name + " cancelled"));
        return action;
    }

    /// <summary>
    /// Returns the action it was given, so it can wrap one inside an Enqueue call.
    /// </summary>
    IAction Watch(string name, IAction action)
    {
        action.Finished.AddListener(() => log.Add(name + " finished"));
        action.Failed.AddListener(() => log.Add(name + " failed"));
        return action;
    }

    void Frames(int count)
    {
        for (int i = 0; i < count; i++) service.Update();
    }

    [Fact]
    public void A_sequence_runs_its_children_in_turn_and_finishes_once()
    {
        service.Enqueue(agent, Watch("seq", new ActionSequence(true, [Step("a"), Step("b"), Step("c")])));
        // More frames than three steps need, so a second finish would show up in the log.
        Frames(10);
        Assert.Equal(["a start", "b start", "c start", "seq finished"], log);
        Assert.Equal(0, service.Count(agent));
    }

    [Fact]
    public void A_sequence_stops_at_a_failing_child()
    {
        int reported = 0;
        service.FailedAction.AddListener((_, _) => reported++);
        service.Enqueue(agent, Watch("seq", new ActionSequence(true, [Step("a"), Step("b", ActionState.Failure), Step("c")])));
        Frames(10);
        Assert.Equal(["a start", "b start", "seq failed"], log);
        // The service reports the queued sequence and not its failing child as well, hence one
        // report.
        Assert.Equal(1, reported);
    }

    /// <summary>
    /// Both rows start with a failing child, so the second always gets its turn, and its result
    /// decides the selector's.
    /// </summary>
    [Theory]
    [InlineData(ActionState.Failure, ActionState.Success, "sel finished")]
    [InlineData(ActionState.Failure, ActionState.Failure, "sel failed")]
    public void A_selector_tries_children_until_one_succeeds(ActionState first, ActionState second, string outcome)
    {
        service.Enqueue(agent, Watch("sel", new ActionSelector(true, [Step("a", first), Step("b", second)])));
        Frames(10);
        Assert.Equal(["a start", "b start", outcome], log);
    }

    [Fact]
    public void A_group_finishes_when_all_children_have_ended_whether_or_not_they_failed()
    {
        service.Enqueue(agent, Watch("group", new ActionGroup(true, [Step("a", ActionState.Failure), Step("b", updates: 3)])));
        // The first child has failed by now and the second needs three updates, so the group must
        // still be running.
        Frames(2);
        Assert.DoesNotContain("group finished", log);
        Frames(5);
        Assert.Single(log, "group finished");
    }

    [Fact]
    public void A_prioritised_group_finishes_once_and_the_next_queued_action_still_runs()
    {
        int finished = 0;
        service.FinishedAction.AddListener((_, _) => finished++);
        // The priority child and the other both end in the same frame: the group must not end twice.
        service.Enqueue(agent, Watch("group", new PriotisedActionGroup(true, 0, [Step("a"), Step("b")])));
        service.Enqueue(agent, Watch("next", Step("next")));
        Frames(5);
        Assert.Single(log, "group finished");
        Assert.Contains("next finished", log);
        // One for the group and one for the action after it. A group that ended twice would make
        // it three.
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Setting_an_action_cancels_a_cancellable_head_and_queues_behind_one_that_is_not()
    {
        service.Enqueue(agent, Step("long", updates: 100));
        // One frame starts the action, so that SetAction meets a running head.
        Frames(1);
        service.SetAction(agent, Step("new"));
        Assert.Contains("long cancelled", log);
        // The cancelled head is gone and the new action alone is queued.
        Assert.Equal(1, service.Count(agent));
        Frames(2);
        Assert.Contains("new start", log);

        var other = new Agent();
        service.Enqueue(other, Step("stubborn", updates: 3, canCancel: false));
        service.Enqueue(other, Step("dropped"));
        Frames(1);
        service.SetAction(other, Step("after"));
        Assert.DoesNotContain("stubborn cancelled", log);
        // The running head counts too: it stays, the waiting action is thrown out and the new one
        // takes its place, which makes two.
        Assert.Equal(2, service.Count(other));
        Frames(6);
        Assert.DoesNotContain("dropped start", log);
        Assert.Contains("after start", log);
    }

    [Fact]
    public void An_invalid_agent_has_its_head_cancelled_by_force_and_its_queue_emptied()
    {
        // Cannot be cancelled in the ordinary way, so its cancelled entry shows that an invalid
        // agent overrides that.
        service.Enqueue(agent, Step("a", updates: 100, canCancel: false));
        service.Enqueue(agent, Step("b"));
        Frames(1);
        agent.IsValid = false;
        Frames(1);
        // The second action never starts, as the queue is emptied in the same frame.
        Assert.Equal(["a start", "a cancelled"], log);
        Assert.Equal(0, service.Count(agent));
    }

    [Fact]
    public void Cancelling_a_child_does_not_cancel_its_composite()
    {
        var child = Step("a", updates: 100);
        var sequence = new ActionSequence(true, [child, Step("b")]);
        sequence.Cancelled.AddListener(() => log.Add("seq cancelled"));
        sequence.Start();
        // The child is cancelled directly, and the log has no entry from the sequence's own
        // Cancelled event.
        child.Cancel();
        Assert.Equal(["a start", "a cancelled"], log);
    }
}
