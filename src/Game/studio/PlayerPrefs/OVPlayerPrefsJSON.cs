using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ospreyvale;

/// <summary>
/// A preferences back-end that keeps every key in one JSON document, with the time of the last
/// change and the hashes of the cloud saves it descends from, so copies can be merged.
/// </summary>
public sealed partial class OVPlayerPrefsJSON : IOVPlayerPrefs, CloudSaveUtils.CloudSaveData
{
    public const int MaxParents = 20;
    const string LocalSaveID = "Local save";
    const string LoadFailedFormat = "Failed to load PlayerPrefs from {0}: {1}";
    const string SaveFailedFormat = "Failed to save PlayerPrefs to {0}: {1}";

    static readonly Func<DateTime> SystemUtcNow = () => DateTime.UtcNow;

    Data playerPrefs = new();
    readonly string debugSaveID;
    readonly IStorage? storage;
    bool disallowSave;

    // Set when the stored text exists but could not be read. Saving then would replace the
    // player's progress with an empty document, so nothing is written until a load succeeds
    // or the caller deliberately starts over (DeleteAll) or hands in a readable document.
    bool storedTextUnreadable;

    /// <summary>The clock used for timestamps; tests replace it.</summary>
    internal Func<DateTime> UtcNow { get; set; } = SystemUtcNow;

    public OVPlayerPrefsJSON(IStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        debugSaveID = LocalSaveID;
        this.storage = storage;
        Load();
    }

    OVPlayerPrefsJSON(string id)
    {
        debugSaveID = id;
    }

    /// <summary>True while <see cref="Save"/> writes nothing, for either of its reasons.</summary>
    public bool IsSaveSuppressed => disallowSave || storedTextUnreadable;

    /// <summary>Reads the document from the storage; an unreadable one is logged and replaced by an empty one.</summary>
    public void Load()
    {
        if (storage == null) return;
        string? text = null;
        try
        {
            text = storage.Load();
            playerPrefs = Parse(text);
            storedTextUnreadable = false;
        }
        catch (Exception e)
        {
            OVLog.LogError(string.Format(CultureInfo.InvariantCulture, LoadFailedFormat, storage.Location(), e.Message));
            playerPrefs = new Data();
            storedTextUnreadable = !NothingStored(e, text);
        }
        StampIfUnset();
    }

    /// <summary>A fresh install has nothing to protect: no file, no key, or empty text.</summary>
    static bool NothingStored(Exception e, string? text) =>
        e is NoSaveDataException or FileNotFoundException or DirectoryNotFoundException
        || (text != null && string.IsNullOrWhiteSpace(text));

    /// <summary>
    /// A copy read from elsewhere. Unlike a local load it never falls back to an empty document, which could
    /// then win a merge and replace the player's progress: an unreadable copy raises a <see cref="FormatException"/>,
    /// one written by a newer version a <see cref="CloudSaveUtils.CloudSaveException"/>.
    /// </summary>
    public CloudSaveUtils.CloudSaveData DeserialiseNew(byte[] data, string id) => FromBytes(data, id, UtcNow);

    internal static OVPlayerPrefsJSON FromBytes(byte[] data, string id, Func<DateTime>? utcNow = null)
    {
        var document = new OVPlayerPrefsJSON(id) { UtcNow = utcNow ?? SystemUtcNow };
        document.playerPrefs = ReadCopy(data);
        document.StampIfUnset();
        return document;
    }

    /// <summary>The document in the bytes, checked to be one this version can use.</summary>
    internal static Data ReadCopy(byte[] data)
    {
        Data document;
        try
        {
            document = Parse(Encoding.UTF8.GetString(data));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            throw new FormatException("it is not a saved game: " + e.Message, e);
        }
        // Keys in one order, so that equal content always gives equal bytes wherever it was written.
        document.Strings = Sorted(document.Strings);
        document.Ints = Sorted(document.Ints);
        document.Floats = Sorted(document.Floats);
        CloudSaveUtils.CheckNotNewer(Version(document, LAST_SAVED_OV_CODE), OVPlayerPrefs.OV_CODE_VERSION, "save format");
        if (OVVersion.TryParse(AppVersionText, out var ours))
            CloudSaveUtils.CheckNotNewer(Version(document, LAST_SAVED_GAME), ours, "game");
        return document;
    }

    static Dictionary<string, T> Sorted<T>(Dictionary<string, T> map)
    {
        var keys = new List<string>(map.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sorted = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var key in keys) sorted[key] = map[key];
        return sorted;
    }

