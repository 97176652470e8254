namespace Quillmoth.Caches;

/// <summary>Reads through a fast layer: what the slow cache gives is kept in the fast one.</summary>
public sealed class CompositeReadReadDecorator<TData, TKey> : IReadCache<TData, TKey>
{
    readonly IReadCache<TData, TKey> mainCache;
    readonly ICache<TData, TData, TKey> auxiliaryCache;

    public CompositeReadReadDecorator(IReadCache<TData, TKey> mainCache, ICache<TData, TData, TKey> auxiliaryCache)
    {
        this.mainCache = mainCache ?? throw new ArgumentNullException(nameof(mainCache));
        this.auxiliaryCache = auxiliaryCache ?? throw new ArgumentNullException(nameof(auxiliaryCache));
    }

    public bool TryGet(TKey key, out TData? data)
    {
        if (auxiliaryCache.TryGet(key, out data)) return true;
        if (!mainCache.TryGet(key, out data) || data == null) return false;
        auxiliaryCache.Add(key, data);
        return true;
    }
}

/// <summary>
/// Stores one form and serves another: reads convert the stored value once and keep the result in the
/// secondary cache. A stored value that does not convert (null, or a throw) is removed, so it can be stored anew.
/// </summary>
public sealed class CacheAdapter<TRead, TWrite, TKey> : ICache<TRead, TWrite, TKey>
{
    readonly ICache<TWrite, TWrite, TKey> dataCache;
    readonly ICache<TRead, TRead, TKey> secondaryCache;
    readonly Func<TWrite, TRead?> conversion;

    public CacheAdapter(ICache<TWrite, TWrite, TKey> dataCache, ICache<TRead, TRead, TKey> secondaryCache, Func<TWrite, TRead?> conversion)
    {
        this.dataCache = dataCache ?? throw new ArgumentNullException(nameof(dataCache));
        this.secondaryCache = secondaryCache ?? throw new ArgumentNullException(nameof(secondaryCache));
        this.conversion = conversion ?? throw new ArgumentNullException(nameof(conversion));
    }

    public bool TryGet(TKey key, out TRead? data)
    {
        if (secondaryCache.TryGet(key, out data)) return true;
        data = default;
        if (!dataCache.TryGet(key, out var stored) || stored == null) return false;
        TRead? converted;
        try
        {
            converted = conversion(stored);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException)
        {
            Tinker.Log.Warning("CacheAdapter: a stored entry could not be converted and was removed: " + e.Message);
            converted = default;
        }
        if (converted == null)
        {
            dataCache.Remove(key);
            return false;
        }
        secondaryCache.Add(key, converted);
        data = converted;
        return true;
    }

    public void Add(TKey key, TWrite data)
    {
        secondaryCache.Remove(key);
        dataCache.Add(key, data);
    }

    public void Remove(TKey key)
    {
        dataCache.Remove(key);
        secondaryCache.Remove(key);
    }

    public void Prune(int maximumNumberOfElements)
    {
        dataCache.Prune(maximumNumberOfElements);
        secondaryCache.Prune(maximumNumberOfElements);
    }
}

/// <summary>Keeps a cache within a number of entries: pruned when made and after every write; 0 or less is no limit.</summary>
public sealed class PruneOnWriteDecorator<TRead, TWrite, TKey> : ICache<TRead, TWrite, TKey>
{
    readonly ICache<TRead, TWrite, TKey> decoratee;
    readonly int maximumNumberOfElements;

    public PruneOnWriteDecorator(ICache<TRead, TWrite, TKey> decoratee, int maximumNumberOfElements)
    {
        this.decoratee = decoratee ?? throw new ArgumentNullException(nameof(decoratee));
        this.maximumNumberOfElements = maximumNumberOfElements;
        if (maximumNumberOfElements > 0) decoratee.Prune(maximumNumberOfElements);
    }

    public int MaximumNumberOfElements => maximumNumberOfElements;

    public bool TryGet(TKey key, out TRead? data) => decoratee.TryGet(key, out data);

    public void Add(TKey key, TWrite data)
    {
        decoratee.Add(key, data);
        if (maximumNumberOfElements > 0) decoratee.Prune(maximumNumberOfElements);
    }

    public void Remove(TKey key) => decoratee.Remove(key);

    public void Prune(int maximumNumberOfElements) => decoratee.Prune(maximumNumberOfElements);
}
