/*
 * Builds the object trees for the wheels, roof toppers and trails, and registers one builder for
 * each under a path made of a prefix and a name. Register walks the two style enums, then lists
 * the five trails by hand. The trail builders share three helpers, Ribbon for a streaming band,
 * Stream for particles and TrickBurst for the jump effect, and set their own values over the
 * helpers' defaults. Each builder ends by putting the root and its children on the player layer,
 * so new parts must be added before that call.
 */
using System.Numerics;
using LaneRacer.Models;
using Tinker;

namespace LaneRacer.Templates;

/// <summary>The pooled models of the customisation items: wheels, roof toppers and trail effects.</summary>
public static class CustomisationTemplates
{
    /// <summary>
    /// Each prefix ends in a slash because the style or trail name is appended directly. For wheels
    /// and toppers that name is the enum member's own, so renaming a member changes its template
    /// path.
    /// </summary>
    public const string WheelPrefix = "Prefabs/Wheels/";
    public const string TopperPrefix = "Prefabs/Toppers/";
    public const string TrailPrefix = "Prefabs/Trails/";

    /// <summary>
    /// Register does not loop over this array; it repeats the five names as literals. A new trail
    /// therefore needs an entry here, a builder and its own line in Register.
    /// </summary>
    public static readonly string[] TrailNames = ["Rainbow", "Sparkle", "Bubbles", "Fire", "Confetti"];

    /// <summary>
    /// Shared by the streams that do not set their own ColourOverLife. Alpha falls from 1 to 0.8
    /// over the first 70% of a particle's life and to 0 over the last 30%, so particles fade out
    /// instead of vanishing.
    /// </summary>
    static readonly Gradient Fade = new(new GradientStop(0f, Color.White), new GradientStop(0.7f, Color.White.WithAlpha(0.8f)), new GradientStop(1f, Color.White.WithAlpha(0f)));

    /// <summary>Registers each template once; the catalogue refers to them by path.</summary>
    public static void Register()
    {
        foreach (var style in Enum.GetValues<WheelStyle>())
        {
            // The builder lambda captures this variable, which is new on each pass, so each
            // template keeps its own style however late its builder runs.
            var s = style;
            RegisterOnce(WheelPrefix + s, root => BuildWheel(root, s));
        }
        foreach (var style in Enum.GetValues<TopperStyle>())
        {
            var s = style;
            RegisterOnce(TopperPrefix + s, root => BuildTopper(root, s));
        }
        RegisterOnce(TrailPrefix + "Rainbow", BuildRainbow);
        RegisterOnce(TrailPrefix + "Sparkle", BuildSparkle);
        RegisterOnce(TrailPrefix + "Bubbles", BuildBubbles);
        RegisterOnce(TrailPrefix + "Fire", BuildFire);
        RegisterOnce(TrailPrefix + "Confetti", BuildConfetti);
    }

    // A second registration would make a new template, and instances pooled under the old one would be lost.
    static void RegisterOnce(string path, Action<SceneObject> build)
    {
        // A null from Find means the path is still free, so calling Register again leaves the
        // existing templates in place.
        if (TemplateRegistry.Find(path) == null) TemplateRegistry.Register(path, build);
    }

    // ---- wheels ----

    static void BuildWheel(SceneObject root, WheelStyle style)
    {
        root.AddComponent<Poolable>();
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = CustomWheelModel.Mesh(style);
        // The wheel templates differ only in their mesh; each starts with the default wheel
        // colour.
        renderer.Material = WheelModel.Material(CarModel.DefaultWheelColour);
        Util.SetLayerRecursively(root, LayerNames.PLAYER);
    }

    // ---- toppers ----

    static void BuildTopper(SceneObject root, TopperStyle style)
    {
        var topper = root.AddComponent<TopperPoolable>();
        topper.topperConnector = ModelKit.ShowChild(root, "Connector", TopperModel.Connector, Vector3.Zero);
        ModelKit.ShowChild(root, "Toy", TopperModel.Mesh(style), Vector3.Zero);
        if (style == TopperStyle.Propeller)
        {
            // The blades are a separate child, 0.45 above the root, so they can turn while the toy
            // stays still. 540 degrees per second is one and a half turns a second.
            var blades = ModelKit.ShowChild(root, "Blades", TopperModel.PropellerBlades, new Vector3(0f, 0.45f, 0f));
            blades.AddComponent<Spinner>().degreesPerSecond = 540f;
        }
        Util.SetLayerRecursively(root, LayerNames.PLAYER);
    }

    // ---- trails ----

    static TrailPoolable TrailRoot(SceneObject root) => root.AddComponent<TrailPoolable>();

