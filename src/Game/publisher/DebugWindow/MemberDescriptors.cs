/*
 * Finds members of a type by reflection and wraps each in a descriptor through which it can be
 * read, written or called. GetDebugMemberDescriptors takes the marked members and
 * GetDynamicDebugMembers takes them without markers; both build descriptors through the same two
 * Create methods. A descriptor holds no target object: the instance comes in with each call, and a
 * null instance for a non-static member logs an error instead of throwing. MethodDescriptor logs
 * what a called method throws, while exceptions from getters and setters leave the descriptor and
 * are caught in MemberInstanceUtilities.
 */
using System.Reflection;
using Tinker;

namespace Quillmoth.DebugWindow;

public interface IMemberDescriptor : IHasDebugModifiers
{
    string Name { get; }
    IDebugInfo DebugInfo { get; }
    bool IsStatic { get; }
}

/// <summary>
/// Implemented for fields and properties alike, so callers need not tell them apart. The instance
/// may be null for static members only.
/// </summary>
public interface IFieldDescriptor : IMemberDescriptor
{
    Type ValueType { get; }
    bool IsReadOnly { get; }
    object? GetValue(object? instance);
    void SetValue(object? value, object? instance);
}

public interface IMethodDescriptor : IMemberDescriptor
{
    object? Invoke(object?[]? parameters, object? instance);
    ParameterInfo[] GetParameters();
}

/// <summary>A member marked for the debug window, with its marker and modifiers.</summary>
public abstract class MemberDescriptor(MemberInfo member, IDebugInfo debugInfo, IReadOnlyList<IDebugModifier>? modifiers, bool isStatic)
    : IMemberDescriptor
{
    public MemberInfo MemberInfo { get; } = member;
    public virtual string Name => MemberInfo.Name;
    public virtual IDebugInfo DebugInfo { get; } = debugInfo;
    public virtual bool IsStatic { get; } = isStatic;
    /// <summary>
    /// A missing list becomes an empty one, so a member without modifiers can be searched like any
    /// other.
    /// </summary>
    public virtual IReadOnlyList<IDebugModifier> Modifiers { get; } = modifiers ?? [];
}

public sealed class FieldDescriptor(FieldInfo field, IDebugInfo debugInfo, IReadOnlyList<IDebugModifier>? modifiers)
    : MemberDescriptor(field, debugInfo, modifiers, field.IsStatic), IFieldDescriptor
{
    public FieldInfo FieldInfo { get; } = field;
    public Type ValueType => FieldInfo.FieldType;
    public bool IsReadOnly => false;

    public object? GetValue(object? instance)
    {
        if (instance == null && !IsStatic)
        {
            Log.Error("Attempted to get non-static field " + Name + " without an object instance");
            return null;
        }
        return FieldInfo.GetValue(instance);
    }

    public void SetValue(object? value, object? instance)
    {
        if (instance == null && !IsStatic)
        {
            Log.Error("Attempted to set non-static field " + Name + " without an object instance");
            return;
        }
        // Reflection would throw on a value of the wrong type; checking first logs the mismatch
        // and leaves the field as it was.
        if (!MemberDescriptorUtilities.CanSetWith(ValueType, value)) return;
        FieldInfo.SetValue(instance, value);
    }
}

