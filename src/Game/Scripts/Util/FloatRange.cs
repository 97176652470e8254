using Tinker;

/// <summary>A pair of float bounds, authored on components that vary a value within limits.</summary>
[Serializable]
public class FloatRange
{
    public float min;
    public float max;

    public FloatRange()
    {
    }

    /// <summary>Stores the bounds as given, even when min is above max.</summary>
    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A value above <see cref="max"/> is ignored.</summary>
    public float MinValue
    {
        get => min;
        set
        {
            if (value <= max) min = value;
        }
    }

    /// <summary>A value below <see cref="min"/> is ignored.</summary>
    public float MaxValue
    {
        get => max;
        set
        {
            if (value >= min) max = value;
        }
    }

    /// <summary>min ≤ v &lt; max.</summary>
    public bool Contains(float v) => min <= v && v < max;

    /// <summary>Like <see cref="Contains"/>, but a range reaching 0 or 1 also takes everything beyond that end.</summary>
    public bool Contains01(float v) => (v <= 0f && min <= 0f) || (v >= 1f && max >= 1f) || Contains(v);

    /// <summary>A value from the engine's generator between the bounds, both included, in either order.</summary>
    public float Random() => Rng.Range(Math.Min(min, max), Math.Max(min, max));

    /// <summary>Where v sits between the bounds; not clamped.</summary>
    public float Percentage(float v) => (v - min) / (max - min);

    public float Lerp(float t) => min == max ? min : min + Math.Clamp(t, 0f, 1f) * (max - min);

    public override string ToString() => "[" + min + "-" + max + "]";
}
