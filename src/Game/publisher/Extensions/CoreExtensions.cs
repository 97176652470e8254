using System.Runtime.CompilerServices;
using Tinker;

namespace Quillmoth.Extensions;

/// <summary>
/// The publisher's extension operations. They draw from their own generator, seeded once from the clock,
/// never from the engine's.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2110)]
public static class CoreExtensions
{
    // Cursors are keyed by the array itself; a collected array takes its cursor with it.
    static readonly ConditionalWeakTable<object, StrongBox<int>> Indexes = new();

    public static RandomSource Random { get; private set; } = new(ClockSeed());

    static int ClockSeed() => unchecked((int)DateTime.Now.Ticks);

    /// <summary>False for a missing or empty text; otherwise whether it reads "true" in any letter case.</summary>
    public static bool ToBoolean(this string? text) =>
        !string.IsNullOrEmpty(text) && text.ToLowerInvariant() == "true";

    /// <summary>Element 0 on the first call for an array, then the next one on each call, wrapping around.</summary>
    public static T? Next<T>(this T[]? array)
    {
        if (array == null || array.Length == 0) return default;
        if (Indexes.TryGetValue(array, out var cursor))
        {
            cursor.Value = (cursor.Value + 1) % array.Length;
        }
        else
        {
            cursor = new StrongBox<int>(0);
            Indexes.Add(array, cursor);
        }
        return array[cursor.Value];
    }

    public static void ClearNextIndexes() => Indexes.Clear();

    public static T? Pick<T>(this T[]? array) =>
        array == null || array.Length == 0 ? default : array[Random.Range(0, array.Length)];

    /// <summary>Shuffles in place (every order equally likely) and returns the same list.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        for (int n = list.Count; n >= 2; n--)
        {
            int k = Random.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
        return list;
    }

    internal static void Seed(int seed) => Random = new RandomSource(seed);

    internal static void Reset()
    {
        ClearNextIndexes();
        Random = new RandomSource(ClockSeed());
    }
}