/// <summary>
/// Reflection keeps the static flag on the accessors, not on the property, so it is read from the
/// getter, or from the setter when there is no getter.
/// </summary>
public sealed class PropertyDescriptor(PropertyInfo property, IDebugInfo debugInfo, IReadOnlyList<IDebugModifier>? modifiers)
    : MemberDescriptor(property, debugInfo, modifiers, property.GetMethod?.IsStatic ?? property.SetMethod?.IsStatic ?? false), IFieldDescriptor
{
    public PropertyInfo PropertyInfo { get; } = property;
    public Type ValueType => PropertyInfo.PropertyType;
    /// <summary>
    /// SetMethod also returns non-public accessors, so a property with a private setter counts as
    /// writable; one with no setter, such as int P =&gt; 3, is read-only.
    /// </summary>
    public bool IsReadOnly => PropertyInfo.SetMethod == null;

    public object? GetValue(object? instance)
    {
        if (PropertyInfo.GetMethod == null)
        {
            Log.Error("Attempted to set read non-readable property " + Name);
            return null;
        }
        if (instance == null && !IsStatic)
        {
            Log.Error("Attempted to get non-static property " + Name + " without an object instance");
            return null;
        }
        return PropertyInfo.GetValue(instance);
    }

    public void SetValue(object? value, object? instance)
    {
        // This test comes before the instance test, so a read-only property reports that reason
        // even when the instance is missing too.
        if (IsReadOnly)
        {
            Log.Error("Attempted to set read only property " + Name);
            return;
        }
        if (instance == null && !IsStatic)
        {
            Log.Error("Attempted to set non-static property " + Name + " without an object instance");
            return;
        }
        if (!MemberDescriptorUtilities.CanSetWith(ValueType, value)) return;
        PropertyInfo.SetValue(instance, value);
    }
}

public sealed class MethodDescriptor(MethodInfo method, IDebugInfo debugInfo, IReadOnlyList<IDebugModifier>? modifiers)
    : MemberDescriptor(method, debugInfo, modifiers, method.IsStatic), IMethodDescriptor
{
    public MethodInfo MethodInfo { get; } = method;

    public ParameterInfo[] GetParameters() => MethodInfo.GetParameters();

    /// <summary>
    /// Calls the method; arguments not given take the parameter's declared default (or the type's), and a method
    /// that throws is logged rather than passed on to the button that called it.
    /// </summary>
    public object? Invoke(object?[]? parameters, object? instance)
    {
        if (instance == null && !IsStatic)
        {
            Log.Error("Attempted to Invoke non-static method " + Name + " without an object instance");
            return null;
        }
        var declared = GetParameters();
        // Reflection wants exactly as many arguments as the method declares, so the array is sized
        // from the declaration. For (int a, int b = 5) called with [1] it becomes [1, 5]; given
        // arguments beyond the declared count are ignored.
        var arguments = new object?[declared.Length];
        for (int i = 0; i < declared.Length; i++)
            arguments[i] = parameters != null && i < parameters.Length ? parameters[i] : DefaultFor(declared[i]);
        try
        {
            return MethodInfo.Invoke(instance, arguments);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or TargetParameterCountException)
        {
            // Reflection wraps what the method itself threw in a TargetInvocationException, whose
            // own message says nothing of the cause, so the inner exception is logged. A wrong
            // argument type fails before the call and arrives unwrapped.
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Log.Error("Calling " + Name + " failed: " + cause.GetType().Name + ": " + cause.Message);
            return null;
        }
    }

    /// <summary>The declared default, or the type's own default where there is none.</summary>
    public static object? DefaultFor(ParameterInfo parameter)
    {
        // DBNull is reflection's sign for "no default value", so it must not be passed on as an
        // argument.
        if (parameter.HasDefaultValue && parameter.DefaultValue is not DBNull) return parameter.DefaultValue;
        var type = parameter.ParameterType;
        // An int gets 0 and a string gets null. By-ref-like structs such as Span<T> cannot be
        // boxed into an object, so they get null instead of an attempt to create one.
        return type.IsValueType && !type.IsByRefLike ? Activator.CreateInstance(type) : null;
    }
}

public static class MemberDescriptorUtilities
{
    /// <summary>
    /// Non-public members are included, so a private field can be marked too. GetMembers does not
    /// return a base type's private members for a derived type; those need a call on the base type
    /// itself.
    /// </summary>
    public const BindingFlags InstanceBindingFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Without FlattenHierarchy, the static members of a base type are not returned for a derived
    /// type.
    /// </summary>
    public const BindingFlags StaticBindingFlags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// A custom name is used exactly as given; otherwise the code name is split into words, so
    /// maxSpeed shows as "Max Speed".
    /// </summary>
    public static string GetUserFacingName(IMemberDescriptor descriptor) =>
        descriptor.TryGetModifier<ICustomName>(out var custom) && custom != null ? custom.Name : StringParser.PretifyCamelCase(descriptor.Name);

