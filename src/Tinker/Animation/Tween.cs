using System.Numerics;

namespace Tinker;

public enum LoopType
{
    /// <summary>Every play runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Plays alternate forward and back.</summary>
    Yoyo,
}

/// <summary>
/// A value animated over time, advanced each frame after the animators. A tween starts advancing at
/// the next animation step after it is made; it applies nothing until its delay has passed, and tweens
/// that move a transform take their start value at that moment. It stops quietly, without its
/// completion action, when its target object (or the one given to <see cref="SetTarget"/>) is destroyed.
/// </summary>
[ResetsStaticState(nameof(Reset), Order = 220)]
public abstract class Tween
{
    static readonly List<Tween> running = new();
    static bool advancing;

    readonly float duration;
    double elapsed;
    float delayLeft;
    Ease ease = Ease.Linear;
    int loops = 1;
    LoopType loopType;
    bool unscaled;
    Action? onComplete;
    object? target;
    bool started;

    private protected Tween(float duration, object? target)
    {
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        this.target = target;
    }

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Active and past its delay, so changing its value.</summary>
    public bool IsPlaying => IsActive && started;

    public float Duration => duration;

    // ---- making tweens ----

    public static Tween Float(float from, float to, float duration, Action<float> setter) =>
        Start(new ValueTween<float>(from, to, duration, setter, static (a, b, t) => a + (b - a) * t));

    /// <summary>Rounds to the nearest whole number, halves away from zero.</summary>
    public static Tween Int(int from, int to, float duration, Action<int> setter) =>
        Start(new ValueTween<int>(from, to, duration, setter, static (a, b, t) => (int)MathF.Round(a + (b - a) * t, MidpointRounding.AwayFromZero)));

    public static Tween Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        Start(new ValueTween<Vector3>(from, to, duration, setter, static (a, b, t) => a + (b - a) * t));

    /// <summary>Colours stay between the two ends, even with an ease that overshoots.</summary>
    public static Tween Color(Color from, Color to, float duration, Action<Color> setter) =>
        Start(new ValueTween<Color>(from, to, duration, setter, static (a, b, t) => Tinker.Color.Lerp(a, b, t)));

    /// <summary>Moves the transform's world position from where it is when the tween starts.</summary>
    public static Tween Position(Transform transform, Vector3 to, float duration) =>
        Start(new TransformTween(transform, TransformTween.Property.Position, to, duration));

    public static Tween LocalPosition(Transform transform, Vector3 to, float duration) =>
        Start(new TransformTween(transform, TransformTween.Property.LocalPosition, to, duration));

    public static Tween LocalScale(Transform transform, Vector3 to, float duration) =>
        Start(new TransformTween(transform, TransformTween.Property.LocalScale, to, duration));

    public static Tween AnchoredPosition(RectTransform rect, Vector2 to, float duration) =>
        Start(new AnchoredPositionTween(rect, to, duration));

    // ---- punches and shakes: a damped swing that ends exactly where it started ----

