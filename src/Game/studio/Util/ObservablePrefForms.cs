/*
 * Supplies the load and save halves that ObservablePref leaves abstract, one sealed class per
 * stored value type. LoadPref assigns the value field directly instead of the Value property, so
 * loading or reloading notifies no observer. SavePref is registered as an observer by Initialize,
 * so assigning a different Value writes the key. The parameterless constructors meet the new()
 * constraint of ObservablePrefDictionary, which then calls Initialize itself; until that call the
 * key is empty.
 */
namespace Ospreyvale;

public sealed class ObservablePrefInt : ObservablePref<int>
{
    public ObservablePrefInt() { }
    public ObservablePrefInt(string key, int defaultValue) : base(key, defaultValue) { }
    public override void LoadPref() => value = OVPlayerPrefs.GetInt(key, defaultValue);
    public override void SavePref() => OVPlayerPrefs.SetInt(key, value);
}

/// <summary>Stored as 1 or 0; any non-zero int reads as true.</summary>
public sealed class ObservablePrefBool : ObservablePref<bool>
{
    public ObservablePrefBool() { }
    public ObservablePrefBool(string key, bool defaultValue) : base(key, defaultValue) { }
    public override void LoadPref() => value = OVPlayerPrefs.GetBool(key, defaultValue);
    public override void SavePref() => OVPlayerPrefs.SetBool(key, value);
}

public sealed class ObservablePrefFloat : ObservablePref<float>
{
    public ObservablePrefFloat() { }
    public ObservablePrefFloat(string key, float defaultValue) : base(key, defaultValue) { }
    public override void LoadPref() => value = OVPlayerPrefs.GetFloat(key, defaultValue);
    public override void SavePref() => OVPlayerPrefs.SetFloat(key, value);
}

public sealed class ObservablePrefString : ObservablePref<string>
{
    public ObservablePrefString() { }
    public ObservablePrefString(string key, string defaultValue) : base(key, defaultValue) { }
    public override void LoadPref() => value = OVPlayerPrefs.GetString(key, defaultValue);
    public override void SavePref() => OVPlayerPrefs.SetString(key, value);
}

public sealed class ObservablePrefDateTime : ObservablePref<DateTime>
{
    public ObservablePrefDateTime() { }
    public ObservablePrefDateTime(string key, DateTime defaultValue) : base(key, defaultValue) { }
    public override void LoadPref() => value = OVPlayerPrefs.GetDate(key, defaultValue);
    public override void SavePref() => OVPlayerPrefs.SetDate(key, value);
}

/// <summary>Stored as the member's name; a stored text that names no member (exactly, by case) reads as the default.</summary>
public sealed class ObservablePrefEnum<T> : ObservablePref<T> where T : struct, Enum
{
    public ObservablePrefEnum() { }
    public ObservablePrefEnum(string key, T defaultValue) : base(key, defaultValue) { }

    public override void LoadPref()
    {
        // The default's own name is the fallback, so a missing key goes through the same matching
        // as a stored one.
        var stored = OVPlayerPrefs.GetString(key, NameOf(defaultValue));
        value = defaultValue;
        foreach (var name in Enum.GetNames<T>())
        {
            // Names are compared one by one because Enum.Parse would also accept numeric text: a
            // stored "1" matches no name here and leaves the default in place.
            if (!string.Equals(name, stored, StringComparison.Ordinal)) continue;
            value = Enum.Parse<T>(name);
            return;
        }
    }

    public override void SavePref() => OVPlayerPrefs.SetString(key, NameOf(value));

    /// <summary>
    /// GetName is null for a value without a member of its own, such as 7 in an enum of 0 to 2;
    /// ToString then gives "7".
    /// </summary>
    static string NameOf(T member) => Enum.GetName(member) ?? member.ToString();
}