    /// <summary>A ribbon that streams behind the car on the scrolling road.</summary>
    static TrailRenderer Ribbon(Transform parent, string name, Vector3 local, Color colour, float width, float time)
    {
        var o = SceneObject.Create(name, parent, local);
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = 0.2f;
        trail.StartWidth = width;
        // The ribbon narrows to 30% of its starting width: a rainbow band goes from 0.2 to 0.06,
        // the fire's ribbon from 0.6 to 0.18.
        trail.EndWidth = width * 0.3f;
        trail.StartColour = colour;
        // Only the alpha changes, so the tail fades out without shifting in hue.
        trail.EndColour = colour.WithAlpha(0f);
        trail.Alignment = TrailAlignment.Up;
        // Nothing in this class turns emission on, so a new ribbon leaves no trace until other
        // code does.
        trail.Emitting = false;
        o.AddComponent<TrailScroller>();
        return trail;
    }

    /// <summary>A looping particle stream left on the road behind the car.</summary>
    static ParticleSystem Stream(Transform parent, string name, Vector3 local, Color colour, float rate)
    {
        var o = SceneObject.Create(name, parent, local);
        var effect = o.AddComponent<ParticleSystem>();
        // Stopped and emptied before it is configured, so no particle is left over with default
        // settings. With PlayOnEnable off it then waits to be played.
        effect.Stop(clear: true);
        effect.PlayOnEnable = false;
        effect.Looping = true;
        effect.EmissionRate = rate;
        // In world space, particles already emitted are not dragged sideways when the car changes
        // its position.
        effect.SimulationSpace = SimulationSpace.World;
        // Far above what the streams here hold at once, which is about rate times longest life: 18
        // x 1.4 = 25 for the bubbles, 45 x 0.45 = 20 for the flames.
        effect.MaxParticles = 150;
        effect.StartColour = colour;
        effect.ColourOverLife = Fade;
        o.AddComponent<RoadDrift>();
        return effect;
    }

    /// <summary>A burst of stars for trick jumps, fired by the trail's trick-burst part.</summary>
    static void TrickBurst(SceneObject root, Color colour)
    {
        // A rate of 0 keeps the stream from emitting by itself; its stars come from the 24 that
        // the TrailTrickBurst below is set to emit.
        var burst = Stream(root.Transform, "TrickBurst", new Vector3(0f, 0.4f, 0f), colour, 0f);
        burst.Looping = false;
        burst.Shape = EmitterShape.Sphere(0.4f);
        burst.StartSpeed = new ValueRange(3f, 6f);
        burst.StartLifetime = new ValueRange(0.5f, 0.9f);
        burst.StartSize = new ValueRange(0.12f, 0.22f);
        burst.Gravity = 5f;
        var trick = root.AddComponent<TrailTrickBurst>();
        trick.specialBurst = burst;
        trick.emissionAmount = 24;
    }

    static void BuildRainbow(SceneObject root)
    {
        TrailRoot(root);
        // The bands swing side to side together, so the rainbow waves.
        var swing = SceneObject.Create("Swing", root.Transform, new Vector3(-0.2f, 0f, 0f));
        var movement = swing.AddComponent<TrailMovement>();
        // An offset of 0.4 from the start at x = -0.2 ends at 0.2, so the sweep is centred on the
        // root. Change the two values together.
        movement.offsetPos = new Vector3(0.4f, 0f, 0f);
        movement.moveTime = 0.45f;
        movement.repeatTime = 0f;
        movement.easeIn = Ease.InOutSine;
        movement.easeOut = Ease.InOutSine;
        Color[] bands = [new(1f, 0.25f, 0.25f, 0.9f), new(1f, 0.8f, 0.15f, 0.9f), new(0.3f, 0.85f, 0.35f, 0.9f), new(0.3f, 0.55f, 1f, 0.9f)];
        // The bands sit at x = -0.27, -0.09, 0.09 and 0.27, centred on the swing. Each is 0.2 wide
        // on a step of 0.18, so neighbours overlap by 0.02, and each is 0.02 higher than the last
        // so the overlaps do not lie in one plane.
        for (int i = 0; i < bands.Length; i++)
            Ribbon(swing.Transform, "Band" + i, new Vector3(-0.27f + i * 0.18f, 0.02f * i, 0f), bands[i], 0.2f, 0.7f);
        TrickBurst(root, new Color(1f, 0.95f, 0.5f));
        Util.SetLayerRecursively(root, LayerNames.PLAYER);
    }

