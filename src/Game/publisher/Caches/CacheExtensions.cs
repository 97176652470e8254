/*
 * Builds caches and stacks them into layers, and turns keys into text and trims in-memory maps for
 * them. BaseCaches makes the stores at the bottom; the extension methods wrap a cache and return
 * the wrapper, so calls chain from the slowest layer outwards and reads meet the last wrapper
 * first.
 */
using System.Globalization;

namespace Quillmoth.Caches;

public static class KeyTransformations
{
    /// <summary>The key's text form, in the invariant culture.</summary>
    public static string AsString<TKey>(TKey key) => key switch
    {
        null => "",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };
}

public static class BaseCaches
{
    /// <summary>
    /// Without keyToPath, the key's invariant text is the file name, so 1.5 gives "1.5" in any
    /// culture, while a DateTime's text holds slashes and is refused.
    /// </summary>
    public static FileSystemDataCache<TKey> FileSystem<TKey>(string basePath, Func<TKey, string>? keyToPath = null) =>
        new(basePath, keyToPath);

    public static PlayerPrefsCache PlayerPrefs(string name) => new(name);
}

/// <summary>Ways to layer caches.</summary>
public static class CacheExtensions
{
    /// <summary>Read-through with an in-memory layer of the objects read.</summary>
    public static IReadCache<TData, TKey> AddInMemoryObjectLayer<TData, TKey>(this IReadCache<TData, TKey> me)
        where TData : class where TKey : notnull =>
        new CompositeReadReadDecorator<TData, TKey>(me, new InMemoryObjectCache<TData, TKey>());

    /// <summary>The stored form in <paramref name="me"/>, the converted objects in memory.</summary>
    public static ICache<TRead, TWrite, TKey> AddInMemoryObjectLayer<TRead, TWrite, TKey>(this ICache<TWrite, TWrite, TKey> me, Func<TWrite, TRead?> conversion)
        where TRead : class where TKey : notnull =>
        me.Convert(new InMemoryObjectCache<TRead, TKey>(), conversion);

    /// <summary>
    /// Put this outside a converting layer: its prune then trims both the stored data and the
    /// converted objects.
    /// </summary>
    public static ICache<TRead, TWrite, TKey> AddPruneOnWriteLayer<TRead, TWrite, TKey>(this ICache<TRead, TWrite, TKey> me, int maximumNumberOfElements) =>
        new PruneOnWriteDecorator<TRead, TWrite, TKey>(me, maximumNumberOfElements);

    public static ICache<TRead, TWrite, TKey> Convert<TRead, TWrite, TKey>(this ICache<TWrite, TWrite, TKey> me, ICache<TRead, TRead, TKey> convertedCache, Func<TWrite, TRead?> conversion) =>
        new CacheAdapter<TRead, TWrite, TKey>(me, convertedCache, conversion);

    /// <summary>Removes the entries added first until at most <paramref name="maximumNumberOfElements"/> remain.</summary>
    public static void Prune<TKey, TValue>(OrderedDictionary<TKey, TValue> map, int maximumNumberOfElements) where TKey : notnull
    {
        if (map.Count <= maximumNumberOfElements) return;
        var oldest = new List<TKey>();
        // With 5 entries and a maximum of 3, indexes 0 and 1 are collected; a negative maximum
        // counts as 0. Removal waits for the second loop because it shifts the indexes.
        for (int i = 0; i < map.Count - Math.Max(0, maximumNumberOfElements); i++) oldest.Add(map.GetAt(i).Key);
        foreach (var key in oldest) map.Remove(key);
    }
}
