namespace Tinker;

/// <summary>
/// A seedable uniform generator. Integer ranges exclude the upper bound; float ranges include both ends.
/// </summary>
public sealed class RandomSource
{
    System.Random random;

    public RandomSource(int seed) => random = new System.Random(seed);
    public RandomSource() => random = new System.Random();

    public void Seed(int seed) => random = new System.Random(seed);

    /// <summary>From min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>From min to max, both included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // Draw over 2^24 + 1 steps so that max itself can come out.
        const int steps = 1 << 24;
        return min + (max - min) * (random.Next(steps + 1) / (float)steps);
    }

    /// <summary>From 0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);
}

/// <summary>The engine's global generator, used by gameplay and studio code.</summary>
[ResetsStaticState(nameof(ResetToTestSeed), Order = 270)]
public static class Rng
{
    public static RandomSource Global { get; private set; } = new(Environment.TickCount);

    public static void Seed(int seed) => Global = new RandomSource(seed);

    /// <summary>The seed every test starts from, so scenarios replay exactly.</summary>
    internal static void ResetToTestSeed() => Seed(12345);
    public static int Range(int min, int max) => Global.Range(min, max);
    public static float Range(float min, float max) => Global.Range(min, max);
    public static float Value => Global.Value;
}
