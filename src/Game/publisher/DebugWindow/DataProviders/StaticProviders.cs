/*
 * Turns the attribute map's static members for marker T into one group per declaring entry, titled
 * with the type's name. Subclasses only choose the marker and the tab's title.
 */
namespace Quillmoth.DebugWindow.DataProviders;

/// <summary>The static members carrying one marker, one group per type, in the map's order.</summary>
public abstract class StaticClassMemberProviderBase<T> : IDataProvider, IMemberCollectionProvider where T : IDebugInfo
{
    IReadOnlyDictionary<Type, IReadOnlyList<IMemberInstance>>? staticDebugMembers;

    public abstract string Title { get; }

    public virtual IReadOnlyList<IMemberCategoryGroup> GetMembers()
    {
        // Looked up once and kept, the empty fallback included. The groups are new on each call
        // but hold the same member instances.
        staticDebugMembers ??= DebugService.Instance?.AttributeMapping.GetStaticMembersForAttribute<T>(null)
                               ?? new Dictionary<Type, IReadOnlyList<IMemberInstance>>();
        var groups = new List<IMemberCategoryGroup>();
        foreach (var (type, members) in staticDebugMembers)
            if (members.Count > 0) groups.Add(new MemberGroup(type.Name, members));
        return groups;
    }
}

public class StaticDebugMemberProvider : StaticClassMemberProviderBase<ShowInDebugWindowAttribute>
{
    public override string Title => "Static Items";
}
