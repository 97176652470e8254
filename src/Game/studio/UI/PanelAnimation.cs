using Tinker;

namespace Ospreyvale;

/// <summary>
/// The usual open and close animation of a panel: its window pops in when shown and shrinks away on "Close",
/// with an optional backdrop fading in and out; the close clip ends by calling <see cref="Panel.HideComplete"/>.
/// It runs in real time, so panels over a paused run still animate.
/// </summary>
public static class PanelAnimation
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.18f;

    /// <param name="windowPath">The child that pops ("" for the panel itself).</param>
    /// <param name="backdropPath">A child image to fade, or null for none.</param>
    public static AnimatorController CreateController(string windowPath = "", string? backdropPath = null, float backdropAlpha = 0.6f)
    {
        var open = new AnimationClip("PanelOpen");
        BindScale(open, windowPath, new Curve(CurveMode.Smooth, new(0f, 0.85f), new(OpenSeconds * 0.6f, 1.04f), new(OpenSeconds, 1f)));
        var close = new AnimationClip("PanelClose");
        BindScale(close, windowPath, new Curve(CurveMode.Smooth, new(0f, 1f), new(CloseSeconds, 0.85f)));
        if (backdropPath != null)
        {
            open.Bind(backdropPath, AnimatedProperty.ColourA, Curve.Linear(0f, 0f, OpenSeconds, backdropAlpha));
            close.Bind(backdropPath, AnimatedProperty.ColourA, Curve.Linear(0f, backdropAlpha, CloseSeconds, 0f));
        }
        close.AddEvent(CloseSeconds, nameof(Panel.HideComplete));

        var controller = new AnimatorController("Panel").AddTrigger(Panel.CloseTrigger);
        controller.AddState(OpenState, open);
        var closing = controller.AddState(CloseState, close);
        controller.AddAnyStateTransition(closing).When(Panel.CloseTrigger);
        return controller;
    }

    /// <summary>Adds a real-time animator with the usual controller to a panel's object.</summary>
    public static Animator Attach(SceneObject panel, string windowPath = "", string? backdropPath = null, float backdropAlpha = 0.6f)
    {
        var animator = panel.AddComponent<Animator>();
        animator.Controller = CreateController(windowPath, backdropPath, backdropAlpha);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        return animator;
    }

    static void BindScale(AnimationClip clip, string path, Curve curve)
    {
        clip.Bind(path, AnimatedProperty.LocalScaleX, curve);
        clip.Bind(path, AnimatedProperty.LocalScaleY, curve);
    }
}
