using System.Numerics;
using Tinker;

namespace LaneRacer.Templates;

/// <summary>The particle effects the player's car carries: crash, landings, slam, wall hits, slide sparks, boosters, speed lines.</summary>
public static class CarEffects
{
    static readonly Color Dust = new(0.92f, 0.88f, 0.8f, 0.8f);
    static readonly Color Spark = new(1f, 0.85f, 0.3f);
    static readonly Gradient FadeOut = new(new GradientStop(0f, Color.White), new GradientStop(0.6f, Color.White.WithAlpha(0.8f)), new GradientStop(1f, Color.White.WithAlpha(0f)));

    /// <summary>Pieces of the car in its own colour and a shower of stars.</summary>
    public static ParticleSystem Crash(Transform parent, Material pieces)
    {
        var crash = Burst(parent, "Crash", new Vector3(0f, 0.8f, 0f), 28);
        crash.Material = pieces;
        crash.Shape = EmitterShape.Sphere(0.7f);
        crash.StartSpeed = new ValueRange(5f, 10f);
        crash.StartLifetime = new ValueRange(0.8f, 1.3f);
        crash.StartSize = new ValueRange(0.22f, 0.45f);
        crash.Gravity = 14f;
        crash.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.4f);
        var stars = Burst(crash.Transform, "Stars", Vector3.Zero, 24);
        stars.Shape = EmitterShape.Cone(55f, 0.3f, ShapeAxis.Up);
        stars.StartColour = new Color(1f, 0.95f, 0.35f);
        stars.StartSpeed = new ValueRange(4f, 8f);
        stars.StartLifetime = new ValueRange(0.5f, 0.9f);
        stars.StartSize = new ValueRange(0.12f, 0.22f);
        stars.Gravity = 6f;
        stars.ColourOverLife = FadeOut;
        return crash;
    }

    /// <summary>A puff of road dust spreading out low around the wheels.</summary>
    public static ParticleSystem DustRing(Transform parent, string name, int count, float speed, float size)
    {
        var dust = Burst(parent, name, new Vector3(0f, 0.1f, 0f), count);
        dust.Shape = EmitterShape.Cone(80f, 0.9f, ShapeAxis.Up);
        dust.StartColour = Dust;
        dust.StartSpeed = new ValueRange(speed * 0.5f, speed);
        dust.StartLifetime = new ValueRange(0.45f, 0.8f);
        dust.StartSize = new ValueRange(size * 0.6f, size);
        dust.Gravity = 1.5f;
        dust.SizeOverLife = Curve.Linear(0f, 0.6f, 1f, 1.8f);
        dust.ColourOverLife = FadeOut;
        return dust;
    }

    /// <summary>Sparks off the side of the car that scraped a wall; <paramref name="side"/> is -1 (left) or 1 (right).</summary>
    public static ParticleSystem SideSparks(Transform parent, string name, float side)
    {
        var sparks = Burst(parent, name, new Vector3(0.8f * side, 0.5f, 0.6f), 18);
        sparks.Transform.LocalRotation = Transform.FromEuler(new Vector3(-25f, 90f * side, 0f));
        SparkLook(sparks);
        return sparks;
    }

    /// <summary>Sparks streaming from under the tail while the car slides.</summary>
    public static ParticleSystem SlideSparks(Transform parent)
    {
        var sparks = Effect(parent, "Sliding", new Vector3(0f, 0.1f, -1.3f), SimulationSpace.World);
        sparks.Transform.LocalRotation = Transform.FromEuler(new Vector3(-20f, 180f, 0f));
        sparks.Looping = true;
        sparks.EmissionRate = 45f;
        SparkLook(sparks);
        return sparks;
    }

    static void SparkLook(ParticleSystem sparks)
    {
        sparks.Shape = EmitterShape.Cone(35f, 0.2f);
        sparks.StartColour = Spark;
        sparks.StartSpeed = new ValueRange(4f, 8f);
        sparks.StartLifetime = new ValueRange(0.25f, 0.45f);
        sparks.StartSize = new ValueRange(0.07f, 0.13f);
        sparks.Gravity = 10f;
        sparks.ColourOverLife = FadeOut;
    }

    /// <summary>
    /// A booster flame on its own object, hot at its core and fading through its outer colour; it burns while
    /// the object is active and blows along the object's forward axis, so it is mounted turned backward.
    /// </summary>
    public static ParticleSystem Booster(SceneObject owner, Color core, Color outer)
    {
        var flame = owner.AddComponent<ParticleSystem>();
        flame.SimulationSpace = SimulationSpace.Local;
        flame.MaxParticles = 200;
        flame.PlayOnEnable = true;
        flame.Looping = true;
        flame.EmissionRate = 70f;
        flame.Shape = EmitterShape.Cone(10f, 0.08f);
        flame.StartSpeed = new ValueRange(4f, 6f);
        flame.StartLifetime = new ValueRange(0.18f, 0.3f);
        flame.StartSize = new ValueRange(0.3f, 0.42f);
        flame.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.2f);
        flame.ColourOverLife = new Gradient(
            new GradientStop(0f, core),
            new GradientStop(0.4f, outer.WithAlpha(0.9f)),
            new GradientStop(1f, Color.Lerp(outer, Color.Black, 0.3f).WithAlpha(0f)));
        return flame;
    }

    /// <summary>Streaks rushing past the car toward the camera, switched on for the faster zones.</summary>
    public static SceneObject SpeedLines(Transform parent, string name, float rate)
    {
        var lines = Effect(parent, name, new Vector3(0f, 3f, 26f), SimulationSpace.Local);
        lines.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, 180f, 0f));
        lines.Looping = true;
        lines.PlayOnEnable = true;
        lines.EmissionRate = rate;
        lines.Shape = EmitterShape.Box(new Vector3(7f, 3f, 1f));
        lines.StartColour = Color.White.WithAlpha(0.75f);
        lines.StartSpeed = new ValueRange(45f, 60f);
        lines.StartLifetime = new ValueRange(0.45f, 0.6f);
        lines.StartSize = new ValueRange(0.05f, 0.09f);
        lines.ColourOverLife = FadeOut;
        lines.Owner.SetActive(false);
        return lines.Owner;
    }

    static ParticleSystem Burst(Transform parent, string name, Vector3 local, int count)
    {
        var burst = Effect(parent, name, local, SimulationSpace.World);
        burst.Looping = false;
        burst.Duration = 1f;
        burst.EmissionRate = 0f;
        burst.Bursts.Add(new Burst(0f, count));
        return burst;
    }

    /// <summary>A particle system on its own child, idle until played; world-space ones drift back with the road.</summary>
    static ParticleSystem Effect(Transform parent, string name, Vector3 local, SimulationSpace space)
    {
        var o = SceneObject.Create(name, parent, local);
        var effect = o.AddComponent<ParticleSystem>();
        // Added to an active object it has started already; it waits to be played instead.
        effect.Stop(clear: true);
        effect.PlayOnEnable = false;
        effect.SimulationSpace = space;
        effect.MaxParticles = 200;
        if (space == SimulationSpace.World) o.AddComponent<RoadDrift>();
        return effect;
    }
}
