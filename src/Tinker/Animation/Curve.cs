namespace Tinker;

/// <summary>One point of a curve: a value at a time in seconds.</summary>
public readonly record struct Keyframe(float Time, float Value);

public enum CurveMode
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>Hermite segments with automatic tangents: flat at the ends and at peaks and valleys.</summary>
    Smooth,
    /// <summary>Each key's value holds until the next key.</summary>
    Step,
}

/// <summary>
/// A keyframed value over time. Before the first key and after the last the end values hold.
/// Evaluation does not allocate.
/// </summary>
public sealed class Curve
{
    Keyframe[] keys;
    float[] slopes = [];
    CurveMode mode;

    public Curve(CurveMode mode, params Keyframe[] keys)
    {
        this.mode = mode;
        this.keys = (Keyframe[])keys.Clone();
        Prepare();
    }

    public Curve(params Keyframe[] keys) : this(CurveMode.Linear, keys) { }

    public static Curve Constant(float value) => new(CurveMode.Step, new Keyframe(0f, value));

    public static Curve Linear(float time0, float value0, float time1, float value1) =>
        new(CurveMode.Linear, new Keyframe(time0, value0), new Keyframe(time1, value1));

    public static Curve Smooth(float time0, float value0, float time1, float value1) =>
        new(CurveMode.Smooth, new Keyframe(time0, value0), new Keyframe(time1, value1));

    public CurveMode Mode
    {
        get => mode;
        set { mode = value; Prepare(); }
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Time of the last key; 0 for an empty curve.</summary>
    public float Duration => keys.Length == 0 ? 0f : keys[^1].Time;

    public void AddKey(float time, float value)
    {
        var grown = new Keyframe[keys.Length + 1];
        keys.CopyTo(grown, 0);
        grown[^1] = new Keyframe(time, value);
        keys = grown;
        Prepare();
    }

    public float Evaluate(float time)
    {
        int n = keys.Length;
        if (n == 0) return 0f;
        if (!(time > keys[0].Time)) return keys[0].Value; // also catches NaN
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // The last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float s = (time - a.Time) / span;
        switch (mode)
        {
            case CurveMode.Step:
                return a.Value;
            case CurveMode.Linear:
                return a.Value + (b.Value - a.Value) * s;
            default:
                float s2 = s * s, s3 = s2 * s;
                float h00 = 2f * s3 - 3f * s2 + 1f;
                float h10 = s3 - 2f * s2 + s;
                float h01 = -2f * s3 + 3f * s2;
                float h11 = s3 - s2;
                return h00 * a.Value + h10 * span * slopes[lo] + h01 * b.Value + h11 * span * slopes[hi];
        }
    }

    void Prepare()
    {
        // A stable sort keeps keys that share a time in the order given, so a jump can be authored.
        var indexed = new (Keyframe Key, int Index)[keys.Length];
        for (int i = 0; i < keys.Length; i++) indexed[i] = (keys[i], i);
        Array.Sort(indexed, static (x, y) => x.Key.Time != y.Key.Time ? x.Key.Time.CompareTo(y.Key.Time) : x.Index.CompareTo(y.Index));
        for (int i = 0; i < keys.Length; i++) keys[i] = indexed[i].Key;

        slopes = new float[keys.Length];
        for (int i = 1; i < keys.Length - 1; i++)
        {
            var prev = keys[i - 1];
            var here = keys[i];
            var next = keys[i + 1];
            bool extremum = (here.Value - prev.Value) * (next.Value - here.Value) <= 0f;
            float span = next.Time - prev.Time;
            slopes[i] = extremum || span <= 0f ? 0f : (next.Value - prev.Value) / span;
        }
    }
}
