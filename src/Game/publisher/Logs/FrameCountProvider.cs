using Tinker;

namespace Quillmoth.LogUtilities;

/// <summary>Keeps the engine frame number where file loggers on worker threads can read it.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2080)]
public class FrameCountProvider : Component, IFrameCountProvider
{
    readonly object frameCountLock = new();
    int frameCount;

    public static IFrameCountProvider? Instance { get; private set; }

    /// <summary>Start hook, run once the code is loaded and before the first scene; the object survives scene loads.</summary>
    public static void Create()
    {
        var o = new SceneObject("FrameCountProvider");
        // Made before the first scene, it must outlive that scene's load to count anything at all.
        o.DontDestroyOnLoad();
        Instance = o.AddComponent<FrameCountProvider>();
    }

    public virtual int GetFrameCount()
    {
        lock (frameCountLock) return frameCount;
    }

    protected override void OnCreate() => Record();

    protected override void OnUpdate() => Record();

    void Record()
    {
        lock (frameCountLock) frameCount = (int)Clock.FrameCount;
    }

    internal static void Reset() => Instance = null;
}
