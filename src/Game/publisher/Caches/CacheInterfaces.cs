namespace Quillmoth.Caches;

/// <summary>A cache that can be read: the value under a key, when it holds one.</summary>
public interface IReadCache<TData, TKey>
{
    bool TryGet(TKey key, out TData? data);
}

/// <summary>A cache that can be written and kept small.</summary>
public interface IWriteCache<TData, TKey>
{
    /// <summary>Stores the value, replacing one already there.</summary>
    void Add(TKey key, TData data);

    void Remove(TKey key);

    /// <summary>Shrinks the cache to at most that many entries.</summary>
    void Prune(int maximumNumberOfElements);
}

/// <summary>Reads one form and writes another under the same keys (for example textures read, bytes written).</summary>
public interface ICache<TRead, TWrite, TKey> : IReadCache<TRead, TKey>, IWriteCache<TWrite, TKey>
{
}
