namespace Tinker.Testing;

/// <summary>Puts every process-wide engine state back to a fresh start, for tests.</summary>
[KeepsStaticState("the resets other assemblies add")]
public static class EngineReset
{
    public static void ResetAll()
    {
        // Destroy with hooks first, so components clear whatever static references they hold.
        Scenes.DestroyEverything();
        // Every holder of process-wide state registers its own reset; this finds them in every loaded assembly.
        StaticState.ResetAll();
        foreach (var extra in Extra) extra();
    }

    /// <summary>Resets that other assemblies add for their own process-wide state.</summary>
    public static readonly List<Action> Extra = new();
}