    /// <summary>
    /// Swings the local scale towards <c>start + punch</c> and back, <paramref name="vibrato"/> half-swings that
    /// die away, ending on the scale it had when the tween started.
    /// </summary>
    public static Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 6) =>
        Start(new SwingTween(transform, () => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, null));

    /// <summary>Swings the local position towards <c>start + punch</c> and back, dying away to the start.</summary>
    public static Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 6) =>
        Start(new SwingTween(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, null));

    /// <summary>Jitters the local position up to <paramref name="strength"/> on each axis, dying away to the start.</summary>
    public static Tween ShakePosition(Transform transform, Vector3 strength, float duration, int vibrato = 10) =>
        Start(new SwingTween(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, strength, duration, vibrato, Rng.Global));

    /// <summary>A UI element's punch: its anchored position swings towards <c>start + punch</c> and back.</summary>
    public static Tween PunchAnchoredPosition(RectTransform rect, Vector2 punch, float duration, int vibrato = 6) =>
        Start(new SwingTween(rect, () => new Vector3(rect.AnchoredPosition, 0f), v => rect.AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(punch, 0f), duration, vibrato, null));

    /// <summary>A UI element's shake: its anchored position jitters up to <paramref name="strength"/>, dying away to the start.</summary>
    public static Tween ShakeAnchoredPosition(RectTransform rect, Vector2 strength, float duration, int vibrato = 10) =>
        Start(new SwingTween(rect, () => new Vector3(rect.AnchoredPosition, 0f), v => rect.AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(strength, 0f), duration, vibrato, Rng.Global));

    static Tween Start(Tween tween)
    {
        running.Add(tween);
        return tween;
    }

    // ---- settings ----

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!started) delayLeft = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>How many times to play in all (-1 for ever; 0 and 1 both play once).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Runs on real time, so it keeps going while the time scale is 0.</summary>
    public Tween SetUnscaled(bool value = true)
    {
        unscaled = value;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Ties the tween to a scene object or component: when that is destroyed the tween stops quietly.</summary>
    public Tween SetTarget(object owner)
    {
        target = owner;
        return this;
    }

    /// <summary>
    /// Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs its
    /// completion action (unless its target is already destroyed).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && TargetAlive)
        {
            if (!started) Begin();
            Finish();
        }
        else
        {
            IsActive = false;
        }
    }

    /// <summary>Stops every tween without completion actions.</summary>
    public static void KillAll()
    {
        foreach (var t in running) t.IsActive = false;
        if (!advancing) running.Clear();
    }

    // ---- advancing ----

    internal static void AdvanceAll()
    {
        advancing = true;
        try
        {
            // Tweens made by completion actions start at the next step.
            int count = running.Count;
            for (int i = 0; i < count; i++)
            {
                var t = running[i];
                if (t.IsActive) t.Advance(t.unscaled ? Clock.UnscaledDelta : Clock.Delta);
            }
        }
        finally
        {
            advancing = false;
        }
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
            if (running[i].IsActive) running[kept++] = running[i];
        running.RemoveRange(kept, running.Count - kept);
    }

    void Advance(float dt)
    {
        if (!TargetAlive)
        {
            IsActive = false;
            return;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!started) Begin();
        elapsed += dt;
        if (duration <= 0f)
        {
            Finish();
            return;
        }
        double plays = elapsed / duration;
        if (loops > 0 && plays >= loops)
        {
            Finish();
            return;
        }
        long play = (long)Math.Floor(plays);
        float progress = (float)(plays - play);
        if (loopType == LoopType.Yoyo && (play & 1) == 1) progress = 1f - progress;
        ApplySafely(Easing.Evaluate(ease, progress));
    }

    void Begin()
    {
        started = true;
        try { Capture(); }
        catch (Exception e) { Log.Exception(e); IsActive = false; }
    }

    void Finish()
    {
        // An even number of yoyo plays ends back at the start.
        bool backAtStart = loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0;
        ApplySafely(backAtStart ? 0f : 1f);
        if (!IsActive) return;
        IsActive = false;
        if (onComplete == null) return;
        try { onComplete(); }
        catch (Exception e) { Log.Exception(e); }
    }

    void ApplySafely(float easedProgress)
    {
        if (!IsActive) return;
        try { Apply(easedProgress); }
        catch (Exception e)
        {
            // A setter that throws would throw every frame: log it once and stop.
            Log.Exception(e);
            IsActive = false;
        }
    }

    bool TargetAlive => target switch
    {
        SceneObject o => !o.IsDestroyed,
        Component c => !c.IsDestroyed,
        Transform t => !t.Owner.IsDestroyed,
        _ => true,
    };

    /// <summary>Takes the start value, when it comes from the target.</summary>
    private protected virtual void Capture() { }

    private protected abstract void Apply(float easedProgress);

    internal static void Reset()
    {
        running.Clear();
        advancing = false;
    }
}

sealed class ValueTween<T>(T from, T to, float duration, Action<T> setter, Func<T, T, float, T> lerp) : Tween(duration, null)
{
    private protected override void Apply(float easedProgress) => setter(lerp(from, to, easedProgress));
}

sealed class TransformTween(Transform transform, TransformTween.Property property, Vector3 to, float duration) : Tween(duration, transform)
{
    internal enum Property { Position, LocalPosition, LocalScale }

    Vector3 from;

    private protected override void Capture() => from = property switch
    {
        Property.Position => transform.Position,
        Property.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };

    private protected override void Apply(float easedProgress)
    {
        var value = from + (to - from) * easedProgress;
        switch (property)
        {
            case Property.Position: transform.Position = value; break;
            case Property.LocalPosition: transform.LocalPosition = value; break;
            default: transform.LocalScale = value; break;
        }
    }
}

sealed class AnchoredPositionTween(RectTransform rect, Vector2 to, float duration) : Tween(duration, rect)
{
    Vector2 from;

    private protected override void Capture() => from = rect.AnchoredPosition;
    private protected override void Apply(float easedProgress) => rect.AnchoredPosition = from + (to - from) * easedProgress;
}

/// <summary>
/// A damped swing about the value taken at the start: a punch goes out along one direction and back; a shake
/// moves each axis at its own rate with a random sign, so it does not read as a line. Both fade to nothing.
/// </summary>
sealed class SwingTween : Tween
{
    // Rates of the three axes of a shake, apart enough that the path never repeats within a shake.
    static readonly Vector3 ShakeRates = new(1f, 1.37f, 0.79f);

    readonly Func<Vector3> get;
    readonly Action<Vector3> set;
    readonly Vector3 amount;
    readonly int vibrato;
    readonly bool shake;
    Vector3 from;

    public SwingTween(object target, Func<Vector3> get, Action<Vector3> set, Vector3 amount, float duration, int vibrato, RandomSource? random)
        : base(duration, target)
    {
        this.get = get;
        this.set = set;
        this.vibrato = Math.Max(1, vibrato);
        shake = random != null;
        this.amount = random == null ? amount : amount * new System.Numerics.Vector3(Sign(random), Sign(random), Sign(random));
    }

    static float Sign(RandomSource random) => random.Value < 0.5f ? -1f : 1f;

    private protected override void Capture() => from = get();

    private protected override void Apply(float easedProgress) => set(from + Offset(easedProgress));

    Vector3 Offset(float t)
    {
        if (t <= 0f || t >= 1f) return default;
        float damping = 1f - t;
        float phase = t * vibrato * MathF.PI;
        if (!shake) return amount * (MathF.Sin(phase) * damping);
        return amount * damping * new System.Numerics.Vector3(MathF.Sin(phase * ShakeRates.X), MathF.Sin(phase * ShakeRates.Y), MathF.Sin(phase * ShakeRates.Z));
    }
}
