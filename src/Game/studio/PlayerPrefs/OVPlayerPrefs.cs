using System.Globalization;
using Tinker;

namespace Ospreyvale;

/// <summary>
/// The one door to the player's saved data. Adds booleans, dates, arrays and the save-version
/// stamp on top of the back-end's ints, floats and strings. Writes are not flushed until
/// <see cref="Save"/>, and only <see cref="OnKeysChanged(List{string})"/> tells listeners about changes.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2050)]
public static class OVPlayerPrefs
{
    public const string LAST_SAVED_GAME_VERSION = "OV_LastSavedVersion";
    public const string LAST_SAVED_OV_CODE_VERSION = "OV_ShardCodeVersion";

    public static readonly OVVersion OV_CODE_VERSION = new(1, 6);

    // Dates are kept as UTC round-trip text so that a change of language or region never misreads them.
    const string DateFormat = "o";

    static Action<List<string>>? keyChangeListeners;
    static bool configured;
    static IOVPlayerPrefs? playerPrefsImpl;

    /// <summary>The facade code version that last saved the data (0.0.0 on a fresh install); read by <see cref="Init"/>.</summary>
    public static OVVersion LastSavedOVVersion { get; private set; } = OVVersion.Zero;

    /// <summary>The application version that last saved the data (0.0.0 on a fresh install); read by <see cref="Init"/>.</summary>
    public static OVVersion LastSavedVersion { get; private set; } = OVVersion.Zero;

    static IOVPlayerPrefs Impl => playerPrefsImpl ??= new OVPlayerPrefsEngine();

    /// <summary>Reads which versions saved last. Runs once; later calls do nothing.</summary>
    public static void Init()
    {
        if (configured) return;
        configured = true;
        LastSavedVersion = ReadVersion(LAST_SAVED_GAME_VERSION);
        LastSavedOVVersion = ReadVersion(LAST_SAVED_OV_CODE_VERSION);
        OVLog.LogInfo("OVPlayerPrefs initialized", "green");
    }

    static OVVersion ReadVersion(string key)
    {
        var text = GetString(key, "");
        if (string.IsNullOrEmpty(text)) return OVVersion.Zero;
        if (OVVersion.TryParse(text, out var version)) return version;
        // Only dotted versions are ever written here; treat anything else like data of unknown age.
        OVLog.LogError(key + ": '" + text + "' is not a version, reading it as 0.0.0");
        return OVVersion.Zero;
    }

    public static bool HasKey(string key) => Impl.HasKey(key);
    public static void DeleteKey(string key) => Impl.DeleteKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Impl.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Impl.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Impl.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Impl.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Impl.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Impl.SetString(key, value);

