/*
 * Passes debug members from providers to their readers: a collection provider returns titled
 * groups, each holding its member instances.
 */
namespace Quillmoth.DebugWindow.DataProviders;

public interface IDataProvider
{
    string Title { get; }
}

public interface IMemberCollectionProvider
{
    IReadOnlyList<IMemberCategoryGroup> GetMembers();
}

public interface IMemberCategoryGroup
{
    string Title { get; }
    IReadOnlyList<IMemberInstance> MemberInstances { get; }
}

/// <summary>
/// Keeps the given list itself, so later changes to that list show in the group.
/// </summary>
public class MemberGroup(string title, IReadOnlyList<IMemberInstance> memberInstances) : IMemberCategoryGroup
{
    public virtual string Title { get; } = title;
    public virtual IReadOnlyList<IMemberInstance> MemberInstances { get; } = memberInstances;
}
