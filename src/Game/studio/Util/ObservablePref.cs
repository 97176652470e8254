namespace Ospreyvale;

/// <summary>
/// An observable bound to one preference key: loaded from the key, written to it on every change
/// (not flushed), and reloaded silently whenever the preferences announce changed keys.
/// </summary>
public abstract class ObservablePref<T> : Observable<T>
{
    protected string key = "";
    protected T defaultValue = default!;
    bool registered;

    /// <summary>Leaves the object unbound until <see cref="Initialize"/>.</summary>
    protected ObservablePref()
    {
    }

    protected ObservablePref(string key, T defaultValue)
    {
        Initialize(key, defaultValue);
    }

    public string Key => key;

    public void Initialize(string key, T defaultValue)
    {
        this.key = key;
        this.defaultValue = defaultValue;
        LoadPref();
        // First observer on a fresh object, so the key is written before anyone else hears of the change.
        AddObserver(SavePref);
        if (registered) return;
        var listener = new KeyChangeListener(this);
        OVPlayerPrefs.AddKeyChangeListener(listener.OnKeysChanged);
        registered = true;
    }

    /// <summary>Sets <c>value</c> from the key without notifying.</summary>
    public abstract void LoadPref();

    /// <summary>Writes <c>value</c> to the key.</summary>
    public abstract void SavePref();

    /// <summary>Writes the current value to the key even though it has not changed.</summary>
    public void Save() => SavePref();

    /// <summary>
    /// Holds its preference weakly, so the preferences' listener list never keeps a dropped
    /// preference alive; once the preference is gone the listener takes itself off the list.
    /// </summary>
    public sealed class KeyChangeListener
    {
        readonly WeakReference<ObservablePref<T>> instance;

        public KeyChangeListener(ObservablePref<T> preference)
        {
            instance = new WeakReference<ObservablePref<T>>(preference);
        }

        public void OnKeysChanged(List<string> keys)
        {
            if (instance.TryGetTarget(out var preference))
                preference.LoadPref();
            else
                OVPlayerPrefs.RemoveKeyChangeListener(OnKeysChanged);
        }
    }
}