    static void BuildSparkle(SceneObject root)
    {
        TrailRoot(root);
        Ribbon(root.Transform, "Glow", Vector3.Zero, new Color(1f, 0.92f, 0.55f, 0.8f), 0.45f, 0.5f);
        var stars = Stream(root.Transform, "Stars", new Vector3(0f, 0.3f, 0f), new Color(1f, 0.95f, 0.6f), 30f);
        stars.Shape = EmitterShape.Sphere(0.5f);
        stars.StartSpeed = new ValueRange(0.2f, 1f);
        stars.StartLifetime = new ValueRange(0.4f, 0.8f);
        stars.StartSize = new ValueRange(0.08f, 0.18f);
        // The stars shrink to nothing while the shared fade also takes their alpha down.
        stars.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0f);
        TrickBurst(root, Color.White);
        Util.SetLayerRecursively(root, LayerNames.PLAYER);
    }

    static void BuildBubbles(SceneObject root)
    {
        TrailRoot(root);
        Ribbon(root.Transform, "Foam", Vector3.Zero, new Color(0.7f, 0.9f, 1f, 0.6f), 0.35f, 0.4f);
        var bubbles = Stream(root.Transform, "Bubbles", new Vector3(0f, 0.3f, 0f), new Color(0.55f, 0.85f, 1f, 0.8f), 18f);
        bubbles.Shape = EmitterShape.Sphere(0.35f);
        bubbles.StartSpeed = new ValueRange(0.3f, 0.8f);
        bubbles.StartLifetime = new ValueRange(0.8f, 1.4f);
        bubbles.StartSize = new ValueRange(0.12f, 0.3f);
        // Negative gravity makes the bubbles rise, where the trick burst and the confetti use
        // positive values and fall.
        bubbles.Gravity = -1.5f;
        Flutter(bubbles, 3f, 1.5f);
        TrickBurst(root, new Color(0.7f, 0.95f, 1f));
        Util.SetLayerRecursively(root, LayerNames.PLAYER);
    }

    static void BuildFire(SceneObject root)
    {
        TrailRoot(root);
        Ribbon(root.Transform, "Heat", Vector3.Zero, new Color(1f, 0.45f, 0.1f, 0.85f), 0.6f, 0.35f);
        var flames = Stream(root.Transform, "Flames", new Vector3(0f, 0.2f, 0f), new Color(1f, 0.7f, 0.2f), 45f);
        flames.Shape = EmitterShape.Cone(25f, 0.2f, ShapeAxis.Up);
        flames.StartSpeed = new ValueRange(1f, 2.5f);
        flames.StartLifetime = new ValueRange(0.25f, 0.45f);
        flames.StartSize = new ValueRange(0.25f, 0.4f);
        flames.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.2f);
        // Replaces the fade that Stream has just set: pale yellow turns orange at half life, then
        // dark red as the alpha reaches 0.
        flames.ColourOverLife = new Gradient(
            new GradientStop(0f, new Color(1f, 0.95f, 0.5f)),
            new GradientStop(0.5f, new Color(1f, 0.45f, 0.1f, 0.9f)),
            new GradientStop(1f, new Color(0.8f, 0.1f, 0.05f, 0f)));
        TrickBurst(root, new Color(1f, 0.6f, 0.15f));
        Util.SetLayerRecursively(root, LayerNames.PLAYER);
    }

    static void BuildConfetti(SceneObject root)
    {
        TrailRoot(root);
        Color[] colours = [new(1f, 0.3f, 0.5f), new(0.3f, 0.8f, 1f), new(1f, 0.85f, 0.2f), new(0.5f, 0.9f, 0.3f)];
        for (int i = 0; i < colours.Length; i++)
        {
            // A stream has one start colour, so each colour gets its own stream. Four streams at
            // 10 a second give 40 bits a second in all.
            var bits = Stream(root.Transform, "Confetti" + i, new Vector3(0f, 0.4f, 0f), colours[i], 10f);
            bits.Shape = EmitterShape.Cone(60f, 0.3f, ShapeAxis.Up);
            bits.StartSpeed = new ValueRange(1.5f, 3f);
            bits.StartLifetime = new ValueRange(0.6f, 1f);
            bits.StartSize = new ValueRange(0.08f, 0.14f);
            bits.Gravity = 6f;
            // Seeds 11 to 14 differ, so the four streams do not throw their bits in the same
            // pattern.
            bits.RandomSeed = 11 + i;
            Flutter(bits, 6f, 2f);
        }
        TrickBurst(root, Color.White);
        Util.SetLayerRecursively(root, LayerNames.PLAYER);
    }

    /// <summary>Stirs a stream with smooth noise, so its bits drift and tumble instead of flying straight.</summary>
    static void Flutter(ParticleSystem stream, float force, float frequency)
    {
        // Goes on the stream's own object, beside the particle system it stirs. Confetti asks for
        // twice the force of the bubbles.
        var turbulence = stream.Owner.AddComponent<ParticlePerlinTurbulence>();
        turbulence.Force = force;
        turbulence.Frequency = frequency;
    }
}
