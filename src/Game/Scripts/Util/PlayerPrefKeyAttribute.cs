namespace Quillmoth;

public enum PlayerPrefKeyType
{
    Int32 = 0,
    String = 1,
    Boolean = 2,
    Single = 3,
}

/// <summary>Marks a constant as a preference key of the given value type.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class PlayerPrefKeyAttribute(PlayerPrefKeyType type, bool readOnly = false) : Attribute
{
    public PlayerPrefKeyType Type { get; } = type;
    public bool ReadOnly { get; } = readOnly;
}

/// <summary>A home for preference-key constants.</summary>
public class PlayerPrefKeys
{
}
