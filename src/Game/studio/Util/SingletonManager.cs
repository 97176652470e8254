/*
 * Keeps singleton components in the order they registered, so that teardown can run from the
 * newest to the oldest. Singleton<T> adds itself on creation or when its Instance getter finds it,
 * and removes itself in OnDestroy.
 */
using Tinker;

namespace Ospreyvale;

/// <summary>The registry of studio singletons, torn down in reverse order when the game reloads.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2010)]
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
        // The list is swapped for an empty one first: destroying a singleton leads back to
        // DeregisterSingleton, which would otherwise remove entries from the list this loop is
        // indexing.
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
