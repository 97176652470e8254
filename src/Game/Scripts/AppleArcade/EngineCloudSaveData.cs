using System.Globalization;
using System.Security.Cryptography;
using Ospreyvale;
using Tinker;

/// <summary>
/// The engine's preference store seen as one cloud-save document: every player key, the time of the last
/// change and the hashes of the saves it descends from, in the JSON form of <see cref="OVPlayerPrefsJSON"/>.
/// Device keys (this list, the cloud folder, the quality tier) stay on the device and are never part of it.
/// </summary>
[KeepsStaticState("the fixed list of device keys that never travel in a save")]
public sealed class EngineCloudSaveData : CloudSaveUtils.CloudSaveData
{
    public const string TimestampKey = "CloudSave_Timestamp";
    public const string ParentsKey = "CloudSave_Parents";
    const string ContentHashKey = "CloudSave_ContentHash";
    const string DevicePrefix = "CloudSave_";

    static readonly HashSet<string> DeviceKeys = new(StringComparer.Ordinal)
    {
        Quillmoth.Core.QualityControl.QUALITY_LEVEL_KEY, Quillmoth.Core.QualityControl.LOCK_QUALITY_KEY,
    };

    byte[]? pendingReload;

    /// <summary>The clock used for timestamps; tests replace it.</summary>
    internal Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public bool SaveDisallowed { get; private set; }

    public static bool IsDocumentKey(string key) => !key.StartsWith(DevicePrefix, StringComparison.Ordinal) && !DeviceKeys.Contains(key);

    /// <summary>Moves the timestamp to now when the player's keys changed since it was last set.</summary>
    public void StampIfChanged()
    {
        var content = OVPlayerPrefsJSON.Write(Content(withStamp: false));
        var hash = Convert.ToHexStringLower(SHA256.HashData(content));
        if (KeyValueStore.GetString(ContentHashKey, "") == hash) return;
        KeyValueStore.SetString(ContentHashKey, hash);
        var seconds = (UtcNow().ToUniversalTime().Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
        KeyValueStore.SetString(TimestampKey, seconds.ToString(CultureInfo.InvariantCulture));
    }

    public CloudSaveUtils.CloudSaveData DeserialiseNew(byte[] data, string id) => OVPlayerPrefsJSON.FromBytes(data, id);

    /// <summary>Replaces the player's keys with the document's; an unreadable document changes nothing and is raised.</summary>
    public void DeserialiseFrom(byte[] data, string id) => Apply(OVPlayerPrefsJSON.ReadCopy(data));

    public byte[] Serialise() => OVPlayerPrefsJSON.Write(Content(withStamp: true));

    public Dictionary<string, object> ToDictionary()
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in KeyValueStore.Entries())
            if (IsDocumentKey(key)) result[key] = value;
        return result;
    }

    public string DebugSaveID() => CloudSaveUtils.DEBUG_SAVE_ID_LOCAL_SAVE;

    public DateTime GetTimestamp() => DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(Timestamp,
        DateTimeOffset.MinValue.ToUnixTimeSeconds(), DateTimeOffset.MaxValue.ToUnixTimeSeconds())).LocalDateTime;

    public bool HasParent(string hash) => Parents().Contains(hash);

    public void AddParents(IEnumerable<string> hashes)
    {
        var parents = Parents();
        foreach (var hash in hashes)
        {
            parents.Remove(hash);
            parents.Add(hash);
        }
        if (parents.Count > OVPlayerPrefsJSON.MaxParents) parents.RemoveRange(0, parents.Count - OVPlayerPrefsJSON.MaxParents);
        KeyValueStore.SetString(ParentsKey, string.Join(",", parents));
    }

    public void DisallowSave() => SaveDisallowed = true;

    /// <summary>
    /// Holds the incoming document until <see cref="EndReload"/>: the store is the game's live memory, and the
    /// running game would otherwise save over it while it is being torn down.
    /// </summary>
    public void BeginReload(byte[] data)
    {
        SaveDisallowed = true;
        pendingReload = data;
    }

    public void EndReload()
    {
        if (pendingReload != null)
        {
            try
            {
                DeserialiseFrom(pendingReload, CloudSaveUtils.DEBUG_SAVE_ID_LOCAL_SAVE);
                KeyValueStore.Save();
            }
            catch (Exception e) when (e is FormatException or CloudSaveUtils.CloudSaveException)
            {
                Log.Error("CloudSaveUtils: the save to reload could not be read (" + e.Message + "); keeping the one on this device");
            }
        }
        pendingReload = null;
        SaveDisallowed = false;
    }

    long Timestamp => long.TryParse(KeyValueStore.GetString(TimestampKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;

    static List<string> Parents()
    {
        var text = KeyValueStore.GetString(ParentsKey, "");
        return text.Length == 0 ? new List<string>() : new List<string>(text.Split(','));
    }

    OVPlayerPrefsJSON.Data Content(bool withStamp)
    {
        var data = new OVPlayerPrefsJSON.Data();
        foreach (var (key, value) in KeyValueStore.Entries())
        {
            if (!IsDocumentKey(key)) continue;
            switch (value)
            {
                case int i: data.Ints[key] = i; break;
                case float f: data.Floats[key] = f; break;
                default: data.Strings[key] = (string)value; break;
            }
        }
        if (withStamp)
        {
            data.Timestamp = Timestamp;
            data.Parents = Parents();
        }
        return data;
    }

    void Apply(OVPlayerPrefsJSON.Data data)
    {
        foreach (var (key, _) in KeyValueStore.Entries())
            if (IsDocumentKey(key)) KeyValueStore.DeleteKey(key);
        foreach (var (key, value) in data.Strings)
            if (IsDocumentKey(key)) KeyValueStore.SetString(key, value ?? "");
        foreach (var (key, value) in data.Ints)
            if (IsDocumentKey(key)) KeyValueStore.SetInt(key, value);
        foreach (var (key, value) in data.Floats)
            if (IsDocumentKey(key)) KeyValueStore.SetFloat(key, value);
        KeyValueStore.SetString(TimestampKey, data.Timestamp.ToString(CultureInfo.InvariantCulture));
        var parents = data.Parents.Count > OVPlayerPrefsJSON.MaxParents ? data.Parents[^OVPlayerPrefsJSON.MaxParents..] : data.Parents;
        KeyValueStore.SetString(ParentsKey, string.Join(",", parents));
        // The content is the document's own now; its timestamp must not move until the player changes something.
        KeyValueStore.SetString(ContentHashKey, Convert.ToHexStringLower(SHA256.HashData(OVPlayerPrefsJSON.Write(Content(withStamp: false)))));
    }
}
