/*
 * Checks curve evaluation in its three modes, key insertion, and the name hash that animators use
 * for lookups by number. Nothing here touches the engine's static state, so there is no host or
 * reset. Curve cases come from a table of flat number lists that Make turns into keys.
 */
using System.Text;

namespace Tinker.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// Reads the numbers as time, value, time, value. An empty list gives a curve without keys.
    /// </summary>
    static Curve Make(CurveMode mode, params float[] timeValuePairs)
    {
        var keys = new Keyframe[timeValuePairs.Length / 2];
        for (int i = 0; i < keys.Length; i++) keys[i] = new Keyframe(timeValuePairs[2 * i], timeValuePairs[2 * i + 1]);
        return new Curve(mode, keys);
    }

    /// <summary>
    /// Smooth follows 3t² - 2t³ between two flat keys: 0.25 gives 0.1875 - 0.03125 = 0.15625. The
    /// peak row gets 0.99275 at 0.95 from the same formula, so the tangent at a peak is zero. Where
    /// two keys share a time, the later one wins at that time.
    /// </summary>
    public static TheoryData<string, CurveMode, float[], float, float> Cases => new()
    {
        { "linear midpoint", CurveMode.Linear, [0, 0, 2, 10], 1f, 5f },
        { "linear second segment", CurveMode.Linear, [0, 0, 1, 10, 3, 0], 2f, 5f },
        { "clamped before the first key", CurveMode.Linear, [1, 4, 2, 8], -5f, 4f },
        { "clamped after the last key", CurveMode.Linear, [1, 4, 2, 8], 9f, 8f },
        { "keys given out of order are sorted", CurveMode.Linear, [2, 10, 0, 0], 0.5f, 2.5f },
        { "step holds the earlier key", CurveMode.Step, [0, 1, 1, 2, 2, 3], 1.99f, 2f },
        { "step reaches the key at its time", CurveMode.Step, [0, 1, 1, 2], 1f, 2f },
        { "smooth two keys ease in and out", CurveMode.Smooth, [0, 0, 1, 1], 0.25f, 0.15625f },
        { "smooth two keys midpoint", CurveMode.Smooth, [0, 0, 1, 1], 0.5f, 0.5f },
        { "smooth passes through an interior key", CurveMode.Smooth, [0, 0, 1, 3, 2, 4], 1f, 3f },
        { "smooth is flat at a peak", CurveMode.Smooth, [0, 0, 1, 1, 2, 0], 0.95f, 0.99275f },
        { "equal times make a jump", CurveMode.Linear, [0, 0, 1, 0, 1, 5, 2, 5], 1f, 5f },
        { "just before a jump", CurveMode.Linear, [0, 0, 1, 0, 1, 5, 2, 5], 0.999f, 0f },
        { "single key is constant", CurveMode.Smooth, [3, 7], 0f, 7f },
        { "empty curve is zero", CurveMode.Linear, [], 1f, 0f },
        { "NaN time gives the first value", CurveMode.Linear, [0, 2, 1, 4], float.NaN, 2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate(string what, CurveMode mode, float[] keys, float time, float expected)
    {
        // A NaN result fails too, because comparing it with the tolerance gives false.
        Assert.True(MathF.Abs(Make(mode, keys).Evaluate(time) - expected) < 1e-4f, what);
    }

    [Fact]
    public void Smooth_interior_tangent_follows_the_neighbours_without_overshooting_a_rise()
    {
        // The slope falls from 1 to 0.2 after the key at 2, so a tangent that is too steep there
        // would carry the curve above 2.2 and back.
        var curve = Make(CurveMode.Smooth, 0, 0, 1, 1, 2, 2, 3, 2.2f);
        float previous = float.MinValue;
        for (float t = 0; t <= 3f; t += 0.01f)
        {
            float v = curve.Evaluate(t);
            Assert.True(v >= previous - 1e-5f, $"not monotonic at {t}");
            Assert.InRange(v, 0f, 2.2f + 1e-5f);
            previous = v;
        }
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        Assert.Equal(2f, curve.Evaluate(2f), 5);
    }

    [Fact]
    public void AddKey_keeps_keys_in_time_order_and_extends_the_duration()
    {
        // The new keys land between and after the old ones. At 1.5 the curve is halfway from (1,
        // 1) to (2, 0), hence 0.5.
        var curve = Curve.Linear(0, 0, 1, 1);
        curve.AddKey(0.5f, 4f);
        curve.AddKey(2f, 0f);
        Assert.Equal(2f, curve.Duration);
        Assert.Equal(4f, curve.Evaluate(0.5f));
        Assert.Equal(0.5f, curve.Evaluate(1.5f), 4);
    }
}

public class NameHashTests
{
    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void Matches_published_FNV1a_vectors(string text, uint expected)
    {
        // The cast keeps the bits, so these values, with their top bit set, become negative ints.
        Assert.Equal(unchecked((int)expected), NameHash.Of(text));
    }

    [Theory]
    [InlineData("Größe")]
    [InlineData("héros 🚗")]
    [InlineData("GameOver")]
    public void Hashes_the_UTF8_bytes_and_animators_use_the_same_hash(string text)
    {
        uint hash = 2166136261;
        // FNV-1a mixes in the byte first and multiplies second. "Größe" has 5 characters but 7
        // UTF-8 bytes, so hashing characters would give another result.
        foreach (var b in Encoding.UTF8.GetBytes(text)) hash = unchecked((hash ^ b) * 16777619);
        Assert.Equal(unchecked((int)hash), NameHash.Of(text));
        Assert.Equal(NameHash.Of(text), Animator.StringToHash(text));
    }

    [Fact]
    public void Null_hashes_like_the_empty_name()
    {
        Assert.Equal(NameHash.Of(""), NameHash.Of(null));
    }
}
