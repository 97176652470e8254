using Tinker.Testing;

namespace Tinker;

/// <summary>
/// Puts physics state back to a fresh start with the rest of the engine. Every holder of physics state calls
/// <see cref="EnsureRegistered"/> from its static constructor, so the reset is in place before any state exists.
/// </summary>
internal static class PhysicsReset
{
    static bool registered;

    internal static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        EngineReset.Extra.Add(ResetAll);
    }

    static void ResetAll()
    {
        Physics.Reset();
        Layers.Reset();
    }
}
