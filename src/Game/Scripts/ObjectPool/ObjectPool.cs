using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>
/// Keeps, for every object template, a stack of inactive instances, so that the race reuses what it
/// spawns again and again instead of building and destroying it.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2170)]
public static class ObjectPool
{
    static Dictionary<ObjectTemplate, Stack<Poolable>> pools = new();

    /// <summary>An instance of the template under the parent with these local values; null without a template.</summary>
    public static Poolable? LoadPrefab(ObjectTemplate? template, Transform? parent, Vector3 localPosition, Vector3 localScale, Quaternion localRotation)
    {
        if (template == null) return null;
        var item = PopLive(GetPool(template)) ?? Create(template, parent);
        item?.OnLoaded(template, parent, localPosition, localScale, localRotation);
        return item;
    }

    public static Poolable? LoadPrefab(ObjectTemplate? template, Transform? parent) =>
        LoadPrefab(template, parent, Vector3.Zero, Vector3.One, Quaternion.Identity);

    /// <summary>An instance without a parent at a world position.</summary>
    public static Poolable? LoadPrefab(ObjectTemplate? template, Vector3 position) =>
        LoadPrefab(template, null, position, Vector3.One, Quaternion.Identity);

    /// <summary>The template's stack of pooled instances, created empty on first use.</summary>
    public static Stack<Poolable> GetPool(ObjectTemplate template)
    {
        if (!pools.TryGetValue(template, out var stack))
        {
            stack = new Stack<Poolable>();
            pools[template] = stack;
        }
        return stack;
    }

    /// <summary>Puts an instance back. Returning one twice is harmless; one made outside the pool is destroyed.</summary>
    public static void PoolItem(Poolable? item)
    {
        if (!World.Live(item)) return;
        if (item!.PrefabRef == null)
        {
            World.Destroy(item.Owner);
            return;
        }
        var stack = GetPool(item.PrefabRef);
        if (stack.Contains(item)) return;
        stack.Push(item);
        item.OnPooled();
    }

    /// <summary>Makes that many instances ahead of need and pools them.</summary>
    public static void PrewarmItem(ObjectTemplate? template, int count)
    {
        if (template == null) return;
        for (int i = 0; i < count; i++)
        {
            var item = Create(template, null);
            if (item == null) return;
            // Its animations bound now, while the loading screen shows, not at their first play in the run.
            foreach (var animator in item.Owner.GetComponentsInChildren<Animator>(includeInactive: true)) animator.Prepare();
            item.OnLoaded(template, null, Vector3.Zero, Vector3.One, Quaternion.Identity);
            item.Pool();
        }
    }

    /// <summary>Destroys every pooled instance and starts over with no stacks.</summary>
    public static void EmptyPool()
    {
        foreach (var stack in pools.Values)
            foreach (var item in stack)
                if (World.Live(item)) World.Destroy(item.Owner);
        pools = new Dictionary<ObjectTemplate, Stack<Poolable>>();
    }

    /// <summary>Drops instances that were destroyed while pooled (a scene unload takes them with it).</summary>
    public static void Clean()
    {
        foreach (var stack in pools.Values)
        {
            var items = stack.ToArray();
            stack.Clear();
            for (int i = items.Length - 1; i >= 0; i--)
                if (World.Live(items[i])) stack.Push(items[i]);
        }
    }

    // Pooled instances belong to the scene that was active when they were pooled, so a scene unload
    // can destroy them behind the pool's back; those are skipped rather than handed out.
    static Poolable? PopLive(Stack<Poolable> stack)
    {
        while (stack.Count > 0)
        {
            var item = stack.Pop();
            if (World.Live(item)) return item;
        }
        return null;
    }

    static Poolable? Create(ObjectTemplate template, Transform? parent)
    {
        var instance = World.Instantiate(template, parent);
        var item = instance.GetComponent<Poolable>();
        if (item == null)
        {
            OVLog.LogError("Template " + template.Path + " has no Poolable on its root and cannot be pooled");
            World.DestroyNow(instance);
        }
        return item;
    }

    internal static void Reset() => pools = new Dictionary<ObjectTemplate, Stack<Poolable>>();
}
