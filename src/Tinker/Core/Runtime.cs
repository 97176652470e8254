/*
 * Keeps the live components and drives their hooks in a fixed order within each frame. A
 * registered component waits in pendingAdds until RunStarts has emptied the start queue and merged
 * it into the sorted lists for the step hooks it overrides. The Run methods then walk those lists,
 * and destroy requests collect in a queue until RunDestroys. Destroyed components stay in the
 * lists, skipped by their flag, until the next merge. An exception from a hook is logged and does
 * not stop the rest of the pass.
 */
using System.Reflection;

namespace Tinker;

/// <summary>
/// The process-wide registry of live components and the per-step lists the frame loop walks.
/// </summary>
[ResetsStaticState(nameof(Reset), Order = 10)]
internal static class Runtime
{
    internal enum Hook
    {
        Create, Enable, Disable, Start, Update, LateUpdate, PhysicsStep, Destroy, Quit,
    }

    /// <summary>
    /// Only the hooks called every step have a bit, since these decide list membership. A type
    /// overriding OnUpdate and OnPhysicsStep gets 1 | 4 = 5.
    /// </summary>
    [Flags]
    internal enum HookSet
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        PhysicsStep = 4,
    }

    static readonly Dictionary<Type, HookSet> hookCache = new();
    static readonly Dictionary<Type, int> orderCache = new();
    static readonly List<Component> updateList = new();
    static readonly List<Component> lateList = new();
    static readonly List<Component> physicsList = new();
    static readonly List<Component> all = new();
    static readonly List<Component> pendingAdds = new();
    static readonly List<Component> startQueue = new();
    static readonly List<object> destroyQueue = new();
    static readonly IComparer<Component> OrderComparer = Comparer<Component>.Create(CompareOrder);
    static readonly Predicate<Component> isDestroyed = c => c.IsDestroyed;
    /// <summary>
    /// Handed out in registration order and used to break ties between equal Order values.
    /// </summary>
    static long nextCreationIndex;
    static bool removalsPending;

    internal static IReadOnlyList<Component> All => all;

    /// <summary>
    /// Reflection runs once per type; later components of that type use the cached set.
    /// </summary>
    internal static HookSet HooksOf(Type type)
    {
        if (hookCache.TryGetValue(type, out var set)) return set;
        set = HookSet.None;
        if (Overrides(type, nameof(Component.OnUpdate))) set |= HookSet.Update;
        if (Overrides(type, nameof(Component.OnLateUpdate))) set |= HookSet.LateUpdate;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) set |= HookSet.PhysicsStep;
        hookCache[type] = set;
        return set;
    }

    /// <summary>
    /// The lookup finds the most derived version, so an override inherited from an intermediate
    /// base class counts as well.
    /// </summary>
    static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    internal static int OrderOf(Type type)
    {
        if (orderCache.TryGetValue(type, out var order)) return order;
        // The attribute is also looked up on base classes; without one the order is 0.
        order = type.GetCustomAttribute<UpdateOrderAttribute>(true)?.Order ?? 0;
        orderCache[type] = order;
        return order;
    }

    static int CompareOrder(Component a, Component b)
    {
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    internal static void Register(Component c)
    {
        c.CreationIndex = nextCreationIndex++;
        all.Add(c);
        // A component without step hooks is kept only in all, where Broadcast can still reach it.
        if (c.Hooks != HookSet.None) pendingAdds.Add(c);
    }

    internal static void Unregister(Component c)
    {
        // Only raises a flag, because removing entries now would shift the indices of a list that
        // may be in the middle of a walk.
        removalsPending = true;
    }

    internal static void QueueStart(Component c)
    {
        c.StartQueued = true;
        startQueue.Add(c);
    }

    /// <summary>Calls one hook, logging and swallowing whatever it throws.</summary>
    internal static void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.OnCreate(); break;
                case Hook.Enable: c.OnEnable(); break;
                case Hook.Disable: c.OnDisable(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.Update: c.OnUpdate(); break;
                case Hook.LateUpdate: c.OnLateUpdate(); break;
                case Hook.PhysicsStep: c.OnPhysicsStep(); break;
                case Hook.Destroy: c.OnDestroy(); break;
                case Hook.Quit: c.OnQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Frame step 2: start hooks, then new components join the step lists.</summary>
    internal static void RunStarts()
    {
        // The queue may grow while it is walked: objects made in OnStart start in the same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            // Cleared even when the start is skipped, so a component disabled before its start can
            // be queued again by its next Activate.
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.IsEnabledNow) continue;
            c.Started = true;
            Call(c, Hook.Start);
        }
        startQueue.Clear();
        // Merging after the starts lets components registered during a start hook join the step
        // lists in the same frame.
        MergeLists();
    }

    static void MergeLists()
    {
        if (removalsPending)
        {
            removalsPending = false;
            all.RemoveAll(isDestroyed);
            updateList.RemoveAll(isDestroyed);
            lateList.RemoveAll(isDestroyed);
            physicsList.RemoveAll(isDestroyed);
        }
        if (pendingAdds.Count == 0) return;
        foreach (var c in pendingAdds)
        {
            // Destroyed before it ever joined a step list, so there is nothing to insert.
            if (c.IsDestroyed) continue;
            if ((c.Hooks & HookSet.Update) != 0) Insert(updateList, c);
            if ((c.Hooks & HookSet.LateUpdate) != 0) Insert(lateList, c);
            if ((c.Hooks & HookSet.PhysicsStep) != 0) Insert(physicsList, c);
        }
        pendingAdds.Clear();
    }

    static void Insert(List<Component> list, Component c)
    {
        // Most direct case: the newcomer sorts at or after the last entry and is appended without
        // a search.
        if (list.Count == 0 || CompareOrder(list[^1], c) <= 0)
        {
            list.Add(c);
            return;
        }
        // A miss returns the complement of the insertion point. With orders 0, 0, 10 and a new 5,
        // the search returns ~2, so the component goes in at index 2, before the 10.
        int index = list.BinarySearch(c, OrderComparer);
        list.Insert(index < 0 ? ~index : index, c);
    }

    internal static void RunUpdates() => RunList(updateList, Hook.Update);
    internal static void RunLateUpdates() => RunList(lateList, Hook.LateUpdate);
    internal static void RunPhysicsSteps() => RunList(physicsList, Hook.PhysicsStep);

    static void RunList(List<Component> list, Hook hook)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Tested just before each call, since an earlier hook in the same pass may have
            // disabled or destroyed this one. Components also join the lists before they have
            // started, for example on inactive objects.
            if (c.Started && c.IsEnabledNow && !c.IsDestroyed) Call(c, hook);
        }
    }

    /// <summary>Delivers focus, pause and quit notices to every live, active component.</summary>
    internal static void Broadcast(Action<Component> notify)
    {
        // Indexed rather than enumerated, because a notice may register components and so grow the
        // list. Started is not required, so a notice can arrive before the start hook.
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.IsEnabledNow) continue;
            try { notify(c); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void QueueDestroy(object target)
    {
        // The DestroyQueued flag keeps a target from being queued twice; null and targets of other
        // types match no case and are ignored.
        switch (target)
        {
            case SceneObject o when !o.IsDestroyed && !o.DestroyQueued:
                o.DestroyQueued = true;
                destroyQueue.Add(o);
                break;
            case Component c when !c.IsDestroyed && !c.DestroyQueued:
                c.DestroyQueued = true;
                destroyQueue.Add(c);
                break;
        }
    }

    /// <summary>Frame step 8: destroys queued at any time in this frame take effect.</summary>
    internal static void RunDestroys()
    {
        // The count is read on each turn, so destroys queued by a destroy or disable hook run in
        // this same pass. A component already destroyed along with its object returns at once.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: o.DestroyImmediate(); break;
                case Component c: c.DestroyImmediate(); break;
            }
        }
        destroyQueue.Clear();
    }

    /// <summary>
    /// The hook and order caches are kept, because their entries depend only on the type.
    /// </summary>
    internal static void Reset()
    {
        // Objects are dropped without their hooks: tests start from a clean process state.
        updateList.Clear();
        lateList.Clear();
        physicsList.Clear();
        all.Clear();
        pendingAdds.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        removalsPending = false;
        nextCreationIndex = 0;
    }
}
