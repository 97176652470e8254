/*
 * Defines the markers that put a field, property or method into the debug window, and the
 * modifiers that change how it is shown. GetDebugMemberDescriptors sorts a member's attributes by
 * the interfaces IDebugInfo and IDebugModifier. Code that needs a modifier then asks
 * TryGetModifier for a capability such as ICustomName, not for an attribute class.
 */
namespace Quillmoth.DebugWindow;

/// <summary>Puts a member into the debug window.</summary>
public interface IDebugInfo { }

/// <summary>Changes how a member is shown in the debug window.</summary>
public interface IDebugModifier { }

public interface ICustomName
{
    string Name { get; }
}

public interface IPeriodicUpdate
{
    float PeriodSeconds { get; }
}

public interface IHasDebugModifiers
{
    IReadOnlyList<IDebugModifier> Modifiers { get; }
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public sealed class ShowInDebugWindowAttribute : Attribute, IDebugInfo { }

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public sealed class AppInfoAttribute : Attribute, IDebugInfo { }

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public sealed class CustomNameAttribute(string name) : Attribute, IDebugModifier, ICustomName
{
    public string Name { get; } = name;
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public sealed class UpdateEveryAttribute(float periodSeconds) : Attribute, IDebugModifier, IPeriodicUpdate
{
    public float PeriodSeconds { get; } = periodSeconds;
}

public static class DebugModifierExtensions
{
    /// <summary>The first modifier of the kind, in list order.</summary>
    public static bool TryGetModifier<T>(this IHasDebugModifiers target, out T? modifier)
    {
        // A null list counts as empty. The match is by type, so asking for ICustomName finds a
        // CustomNameAttribute without naming that class.
        if (target.Modifiers != null)
            foreach (var m in target.Modifiers)
                if (m is T found)
                {
                    modifier = found;
                    return true;
                }
        // Without a match the caller gets false and T's default, which is null for an interface.
        modifier = default;
        return false;
    }
}
