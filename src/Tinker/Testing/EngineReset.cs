namespace Tinker.Testing;

/// <summary>Puts every process-wide engine state back to a fresh start, for tests.</summary>
public static class EngineReset
{
    public static void ResetAll()
    {
        // Destroy with hooks first, so components clear whatever static references they hold.
        Scenes.DestroyEverything();
        Runtime.Reset();
        Routines.Reset();
        RoutineHost.Reset();
        Scenes.Reset();
        SceneCatalog.Reset();
        TemplateRegistry.Reset();
        Resources.Reset();
        Clock.Reset();
        Input.Reset();
        Screen.Reset();
        MeshRenderer.Reset();
        Camera.Reset();
        Canvas.Reset();
        EventSystem.Reset();
        UIToolkit.Reset();
        Light.Reset();
        RenderSettings.Reset();
        ShaderGlobals.Reset();
        RenderCollector.Reset();
        Host.PhysicsSimulation = Physics.Simulate;
        Host.Animation = AnimationSystem.Advance;
        AnimationSystem.Reset();
        Tween.Reset();
        AudioEngine.Reset();
        ParticleSystem.ResetQuality();
        Log.ResetListeners();
        // The thread that resets is the one the test drives the engine from.
        Log.MarkMainThread();
        KeyValueStore.Reset();
        AppInfo.Reset();
        Rng.Seed(12345);
        Network.Reset();
        Installation.Reset();
        AppLinks.Reset();
        Localisation.Reset();
        Application.Reset();
        foreach (var extra in Extra) extra();
    }

    /// <summary>Resets that other assemblies add for their own process-wide state.</summary>
    public static readonly List<Action> Extra = new();
}
