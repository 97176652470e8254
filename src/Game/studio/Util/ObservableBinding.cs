using Tinker;

namespace Ospreyvale;

/// <summary>
/// Binds a component to observables for as long as its object lives: every binding is undone when the object
/// is destroyed, so no screen leaves a listener behind on a long-lived value.
/// </summary>
public static class ObservableBinding
{
    /// <summary>
    /// Calls <paramref name="handler"/> with the new value on every change, and at once when
    /// <paramref name="callNow"/> is set.
    /// </summary>
    public static void Bind<T>(this Component owner, Observable<T> observable, Action<T> handler, bool callNow = true)
    {
        ValueChangedEvent changed = () => handler(observable.Value);
        observable.AddObserver(changed);
        Bindings.On(owner.Owner).Add(() => observable.RemoveObserver(changed));
        if (callNow) handler(observable.Value);
    }

    /// <summary>Binds a parameterless callback, for handlers that read several values.</summary>
    public static void Bind<T>(this Component owner, Observable<T> observable, ValueChangedEvent handler, bool callNow = true)
    {
        observable.AddObserver(handler);
        Bindings.On(owner.Owner).Add(() => observable.RemoveObserver(handler));
        if (callNow) handler();
    }
}

/// <summary>The bindings of one object, undone when it is destroyed.</summary>
public sealed class Bindings : Component
{
    readonly List<Action> undo = new();

    public int Count => undo.Count;

    public static Bindings On(SceneObject o) => o.GetComponent<Bindings>() ?? o.AddComponent<Bindings>();

    public void Add(Action unbind) => undo.Add(unbind);

    /// <summary>Undoes every binding now (a screen rebuilt in place).</summary>
    public void Clear()
    {
        for (int i = undo.Count - 1; i >= 0; i--) undo[i]();
        undo.Clear();
    }

    protected override void OnDestroy() => Clear();
}