    /// <summary>
    /// Decides whether a write may go on, and logs the reason when it may not. Null passes for
    /// reference types and Nullable&lt;T&gt;. Other values must already be of the target type, with
    /// no numeric conversion: a boxed int is refused for a float field.
    /// </summary>
    public static bool CanSetWith(Type targetType, object? value)
    {
        if (value == null)
        {
            if (!targetType.IsValueType || Nullable.GetUnderlyingType(targetType) != null) return true;
            Log.Error("Cannot set value type " + targetType.Name + " to null.");
            return false;
        }
        if (targetType.IsInstanceOfType(value)) return true;
        Log.Error("Cannot convert from " + value.GetType().Name + " to " + targetType.Name);
        return false;
    }

    /// <summary>The type's marked members of the selection, in declaration order; a later marker replaces an earlier one.</summary>
    public static IMemberDescriptor[] GetDebugMemberDescriptors(Type type, BindingFlags flags)
    {
        var result = new List<IMemberDescriptor>();
        foreach (var member in type.GetMembers(flags))
        {
            IDebugInfo? info = null;
            List<IDebugModifier>? modifiers = null;
            foreach (var attribute in member.GetCustomAttributes(true))
            {
                if (attribute is IDebugInfo debugInfo) info = debugInfo;
                // The list is made on the first modifier only; it stays null for members without
                // any, which the descriptor turns into an empty list.
                if (attribute is IDebugModifier modifier) (modifiers ??= new()).Add(modifier);
            }
            // The marker alone decides: a member that has only modifiers, such as a custom name,
            // is left out.
            if (info == null) continue;
            // CreateMethodDescriptor returns null for anything that is not a callable method, and
            // the second call then tries it as a field or property. Where both return null, as for
            // an indexer or an open generic method, the member is dropped.
            var descriptor = CreateMethodDescriptor(member, info, modifiers) ?? CreateValueDescriptor(member, info, modifiers);
            if (descriptor != null) result.Add(descriptor);
        }
        return [.. result];
    }

    /// <summary>
    /// Every member of the selection without looking for markers, for showing one object whole: all fields,
    /// properties and methods except obsolete, compiler-made and generic ones, each with the given marker.
    /// </summary>
    public static IMemberDescriptor[] GetDynamicDebugMembers(Type type, BindingFlags flags, IDebugInfo debugInfo)
    {
        var result = new List<IMemberDescriptor>();
        foreach (var member in type.GetMembers(flags))
        {
            if (member.IsDefined(typeof(ObsoleteAttribute), true)) continue;
            // Accessors such as get_Name are special names, so a property appears once and not
            // again as methods. The backing field of an auto-property is caught by its
            // compiler-generated mark. Constructors, events and nested types fall to the last case
            // and are skipped.
            bool special = member switch
            {
                FieldInfo f => f.IsSpecialName || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false),
                PropertyInfo p => p.IsSpecialName,
                MethodInfo m => m.IsSpecialName,
                _ => true,
            };
            if (special) continue;
            // All these members share one marker object and have no modifiers, so their shown
            // names come from their code names.
            var descriptor = CreateMethodDescriptor(member, debugInfo, null) ?? CreateValueDescriptor(member, debugInfo, null);
            if (descriptor != null) result.Add(descriptor);
        }
        return [.. result];
    }

    /// <summary>A method's descriptor, or null for other members and for methods with open generic parameters.</summary>
    public static IMemberDescriptor? CreateMethodDescriptor(MemberInfo member, IDebugInfo debugInfo, IReadOnlyList<IDebugModifier>? modifiers) =>
        member is MethodInfo { ContainsGenericParameters: false } method ? new MethodDescriptor(method, debugInfo, modifiers) : null;

    /// <summary>A field's or property's descriptor, or null for other members; indexers cannot be shown as one value.</summary>
    public static IMemberDescriptor? CreateValueDescriptor(MemberInfo member, IDebugInfo debugInfo, IReadOnlyList<IDebugModifier>? modifiers) => member switch
    {
        PropertyInfo property when property.GetIndexParameters().Length == 0 => new PropertyDescriptor(property, debugInfo, modifiers),
        FieldInfo field => new FieldDescriptor(field, debugInfo, modifiers),
        _ => null,
    };
}
