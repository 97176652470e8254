using Tinker;

namespace Quillmoth.Core;

/// <summary>A persistent service object, created on first access and initialised once.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    static T? instance;

    public bool IsInitialized { get; private set; }

    public event Action? Initialized;

    /// <summary>The instance, creating "(Singleton) TypeName" on first access. Never searches the scene.</summary>
    public static T Instance
    {
        get
        {
            if (!World.Live(instance))
            {
                var o = new SceneObject(string.Format("(Singleton) {0}", typeof(T).Name));
                o.DontDestroyOnLoad();
                // Adding the component initialises it before the instance is stored.
                var created = o.AddComponent<T>();
                instance = created;
            }
            return instance!;
        }
    }

    /// <summary>True when an instance exists, without creating one.</summary>
    public static bool HasInstance => World.Live(instance);

    protected sealed override void OnCreate() => Initialize();

    public void Initialize()
    {
        if (IsInitialized) return;
        OnInitialize();
        IsInitialized = true;
        Initialized?.Invoke();
    }

    protected virtual void OnInitialize() { }

    /// <summary>Clears the instance only when this object is the instance, so a stray copy cannot drop the live one.</summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetInstance() => instance = null;
}
