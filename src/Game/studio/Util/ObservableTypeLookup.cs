using System.Reflection;

namespace Ospreyvale;

/// <summary>Finds a type by its full or short name across the loaded assemblies, for text-configured bindings.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2060)]
internal static class ObservableTypeLookup
{
    static readonly Dictionary<string, Type> cache = new(StringComparer.Ordinal);

    public static Type? Find(string name)
    {
        if (!cache.TryGetValue(name, out var type))
        {
            type = Search(name);
            // Only hits are kept: an assembly loaded later may still bring the type.
            if (type != null) cache[name] = type;
        }
        return type;
    }

    static Type? Search(string name)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var assembly in assemblies)
        {
            var exact = assembly.GetType(name, throwOnError: false);
            if (exact != null) return exact;
        }
        // Scenes name types without their namespace. Of several with that name, prefer one that can be bound.
        Type? first = null;
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            foreach (var candidate in TypesOf(assembly))
            {
                if (candidate.Name != name || candidate.IsGenericTypeDefinition) continue;
                if (HasInstance(candidate)) return candidate;
                first ??= candidate;
            }
        }
        return first;
    }

    static bool HasInstance(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        return type.GetProperty("Instance", flags) != null || type.GetField("Instance", flags) != null;
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return Array.FindAll(e.Types, t => t != null)!;
        }
    }

    internal static void Reset() => cache.Clear();
}
