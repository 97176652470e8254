using Tinker;

namespace Ospreyvale;

/// <summary>A scene component that is the single instance of its type while its scene is loaded.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static T? instance;

    /// <summary>The live instance, found in the loaded scenes on first need; null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (!World.Live(instance))
            {
                instance = Scenes.FindFirst<T>();
                if (instance != null) SingletonManager.RegisterSingleton(instance);
            }
            return instance;
        }
    }

    /// <summary>True when an instance exists, without searching the scenes.</summary>
    public static bool HasInstance => World.Live(instance);

    protected override void OnCreate()
    {
        if (World.Live(instance) && instance != this)
        {
            World.Destroy(Owner);
            return;
        }
        instance = (T)this;
        SingletonManager.RegisterSingleton(this);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        SingletonManager.DeregisterSingleton(this);
    }
}

/// <summary>The registry of studio singletons, torn down in reverse order when the game reloads.</summary>
public static class SingletonManager
{
    public struct Ref
    {
        public Component m;
        public string name;
    }

    static List<Ref> singletons = new();

    public static IReadOnlyList<Ref> Registered => singletons;

    public static void RegisterSingleton(Component component) =>
        singletons.Add(new Ref { m = component, name = component.Owner.Name });

    public static void DeregisterSingleton(Component component) => singletons.RemoveAll(r => r.m == component);

    public static void DestroySingletons()
    {
        var copy = singletons;
        singletons = new List<Ref>();
        for (int i = copy.Count - 1; i >= 0; i--)
        {
            var entry = copy[i];
            if (World.Live(entry.m))
            {
                OVLog.LogFormat("Destroying singleton: {0}", entry.m);
                World.DestroyNow(entry.m.Owner);
            }
            else
            {
                OVLog.LogError($"Singleton gone missing: {entry.name}. Make sure to call thorugh to Singleton.OnDestroy!");
            }
        }
    }

    internal static void Reset() => singletons = new List<Ref>();
}
