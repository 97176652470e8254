namespace Ospreyvale;

/// <summary>A family of observable preferences under one key prefix, made on first use and kept.</summary>
public sealed class ObservablePrefDictionary<TObservable, TValue> where TObservable : ObservablePref<TValue>, new()
{
    readonly Dictionary<string, TObservable> values = new(StringComparer.Ordinal);
    readonly string keyPrefix;
    readonly TValue defaultValue;

    public ObservablePrefDictionary(string keyPrefix, TValue defaultValue)
    {
        this.keyPrefix = keyPrefix;
        this.defaultValue = defaultValue;
    }

    /// <summary>The preference under the prefix followed by <paramref name="key"/>.</summary>
    public TObservable this[string key]
    {
        get
        {
            var fullKey = keyPrefix + key;
            if (values.TryGetValue(fullKey, out var observable)) return observable;
            observable = new TObservable();
            observable.Initialize(fullKey, defaultValue);
            values[fullKey] = observable;
            return observable;
        }
    }
}
