/*
 * Builds the scene tree: a node owns a Transform, which holds the parent and child links, and a
 * list of components. Its effective active state combines its own flag with its parent's state;
 * RefreshActiveState recomputes that and wakes or stops components down the subtree.
 * Transform.SetParent drives a move by calling DetachFromParentOrScene while the old parent link
 * is still set, then AttachAfterReparent once the new one is in place. DestroyImmediate tears a
 * subtree down and takes the node off its parent's or scene's list.
 */
using System.Numerics;

namespace Tinker;

/// <summary>A named node of a scene: transform, components, children.</summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    /// <summary>
    /// Cached result of activeSelf and the parent's activeInHierarchy, so reads need no walk up the
    /// tree. A change of parent or of activeSelf must lead to RefreshActiveState, or the components
    /// stay in the wrong state.
    /// </summary>
    bool activeInHierarchy;
    int layer;

    /// <summary>Creates an active object at the root of the active scene, or under a parent.</summary>
    public SceneObject(string name = "Object", Transform? parent = null) : this(name, parent, true) { }

    /// <summary>
    /// With active false, components can be attached without being activated; they wake on a later
    /// SetActive(true), provided the parent is active.
    /// </summary>
    internal SceneObject(string name, Transform? parent, bool active)
    {
        Name = name;
        activeSelf = active;
        Transform = new Transform(this);
        if (parent == null)
        {
            Scene = Scenes.Active;
            Scene.AddRoot(this);
            // Set directly, since a new root has no components or children to notify; under a
            // parent, SetParent reaches RefreshActiveState instead.
            activeInHierarchy = activeSelf;
        }
        else
        {
            Transform.SetParent(parent, false);
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsPersistent => Scene == Scenes.Persistent;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Changes the object's own flag. Under an inactive parent, SetActive(true) works out true
    /// &amp;&amp; false, which equals the current state, so nothing wakes until the parent does.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActiveState();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        // Checks at run time what the generic overload has the compiler check.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    Component Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        // The component gets its owner and its place in the list before Activate, so lookups made
        // while it wakes already find it. On an inactive object, activation waits for
        // RefreshActiveState.
        component.Bind(this);
        components.Add(component);
        Runtime.Register(component);
        if (activeInHierarchy) component.Activate();
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>
    /// Returns the earliest added match; T may be an interface, since the test is on the run-time
    /// type. Destroyed components still in the list are skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, since its descendants are inactive in the
        // hierarchy too.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent(type);
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Owner.GetComponentInChildren(type, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state, unlike the downward search.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public Component? GetComponentInParent(Type type)
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Owner.GetComponent(type);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Keeps this object's root across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        // Works on the root, so a call on a child carries the whole tree, siblings included, into
        // the persistent scene.
        var root = Root;
        if (root.Scene == Scenes.Persistent || root.IsDestroyed) return;
        root.Scene?.RemoveRoot(root);
        Scenes.Persistent.AddRoot(root);
        root.SetSceneRecursive(Scenes.Persistent);
    }

    public SceneObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent != null) t = t.Parent;
            return t.Owner;
        }
    }

    public override string ToString() => $"{Name} ({nameof(SceneObject)})";

    // ---- hierarchy bookkeeping used by Transform ----

    internal void DetachFromParentOrScene()
    {
        // Reads the old parent link, so it has to run before Transform.Parent is changed or
        // cleared.
        if (Transform.Parent != null) Transform.Parent.RemoveChild(Transform);
        else Scene?.RemoveRoot(this);
    }

    internal void AttachAfterReparent()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            // A node leaving its parent stays in the scene it was in, so a child taken from a
            // persistent object remains persistent. Without a scene, or with an unloaded one, it
            // joins the active scene.
            Scene = Scene == null || Scene.IsUnloaded ? Scenes.Active : Scene;
            Scene.AddRoot(this);
            SetSceneRecursive(Scene);
        }
        else
        {
            SetSceneRecursive(parent.Owner.Scene);
        }
        RefreshActiveState();
    }

    void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.SetSceneRecursive(scene);
    }

    void RefreshActiveState()
    {
        bool parentActive = Transform.Parent?.Owner.activeInHierarchy ?? true;
        bool now = activeSelf && parentActive && !IsDestroyed;
        // Children depend on this object only through activeInHierarchy, so when that is unchanged
        // the subtree needs no visit.
        if (now == activeInHierarchy) return;
        // Stored before the children refresh, because they read it as their parent's state.
        activeInHierarchy = now;
        if (now)
        {
            // Components first, then children, so a parent is ready before its children wake.
            for (int i = 0; i < components.Count; i++) components[i].Activate();
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.RefreshActiveState();
        }
        else
        {
            for (int i = 0; i < components.Count; i++) components[i].Deactivate();
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.RefreshActiveState();
        }
    }

    /// <summary>Runs the destroy hooks of the whole subtree and unlinks it.</summary>
    internal void DestroyImmediate()
    {
        if (IsDestroyed) return;
        if (activeInHierarchy)
        {
            // Cleared first so the object already reads as inactive while its components shut
            // down.
            activeInHierarchy = false;
            for (int i = 0; i < components.Count; i++) components[i].Deactivate();
        }
        // Children go first so that their parents still exist while they clean up.
        while (Transform.ChildCount > 0)
        {
            // The loop ends because a destroyed child removes itself from this list in
            // DetachFromParentOrScene. For a child already marked destroyed, DestroyImmediate
            // would return early, so it is removed here.
            var child = Transform.GetChild(Transform.ChildCount - 1);
            if (child.Owner.IsDestroyed) Transform.RemoveChild(child);
            else child.Owner.DestroyImmediate();
        }
        while (components.Count > 0) components[^1].DestroyImmediate();
        IsDestroyed = true;
        DetachFromParentOrScene();
        Transform.ClearParentLink();
        components.Clear();
    }

    /// <summary>Creates an object under a parent with a local pose.</summary>
    public static SceneObject Create(string name, Transform? parent, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
