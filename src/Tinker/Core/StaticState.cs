using System.Collections.Concurrent;
using System.Reflection;

namespace Tinker;

/// <summary>
/// Marks a class that holds process-wide state and names the static method that puts it back to a
/// fresh start. Lower orders run first; the engine's own order is kept with its numbers.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ResetsStaticStateAttribute(string method) : Attribute
{
    public string Method { get; } = method;
    public int Order { get; init; } = 1000;
}

/// <summary>Marks process-wide state that is kept across resets on purpose, and says why.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class KeepsStaticStateAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}

/// <summary>
/// Every holder of process-wide state registers its own reset with <see cref="ResetsStaticStateAttribute"/>;
/// a reset for tests then finds them all, in every loaded assembly, so none can be forgotten in a list.
/// </summary>
[KeepsStaticState("the resets found in each assembly, which do not change while it is loaded")]
public static class StaticState
{
    static readonly ConcurrentDictionary<Assembly, (int Order, string Name, Action Reset)[]> byAssembly = new();

    /// <summary>Runs every registered reset of the loaded assemblies, by order and then by type name.</summary>
    public static void ResetAll()
    {
        var all = new List<(int Order, string Name, Action Reset)>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (References(assembly)) all.AddRange(byAssembly.GetOrAdd(assembly, Discover));
        all.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Name, b.Name));
        foreach (var entry in all) entry.Reset();
    }

    /// <summary>
    /// Types of the assembly with static fields that can change (plain fields, or read-only ones holding a
    /// collection) that neither register a reset nor say why their state is kept.
    /// </summary>
    public static IEnumerable<string> HoldersWithoutReset(Assembly assembly)
    {
        foreach (var type in LoadableTypes(assembly))
        {
            if (type.IsDefined(typeof(ResetsStaticStateAttribute)) || type.IsDefined(typeof(KeepsStaticStateAttribute))) continue;
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            var changeable = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && (!f.IsInitOnly || IsMutableCollection(f.FieldType)))
                .Select(f => f.Name).ToList();
            if (changeable.Count > 0) yield return type.FullName + " (" + string.Join(", ", changeable) + ")";
        }
    }

    static bool IsMutableCollection(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition().Namespace is "System.Collections.Generic" or "System.Collections.Concurrent";

    static bool References(Assembly assembly) =>
        assembly == typeof(StaticState).Assembly ||
        (!assembly.IsDynamic && assembly.GetReferencedAssemblies().Any(a => a.Name == typeof(StaticState).Assembly.GetName().Name));

    static (int, string, Action)[] Discover(Assembly assembly)
    {
        var found = new List<(int, string, Action)>();
        foreach (var type in LoadableTypes(assembly))
        {
            var mark = type.GetCustomAttribute<ResetsStaticStateAttribute>();
            if (mark == null) continue;
            MethodInfo? method = null;
            // The reset may be inherited, as from a generic base that keeps one instance per derived class.
            for (var owner = type; owner != null && method == null; owner = owner.BaseType)
                method = owner.GetMethod(mark.Method, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method == null) throw new InvalidOperationException(type.FullName + " names a reset '" + mark.Method + "' it does not have");
            found.Add((mark.Order, type.FullName!, method.CreateDelegate<Action>()));
        }
        return [.. found];
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes().Where(t => !t.ContainsGenericParameters);
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is { ContainsGenericParameters: false })!;
        }
    }
}
