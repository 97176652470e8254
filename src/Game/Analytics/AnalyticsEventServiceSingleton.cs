using Tinker;

namespace Quillmoth.Analytics;

/// <summary>
/// The analytics wrapper's singleton: the one instance in the scene, found or made on first use,
/// and none once the application is quitting.
/// </summary>
public abstract class AnalyticsEventServiceSingleton<T> : Component where T : AnalyticsEventServiceSingleton<T>, new()
{
    const string FamilyName = "AnalyticsEventServiceSingleton";

    static readonly object Gate = new();
    static T? instance;

    /// <summary>Set when the application quits; shared by the whole family.</summary>
    public static bool IsQuitting { get; protected set; }

    public static T? Instance
    {
        get
        {
            if (IsQuitting)
            {
                Log.Warning(string.Format("[{0}<{1}>] Instance will not be returned because the application is quitting.", FamilyName, typeof(T).Name));
                return null;
            }
            lock (Gate)
            {
                if (World.Live(instance)) return instance;
                var found = Scenes.FindAll<T>(includeInactive: true);
                if (found.Count == 0)
                {
                    Log.Info(string.Format("[{0}<{1}>] An instance is needed in the scene and no existing instances were found, so a new instance will be created.", FamilyName, typeof(T).Name));
                    var o = new SceneObject("(" + FamilyName + ")" + typeof(T).Name);
                    // Start-up sets the flags before the first scene loads; a scene load must not drop them.
                    o.DontDestroyOnLoad();
                    instance = o.AddComponent<T>();
                    return instance;
                }
                if (found.Count > 1)
                {
                    Log.Warning(string.Format(
                        "[{0}<{1}>] There should never be more than one {2} of type {3} in the scene, but {4} were found. The first instance found will be used, and all others will be destroyed.",
                        FamilyName, typeof(T).Name, FamilyName, typeof(T).Name, found.Count));
                    for (int i = 1; i < found.Count; i++) World.Destroy(found[i].Owner);
                }
                instance = found[0];
                return instance;
            }
        }
    }

    protected override void OnQuit() => IsQuitting = true;

    protected override void OnDestroy()
    {
        lock (Gate)
        {
            if (instance == this) instance = null;
        }
    }

    internal static void ResetFamily()
    {
        lock (Gate)
        {
            instance = null;
            IsQuitting = false;
        }
    }
}
