using System.Numerics;

namespace Tinker;

/// <summary>One particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColour;

    /// <summary>From 0 at birth to 1 at death.</summary>
    public readonly float NormalisedAge =>
        StartLifetime <= 0f ? 1f : Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f);
}

/// <summary>A value picked at random between two ends, both included; a single number converts to a constant.</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public static implicit operator ValueRange(float value) => new(value, value);

    public float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A number of particles emitted at once, at a time within each cycle.</summary>
public readonly record struct Burst(float Time, int Count);

/// <summary>Where particle positions and velocities live.</summary>
public enum SimulationSpace
{
    /// <summary>Particles move with their object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted while the object moves on.</summary>
    World,
}

public enum ShapeKind
{
    /// <summary>From the object's origin along the axis.</summary>
    Point,
    /// <summary>From inside a ball, outward from its centre; radius 0 sprays every way from one point.</summary>
    Sphere,
    /// <summary>From inside a box, along the axis.</summary>
    Box,
    /// <summary>From a disc across the axis, spreading up to an angle from it.</summary>
    Cone,
}

public enum ShapeAxis
{
    /// <summary>Local +z.</summary>
    Forward,
    /// <summary>Local +y.</summary>
    Up,
}

/// <summary>Where new particles appear and which way they head, in the object's local space.</summary>
public sealed class EmitterShape
{
    float radius;
    float angle = 25f;

    public ShapeKind Kind { get; set; } = ShapeKind.Point;
    public ShapeAxis Axis { get; set; } = ShapeAxis.Forward;

    /// <summary>Of the sphere, or of the cone's base disc.</summary>
    public float Radius
    {
        get => radius;
        set => radius = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Half-size of the box.</summary>
    public Vector3 Extents { get; set; } = new(0.5f);

    /// <summary>The cone's spread from its axis, in degrees (0 to 180).</summary>
    public float Angle
    {
        get => angle;
        set => angle = float.IsFinite(value) ? Math.Clamp(value, 0f, 180f) : 0f;
    }

    public static EmitterShape Point(ShapeAxis axis = ShapeAxis.Forward) => new() { Kind = ShapeKind.Point, Axis = axis };
    public static EmitterShape Sphere(float radius) => new() { Kind = ShapeKind.Sphere, Radius = radius };
    public static EmitterShape Box(Vector3 extents, ShapeAxis axis = ShapeAxis.Forward) => new() { Kind = ShapeKind.Box, Extents = extents, Axis = axis };

    public static EmitterShape Cone(float angle, float radius = 0f, ShapeAxis axis = ShapeAxis.Forward) =>
        new() { Kind = ShapeKind.Cone, Angle = angle, Radius = radius, Axis = axis };

    /// <summary>A start position and a unit direction for one particle.</summary>
    public void Sample(RandomSource random, out Vector3 position, out Vector3 direction)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            {
                direction = RandomUnit(random);
                // The cube root spreads points evenly through the volume rather than bunching at the centre.
                position = direction * (radius * MathF.Cbrt(random.Value));
                return;
            }
            case ShapeKind.Box:
            {
                var e = Extents;
                position = new Vector3(random.Range(-e.X, e.X), random.Range(-e.Y, e.Y), random.Range(-e.Z, e.Z));
                direction = OnAxis(Vector3.UnitZ);
                return;
            }
            case ShapeKind.Cone:
            {
                // Even over the spherical cap: cos θ uniform between cos(angle) and 1.
                float cosTheta = random.Range(MathF.Cos(angle * (MathF.PI / 180f)), 1f);
                float sinTheta = MathF.Sqrt(Math.Max(0f, 1f - cosTheta * cosTheta));
                float phi = random.Range(0f, 2f * MathF.PI);
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                float r = radius * MathF.Sqrt(random.Value);
                position = OnAxis(new Vector3(r * c, r * s, 0f));
                direction = OnAxis(new Vector3(sinTheta * c, sinTheta * s, cosTheta));
                return;
            }
            default:
                position = Vector3.Zero;
                direction = OnAxis(Vector3.UnitZ);
                return;
        }
    }

    /// <summary>Turns a vector given about +z onto the chosen axis.</summary>
    Vector3 OnAxis(Vector3 aboutZ) => Axis == ShapeAxis.Up ? new Vector3(aboutZ.X, aboutZ.Z, -aboutZ.Y) : aboutZ;

    static Vector3 RandomUnit(RandomSource random)
    {
        float z = random.Range(-1f, 1f);
        float phi = random.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
