namespace Tinker;

/// <summary>Game and real time, advanced once per frame by the host.</summary>
[ResetsStaticState(nameof(Reset), Order = 80)]
public static class Clock
{
    /// <summary>No frame advances game time by more than this, so a stall never tunnels the simulation.</summary>
    public const float MaximumDelta = 1f / 3f;

    static float scale = 1f;
    static float delta;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float Delta => InPhysicsStep ? FixedDelta : delta;
    public static float UnscaledDelta { get; private set; }
    public static float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public static double Time { get; private set; }
    public static double UnscaledTime { get; private set; }
    public static double RealTimeSinceStartup { get; private set; }
    public static double TimeSinceSceneLoad => Time - sceneLoadTime;
    public static long FrameCount { get; private set; }
    public static float FixedDelta { get; set; } = 1f / 60f;
    public static int TargetFrameRate { get; set; } = 60;
    public static bool InPhysicsStep { get; internal set; }

    static double sceneLoadTime;

    internal static void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDelta = unscaledDelta;
        RealTimeSinceStartup += unscaledDelta;
        UnscaledTime += unscaledDelta;
        delta = Math.Min(unscaledDelta, MaximumDelta) * scale;
        Time += delta;
    }

    internal static void MarkSceneLoaded() => sceneLoadTime = Time;

    internal static void Reset()
    {
        scale = 1f;
        delta = 0f;
        UnscaledDelta = 0f;
        Time = UnscaledTime = RealTimeSinceStartup = 0;
        FrameCount = 0;
        FixedDelta = 1f / 60f;
        TargetFrameRate = 60;
        InPhysicsStep = false;
        sceneLoadTime = 0;
    }
}
