namespace Quillmoth.StateMachine;

/// <summary>A state made of enter, per-frame and exit actions, each of which may be missing.</summary>
public class BehaviourState
{
    public Action? enterStateAction;
    public Action? loopAction;
    public Action? exitStateAction;

    public BehaviourState()
    {
    }

    public BehaviourState(Action? enterState, Action? loop, Action? exitState)
    {
        enterStateAction = enterState;
        loopAction = loop;
        exitStateAction = exitState;
    }

    public virtual void EnterState() => enterStateAction?.Invoke();
    public virtual void ExitState() => exitStateAction?.Invoke();
    public virtual void Update() => loopAction?.Invoke();
}

/// <summary>A behaviour state about some target, which whoever makes the state fills in.</summary>
public class BehaviourState<T> : BehaviourState
{
    public T? target;

    public BehaviourState()
    {
    }

    public BehaviourState(Action? enterState, Action? loop, Action? exitState) : base(enterState, loop, exitState)
    {
    }
}
