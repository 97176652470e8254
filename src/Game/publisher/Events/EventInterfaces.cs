/*
 * Separates subscribing to an event from triggering it, for zero, one or two arguments, so code
 * can be handed only the side it needs; the EventSlot classes implement both.
 */
namespace Quillmoth.Events;

public interface IEventRegister
{
    void AddListener(Action action);
    void RemoveListener(Action action);
}

public interface IEventRegister<T>
{
    void AddListener(Action<T> action);
    void RemoveListener(Action<T> action);
}

public interface IEventRegister<T1, T2>
{
    void AddListener(Action<T1, T2> action);
    void RemoveListener(Action<T1, T2> action);
}

public interface IEventTrigger
{
    void Trigger();
}

public interface IEventTrigger<T>
{
    void Trigger(T arg);
}

public interface IEventTrigger<T1, T2>
{
    void Trigger(T1 arg1, T2 arg2);
}
