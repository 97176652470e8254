/*
 * Builds the text effects that hang in the world during a run: points and studs texts, made from
 * registered templates, and the new-best prompt, built directly as a plane towing a banner. Both
 * kinds use WorldCanvas for a scaled canvas and TextLabel for a shadow and a text on it. The
 * prompt's movement lives wholly in the controller from PromptController, whose clips find the
 * plane by its child name and share the flight constants with the builder.
 */
using System.Numerics;
using LaneRacer.Models;
using Tinker;

namespace LaneRacer.Templates;

/// <summary>The small run effects: the floating points texts and the new-best banner.</summary>
public static class RunMomentTemplates
{
    public const string PointsText = "Prefabs/InGame/PointsText";
    public const string StudsText = "Prefabs/InGame/StudsText";

    /// <summary>World units per canvas unit of the texts hanging in the world.</summary>
    const float CanvasScale = 0.01f;
    public const float PointsTextTime = 1f;

    /// <summary>Where the plane crosses, relative to the prompt: ahead of the car, high over the road.</summary>
    static readonly Vector3 FlightStart = new(26f, 7f, 17f);
    /// <summary>
    /// Only X and Y are read from here; the flight holds Z at the start's value, so a different Z
    /// here would change nothing. The plane covers 56 units to the left in 4.5 seconds, about 12.4
    /// a second.
    /// </summary>
    static readonly Vector3 FlightEnd = new(-30f, 7.8f, 17f);
    public const float FlightTime = 4.5f;
    /// <summary>
    /// Bound to both the shadow and the text, so the two show the same words in any language.
    /// </summary>
    public const string BannerTerm = "Score/NewBest";

    public static void Register()
    {
        TemplateRegistry.Register(PointsText, root => BuildPointsText(root, new Color(1f, 1f, 1f), 64f));
        TemplateRegistry.Register(StudsText, root => BuildPointsText(root, ModelKit.Sunny, 76f));
    }

    static void BuildPointsText(SceneObject root, Color colour, float fontSize)
    {
        var points = root.AddComponent<PointsAnimator>();
        // The canvas hangs on this child, not on the root, so the animator can move the text while
        // the root stays where it was placed.
        var lift = SceneObject.Create("Lift", root.Transform, Vector3.Zero);
        // In world units this is 3 wide and 1.1 high, since each canvas unit is 0.01.
        var canvas = WorldCanvas(lift, new Vector2(300f, 110f), new Vector3(0f, 1.2f, 0f));
        points.shadow = TextLabel(canvas, "Shadow", new Color(0.1f, 0.12f, 0.25f, 0.85f), fontSize, new Vector2(4f, -4f));
        points.text = TextLabel(canvas, "Text", colour, fontSize, Vector2.Zero);
        points.lift = lift.Transform;
        points.time = PointsTextTime;
    }

    /// <summary>The prompt of the "Main" scene: still until it is told to appear, then the plane flies across.</summary>
    public static HighScorePrompt BuildHighScorePrompt()
    {
        var root = new SceneObject("HighScorePrompt");
        // Kept inactive while it is put together, so the animator and the prompt do not become
        // active before their controller and animator reference are set. It is switched on as the
        // last step.
        root.SetActive(false);
        var plane = ModelKit.ShowChild(root, "Plane", HighScoreBannerModel.Plane, FlightStart);
        var banner = ModelKit.ShowChild(plane, "Banner", HighScoreBannerModel.Banner, HighScoreBannerModel.BannerCentre);
        // Dividing by the scale turns the banner's world size into canvas units; a width of 4
        // would become 400 and shrink back to 4. The small Z offset holds the lettering just off
        // the banner.
        var canvas = WorldCanvas(banner, new Vector2(HighScoreBannerModel.BannerWidth, HighScoreBannerModel.BannerHeight) / CanvasScale,
            new Vector3(0f, 0f, -0.08f));
        LocalisedText.Bind(TextLabel(canvas, "Shadow", new Color(0.45f, 0.05f, 0.05f, 0.9f), 104f, new Vector2(5f, -5f)), BannerTerm);
        LocalisedText.Bind(TextLabel(canvas, "Text", ModelKit.KerbRed, 104f, Vector2.Zero), BannerTerm);
        // Hides the plane from the start, before the Hidden clip has had a chance to do so.
        plane.SetActive(false);

        var animator = root.AddComponent<Animator>();
        animator.Controller = PromptController();
        var prompt = root.AddComponent<HighScorePrompt>();
        prompt.animator = animator;
        root.SetActive(true);
        return prompt;
    }

