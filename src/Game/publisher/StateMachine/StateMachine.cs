using Tinker;

namespace Quillmoth.StateMachine;

/// <summary>Runs one state at a time: the current state's per-frame action every frame.</summary>
public class StateMachine : Component
{
    protected BehaviourState? currentState;

    public BehaviourState? CurrentState => currentState;

    public virtual void ChangeState(BehaviourState newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        if (ReferenceEquals(newState, currentState)) return;
        currentState?.ExitState();
        currentState = newState;
        newState.EnterState();
    }

    protected override void OnUpdate() => currentState?.Update();
}