    /// <summary>Any non-zero int reads as true.</summary>
    public static bool GetBool(string key, bool defaultValue = false) => GetInt(key, defaultValue ? 1 : 0) != 0;

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>The stored date as local time, or the default when there is none or it cannot be read.</summary>
    public static DateTime GetDate(string key, DateTime defaultValue)
    {
        var text = GetString(key, "");
        if (string.IsNullOrEmpty(text)) return defaultValue;
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date))
            return AsLocal(date);
        // Older builds wrote the current culture's text; accept it rather than lose the date.
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out date))
            return date.ToLocalTime();
        return defaultValue;
    }

    /// <summary>Stores the date as UTC round-trip text; a date of unspecified kind counts as local time.</summary>
    public static void SetDate(string key, DateTime value) =>
        SetString(key, ToUtc(value).ToString(DateFormat, CultureInfo.InvariantCulture));

    static DateTime AsLocal(DateTime date) => date.Kind switch
    {
        // The ends of the calendar stand for "never" and "for ever". East of UTC the earliest local date has
        // no UTC form and is stored clamped to the earliest UTC one (west of UTC, the latest likewise); read
        // as a moment it would come back shifted by the zone's offset and no longer mean "never".
        DateTimeKind.Utc when date.Ticks == DateTime.MinValue.Ticks => DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local),
        DateTimeKind.Utc when date.Ticks == DateTime.MaxValue.Ticks => DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Local),
        DateTimeKind.Utc => date.ToLocalTime(),
        DateTimeKind.Local => date,
        _ => DateTime.SpecifyKind(date, DateTimeKind.Local),
    };

    static DateTime ToUtc(DateTime date) => date.Kind switch
    {
        DateTimeKind.Utc => date,
        DateTimeKind.Local => date.ToUniversalTime(),
        _ => DateTime.SpecifyKind(date, DateTimeKind.Local).ToUniversalTime(),
    };

    /// <summary>The stored text split at every separator, empty pieces kept; a missing key gives one empty piece.</summary>
    public static List<string> GetStringArray(string key, string separator) =>
        new(GetString(key, "").Split(separator));

    public static void SetStringArray(string key, IEnumerable<string> values, string separator)
    {
        var list = new List<string>(values);
        foreach (var value in list)
        {
            if (value == null || !value.Contains(separator, StringComparison.Ordinal)) continue;
            OVLog.LogError(key + ": Values contain separator '" + separator + "' and may not Get() correctly!");
            break;
        }
        SetString(key, string.Join(separator, list));
    }

    /// <summary>
    /// Null when the key is missing. An empty stored text is an empty list; pieces that are not
    /// whole numbers are skipped and logged.
    /// </summary>
    public static List<int>? GetIntArray(string key, string separator)
    {
        if (!HasKey(key)) return null;
        var result = new List<int>();
        if (GetString(key, "").Length == 0) return result;
        foreach (var piece in GetStringArray(key, separator))
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                result.Add(number);
            else
                OVLog.LogError(key + ": skipping '" + piece + "', which is not a whole number");
        }
        return result;
    }

    public static void SetIntArray(string key, IEnumerable<int> values, string separator)
    {
        var texts = new List<string>();
        foreach (var value in values) texts.Add(value.ToString(CultureInfo.InvariantCulture));
        SetString(key, string.Join(separator, texts));
    }

    /// <summary>Stamps which versions wrote the data, flushes it, then offers it to the cloud.</summary>
    public static void Save()
    {
        SetString(LAST_SAVED_GAME_VERSION, AppInfo.Version);
        SetString(LAST_SAVED_OV_CODE_VERSION, OV_CODE_VERSION.ToString());
        Impl.Save();
        CloudSaveUtils.SaveToCloud();
    }

    /// <summary>Deletes every key and saves at once, so the version stamps are back straight away.</summary>
    public static void ClearPrefs()
    {
        Impl.DeleteAll();
        Save();
    }

    /// <summary>The back-end as a cloud-save document, or null when it is not one.</summary>
    public static CloudSaveUtils.CloudSaveData? GetCloudSaveData() => Impl as CloudSaveUtils.CloudSaveData;

    public static void AddKeyChangeListener(Action<List<string>> callback) => keyChangeListeners += callback;

    public static void RemoveKeyChangeListener(Action<List<string>> callback) => keyChangeListeners -= callback;

    /// <summary>Tells every listener, in the order they were added, that these keys may have changed.</summary>
    public static void OnKeysChanged(List<string>? keys)
    {
        if (keys == null)
        {
            OVLog.LogError("ValueChangedListener, null");
            return;
        }
        OVLog.Log("ValueChangedListener: " + keys.Count.ToString(CultureInfo.InvariantCulture) + " changes");
        keyChangeListeners?.Invoke(keys);
    }

    /// <summary>Announces the text forms of arbitrary values as changed keys.</summary>
    public static void OnKeysChanged(IEnumerable<object?>? keys)
    {
        if (keys == null)
        {
            OnKeysChanged((List<string>?)null);
            return;
        }
        var texts = new List<string>();
        foreach (var key in keys) texts.Add(Convert.ToString(key, CultureInfo.InvariantCulture) ?? "");
        OnKeysChanged(texts);
    }

    /// <summary>Makes every observable preference reload.</summary>
    public static void CheckForKeyChangeListeners() => OnKeysChanged(new List<string> { "test" });

    internal static int KeyChangeListenerCount => keyChangeListeners?.GetInvocationList().Length ?? 0;

    /// <summary>Tests only: runs the facade over another back-end.</summary>
    internal static void UseBackEnd(IOVPlayerPrefs backEnd) => playerPrefsImpl = backEnd;

    internal static void Reset()
    {
        keyChangeListeners = null;
        configured = false;
        playerPrefsImpl = null;
        LastSavedVersion = OVVersion.Zero;
        LastSavedOVVersion = OVVersion.Zero;
    }
}
