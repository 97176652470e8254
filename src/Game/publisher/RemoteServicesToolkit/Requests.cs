using System.Collections;

namespace Quillmoth.RemoteServicesToolkit;

/// <summary>
/// An already finished request holding one value. Requests are enumerators: advancing (MoveNext) returns true
/// while they run, and once it returned false the current value is the result. A routine that yields one is
/// resumed when it has finished.
/// </summary>
public sealed class CachedValueEnumerator<T> : IEnumerator<T?>
{
    public CachedValueEnumerator(T? value) => Current = value;

    public T? Current { get; }

    object? IEnumerator.Current => Current;

    public bool MoveNext() => false;

    public void Reset()
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>A first request and what follows from its result: a second request made when the first has finished.</summary>
public sealed class IEnumeratorContiuatonDecorator<TFirst, TSecond> : IEnumerator<TSecond?>
{
    readonly IEnumerator<TFirst?> firtEnumerator;
    readonly Func<TFirst?, IEnumerator<TSecond?>> continuation;
    IEnumerator<TSecond?>? continuationEnumerator;

    public IEnumeratorContiuatonDecorator(IEnumerator<TFirst?> first, Func<TFirst?, IEnumerator<TSecond?>> continuation)
    {
        firtEnumerator = first ?? throw new ArgumentNullException(nameof(first));
        this.continuation = continuation ?? throw new ArgumentNullException(nameof(continuation));
        // A first request that already holds its value goes on at once.
        if (first.Current != null) continuationEnumerator = continuation(first.Current);
    }

    public TSecond? Current => continuationEnumerator != null ? continuationEnumerator.Current : default;

    object? IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (continuationEnumerator == null)
        {
            if (firtEnumerator.MoveNext()) return true;
            continuationEnumerator = continuation(firtEnumerator.Current);
        }
        return continuationEnumerator.MoveNext();
    }

    public void Reset()
    {
        firtEnumerator.Reset();
        continuationEnumerator?.Reset();
    }

    public void Dispose()
    {
        firtEnumerator.Dispose();
        continuationEnumerator?.Dispose();
    }
}

public static class IEnumeratorContiuatonDecoratorExtensions
{
    public static IEnumerator<TSecond?> ContinueWith<TFirst, TSecond>(this IEnumerator<TFirst?> first, Func<TFirst?, IEnumerator<TSecond?>> continuation) =>
        new IEnumeratorContiuatonDecorator<TFirst, TSecond>(first, continuation);

    public static IEnumerator<TSecond?> Select<TFirst, TSecond>(this IEnumerator<TFirst?> first, Func<TFirst?, TSecond?> f) =>
        new IEnumeratorContiuatonDecorator<TFirst, TSecond>(first, value => new CachedValueEnumerator<TSecond>(f(value)));
}
