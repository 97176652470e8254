using Quillmoth.Events;

namespace Quillmoth.ActionManagement;

public enum ActionState
{
    Idle = 0,
    InProgress = 1,
    Success = 2,
    Failure = 3,
    Cancelled = 4,
}

/// <summary>Timed behaviour: started once, then updated each frame until it reports its end by an event.</summary>
public interface IAction : IUpdatable
{
    ActionState State { get; }
    bool CanCancel { get; }
    IEventRegister Finished { get; }
    IEventRegister Failed { get; }
    /// <summary>Takes listeners with and without the bool argument.</summary>
    EventSlot<bool> Cancelled { get; }
    void Start();
    void Cancel(bool forceCancel = false);
}

/// <summary>The state and the three events every action keeps.</summary>
public abstract class ActionBase : IAction
{
    protected ActionState state = ActionState.Idle;
    protected readonly bool canCancel;
    protected readonly EventSlot finished = new(), failed = new();
    protected readonly EventSlot<bool> cancelled = new();

    protected ActionBase(bool canCancel) => this.canCancel = canCancel;

    public ActionState State => state;
    public bool CanCancel => canCancel;
    public IEventRegister Finished => finished;
    public IEventRegister Failed => failed;
    public EventSlot<bool> Cancelled => cancelled;

    public abstract void Start();
    public abstract void Cancel(bool forceCancel = false);
    public abstract void Update();

    /// <summary>Only the parameterless cancel listeners are told, so a composite never hears its child's cancel.</summary>
    protected void RaiseCancelled() => cancelled.Trigger();
}

/// <summary>An action made of a start callback and an update callback that returns the state.</summary>
public sealed class Action : ActionBase
{
    readonly System.Action? start;
    readonly Func<ActionState> update;

    public Action(System.Action? start, Func<ActionState> update, bool canCancel) : base(canCancel)
    {
        this.start = start;
        this.update = update;
    }

    public override void Start()
    {
        state = ActionState.InProgress;
        start?.Invoke();
    }

    public override void Update()
    {
        state = update();
        switch (state)
        {
            case ActionState.Success: finished.Trigger(); break;
            case ActionState.Failure: failed.Trigger(); break;
            case ActionState.Cancelled: RaiseCancelled(); break;
        }
    }

    public override void Cancel(bool forceCancel = false)
    {
        if (canCancel || forceCancel) RaiseCancelled();
    }
}

/// <summary>Children in parallel; it succeeds once none is in progress (a failed child counts as ended).</summary>
public class ActionGroup : ActionBase
{
    protected readonly IAction[] actions;

    public ActionGroup(bool canCancel, IAction[] actions) : base(canCancel) => this.actions = actions;

    public override void Start()
    {
        foreach (var action in actions) action.Start();
        state = ActionState.InProgress;
    }

    public override void Update()
    {
        int ended = 0;
        foreach (var action in actions)
        {
            action.Update();
            if (action.State != ActionState.InProgress) ended++;
        }
        if (ended == actions.Length) Succeed();
    }

    /// <summary>Ends the group once: a group that has already ended does not end again.</summary>
    protected void Succeed()
    {
        if (state != ActionState.InProgress) return;
        state = ActionState.Success;
        finished.Trigger();
    }

    public override void Cancel(bool forceCancel = false)
    {
        if (!forceCancel && !canCancel) return;
        state = ActionState.Cancelled;
        foreach (var action in actions) action.Cancel(forceCancel);
        RaiseCancelled();
    }
}

/// <summary>Children in parallel; the priority child's end is the group's end.</summary>
public sealed class PriotisedActionGroup : ActionGroup
{
    public PriotisedActionGroup(bool canCancel, int priorityIndex, IAction[] actions) : base(canCancel, actions)
    {
        var priority = actions[priorityIndex];
        priority.Finished.AddListener(Succeed);
        priority.Failed.AddListener(() =>
        {
            if (state != ActionState.InProgress) return;
            state = ActionState.Failure;
            failed.Trigger();
        });
        priority.Cancelled.AddListener(force => Cancel(force));
    }

    public PriotisedActionGroup(bool canCancel, IAction[] actions) : this(canCancel, 0, actions) { }
}

/// <summary>Children one after another; it ends, by its events only, after the last or at the first failure.</summary>
public class ActionSequence : ActionBase
{
    protected readonly IAction[] actions;
    protected int index;

    public ActionSequence(bool canCancel, IAction[] actions) : base(canCancel)
    {
        this.actions = actions;
        foreach (var action in actions)
        {
            action.Finished.AddListener(ChildFinished);
            action.Failed.AddListener(ChildFailed);
            action.Cancelled.AddListener(force => Cancel(force));
        }
    }

    public override void Start()
    {
        index = 0;
        actions[0].Start();
        state = ActionState.InProgress;
    }

    public override void Update()
    {
        if (index >= actions.Length) return;
        var current = actions[index];
        if (current.State == ActionState.Idle) current.Start();
        else current.Update();
    }

    protected virtual void ChildFinished()
    {
        if (index == actions.Length - 1) finished.Trigger();
        else index++;
    }

    protected virtual void ChildFailed() => failed.Trigger();

    public override void Cancel(bool forceCancel = false)
    {
        if (forceCancel || canCancel) RaiseCancelled();
    }
}

/// <summary>Children tried one after another until one succeeds.</summary>
public sealed class ActionSelector : ActionSequence
{
    public ActionSelector(bool canCancel, IAction[] actions) : base(canCancel, actions) { }

    public override void Start()
    {
        index = 0;
        state = ActionState.InProgress;
    }

    protected override void ChildFinished() => finished.Trigger();

    protected override void ChildFailed()
    {
        if (index + 1 == actions.Length) failed.Trigger();
        else index++;
    }
}

/// <summary>A base for actions written as classes.</summary>
public abstract class CustomAction : IAction
{
    readonly Action inner;

    protected CustomAction(bool canCancel = true) => inner = new Action(CustomStart, CustomUpdate, canCancel);

    protected abstract void CustomStart();
    protected abstract ActionState CustomUpdate();

    public ActionState State => inner.State;
    public bool CanCancel => inner.CanCancel;
    public IEventRegister Finished => inner.Finished;
    public IEventRegister Failed => inner.Failed;
    public EventSlot<bool> Cancelled => inner.Cancelled;
    public void Start() => inner.Start();
    public void Cancel(bool forceCancel = false) => inner.Cancel(forceCancel);
    public void Update() => inner.Update();
}
