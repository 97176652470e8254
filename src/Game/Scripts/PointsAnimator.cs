using System.Globalization;
using System.Numerics;
using Tinker;

/// <summary>
/// A floating number where points or gold studs were won: it pops up, rises and fades, and after
/// <see cref="time"/> seconds of game time goes back to its pool.
/// </summary>
public class PointsAnimator : Poolable, IPointsText
{
    /// <summary>How far the number rises over its life.</summary>
    public const float RISE_HEIGHT = 1.6f;
    const float PopShare = 0.15f;
    const float PopScale = 1.25f;
    const float FadeFrom = 0.6f;
    const int CachedNumbers = 1000;

    static readonly string?[] numbers = new string?[CachedNumbers];

    public Label? text;
    /// <summary>A dark copy of the text under it, so it reads against the sky and the road alike.</summary>
    public Label? shadow;
    /// <summary>Rises with the number; the text hangs under it.</summary>
    public Transform? lift;
    /// <summary>Seconds on screen.</summary>
    public float time = 1f;
    public float timeLeft;

    Color textColour = Color.White;
    Color shadowColour = Color.Black;

    protected override void OnCreate()
    {
        if (text != null) textColour = text.Colour;
        if (shadow != null) shadowColour = shadow.Colour;
    }

    protected override void OnEnable()
    {
        timeLeft = time;
        Animate(0f);
    }

    /// <summary>Shows the number won.</summary>
    public void Show(int points)
    {
        var shown = NumberText(points);
        if (text != null) text.Text = shown;
        if (shadow != null) shadow.Text = shown;
    }

    protected override void OnUpdate()
    {
        timeLeft -= Clock.Delta;
        if (timeLeft <= 0f)
        {
            ObjectPool.PoolItem(this);
            return;
        }
        Animate(time > 0f ? 1f - timeLeft / time : 1f);
    }

    /// <summary>The look at a share of the life: a quick pop, an easing rise, and a fade at the end.</summary>
    void Animate(float life)
    {
        life = Math.Clamp(life, 0f, 1f);
        if (lift != null)
        {
            float rest = 1f - life;
            lift.LocalPosition = new Vector3(0f, RISE_HEIGHT * (1f - rest * rest), 0f);
            float scale = life < PopShare
                ? float.Lerp(0.5f, PopScale, life / PopShare)
                : float.Lerp(PopScale, 1f, MathF.Min(1f, (life - PopShare) / PopShare));
            lift.LocalScale = new Vector3(scale, scale, scale);
        }
        float alpha = life <= FadeFrom ? 1f : 1f - (life - FadeFrom) / (1f - FadeFrom);
        if (text != null) text.Colour = textColour.WithAlpha(textColour.A * alpha);
        if (shadow != null) shadow.Colour = shadowColour.WithAlpha(shadowColour.A * alpha);
    }

    // Points come in a handful of values; their texts are made once rather than on every pickup.
    static string NumberText(int points)
    {
        if (points < 0 || points >= CachedNumbers) return points.ToString(CultureInfo.CurrentCulture);
        return numbers[points] ??= points.ToString(CultureInfo.CurrentCulture);
    }
}
