using Tinker;

namespace Ospreyvale;

/// <summary>The preferences back-end over the engine's key-value store.</summary>
public sealed class OVPlayerPrefsEngine : IOVPlayerPrefs
{
    public bool HasKey(string key) => KeyValueStore.HasKey(key);
    public void DeleteKey(string key) => KeyValueStore.DeleteKey(key);
    public int GetInt(string key, int defaultValue) => KeyValueStore.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => KeyValueStore.SetInt(key, value);
    public float GetFloat(string key, float defaultValue) => KeyValueStore.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => KeyValueStore.SetFloat(key, value);
    public string GetString(string key, string defaultValue) => KeyValueStore.GetString(key, defaultValue);
    public void SetString(string key, string value) => KeyValueStore.SetString(key, value);

    /// <summary>Flushes the store to disk; a failed write is logged by the store and stays pending.</summary>
    public void Save() => KeyValueStore.Save();

    public void DeleteAll() => KeyValueStore.DeleteAll();
}
