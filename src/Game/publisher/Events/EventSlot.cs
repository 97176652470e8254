namespace Quillmoth.Events;

/// <summary>
/// A plain list of listeners. Triggering walks the list by index and reads its length at every step,
/// so listeners added during a trigger run in the same pass.
/// </summary>
public class EventSlot : IEventRegister, IEventTrigger
{
    protected List<Action>? m_actions;

    public virtual void AddListener(Action action) => (m_actions ??= new List<Action>()).Add(action);

    public virtual void RemoveListener(Action action) => m_actions?.Remove(action);

    public virtual void Trigger() => Call(m_actions);

    protected static void Call(List<Action>? listeners)
    {
        if (listeners == null) return;
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

/// <summary>An event slot with one argument; parameterless listeners are called first.</summary>
public class EventSlot<T> : EventSlot, IEventRegister<T>, IEventTrigger<T>
{
    protected List<Action<T>>? m_typedActions;

    public virtual void AddListener(Action<T> action) => (m_typedActions ??= new List<Action<T>>()).Add(action);

    public virtual void RemoveListener(Action<T> action) => m_typedActions?.Remove(action);

    public virtual void Trigger(T arg)
    {
        Call(m_actions);
        var typed = m_typedActions;
        if (typed == null) return;
        for (int i = 0; i < typed.Count; i++) typed[i](arg);
    }
}

/// <summary>An event slot with two arguments; parameterless listeners are called first.</summary>
public class EventSlot<T1, T2> : EventSlot, IEventRegister<T1, T2>, IEventTrigger<T1, T2>
{
    protected List<Action<T1, T2>>? m_typedActions;

    public virtual void AddListener(Action<T1, T2> action) => (m_typedActions ??= new List<Action<T1, T2>>()).Add(action);

    public virtual void RemoveListener(Action<T1, T2> action) => m_typedActions?.Remove(action);

    public virtual void Trigger(T1 arg1, T2 arg2)
    {
        Call(m_actions);
        var typed = m_typedActions;
        if (typed == null) return;
        for (int i = 0; i < typed.Count; i++) typed[i](arg1, arg2);
    }
}
