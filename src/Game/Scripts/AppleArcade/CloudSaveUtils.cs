using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Ospreyvale;
using Tinker;

/// <summary>
/// Keeps the player's preference document in step with the copies a cloud backend holds. A document is known
/// by the hash of its bytes and lists the hashes it descends from; the device remembers what it uploaded. A sync
/// decides between the local document and each copy by those two facts, and asks the player only when neither
/// settles it. Without a backend (no cloud folder chosen) nothing here does anything.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2070)]
public static partial class CloudSaveUtils
{
    public const string DEBUG_SAVE_ID_LOCAL_SAVE = "Local save";
    public const string PLAYERPREFS_KNOWNSAVES = "CloudSave_KnownSaves";
    public const int MaxKnownSaves = 20;
    public const string TitleTerm = "CloudSave/Title";
    public const string SaveIsTooNewTerm = "CloudSave/SaveIsTooNew";

    static CloudSaveBackend? backend;
    static EngineCloudSaveData? engineDocument;
    static bool syncing;

    /// <summary>A preference document that can travel to the cloud and back.</summary>
    public interface CloudSaveData
    {
        /// <summary>A new document read from the bytes; raises <see cref="FormatException"/> or <see cref="CloudSaveException"/> when it cannot be used.</summary>
        CloudSaveData DeserialiseNew(byte[] data, string id);

        /// <summary>Replaces this document's content with the one in the bytes.</summary>
        void DeserialiseFrom(byte[] data, string id);

        byte[] Serialise();
        Dictionary<string, object> ToDictionary();
        string DebugSaveID();
        DateTime GetTimestamp();
        bool HasParent(string hash);
        void AddParents(IEnumerable<string> hashes);
        void DisallowSave();
        void BeginReload(byte[] data);
        void EndReload();
    }

    /// <summary>Where the copies live.</summary>
    public interface CloudSaveBackend
    {
        /// <summary>Stores the document in place of the copies given; false when it could not.</summary>
        bool SaveToCloud(byte[] data, List<BackendSave> existing);

        List<BackendSave> LoadFromCloud();

        /// <summary>Stores the document after an ordinary save, beside what others uploaded.</summary>
        void RequestCloudSave(byte[] data);

        bool IsInitialized();
        PopupPanel? GetPopupPanel();
        AACloudSavePopupPanel? GetChoicePopupPanel();
        void DeleteAllSaveData();
    }

    /// <summary>A backend that can keep a document the player chose against, so it stays readable.</summary>
    public interface KeepsReplacedSaves
    {
        void KeepReplaced(byte[] data);
    }

    public sealed class BackendSave(byte[] data, string debugSaveID, object? backendData = null)
    {
        public byte[] Data { get; } = data;
        public string DebugSaveID { get; } = debugSaveID;
        public object? BackendData { get; } = backendData;
    }

    public sealed class CompareResult
    {
        /// <summary>Below 1 keeps the current best; 1 or more takes the other.</summary>
        public int Delta;
        public string Why = "";

        internal void Set(int delta, string why)
        {
            Delta = delta;
            Why = why;
        }
    }

    /// <summary>Raised by a document that cannot read a copy made by a newer version.</summary>
    public sealed class CloudSaveException(string message) : Exception(message);

    public static CloudSaveBackend? Backend => backend;

    /// <summary>True while a sync runs; ordinary saves are not uploaded then, the sync uploads its result.</summary>
    public static bool IsSyncing => syncing;

    /// <summary>Sets where the copies live; none turns the cloud off.</summary>
    public static void Initialize(CloudSaveBackend? cloudBackend) => backend = cloudBackend;

    public static void RegisterDebugMenu()
    {
    }

    /// <summary>The facade's document; over the engine store, a view of it once a backend exists.</summary>
    public static CloudSaveData? LocalDocument =>
        OVPlayerPrefs.GetCloudSaveData() ?? (backend != null ? engineDocument ??= new EngineCloudSaveData() : null);