    static AnimatorController PromptController()
    {
        var c = new AnimatorController("High Score Prompt");
        c.AddTrigger(HighScorePrompt.APPEAR_TRIGGER);
        // "Plane" must match the child's name in BuildHighScorePrompt, or the clips would have
        // nothing to move.
        var hidden = new AnimationClip("Hidden").Bind("Plane", AnimatedProperty.Active, Curve.Constant(0f));
        // The step curve shows the plane at once and hides it at the end of the flight. X runs
        // evenly, passing -2 at 2.25 seconds, while Y dips from 7 to 6.4 at that moment and then
        // climbs to 7.8.
        var flight = new AnimationClip("Appear")
            .Bind("Plane", AnimatedProperty.Active, new Curve(CurveMode.Step, new Keyframe(0f, 1f), new Keyframe(FlightTime, 0f)))
            .Bind("Plane", AnimatedProperty.LocalPositionX, Curve.Linear(0f, FlightStart.X, FlightTime, FlightEnd.X))
            .Bind("Plane", AnimatedProperty.LocalPositionY, new Curve(CurveMode.Smooth,
                new Keyframe(0f, FlightStart.Y), new Keyframe(FlightTime * 0.5f, FlightStart.Y - 0.6f), new Keyframe(FlightTime, FlightEnd.Y)))
            .Bind("Plane", AnimatedProperty.LocalPositionZ, Curve.Constant(FlightStart.Z))
            // A gentle wobble, as a toy plane on a string would.
            .Bind("Plane", AnimatedProperty.LocalEulerX, new Curve(CurveMode.Smooth,
                new Keyframe(0f, -6f), new Keyframe(FlightTime * 0.33f, 6f), new Keyframe(FlightTime * 0.66f, -6f), new Keyframe(FlightTime, 4f)));
        // The prompt stays still until triggered, which relies on this being the state the
        // controller begins in.
        var rest = c.AddState("Hidden", hidden);
        var appear = c.AddState("Appear", flight);
        // Allowing a transition to itself lets a new trigger during a flight start the flight
        // again.
        c.AddAnyStateTransition(appear).When(HighScorePrompt.APPEAR_TRIGGER).CanTransitionToSelf = true;
        // Goes back to Hidden once the whole flight clip has played.
        appear.AddTransition(rest).WithExitTime(1f);
        return c;
    }

    /// <summary>A flat canvas hanging in the world, its units a hundredth of a world unit.</summary>
    static SceneObject WorldCanvas(SceneObject parent, Vector2 size, Vector3 localPosition)
    {
        var o = SceneObject.Create("Canvas", parent.Transform, localPosition);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // The size is in canvas units, not world units; callers with a world size must divide by
        // the scale first.
        o.AddComponent<RectTransform>().SizeDelta = size;
        o.Transform.LocalScale = new Vector3(CanvasScale, CanvasScale, CanvasScale);
        return o;
    }

    static Label TextLabel(SceneObject canvas, string name, Color colour, float fontSize, Vector2 offset)
    {
        var o = new SceneObject(name, canvas.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.Fill();
        // Set after Fill, so it shifts the whole stretched label; the shadow's few units right and
        // down come from this. The label gets no words here, as the caller or its component
        // supplies them.
        rect.AnchoredPosition = offset;
        var label = o.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Colour = colour;
        label.Align = TextAlign.Centre;
        label.VerticalAlign = TextVerticalAlign.Middle;
        label.RaycastTarget = false;
        return label;
    }
}
