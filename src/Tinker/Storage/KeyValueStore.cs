namespace Tinker;

/// <summary>
/// The player's preferences: int, float and string values by key, kept in "prefs.json" in
/// <see cref="AppInfo.PersistentDataPath"/>. Each key holds one kind of value; setting it as
/// another kind replaces it, and reading it as the wrong kind gives the default.
/// The file is read on first use and written by <see cref="Save"/>.
/// </summary>
[ResetsStaticState(nameof(Reset), Order = 250)]
public static class KeyValueStore
{
    static readonly object Gate = new();
    static Dictionary<string, StoredValue>? values;
    static PrefsFileSet? files;
    static bool dirty;

    /// <summary>True when there are changes not yet saved.</summary>
    public static bool IsDirty
    {
        get
        {
            lock (Gate) return dirty;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredKind.Int, out var value) ? value.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoredKind.Float, out var value) ? value.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoredKind.String, out var value) ? value.String : defaultValue;

    public static void SetInt(string key, int value) => Put(key, StoredValue.Of(value));
    public static void SetFloat(string key, float value) => Put(key, StoredValue.Of(value));
    /// <summary>A lone surrogate in the text is stored as U+FFFD, so the store can always be written.</summary>
    public static void SetString(string key, string value) => Put(key, StoredValue.Of(Utf16Text.Repair(value ?? "")));

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Values.ContainsKey(Utf16Text.Repair(key));
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Values.Remove(Utf16Text.Repair(key))) dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            if (Values.Count == 0) return;
            Values.Clear();
            dirty = true;
        }
    }

    /// <summary>A copy of every key with its value (a boxed int, float or string), in ordinal key order.</summary>
    public static List<KeyValuePair<string, object>> Entries()
    {
        lock (Gate)
        {
            var result = new List<KeyValuePair<string, object>>(Values.Count);
            foreach (var (key, value) in Values)
            {
                object boxed = value.Kind switch
                {
                    StoredKind.Int => value.Int,
                    StoredKind.Float => value.Float,
                    _ => value.String,
                };
                result.Add(new(key, boxed));
            }
            result.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return result;
        }
    }

    /// <summary>
    /// Writes the store if it changed since it was loaded or last saved. Returns false
    /// (logged) when the file could not be written; the changes then stay pending.
    /// </summary>
    public static bool Save()
    {
        lock (Gate)
        {
            if (!dirty || values == null || files == null) return true;
            byte[] document;
            try
            {
                document = PrefsDocument.Write(values);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
            {
                // A save is called from every corner of the game: it must never throw into its caller.
                Log.Error($"KeyValueStore: could not write the store ({e.Message}); progress is kept in memory");
                return false;
            }
            if (!files.Write(document)) return false;
            dirty = false;
            return true;
        }
    }

    /// <summary>For the hosts at a clean quit: saves pending changes.</summary>
    public static void SaveOnQuit()
    {
        lock (Gate)
        {
            if (dirty) Save();
        }
    }

    /// <summary>
    /// Reads the store from the data folder, dropping unsaved changes. A store recovered
    /// from the backup counts as changed, so the next save puts it back in the main file.
    /// </summary>
    public static void Load()
    {
        lock (Gate)
        {
            files = new PrefsFileSet(AppInfo.PersistentDataPath);
            var loaded = files.Load();
            values = loaded.Values;
            dirty = loaded.FromBackup;
        }
    }

    /// <summary>Forgets the loaded store; the next access reads the files again.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            values = null;
            files = null;
            dirty = false;
        }
    }

    /// <summary>The loaded values; callers hold <see cref="Gate"/>.</summary>
    static Dictionary<string, StoredValue> Values
    {
        get
        {
            if (values == null) Load();
            return values!;
        }
    }

    static bool TryGet(string key, StoredKind kind, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return Values.TryGetValue(Utf16Text.Repair(key), out value) && value.Kind == kind;
        }
    }

    static void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Keys are repaired like values: a key that cannot be encoded would stop every later save.
        key = Utf16Text.Repair(key);
        lock (Gate)
        {
            var store = Values;
            if (store.TryGetValue(key, out var old) && old.SameAs(value)) return;
            store[key] = value;
            dirty = true;
        }
    }
}
