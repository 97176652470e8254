namespace Quillmoth.Core;

/// <summary>
/// The rendering quality levels the game runs at (Low, Medium, High by index). The desktop renderer
/// has one fixed pipeline, so a level only changes what the game itself chooses to draw; anything that
/// depends on the level listens for <see cref="LevelChanged"/> or reads <see cref="Level"/>.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2700)]
public static class QualitySettings
{
    public static readonly string[] Names = ["Low", "Medium", "High"];

    /// <summary>Share of the authored particle counts that effects emit at each level.</summary>
    static readonly float[] particleScales = [0f, 0.5f, 1f];

    /// <summary>
    /// Samples per pixel of the window at each level. Multisampling is set when the window opens, so a level
    /// reached during a session takes effect at the next start. Under software drawing it costs about as
    /// much as the rest of the frame, so only the top level has it.
    /// </summary>
    static readonly int[] antiAliasing = [0, 0, 4];

    public static int Level { get; private set; } = Names.Length - 1;

    /// <summary>Samples per pixel for a level (0 or 1: no multisampling).</summary>
    public static int AntiAliasingAt(int level) => antiAliasing[Math.Clamp(level, 0, Names.Length - 1)];

    public static float ParticleScale => particleScales[Level];

    /// <summary>The name of the project-wide render pipeline; null for the built-in one.</summary>
    public static string? DefaultRenderPipeline { get; set; }

    /// <summary>Per-level pipeline overrides; null where a level has none.</summary>
    public static readonly string?[] RenderPipelineOverrides = new string?[3];

    public static string? CurrentRenderPipelineOverride => RenderPipelineOverrides[Level];

    /// <summary>The pipeline in use: the level's override when there is one, else the default.</summary>
    public static string? ActiveRenderPipeline => CurrentRenderPipelineOverride ?? DefaultRenderPipeline;

    /// <summary>Raised with the new level whenever it changes.</summary>
    public static event Action<int>? LevelChanged;

    /// <summary>Switches to a level, clamped to the known ones.</summary>
    public static void SetQualityLevel(int index)
    {
        index = Math.Clamp(index, 0, Names.Length - 1);
        bool changed = index != Level;
        Level = index;
        // Every effect follows the level, however the game starts it.
        Tinker.ParticleSystem.QualityScale = ParticleScale;
        if (changed) LevelChanged?.Invoke(index);
    }

    internal static void Reset()
    {
        Level = Names.Length - 1;
        Tinker.ParticleSystem.QualityScale = 1f;
        DefaultRenderPipeline = null;
        Array.Clear(RenderPipelineOverrides);
        LevelChanged = null;
    }
}
