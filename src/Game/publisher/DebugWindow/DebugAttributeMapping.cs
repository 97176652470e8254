/*
 * Finds marked members by reflection and answers lookups by marker type. The DebugAttributeMapping
 * constructor does the whole scan, filling one map for static members, one for instance
 * descriptors and an index from marker class to the types that use it. The two lookups share
 * Select, which goes from the index to one of the maps and filters it. Static members are
 * ready-made instances, while instance members stay descriptors until a provider binds them to an
 * object.
 */
using System.Reflection;

namespace Quillmoth.DebugWindow;

public interface IDebugAttributeMapping
{
    IReadOnlyDictionary<Type, IReadOnlyList<IMemberInstance>> GetStaticMembersForAttribute<T>(Type? typeImplements) where T : IDebugInfo;
    IReadOnlyDictionary<Type, IReadOnlyList<IMemberDescriptor>> GetInstanceDescriptorsForAttribute<T>(Type? typeImplements) where T : IDebugInfo;
}

public static class DebugAttributeUtils
{
    /// <summary>
    /// In BindingFlags, 52 is Instance (4) + Public (16) + NonPublic (32); the next value has
    /// Static (8) in place of Instance, and the last has both.
    /// </summary>
    public const BindingFlags InstanceBindingFlags = (BindingFlags)52;
    public const BindingFlags StaticBindingFlags = (BindingFlags)56;
    public const BindingFlags AllBindingFlags = (BindingFlags)60;

    /// <summary>The loaded modules that refer to the debug window's own, in load order, then its own.</summary>
    public static List<Assembly> GetValidAssemblies()
    {
        var own = typeof(DebugAttributeUtils).Assembly;
        var name = own.GetName().Name;
        var result = new List<Assembly>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // The own module is skipped here because it is added after the loop, which puts it
            // last.
            if (assembly == own || assembly.IsDynamic) continue;
            foreach (var reference in assembly.GetReferencedAssemblies())
                if (reference.Name == name)
                {
                    result.Add(assembly);
                    break;
                }
        }
        result.Add(own);
        return result;
    }

    /// <summary>Whether any member of the type carries a marker, read from the declarations without making attributes.</summary>
    public static bool HasDebugMembers(Type type)
    {
        MemberInfo[] members;
        try
        {
            // DeclaredOnly leaves inherited members out; HasMarkedMembersAnywhere covers them by
            // asking for each base type in turn.
            members = type.GetMembers(AllBindingFlags | BindingFlags.DeclaredOnly);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException)
        {
            // A type whose members cannot be loaded counts as unmarked, so it does not end the
            // scan.
            return false;
        }
        foreach (var member in members)
            foreach (var attribute in member.CustomAttributes)
                if (typeof(IDebugInfo).IsAssignableFrom(attribute.AttributeType))
                    return true;
        return false;
    }
}

/// <summary>Every marked member of the scanned modules, found once when the window is made.</summary>
public class DebugAttributeMapping : IDebugAttributeMapping
{
    readonly Dictionary<Type, IReadOnlyList<IMemberInstance>> staticTypeMapping = new();
    readonly Dictionary<Type, IReadOnlyList<IMemberDescriptor>> instanceMemberDescriptorMapping = new();
    /// <summary>
    /// Keyed by the marker's class. Its lists mix types with static and types with instance
    /// members, so a type found here may be missing from either map.
    /// </summary>
    readonly Dictionary<Type, List<Type>> attributeUsageMapping = new();

    public DebugAttributeMapping(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
            foreach (var type in TypesOf(assembly))
            {
                // This check spares unmarked types the work of building descriptors.
                if (!HasMarkedMembersAnywhere(type)) continue;
                var statics = new List<IMemberInstance>();
                foreach (var descriptor in MemberDescriptorUtilities.GetDebugMemberDescriptors(type, DebugAttributeUtils.StaticBindingFlags))
                    if (MemberInstanceUtilities.Create(descriptor, null) is { } member) statics.Add(member);
                if (statics.Count > 0) staticTypeMapping[type] = statics;
                // Must come after the static part: a static class is abstract to reflection, so an
                // earlier test would lose its members. Abstract types need no instance entry, as
                // no object has one as its exact type.
                if (type.IsAbstract) continue;
                var instance = MemberDescriptorUtilities.GetDebugMemberDescriptors(type, DebugAttributeUtils.InstanceBindingFlags);
                if (instance.Length > 0) instanceMemberDescriptorMapping[type] = instance;
            }
        // Static members are noted before instance ones, which settles the order in which Select
        // returns the types.
        foreach (var (type, members) in staticTypeMapping)
            foreach (var member in members) NoteUsage(member.MemberDescriptor.DebugInfo, type);
        foreach (var (type, descriptors) in instanceMemberDescriptorMapping)
            foreach (var descriptor in descriptors) NoteUsage(descriptor.DebugInfo, type);
    }

    // Inherited marked members count too, so a derived type is kept when a base type is.
    static bool HasMarkedMembersAnywhere(Type type)
    {
        // For a class D derived from a marked class B, D itself may declare nothing marked, but
        // the walk reaches B and D is kept.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (DebugAttributeUtils.HasDebugMembers(t)) return true;
        return false;
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // The exception still carries the types that did load, with null in place of the
            // others, so one missing dependency does not lose the whole module.
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }

    void NoteUsage(IDebugInfo info, Type type)
    {
        // The marker's exact class is the key, so a lookup by a base class or interface of the
        // marker finds nothing.
        var key = info.GetType();
        if (!attributeUsageMapping.TryGetValue(key, out var types)) attributeUsageMapping[key] = types = new List<Type>();
        // A type with several members under one marker is listed once.
        if (!types.Contains(type)) types.Add(type);
    }

    public virtual IReadOnlyDictionary<Type, IReadOnlyList<IMemberInstance>> GetStaticMembersForAttribute<T>(Type? typeImplements) where T : IDebugInfo =>
        Select<T, IMemberInstance>(staticTypeMapping, typeImplements, m => m.MemberDescriptor.DebugInfo);

    public virtual IReadOnlyDictionary<Type, IReadOnlyList<IMemberDescriptor>> GetInstanceDescriptorsForAttribute<T>(Type? typeImplements) where T : IDebugInfo =>
        Select<T, IMemberDescriptor>(instanceMemberDescriptorMapping, typeImplements, d => d.DebugInfo);

    IReadOnlyDictionary<Type, IReadOnlyList<TMember>> Select<T, TMember>(Dictionary<Type, IReadOnlyList<TMember>> mapping,
        Type? typeImplements, Func<TMember, IDebugInfo> infoOf)
    {
        var result = new Dictionary<Type, IReadOnlyList<TMember>>();
        // A marker that nothing uses gives an empty map, never null.
        if (!attributeUsageMapping.TryGetValue(typeof(T), out var types)) return result;
        foreach (var type in types)
        {
            // Null sets no limit; otherwise the type itself, its subclasses and its implementers
            // pass.
            if (typeImplements != null && !typeImplements.IsAssignableFrom(type)) continue;
            if (!mapping.TryGetValue(type, out var members)) continue;
            // A type may carry several kinds of marker, so its members are filtered again. With
            // two members under T and one under another marker, two are kept.
            var kept = members.Where(m => infoOf(m) is T).ToList();
            if (kept.Count > 0) result[type] = kept;
        }
        return result;
    }
}
