/*
 * Keeps an active scene and a persistent one, and swaps the active one on request. Builders are
 * registered by name in SceneCatalog; Load and LoadAsync record a request, and RunPendingLoad
 * later hands it to LoadNow, which destroys the old roots, makes the new scene active and runs its
 * builder. Searches go through the active scene's roots, then the persistent ones. StaticState can
 * put all this back to a fresh start, with Scenes (order 40) before SceneCatalog (50).
 */
namespace Tinker;

/// <summary>A loaded set of root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    /// <summary>
    /// The persistent scene and the unnamed starting scene use -1, as they come from no catalog
    /// entry.
    /// </summary>
    public int BuildIndex { get; }
    public bool IsUnloaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    /// <summary>
    /// Ends because a root takes itself out of the list in SceneObject.DetachFromParentOrScene.
    /// Reading the count afresh also catches roots that destroy hooks add meanwhile.
    /// </summary>
    internal void DestroyAll()
    {
        while (roots.Count > 0) roots[^1].DestroyImmediate();
    }

    public override string ToString() => Name;
}

/// <summary>The scenes the program can load, each built by code.</summary>
[ResetsStaticState(nameof(Reset), Order = 50)]
public static class SceneCatalog
{
    static readonly Dictionary<string, (int Index, Action<Scene> Build)> entries = new();

    public static void Register(string name, int buildIndex, Action<Scene> build) => entries[name] = (buildIndex, build);
    public static bool Contains(string name) => entries.ContainsKey(name);
    internal static bool TryGet(string name, out (int Index, Action<Scene> Build) entry) => entries.TryGetValue(name, out entry);

    /// <summary>
    /// Scans the entries, since they are keyed by name; null when none has the index.
    /// </summary>
    public static string? NameOf(int buildIndex)
    {
        foreach (var (name, e) in entries)
            if (e.Index == buildIndex) return name;
        return null;
    }

    internal static void Reset() => entries.Clear();
}

/// <summary>A scene load that completes at the end of a frame.</summary>
public sealed class SceneLoadOperation : IPendingOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
}

/// <summary>Loading and finding scenes and their objects.</summary>
[ResetsStaticState(nameof(Reset), Order = 40)]
public static class Scenes
{
    /// <summary>
    /// The one outstanding request, or null; a later request for another name takes its place.
    /// </summary>
    static SceneLoadOperation? pending;

    /// <summary>Holds the objects that survive scene loads.</summary>
    public static Scene Persistent { get; private set; } = new("DontDestroyOnLoad", -1);

    /// <summary>The scene new root objects join. Before the first load, an unnamed empty scene.</summary>
    public static Scene Active { get; private set; } = new("", -1);

    public static event Action<Scene, Scene>? ActiveSceneChanged;
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public static SceneLoadOperation Load(string name) => LoadAsync(name);

    /// <summary>
    /// An unknown index such as 7 becomes the name "#7", so the lookup in LoadNow fails later with
    /// a logged error that shows the index, not with an exception here.
    /// </summary>
    public static SceneLoadOperation Load(int buildIndex) => LoadAsync(SceneCatalog.NameOf(buildIndex) ?? $"#{buildIndex}");

    public static SceneLoadOperation LoadAsync(string name)
    {
        // Repeated requests for the same scene share one operation, so the load runs once.
        if (pending != null && pending.SceneName == name) return pending;
        pending = new SceneLoadOperation(name);
        return pending;
    }

    public static bool IsLoadPending => pending != null;

    /// <summary>Loads a scene at once (the host's first scene, tests).</summary>
    public static void LoadNow(string name)
    {
        // Looked up before anything is destroyed, so an unknown name leaves the current scene as
        // it was.
        if (!SceneCatalog.TryGet(name, out var entry))
        {
            Log.Error($"Scene '{name}' is not in the scene catalog.");
            return;
        }
        var previous = Active;
        previous.DestroyAll();
        // Tells SceneObject.AttachAfterReparent not to put objects back into this scene.
        previous.IsUnloaded = true;
        if (previous.BuildIndex >= 0) Notify(() => SceneUnloaded?.Invoke(previous));
        var next = new Scene(name, entry.Index);
        // Set before the build, because a SceneObject made without a parent joins Scenes.Active.
        Active = next;
        Clock.MarkSceneLoaded();
        try
        {
            entry.Build(next);
        }
        catch (Exception e)
        {
            // A failed build leaves the new scene active with whatever was built so far, and the
            // change event is still raised.
            Log.Exception(e);
        }
        Notify(() => ActiveSceneChanged?.Invoke(previous, next));
    }

    /// <summary>
    /// A handler's exception is logged here so that it cannot break off the load.
    /// </summary>
    static void Notify(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Frame step 8: carries out a requested load.</summary>
    internal static void RunPendingLoad()
    {
        var op = pending;
        if (op == null) return;
        // Cleared before the load, so a request made by the builder or a hook is kept for the next
        // run instead of being wiped.
        pending = null;
        LoadNow(op.SceneName);
        // Means the attempt is over: it is also set for an unknown name or a failed build.
        op.IsDone = true;
    }

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in LoadedScenes())
            for (int r = 0; r < scene.Roots.Count; r++)
            {
                var found = scene.Roots[r].GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public static Component? FindFirst(Type type, bool includeInactive = false)
    {
        foreach (var scene in LoadedScenes())
            for (int r = 0; r < scene.Roots.Count; r++)
            {
                var found = scene.Roots[r].GetComponentInChildren(type, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes())
            for (int r = 0; r < scene.Roots.Count; r++)
                scene.Roots[r].GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first object with this name, searched depth first; active ones only unless asked.</summary>
    public static SceneObject? FindObject(string name, bool includeInactive = false)
    {
        foreach (var scene in LoadedScenes())
            for (int r = 0; r < scene.Roots.Count; r++)
            {
                var found = FindIn(scene.Roots[r], name, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>
    /// Tests the parent before its children. An inactive object ends the search of its branch, as
    /// its descendants are inactive too.
    /// </summary>
    static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var found = FindIn(o.Transform.GetChild(i).Owner, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    static readonly Scene[] loaded = new Scene[2];

    /// <summary>The active scene, then the persistent one; reused to keep lookups free of garbage.</summary>
    static Scene[] LoadedScenes()
    {
        // Refilled on each call because both properties can be replaced; callers loop over the
        // array at once and do not keep it.
        loaded[0] = Active;
        loaded[1] = Persistent;
        return loaded;
    }

    internal static void DestroyEverything()
    {
        Active.DestroyAll();
        Persistent.DestroyAll();
    }

    /// <summary>
    /// Replaces the scenes without destroying their objects, so no destroy hooks run;
    /// DestroyEverything does that.
    /// </summary>
    internal static void Reset()
    {
        pending = null;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("", -1);
        ActiveSceneChanged = null;
        SceneUnloaded = null;
    }
}
