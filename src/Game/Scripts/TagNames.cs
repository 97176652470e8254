/// <summary>The object tags the game sets on its templates and tests against, in one place.</summary>
public static class TagNames
{
    /// <summary>The van: driving over its roof counts for a challenge.</summary>
    public const string VAN = "Van";

    /// <summary>The scooter: jumping over it scores points.</summary>
    public const string SCOOTER = "Scooter";

    /// <summary>The bus: driving over its roof counts for a challenge.</summary>
    public const string BUS = "Bus";
}