    /// <summary>Called at the end of every preferences save.</summary>
    public static void SaveToCloud()
    {
        if (backend == null)
        {
            if (OVPlayerPrefs.GetCloudSaveData() != null) Log.Warning("CloudSaveUtils: SaveToCloud called before init");
            return;
        }
        if (syncing) return;
        var document = LocalDocument!;
        if (document is EngineCloudSaveData engine)
        {
            if (engine.SaveDisallowed) return;
            engine.StampIfChanged();
            KeyValueStore.Save();
        }
        backend.RequestCloudSave(document.Serialise());
    }

    public static CloudSaveData? DeserialiseCloudSave(byte[] data, string id) => LocalDocument?.DeserialiseNew(data, id);

    /// <summary>Raises <see cref="CloudSaveException"/> when <paramref name="saved"/> is later than <paramref name="ours"/>.</summary>
    internal static void CheckNotNewer(OVVersion? saved, OVVersion ours, string what)
    {
        if (saved is not null && saved > ours)
            throw new CloudSaveException($"the {what} version {saved} is newer than this one ({ours})");
    }

    /// <summary>Keys present in only one document, or whose values differ in type or value.</summary>
    public static HashSet<string> ComputeChangedKeys(CloudSaveData oldData, CloudSaveData newData)
    {
        var before = oldData.ToDictionary();
        var after = newData.ToDictionary();
        var changed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in before)
            if (!after.TryGetValue(key, out var other) || !value.Equals(other)) changed.Add(key);
        foreach (var key in after.Keys)
            if (!before.ContainsKey(key)) changed.Add(key);
        return changed;
    }

    public static CloudSaveDataToShow GetDataToShow(CloudSaveData document)
    {
        var values = document.ToDictionary();
        var title = document.DebugSaveID() == DEBUG_SAVE_ID_LOCAL_SAVE
            ? AACloudSavePopupPanel.m_cloudSaveThisDeviceLocString
            : AACloudSavePopupPanel.m_cloudSaveOnTheCloudLocString;
        int studs = values.TryGetValue(PlayerKeys.TotalStuds, out var s) && s is int si ? si : PlayerKeys.TotalStudsDefault;
        var levelKey = PlayerKeys.PlayerLevel(GameManager.GameTypes.Pallory);
        int level = values.TryGetValue(levelKey, out var l) && l is int li ? li : PlayerKeys.PlayerLevelDefault;
        return new CloudSaveDataToShow(title, studs, level, document.GetTimestamp());
    }

    /// <summary>Whether a facade save ever wrote the document.</summary>
    public static bool SaveIsValid(CloudSaveData? document) =>
        document != null && document.ToDictionary().ContainsKey(OVPlayerPrefs.LAST_SAVED_GAME_VERSION);

    public static string HashSaveData(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>Adds the document's hash to the device's list of uploads (moving it to the end), keeping the newest 20.</summary>
    public static void RememberCloudSave(byte[] data)
    {
        var hash = HashSaveData(data);
        var text = KeyValueStore.GetString(PLAYERPREFS_KNOWNSAVES, "");
        var list = new List<string>(text.Split(',', StringSplitOptions.RemoveEmptyEntries));
        list.Remove(hash);
        while (list.Count > MaxKnownSaves - 1) list.RemoveAt(0);
        list.Add(hash);
        var joined = string.Join(",", list);
        if (joined == text) return;
        KeyValueStore.SetString(PLAYERPREFS_KNOWNSAVES, joined);
        KeyValueStore.Save();
    }

    public static bool IsKnownCloudSave(byte[] data)
    {
        var hash = HashSaveData(data);
        foreach (var known in KeyValueStore.GetString(PLAYERPREFS_KNOWNSAVES, "").Split(','))
            if (known == hash) return true;
        return false;
    }

    public static bool CompareCloudSaves_Obvious(CloudSaveData a, CloudSaveData b, CompareResult result)
    {
        var changed = ComputeChangedKeys(a, b);
        if (changed.Count == 0)
        {
            result.Set(0, "identical content");
            return true;
        }
        var sorted = new List<string>(changed);
        sorted.Sort(StringComparer.Ordinal);
        Log.Info("CloudSaveUtils: CompareCloudSaves_Obvious: Changed keys are: " + string.Join(", ", sorted));
        return false;
    }

    internal static void Reset()
    {
        backend = null;
        engineDocument = null;
        syncing = false;
    }

    static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
