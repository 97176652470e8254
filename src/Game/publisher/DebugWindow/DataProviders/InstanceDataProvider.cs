/*
 * Lists the members of a single object without needing markers on them. The constructor settles
 * the object and the type through which it is viewed, and GetMembers builds member instances bound
 * to that object, split into fields and methods.
 */
namespace Quillmoth.DebugWindow.DataProviders;

/// <summary>Every member of one chosen object, marked or not: its own tab.</summary>
public class InstanceDataProvider : IDataProvider, IMemberCollectionProvider
{
    /// <summary>The marker of every member such a tab lists.</summary>
    public sealed class InstanceDebugInfo : IDebugInfo
    {
        public static readonly InstanceDebugInfo Tag = new();

        InstanceDebugInfo() { }
    }

    public InstanceDataProvider(object instance, Type? instanceTypeMask, string? name)
    {
        ArgumentNullException.ThrowIfNull(instance);
        // A base type or interface given here narrows the listing to what that type shows; without
        // one the object's runtime type is used.
        var type = instanceTypeMask ?? instance.GetType();
        if (!type.IsInstanceOfType(instance))
            throw new ArgumentException(string.Format("{0} must inherit from {1}!", instance.GetType(), type.Name), nameof(instanceTypeMask));
        Instance = instance;
        InstanceType = type;
        // The default title names the runtime type even when a narrower type is viewed.
        Title = name ?? instance.GetType().Name;
    }

    public string Title { get; }
    public object Instance { get; }
    public Type InstanceType { get; }

    public virtual IReadOnlyList<IMemberCategoryGroup> GetMembers()
    {
        var fields = new List<IMemberInstance>();
        var methods = new List<IMemberInstance>();
        foreach (var descriptor in MemberDescriptorUtilities.GetDynamicDebugMembers(InstanceType, DebugAttributeUtils.InstanceBindingFlags, InstanceDebugInfo.Tag))
        {
            var member = MemberInstanceUtilities.Create(descriptor, Instance);
            // Whatever is not a method goes under "Fields", and descriptors that yield no member
            // are left out.
            if (member is IMethodInstance) methods.Add(member);
            else if (member != null) fields.Add(member);
        }
        var groups = new List<IMemberCategoryGroup>();
        // A group without members is not added, so the result may be empty.
        if (fields.Count > 0) groups.Add(new MemberGroup("Fields", fields));
        if (methods.Count > 0) groups.Add(new MemberGroup("Methods", methods));
        return groups;
    }
}
