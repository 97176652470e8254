using System.Text.Json;
using Tinker;

namespace Quillmoth.Caches;

/// <summary>
/// Texts in the engine's preference store, each under the cache's name, an underscore and the caller's key,
/// with the list of its keys (least recently used first) kept as JSON under the name and "__meta". The cache
/// writes to the store but never flushes it.
/// </summary>
public sealed class PlayerPrefsCache : ICache<string, string, string>
{
    readonly string name;
    readonly string metaKey;
    readonly List<string> allKeys = new();

    public PlayerPrefsCache(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("PlayerPrefsCache Name cannot be null or empty");
        if (name.EndsWith('_')) throw new ArgumentException("PlayerPrefsCache Name cannot end with an underscore");
        this.name = name;
        metaKey = name + "__meta";
        if (KeyValueStore.HasKey(metaKey)) allKeys.AddRange(ReadMeta(KeyValueStore.GetString(metaKey)));
    }

    public string Name => name;
    public string MetaKey => metaKey;

    /// <summary>The full keys of the entries, least recently used first.</summary>
    public IReadOnlyList<string> AllKeys => allKeys;

    public string GetCacheKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.StartsWith('_')) throw new ArgumentException("PlayerPrefsCache key cannot start with an underscore");
        return name + "_" + key;
    }

    public bool TryGet(string key, out string? data)
    {
        var full = GetCacheKey(key);
        data = KeyValueStore.HasKey(full) ? KeyValueStore.GetString(full) : null;
        if (data == null) return false;
        RefreshKey(full);
        return true;
    }

    public void Add(string key, string data)
    {
        var full = GetCacheKey(key);
        KeyValueStore.SetString(full, data ?? "");
        RefreshKey(full);
    }

    public void RefreshKey(string fullKey)
    {
        allKeys.Remove(fullKey);
        allKeys.Add(fullKey);
        SaveMeta();
    }

    public void SaveMeta() => KeyValueStore.SetString(metaKey, JsonSerializer.Serialize(allKeys, CacheJson.Default.ListString));

    public void Remove(string key) => Remove(GetCacheKey(key), true);

    public void Remove(string fullKey, bool saveMeta)
    {
        KeyValueStore.DeleteKey(fullKey);
        allKeys.Remove(fullKey);
        if (saveMeta) SaveMeta();
    }

    public void Prune(int maximumNumberOfElements)
    {
        if (allKeys.Count <= maximumNumberOfElements) return;
        var oldest = allKeys.Take(allKeys.Count - Math.Max(0, maximumNumberOfElements)).ToList();
        foreach (var key in oldest) Remove(key, false);
        SaveMeta();
    }

    /// <summary>
    /// The stored key list; a damaged one counts as empty. Only keys of this cache are kept, so a changed list can
    /// never make pruning delete another part of the player's preferences.
    /// </summary>
    List<string> ReadMeta(string json)
    {
        var keys = new List<string>();
        try
        {
            var stored = JsonSerializer.Deserialize(json, CacheJson.Default.ListString);
            if (stored == null) return keys;
            var prefix = name + "_";
            foreach (var key in stored)
            {
                if (key != null && key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal)
                    && key[prefix.Length] != '_' && !keys.Contains(key)) keys.Add(key);
            }
        }
        catch (JsonException e)
        {
            Log.Warning("PlayerPrefsCache " + name + ": the key list under " + metaKey + " is damaged, starting with none: " + e.Message);
        }
        return keys;
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(List<string>))]
internal sealed partial class CacheJson : System.Text.Json.Serialization.JsonSerializerContext
{
}
