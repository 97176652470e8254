/*
 * Lists marked members of live scene components. The marked types come from the attribute map and
 * are kept, whereas the components are searched for on each GetMembers call. That method first
 * collects the matching components by owning object, then walks each object's own component list
 * to build one group per component.
 */
using Tinker;

namespace Quillmoth.DebugWindow.DataProviders;

/// <summary>One scene component's marked members, titled with its object and type.</summary>
public class SceneComponentCategoryGroup(SceneObject sceneObject, Component component) : IMemberCategoryGroup
{
    readonly List<IMemberInstance> memberInstances = new();

    public virtual string Title { get; } = sceneObject.Name + " [" + component.GetType().Name + "]";
    public virtual IReadOnlyList<IMemberInstance> MemberInstances => memberInstances;

    public void AddMember(IMemberInstance member) => memberInstances.Add(member);
}

/// <summary>The marked instance members of every component in the loaded scenes, looked up afresh each time.</summary>
public abstract class SceneMemberProviderBase<T> : IDataProvider, IMemberCollectionProvider where T : IDebugInfo
{
    /// <summary>
    /// Filled on first use and kept for the provider's lifetime, including the empty map used when
    /// there is no debug service.
    /// </summary>
    IReadOnlyDictionary<Type, IReadOnlyList<IMemberDescriptor>>? componentInstanceDebugMembers;

    public abstract string Title { get; }

    protected IReadOnlyDictionary<Type, IReadOnlyList<IMemberDescriptor>> ComponentInstanceDescriptors =>
        componentInstanceDebugMembers ??= DebugService.Instance?.AttributeMapping.GetInstanceDescriptorsForAttribute<T>(typeof(Component))
                                          ?? new Dictionary<Type, IReadOnlyList<IMemberDescriptor>>();

    public virtual IReadOnlyList<IMemberCategoryGroup> GetMembers()
    {
        var byObject = new Dictionary<SceneObject, List<Component>>();
        // Holds the objects in the order they were first found, since a dictionary promises no
        // order of its own.
        var order = new List<SceneObject>();
        if (ComponentInstanceDescriptors.Count == 0) return [];
        var all = Scenes.FindAll<Component>(includeInactive: true);
        foreach (var type in ComponentInstanceDescriptors.Keys)
        {
            // An open generic type has no instances, so no component could match it.
            if (type.IsGenericType) continue;
            foreach (var component in all)
            {
                if (!type.IsInstanceOfType(component) || !World.Live(component)) continue;
                if (!byObject.TryGetValue(component.Owner, out var list))
                {
                    byObject[component.Owner] = list = new List<Component>();
                    order.Add(component.Owner);
                }
                // A component matches the entry of its own type and those of its marked base
                // types, so it may come by more than once.
                if (!list.Contains(component)) list.Add(component);
            }
        }
        var groups = new List<IMemberCategoryGroup>();
        foreach (var owner in order)
        {
            // Within an object, the components in the object's own order.
            foreach (var component in owner.GetComponents<Component>())
            {
                if (!byObject[owner].Contains(component)) continue;
                // Looked up by the exact runtime type, so a component that also matched a base
                // type gets one group, with its own type's descriptors. These come from a map that
                // also keeps types whose marked members are inherited.
                if (!ComponentInstanceDescriptors.TryGetValue(component.GetType(), out var descriptors)) continue;
                var group = new SceneComponentCategoryGroup(owner, component);
                foreach (var descriptor in descriptors)
                    if (MemberInstanceUtilities.Create(descriptor, component) is { } member) group.AddMember(member);
                if (group.MemberInstances.Count > 0) groups.Add(group);
            }
        }
        return groups;
    }
}

public class SceneDebugMemberProvider : SceneMemberProviderBase<ShowInDebugWindowAttribute>
{
    public override string Title => "Scene Items";
}
