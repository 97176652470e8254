/*
 * Keeps one service object per type in a static dictionary, keyed by the type argument given at
 * registration, so a lookup must name that same type and not the service's concrete class.
 * Services added for the active scene share this dictionary; a tracker lists their types and
 * removes them at the next scene unload. Reset empties the dictionary and detaches the tracker.
 */
using Tinker;

namespace Quillmoth.Core;

/// <summary>Publisher services by interface type; one service per type.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2020)]
public static class ServiceContainer
{
    static readonly Dictionary<Type, object?> collection = new();
    static SceneTracker? sceneTracker;

    public static void AddService<T>(T service) => collection[typeof(T)] = service;

    public static T? GetService<T>() where T : class
    {
        if (collection.TryGetValue(typeof(T), out var service)) return service as T;
        Log.Warning(string.Format("No service exists for type {0}", typeof(T).FullName));
        return null;
    }

    public static bool HasService<T>() => collection.ContainsKey(typeof(T));

    public static void RemoveService<T>() => RemoveService(typeof(T));

    public static void RemoveService(Type type)
    {
        if (!collection.Remove(type)) Log.Warning(string.Format("No service of type {0} to remove", type));
    }

    /// <summary>Registers a service that goes when the next scene is unloaded.</summary>
    public static void AddServiceForActiveSceneDuration<T>(T service)
    {
        // The tracker is made on first use, so scene unloads are not listened to until a
        // scene-bound service exists.
        sceneTracker ??= new SceneTracker();
        AddService(service);
        sceneTracker.activeSceneCollection.Add(typeof(T));
    }

    public sealed class SceneTracker : IDisposable
    {
        internal readonly List<Type> activeSceneCollection = new();

        public SceneTracker() => Scenes.SceneUnloaded += OnSceneUnloaded;

        void OnSceneUnloaded(Scene scene)
        {
            foreach (var type in activeSceneCollection) RemoveService(type);
            activeSceneCollection.Clear();
        }

        public void Dispose() => Scenes.SceneUnloaded -= OnSceneUnloaded;
    }

    internal static void Reset()
    {
        collection.Clear();
        // Unsubscribing has to precede dropping the reference, because the event's handler would
        // otherwise keep the old tracker alive and reacting to unloads.
        sceneTracker?.Dispose();
        sceneTracker = null;
    }
}
