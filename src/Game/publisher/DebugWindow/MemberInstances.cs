/*
 * Pairs a descriptor with the object it applies to, so that one value is enough to read, write or
 * call a member. MemberInstanceUtilities.Create picks the wrapper from the descriptor's kind, and
 * its Invoke, GetValue and SetValue pass the stored instance back to the descriptor. Reads and
 * writes gain their exception handling here, as the field and property descriptors let
 * reflection's exceptions through.
 */
using System.Reflection;

namespace Quillmoth.DebugWindow;

/// <summary>A described member bound to the object it belongs to (null for static members).</summary>
public interface IMemberInstance
{
    IMemberDescriptor MemberDescriptor { get; }
    object? Instance { get; }
}

public interface IFieldInstance : IMemberInstance
{
    IFieldDescriptor FieldDescriptor { get; }
}

public interface IMethodInstance : IMemberInstance
{
    IMethodDescriptor MethodDescriptor { get; }
}

/// <summary>What a value input shows and edits.</summary>
public interface IValueModel : IHasDebugModifiers
{
    bool IsReadOnly { get; }
    Type ValueType { get; }
    object? GetValue();
}

public sealed class FieldInstance(IFieldDescriptor descriptor, object? instance) : IFieldInstance
{
    public IFieldDescriptor FieldDescriptor { get; } = descriptor;
    public IMemberDescriptor MemberDescriptor => FieldDescriptor;
    public object? Instance { get; } = instance;
}

public sealed class MethodInstance(IMethodDescriptor descriptor, object? instance) : IMethodInstance
{
    public IMethodDescriptor MethodDescriptor { get; } = descriptor;
    public IMemberDescriptor MemberDescriptor => MethodDescriptor;
    public object? Instance { get; } = instance;
}

public static class MemberInstanceUtilities
{
    /// <summary>
    /// A property also becomes a FieldInstance, because PropertyDescriptor implements
    /// IFieldDescriptor. A descriptor of neither kind gives null.
    /// </summary>
    public static IMemberInstance? Create(IMemberDescriptor descriptor, object? instance) => descriptor switch
    {
        IMethodDescriptor method => new MethodInstance(method, instance),
        IFieldDescriptor field => new FieldInstance(field, instance),
        _ => null,
    };

    /// <summary>
    /// No catch is needed for what the method throws, since MethodDescriptor.Invoke already logs
    /// that and returns null.
    /// </summary>
    public static object? Invoke(IMethodInstance member, object?[]? parameters) => member.MethodDescriptor.Invoke(parameters, member.Instance);

    /// <summary>Reads the value; a getter that throws is logged and reads as null.</summary>
    public static object? GetValue(IFieldInstance member)
    {
        try
        {
            // Null can mean a stored null, a missing instance or a failed read; only the log tells
            // them apart.
            return member.FieldDescriptor.GetValue(member.Instance);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException or NotSupportedException or FieldAccessException)
        {
            // A throwing getter arrives wrapped by reflection, so the inner exception is logged as
            // the real cause.
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Tinker.Log.Error("Reading " + member.MemberDescriptor.Name + " failed: " + cause.GetType().Name + ": " + cause.Message);
            return null;
        }
    }

    /// <summary>Writes the value; a setter that throws is logged, not passed on to the field that typed it.</summary>
    public static void SetValue(IFieldInstance member, object? value)
    {
        try
        {
            // The caller is not told whether the write took place: a value of the wrong type is
            // logged and refused by the descriptor without an exception. Reading the value again
            // shows what the member now holds.
            member.FieldDescriptor.SetValue(value, member.Instance);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException or NotSupportedException or FieldAccessException)
        {
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Tinker.Log.Error("Setting " + member.MemberDescriptor.Name + " failed: " + cause.GetType().Name + ": " + cause.Message);
        }
    }
}
