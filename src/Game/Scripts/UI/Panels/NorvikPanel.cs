using Ospreyvale;

/// <summary>The challenge character's panel; its content is authored in the template.</summary>
public sealed class NorvikPanel : Panel
{
}
