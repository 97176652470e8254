/*
 * Keeps the latest items by wrapping a Queue and making room in Add before each new item goes in.
 */
using System.Collections;

namespace Quillmoth.DebugWindow;

/// <summary>A first-in first-out buffer of at most <c>maxSize</c> items; adding to a full one drops the oldest.</summary>
public class RingBuffer<T> : IEnumerable<T>
{
    readonly int maxSize;
    readonly Queue<T> backingCollection;

    public RingBuffer(int maxSize)
    {
        // Zero cannot work: the first Add would find the buffer "full" and dequeue from an empty
        // queue, which throws.
        if (maxSize <= 0) throw new ArgumentException(string.Format("invalid max size {0}, must be greater than zero.", maxSize), nameof(maxSize));
        this.maxSize = maxSize;
        backingCollection = new Queue<T>(maxSize);
    }

    public virtual int Count => backingCollection.Count;

    public Queue<T> Collection => backingCollection;

    public int MaxSize => maxSize;

    public void Add(T item)
    {
        // With a limit of 3 and items 1, 2, 3, adding 4 leaves 2, 3, 4.
        if (backingCollection.Count == maxSize) backingCollection.Dequeue();
        backingCollection.Enqueue(item);
    }

    /// <summary>
    /// Adding during a foreach makes the enumerator's next step throw.
    /// </summary>
    public virtual IEnumerator<T> GetEnumerator() => backingCollection.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
