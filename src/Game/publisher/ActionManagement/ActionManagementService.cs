/*
 * Keeps one queue of actions per agent and drives only the head of each. Enqueue hooks the
 * action's Finished and Failed events to Ended, which removes the head and passes the result on to
 * this service's own events. Update must be called repeatedly: a call either starts an agent's
 * head or updates it, so a successor waits for the next call.
 */
using Quillmoth.Events;

namespace Quillmoth.ActionManagement;

/// <summary>Something actions are run for; one that is no longer valid loses its queue.</summary>
public interface IActionAgent
{
    bool IsValid { get; }
}

public interface IActionManagementService : IUpdatable
{
    void Enqueue(IActionAgent agent, IAction action);
    void SetAction(IActionAgent agent, IAction action);
    int Count(IActionAgent agent);
    IEventRegister<IActionAgent, IAction> FinishedAction { get; }
    IEventRegister<IActionAgent, IAction> FailedAction { get; }
}

/// <summary>One first-in-first-out queue of actions per agent; the head of each runs.</summary>
public sealed class ActionManagementService : IActionManagementService
{
    readonly Dictionary<IActionAgent, Queue<IAction>> enqueuedActions = new();
    readonly EventSlot<IActionAgent, IAction> finishedAction = new(), failureAction = new();
    readonly List<IActionAgent> agents = new();

    public IEventRegister<IActionAgent, IAction> FinishedAction => finishedAction;
    public IEventRegister<IActionAgent, IAction> FailedAction => failureAction;

    /// <summary>
    /// The running head counts too, until its end is reported.
    /// </summary>
    public int Count(IActionAgent agent) => enqueuedActions.TryGetValue(agent, out var queue) ? queue.Count : 0;

    public void Enqueue(IActionAgent agent, IAction action)
    {
        if (!enqueuedActions.TryGetValue(agent, out var queue)) enqueuedActions[agent] = queue = new Queue<IAction>();
        action.Finished.AddListener(() => Ended(agent, action, finishedAction));
        action.Failed.AddListener(() => Ended(agent, action, failureAction));
        queue.Enqueue(action);
    }

    /// <summary>Only the action at the head is removed: an end reported twice, or by another action, takes nothing else.</summary>
    void Ended(IActionAgent agent, IAction action, EventSlot<IActionAgent, IAction> report)
    {
        if (!enqueuedActions.TryGetValue(agent, out var queue) || queue.Count == 0 || !ReferenceEquals(queue.Peek(), action)) return;
        // Removed before the report, so listeners already see the shortened queue and can add a
        // follow-up.
        queue.Dequeue();
        report.Trigger(agent, action);
    }

    /// <summary>
    /// Replaces what is waiting, keeping a head that can't be cancelled. With A, B, C queued,
    /// setting D leaves A, D, or just D if A can be cancelled; B and C are dropped without a Cancel
    /// call.
    /// </summary>
    public void SetAction(IActionAgent agent, IAction action)
    {
        if (enqueuedActions.TryGetValue(agent, out var queue) && queue.Count > 0)
        {
            var head = queue.Peek();
            if (queue.Count > 1 || head.CanCancel)
            {
                var kept = new Queue<IAction>();
                if (head.CanCancel) head.Cancel();
                else kept.Enqueue(head);
                enqueuedActions[agent] = kept;
            }
        }
        Enqueue(agent, action);
    }

    public void Update()
    {
        // Handlers may queue actions while this runs: walk a copy of the agents.
        agents.Clear();
        agents.AddRange(enqueuedActions.Keys);
        foreach (var agent in agents)
        {
            // Looked up afresh, as a handler of an earlier agent may have swapped this queue
            // through SetAction.
            if (!enqueuedActions.TryGetValue(agent, out var queue)) continue;
            if (!agent.IsValid && queue.Count > 0)
            {
                // Forced, so even a head that refuses cancelling is told; the actions behind it
                // are discarded silently.
                queue.Peek().Cancel(true);
                queue.Clear();
            }
            if (queue.Count == 0) continue;
            var head = queue.Peek();
            if (head.State == ActionState.Idle) head.Start();
            else if (head.State == ActionState.InProgress) head.Update();
        }
    }
}
