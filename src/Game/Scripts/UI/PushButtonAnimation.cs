using Tinker;

/// <summary>
/// The usual push-button animation: squash while pressed, a springy release, and a slow pulse while
/// "Highlighted" is set. Every trigger is taken from any state, so none is left waiting (a button that waits
/// for its animation would otherwise wait for ever). Runs in real time, so buttons work over a paused run.
/// </summary>
public static class PushButtonAnimation
{
    public const string NormalState = "Normal";
    public const string ReleaseState = "Button Release";
    public const string PulseState = "Pulse";
    public const float PressedScale = 0.9f;
    public const float ReleaseSeconds = 0.2f;

    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("PushButton")
            .AddTrigger(PushButton.PressedTrigger)
            .AddTrigger(PushButton.ReleaseTrigger)
            .AddTrigger(PushButton.ClickTrigger)
            .AddBool(PushButton.HighlightedBool);

        var normal = controller.AddState(NormalState, Scale("ButtonNormal", Curve.Constant(1f)));
        var pressed = controller.AddState(PushButton.PressedState, Scale("ButtonPressed", Curve.Smooth(0f, 1f, 0.08f, PressedScale)));
        var release = controller.AddState(ReleaseState, Scale("ButtonRelease",
            new Curve(CurveMode.Smooth, new(0f, PressedScale), new(ReleaseSeconds * 0.5f, 1.06f), new(ReleaseSeconds, 1f))));
        var pulseClip = Scale("ButtonPulse", new Curve(CurveMode.Smooth, new(0f, 1f), new(0.4f, 1.06f), new(0.8f, 1f)));
        pulseClip.Loop = true;
        var pulse = controller.AddState(PulseState, pulseClip);

        controller.AddAnyStateTransition(pressed).When(PushButton.PressedTrigger).CanTransitionToSelf = true;
        controller.AddAnyStateTransition(release).When(PushButton.ReleaseTrigger).CanTransitionToSelf = true;
        controller.AddAnyStateTransition(release).When(PushButton.ClickTrigger).CanTransitionToSelf = true;
        release.AddTransition(normal).WithExitTime(1f);
        normal.AddTransition(pulse).When(PushButton.HighlightedBool);
        pulse.AddTransition(normal).WhenNot(PushButton.HighlightedBool);
        return controller;
    }

    /// <summary>Adds a real-time animator with the usual controller to a button's object.</summary>
    public static Animator Attach(SceneObject button)
    {
        var animator = button.AddComponent<Animator>();
        animator.Controller = CreateController();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        return animator;
    }

    static AnimationClip Scale(string name, Curve curve) => new AnimationClip(name)
        .Bind("", AnimatedProperty.LocalScaleX, curve)
        .Bind("", AnimatedProperty.LocalScaleY, curve);
}