    const string LAST_SAVED_GAME = OVPlayerPrefs.LAST_SAVED_GAME_VERSION;
    const string LAST_SAVED_OV_CODE = OVPlayerPrefs.LAST_SAVED_OV_CODE_VERSION;
    static string AppVersionText => Tinker.AppInfo.Version;

    static OVVersion? Version(Data document, string key) =>
        document.Strings.TryGetValue(key, out var text) && OVVersion.TryParse(text ?? "", out var version) ? version : null;

    internal static byte[] Write(Data document) => JsonSerializer.SerializeToUtf8Bytes(document, DataJsonContext.Default.Data);

    public void DeserialiseFrom(byte[] data, string id)
    {
        try
        {
            playerPrefs = Parse(Encoding.UTF8.GetString(data));
            storedTextUnreadable = false;
        }
        catch (Exception e)
        {
            OVLog.LogError(string.Format(CultureInfo.InvariantCulture, LoadFailedFormat, id, e.Message));
            playerPrefs = new Data();
            // What is stored is still the player's last good document; do not replace it with this empty one.
            storedTextUnreadable = true;
        }
        StampIfUnset();
    }

    public byte[] Serialise() => Write(playerPrefs);

    public Dictionary<string, object> ToDictionary()
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in playerPrefs.Strings) result[key] = value ?? "";
        foreach (var (key, value) in playerPrefs.Ints) result[key] = value;
        foreach (var (key, value) in playerPrefs.Floats) result[key] = value;
        return result;
    }

    public string DebugSaveID() => debugSaveID;

    public DateTime GetTimestamp()
    {
        // A document from elsewhere may hold any number; keep it within the dates that exist.
        var seconds = Math.Clamp(playerPrefs.Timestamp,
            DateTimeOffset.MinValue.ToUnixTimeSeconds(), DateTimeOffset.MaxValue.ToUnixTimeSeconds());
        return DateTimeOffset.FromUnixTimeSeconds(seconds).LocalDateTime;
    }

    public bool HasParent(string hash) => playerPrefs.Parents.Contains(hash);

    /// <summary>Appends the hashes in order (a known one moves to the end) and keeps the newest 20.</summary>
    public void AddParents(IEnumerable<string> hashes)
    {
        var parents = playerPrefs.Parents;
        foreach (var hash in hashes)
        {
            parents.Remove(hash);
            parents.Add(hash);
        }
        if (parents.Count > MaxParents) parents.RemoveRange(0, parents.Count - MaxParents);
    }

    public void DisallowSave() => disallowSave = true;

    /// <summary>Writes the incoming document to the storage as it is and stops saving until <see cref="EndReload"/>.</summary>
    public void BeginReload(byte[] data)
    {
        disallowSave = true;
        if (storage == null) return;
        try
        {
            storage.Save(Encoding.UTF8.GetString(data));
        }
        catch (Exception e)
        {
            OVLog.LogError(string.Format(CultureInfo.InvariantCulture, SaveFailedFormat, storage.Location(), e.Message));
        }
    }

    public void EndReload()
    {
        Load();
        disallowSave = false;
    }

    public void SetModified() => Stamp();

    public bool HasKey(string key) =>
        playerPrefs.Strings.ContainsKey(key) || playerPrefs.Ints.ContainsKey(key) || playerPrefs.Floats.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!HasKey(key)) return;
        RemoveEverywhere(key);
        Stamp();
    }

    public int GetInt(string key, int defaultValue) =>
        playerPrefs.Ints.TryGetValue(key, out var value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        playerPrefs.Floats.TryGetValue(key, out var value) ? value : defaultValue;

    public string GetString(string key, string defaultValue) =>
        playerPrefs.Strings.TryGetValue(key, out var value) ? value ?? "" : defaultValue;

    public void SetInt(string key, int value)
    {
        if (playerPrefs.Ints.TryGetValue(key, out var old) && old == value) return;
        RemoveEverywhere(key);
        playerPrefs.Ints[key] = value;
        Stamp();
    }

    public void SetFloat(string key, float value)
    {
        if (playerPrefs.Floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        RemoveEverywhere(key);
        playerPrefs.Floats[key] = value;
        Stamp();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (playerPrefs.Strings.TryGetValue(key, out var old) && (old ?? "") == value) return;
        RemoveEverywhere(key);
        playerPrefs.Strings[key] = value;
        Stamp();
    }

    public void Save()
    {
        if (disallowSave || storage == null) return;
        if (storedTextUnreadable)
        {
            OVLog.LogError("Not saving PlayerPrefs to " + storage.Location() + ": the data stored there could not be read");
            return;
        }
        OVLog.Log("Saving PlayerPrefs to " + storage.Location());
        try
        {
            storage.Save(Encoding.UTF8.GetString(Serialise()));
        }
        catch (Exception e)
        {
            OVLog.LogError(string.Format(CultureInfo.InvariantCulture, SaveFailedFormat, storage.Location(), e.Message));
        }
    }

    /// <summary>Starts over with an empty document; the player chose this, so saving is allowed again.</summary>
    public void DeleteAll()
    {
        playerPrefs = new Data();
        storedTextUnreadable = false;
        Stamp();
    }

    void RemoveEverywhere(string key)
    {
        playerPrefs.Strings.Remove(key);
        playerPrefs.Ints.Remove(key);
        playerPrefs.Floats.Remove(key);
    }

    void Stamp()
    {
        var ticks = UtcNow().ToUniversalTime().Ticks - DateTime.UnixEpoch.Ticks;
        playerPrefs.Timestamp = ticks / TimeSpan.TicksPerSecond; // integer division truncates toward zero
    }

    void StampIfUnset()
    {
        if (playerPrefs.Timestamp == 0) Stamp();
    }

    static Data Parse(string text)
    {
        var data = JsonSerializer.Deserialize(text, DataJsonContext.Default.Data)
            ?? throw new JsonException("the document is null");
        data.Strings ??= new();
        data.Ints ??= new();
        data.Floats ??= new();
        data.Parents ??= new();
        return data;
    }

    /// <summary>The persisted document.</summary>
    public sealed class Data
    {
        [JsonPropertyName("strings"), JsonPropertyOrder(0)]
        public Dictionary<string, string?> Strings { get; set; } = new(StringComparer.Ordinal);

        [JsonPropertyName("ints"), JsonPropertyOrder(1)]
        public Dictionary<string, int> Ints { get; set; } = new(StringComparer.Ordinal);

        [JsonPropertyName("floats"), JsonPropertyOrder(2)]
        public Dictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);

        /// <summary>Seconds since 1970-01-01 UTC of the last change.</summary>
        [JsonPropertyName("timestamp"), JsonPropertyOrder(3)]
        public long Timestamp { get; set; }

        /// <summary>Hashes of earlier cloud saves, oldest first.</summary>
        [JsonPropertyName("parents"), JsonPropertyOrder(4)]
        public List<string> Parents { get; set; } = new();
    }

    [JsonSourceGenerationOptions(NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
    [JsonSerializable(typeof(Data))]
    partial class DataJsonContext : JsonSerializerContext;

    /// <summary>Where the document's text lives.</summary>
    public interface IStorage
    {
        string Load();
        void Save(string text);

        /// <summary>A human-readable place, for log lines.</summary>
        string Location();
    }

    /// <summary>Raised by a storage that holds no document yet.</summary>
    public sealed class NoSaveDataException : Exception
    {
        public NoSaveDataException() : base("No save data") { }
    }

    /// <summary>The document as a UTF-8 file.</summary>
    public sealed class FileStorage(string filePath) : IStorage
    {
        public string FilePath { get; } = filePath;

        public string Load() => File.ReadAllText(FilePath, Encoding.UTF8);

        /// <summary>Replaces the file through a temporary one, so a crash mid-write leaves the old file whole.</summary>
        public void Save(string text)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temporary = FilePath + ".tmp";
            File.WriteAllText(temporary, text, new UTF8Encoding(false));
            File.Move(temporary, FilePath, overwrite: true);
        }

        public string Location() => FilePath;
    }

    /// <summary>The document under one key of the engine's preference store, flushed on every save.</summary>
    public sealed class PlayerPrefsStorage(string key) : IStorage
    {
        public string Key { get; } = key;

        public string Load()
        {
            var text = Tinker.KeyValueStore.GetString(Key, "");
            if (string.IsNullOrEmpty(text)) throw new NoSaveDataException();
            return text;
        }

        public void Save(string text)
        {
            Tinker.KeyValueStore.SetString(Key, text);
            Tinker.KeyValueStore.Save();
        }

        public string Location() => "PlayerPrefs " + Key;
    }
}
