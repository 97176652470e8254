using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>
/// The publisher's other titles, over the menu. Each time it opens, its content rises into place and its
/// backdrop fades in. The resting place and colour are taken once, so opening it again during the fade never
/// leaves the content a little lower or the backdrop a little paler.
/// </summary>
public sealed class CrossSellPanel : Panel
{
    /// <summary>How far below its place the content starts.</summary>
    static readonly Vector2 RiseFrom = new(0f, -10f);

    public float fadeTime = 0.33f;
    public Image? background;
    public SceneObject? landscapeLayout;
    public SceneObject? portraitLayout;

    readonly Dictionary<SceneObject, Vector2> restingPlaces = new();
    Color? restingColour;
    readonly List<Tween> running = new();

    protected override void OnEnable()
    {
        foreach (var tween in running) tween.Kill();
        running.Clear();
        Rise(landscapeLayout);
        Rise(portraitLayout);
        if (background != null)
        {
            var colour = restingColour ??= background.Colour;
            var image = background;
            image.Colour = colour.WithAlpha(0f);
            running.Add(Tween.Color(image.Colour, colour, fadeTime, c => image.Colour = c).SetTarget(this));
        }
    }

    void Rise(SceneObject? layout)
    {
        var rect = layout?.GetComponent<RectTransform>();
        if (rect == null) return;
        if (!restingPlaces.TryGetValue(layout!, out var place)) restingPlaces[layout!] = place = rect.AnchoredPosition;
        rect.AnchoredPosition = place + RiseFrom;
        running.Add(Tween.AnchoredPosition(rect, place, fadeTime).SetTarget(this));
    }
}
