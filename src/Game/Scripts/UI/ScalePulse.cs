using System.Numerics;
using Tinker;

/// <summary>
/// A quick swell and settle of an object's scale, played again from the start on every call. It runs in its
/// own update and keeps no closures, so a counter can pulse on every point won without garbage.
/// </summary>
public sealed class ScalePulse : Component
{
    public float amount = 0.25f;
    public float duration = 0.3f;
    public int vibrations = 3;
    /// <summary>Real time: a pulse shown while the game is paused still settles.</summary>
    public bool unscaled = true;

    float elapsed = -1f;

    public bool IsPlaying => elapsed >= 0f;

    /// <summary>Swells by <paramref name="by"/> (a share of the size) and settles back to the normal size.</summary>
    public void Play(float by)
    {
        amount = by;
        elapsed = 0f;
        Apply(0f);
    }

    public void Play() => Play(amount);

    protected override void OnDisable()
    {
        elapsed = -1f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnUpdate()
    {
        if (elapsed < 0f) return;
        elapsed += unscaled ? Clock.UnscaledDelta : Clock.Delta;
        if (elapsed >= duration)
        {
            elapsed = -1f;
            Transform.LocalScale = Vector3.One;
            return;
        }
        Apply(elapsed / duration);
    }

    void Apply(float t)
    {
        float swing = MathF.Sin(t * vibrations * MathF.PI) * (1f - t);
        float s = 1f + amount * MathF.Abs(swing);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
