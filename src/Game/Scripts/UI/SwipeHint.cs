using System.Numerics;
using Tinker;

/// <summary>
/// Slides its arrow again and again the way the player should swipe, fading as it goes, so a child who
/// cannot read still sees what to do. Runs on real time: the prompt moves even while the world is slowed.
/// </summary>
public sealed class SwipeHint : Component
{
    public const float CycleSeconds = 0.9f;

    public RectTransform? arrow;
    public Graphic? arrowGraphic;
    public Vector2 direction = Vector2.UnitX;
    public float reach = 220f;
    Vector2 home;
    bool homeTaken;

    protected override void OnEnable()
    {
        if (arrow == null) return;
        if (!homeTaken) home = arrow.AnchoredPosition;
        homeTaken = true;
    }

    protected override void OnUpdate()
    {
        if (arrow == null) return;
        float t = (float)(Clock.UnscaledTime % CycleSeconds) / CycleSeconds;
        float eased = 1f - (1f - t) * (1f - t);
        arrow.AnchoredPosition = home + direction * (reach * eased);
        if (arrowGraphic != null) arrowGraphic.Colour = arrowGraphic.Colour with { A = t < 0.7f ? 1f : (1f - t) / 0.3f };
    }

    protected override void OnDisable()
    {
        if (arrow != null && homeTaken) arrow.AnchoredPosition = home;
    }
}
