namespace Quillmoth.Collections;

/// <summary>A read-only view of string pairs.</summary>
public interface IReadOnlyDataStore
{
    IEnumerable<KeyValuePair<string, string>> Items { get; }
    bool TryGetValue(string key, out string value);
}

public interface IDataStore : IReadOnlyDataStore
{
    /// <summary>The stored value, or "" when the key is absent; setting adds or replaces.</summary>
    string this[string key] { get; set; }
}

/// <summary>A string-to-string store that keeps its entries in the order they were first added.</summary>
public class DataStore : IDataStore
{
    readonly Dictionary<string, string> meta = new(StringComparer.Ordinal);

    public string this[string key]
    {
        get => meta.TryGetValue(key, out var value) ? value : "";
        set => meta[key] = value;
    }

    // Entries are never removed one by one, so the dictionary keeps insertion order.
    public IEnumerable<KeyValuePair<string, string>> Items => meta;

    public int Count => meta.Count;

    public bool TryGetValue(string key, out string value)
    {
        if (meta.TryGetValue(key, out var found))
        {
            value = found;
            return true;
        }
        value = "";
        return false;
    }

    public void Clear() => meta.Clear();
}
