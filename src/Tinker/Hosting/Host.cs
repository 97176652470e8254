using System.Diagnostics;

namespace Tinker;

/// <summary>
/// Runs the frame loop: start hooks, the first scene, then frames in the engine's fixed order.
/// </summary>
[ResetsStaticState(nameof(ResetHooks), Order = 200)]
public abstract class Host
{
    readonly RenderFrame renderFrame = new();
    readonly Stopwatch watch = new();
    double lastLogicMs, lastDrawMs;
    float physicsAccumulator;
    bool lastFocused = true;
    bool quitting;

    protected Host(StartHooks? hooks = null)
    {
        Hooks = hooks ?? new StartHooks();
        Log.MarkMainThread();
    }

    public StartHooks Hooks { get; }
    public FrameStats? Stats { get; set; }

    /// <summary>Signals that end the program; a received one quits at the end of the frame.</summary>
    public QuitSignals? Signals { get; set; }
    public RenderFrame LastFrame => renderFrame;

    /// <summary>Physics simulation run after each fixed step's components (bodies, contacts).</summary>
    public static Action<float>? PhysicsSimulation { get; set; } = Physics.Simulate;

    /// <summary>Animators and tweens, advanced after routines and before late updates.</summary>
    public static Action? Animation { get; set; } = AnimationSystem.Advance;

    /// <summary>Puts back the engine's own physics and animation steps that a test may have replaced.</summary>
    internal static void ResetHooks()
    {
        PhysicsSimulation = Physics.Simulate;
        Animation = AnimationSystem.Advance;
    }

    /// <summary>Runs the start hooks around the first scene's load.</summary>
    public void Boot(string? firstScene)
    {
        Hooks.Run(LoadMoment.AfterAssembliesLoaded);
        Hooks.Run(LoadMoment.BeforeFirstScene);
        if (firstScene != null) Scenes.LoadNow(firstScene);
        Hooks.Run(LoadMoment.AfterFirstScene);
    }

    /// <summary>One frame in the engine's order.</summary>
    public void RunFrame(float unscaledDelta)
    {
        watch.Restart();
        Clock.BeginFrame(unscaledDelta);

        // 1. Input and focus.
        Input.Poll();
        if (Input.Focused != lastFocused)
        {
            lastFocused = Input.Focused;
            bool focused = lastFocused;
            Runtime.Broadcast(c => c.OnFocusChanged(focused));
        }

        // 2. Start hooks of newly active components.
        Runtime.RunStarts();

        // 3. Fixed steps.
        physicsAccumulator += Clock.Delta;
        int steps = 0;
        while (physicsAccumulator >= Clock.FixedDelta && Clock.FixedDelta > 0f && steps < 8)
        {
            physicsAccumulator -= Clock.FixedDelta;
            steps++;
            Clock.InPhysicsStep = true;
            try
            {
                Runtime.RunPhysicsSteps();
                RunSafely(PhysicsSimulation, Clock.FixedDelta);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
            Routines.ResumeFixedStep();
        }
        if (steps == 8) physicsAccumulator = 0f;

        // 4. Update.
        Runtime.RunUpdates();

        // 5. Routines.
        Routines.ResumeUpdate();

        // 6. Animation, then late update.
        if (Animation != null)
        {
            try { Animation(); }
            catch (Exception e) { Log.Exception(e); }
        }
        Runtime.RunLateUpdates();
        double logicMs = watch.Elapsed.TotalMilliseconds;

        // 7. Draw.
        var drawStart = watch.Elapsed.TotalMilliseconds;
        if (WantsDrawing)
        {
            RenderCollector.Collect(renderFrame);
            Draw(renderFrame);
        }
        double drawMs = watch.Elapsed.TotalMilliseconds - drawStart;

        // 8. End of frame.
        Routines.ResumeEndOfFrame();
        Runtime.RunDestroys();
        Scenes.RunPendingLoad();
        lastLogicMs = logicMs;
        lastDrawMs = drawMs;
        if (!PresentsFrames) Stats?.Add(watch.Elapsed.TotalMilliseconds, logicMs, drawMs, 0, renderFrame.DrawCalls);
        Signals?.Poll();
        if (Application.QuitRequested) Quit();
    }

    /// <summary>
    /// True for hosts that show frames on a screen: they record each frame's figures themselves once it has
    /// been presented, so that the swap and the wait for the display count too.
    /// </summary>
    protected virtual bool PresentsFrames => false;

    /// <summary>For hosts that present: records the frame just shown, which took <paramref name="frameMs"/> in all.</summary>
    protected void RecordPresented(double frameMs, double presentMs) =>
        Stats?.Add(frameMs, lastLogicMs, lastDrawMs, presentMs, renderFrame.DrawCalls);

    static void RunSafely(Action<float>? action, float dt)
    {
        if (action == null) return;
        try { action(dt); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>False for hosts that never draw, so collection is skipped.</summary>
    protected virtual bool WantsDrawing => false;

    protected virtual void Draw(RenderFrame frame) { }

    /// <summary>True once <see cref="Quit"/> has run; the host runs no more frames.</summary>
    public bool HasQuit => quitting;

    /// <summary>A clean quit: quit hooks, then the preference store is saved.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        Runtime.Broadcast(static c => c.OnQuit());
        KeyValueStore.SaveOnQuit();
    }
}

/// <summary>A host without window or sound, driven by a manual clock: tests, benchmarks, --headless.</summary>
public sealed class HeadlessHost(StartHooks? hooks = null, bool collectDrawing = false) : Host(hooks)
{
    protected override bool WantsDrawing => collectDrawing;

    /// <summary>Runs frames of a fixed length (default 1/60 s).</summary>
    public void RunFrames(int count, float delta = 1f / 60f)
    {
        for (int i = 0; i < count && !HasQuit; i++) RunFrame(delta);
    }

    /// <summary>Runs frames until a condition holds or the limit is reached; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames && !HasQuit; i++)
        {
            if (condition()) return true;
            RunFrame(delta);
        }
        return condition();
    }

    /// <summary>Runs frames covering a span of unscaled seconds.</summary>
    public void RunSeconds(float seconds, float delta = 1f / 60f) => RunFrames((int)MathF.Ceiling(seconds / delta - 1e-4f), delta);
}
