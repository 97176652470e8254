namespace Tinker;

/// <summary>
/// Keeps keyboard and gamepad navigation inside its object: from a selectable under it, the arrows only reach
/// other selectables under it (an overlay over screens that have their own buttons). Navigation from outside
/// is not limited.
/// </summary>
public sealed class NavigationScope : Component
{
    /// <summary>The nearest enabled scope at or above the object, or null.</summary>
    public static NavigationScope? Of(SceneObject start)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<NavigationScope>() is { Enabled: true } scope) return scope;
        return null;
    }
}
