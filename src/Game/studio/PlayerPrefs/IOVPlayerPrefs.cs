namespace Ospreyvale;

/// <summary>A place where the player's int, float and string values are kept by key.</summary>
public interface IOVPlayerPrefs
{
    bool HasKey(string key);
    void DeleteKey(string key);
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);

    /// <summary>Makes everything written so far durable.</summary>
    void Save();

    void DeleteAll();
}
