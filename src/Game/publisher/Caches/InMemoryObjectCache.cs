namespace Quillmoth.Caches;

/// <summary>
/// Objects held by weak reference, so the cache never keeps one alive by itself; entries keep the order they
/// were first added in. An object the engine destroyed counts as absent.
/// </summary>
public sealed class InMemoryObjectCache<TData, TKey> : ICache<TData, TData, TKey>
    where TData : class
    where TKey : notnull
{
    readonly OrderedDictionary<TKey, WeakReference<TData>> cachedObjects = new();
    readonly int maximumNumberOfElements;

    /// <param name="maximumNumberOfElements">When above 0, adding past it drops the entries added first, so reads that fill the layer keep it bounded too.</param>
    public InMemoryObjectCache(int maximumNumberOfElements = 0) => this.maximumNumberOfElements = maximumNumberOfElements;

    public int Count => cachedObjects.Count;

    public void Add(TKey key, TData data)
    {
        cachedObjects[key] = new WeakReference<TData>(data);
        if (maximumNumberOfElements > 0) Prune(maximumNumberOfElements);
    }

    public void Remove(TKey key) => cachedObjects.Remove(key);

    public bool TryGet(TKey key, out TData? data)
    {
        data = null;
        if (!cachedObjects.TryGetValue(key, out var reference) || !reference.TryGetTarget(out var held)) return false;
        if (!Tinker.World.Live(held))
        {
            cachedObjects.Remove(key);
            return false;
        }
        data = held;
        return true;
    }

    public void Prune(int maximumNumberOfElements) => CacheExtensions.Prune(cachedObjects, maximumNumberOfElements);
}
