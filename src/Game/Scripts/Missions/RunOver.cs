using Tinker;

/// <summary>Marks an object of the mission layouts; it carries no behaviour of its own.</summary>
public sealed class RunOver : Component
{
}
