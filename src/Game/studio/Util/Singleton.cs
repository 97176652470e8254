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
