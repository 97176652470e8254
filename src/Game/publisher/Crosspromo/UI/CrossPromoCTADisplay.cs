/*
 * Runs the sliding badge in two stages, each a routine. Initialize fetches the campaign and its
 * small icons, turns them into displayList and starts Cycle, which loops over that list until the
 * badge is disabled. Cycle slides slotB in while slotA leaves, then swaps the two fields, so slotA
 * is the visible slot during each wait. The flags tell OnEnable which stage to start again after a
 * disable.
 */
using System.Collections;
using System.Numerics;
using Quillmoth.Crosspromo;
using Quillmoth.RemoteServicesToolkit;
using Tinker;

namespace Quillmoth.CrossPromoUI;

/// <summary>One of the badge's two picture slots, which take turns sliding in.</summary>
public sealed class DisplaySlot
{
    public RectTransform? parent;
    public Image? image;
    public Label? moreFromText;
    /// <summary>The caption's whole strip (text and the shade behind it); the text's own object when unset.</summary>
    public SceneObject? moreFromCaption;
}

/// <summary>One entry of the badge's cycle: a title's icon, or the publisher's logo with the caption.</summary>
public sealed class DisplayData
{
    public Sprite? icon;
    public bool useMoreFromText;
}

/// <summary>
/// The call-to-action badge: cycles the icons of the promoted titles, every few icons the publisher's logo with
/// its caption. Icons that cannot be had are left out; the waits and slides follow game time.
/// </summary>
public sealed class CrossPromoCTADisplay : Component
{
    public CrossPromoBuilder? crosspromoBuilder;
    public float timeBetweenIcons = 3f;
    /// <summary>
    /// Icons shown between two logos; zero or less puts the icons in one group with a single logo
    /// at its end.
    /// </summary>
    public int displayGroupSize = 3;
    public DisplaySlot slotA = new();
    public DisplaySlot slotB = new();
    public RectTransform? imageParent;
    public Sprite? quillmothLogo;
    public object? localizationServiceObject;
    public Curve animationCurve = Curve.Smooth(0f, 0f, 1f, 1f);

    /// <summary>
    /// Static, so the badges share one set of services, and a service already built is kept when a
    /// later badge brings another builder.
    /// </summary>
    public static readonly ViewServices Services = new();

    public ILocalizationService? localizationService;
    public readonly List<DisplayData> displayList = new();
    /// <summary>
    /// startRunned leaves the first start to OnStart, initializationDone says that loading has
    /// ended, with or without icons, and isCycling keeps a second Cycle from running on the same
    /// slots.
    /// </summary>
    public bool isCycling, initializationDone, startRunned;

    protected override void OnCreate()
    {
        localizationService = localizationServiceObject as ILocalizationService;
        Services.BuildFrom(crosspromoBuilder, nameof(CrossPromoCTADisplay));
    }

    protected override void OnStart()
    {
        startRunned = true;
        StartRoutine(Initialize());
    }

    protected override void OnEnable()
    {
        // Before OnStart has run, starting Initialize is left to it; otherwise the loading could
        // be started twice.
        if (!startRunned) return;
        if (!initializationDone) StartRoutine(Initialize());
        else if (!isCycling && displayList.Count > 0) StartRoutine(Cycle());
    }

    /// <summary>
    /// Cleared here so that the next OnEnable starts a new Cycle; with the flag still set the badge
    /// would stand still.
    /// </summary>
    protected override void OnDisable() => isCycling = false;

    string? MoreFrom => localizationService?.GetLocalizedText(LocalizationKey.MoreFrom);

    IEnumerator Initialize()
    {
        var caption = MoreFrom;
        SetCaption(slotA, caption);
        SetCaption(slotB, caption);
        var service = Services.CrosspromoService;
        if (service == null)
        {
            // Marked as done with an empty list, so a later OnEnable neither tries again nor
            // starts a cycle.
            initializationDone = true;
            yield break;
        }
        var request = service.GetCampaign();
        // A campaign that is already there is used at once; only a missing one is waited for.
        if (request.Campaign == null) yield return request;
        var campaign = request.Campaign;
        if (campaign == null)
        {
            initializationDone = true;
            yield break;
        }
        var cta = campaign.CtaCampaign;
        // An Id of -1 means that the badge has no campaign of its own, and the main products are
        // used. A campaign with another Id but no products does not fall back, and the badge stays
        // empty.
        var products = cta != null && cta.Id != -1 ? cta.Products : campaign.Products;
        var icons = Services.IconTextureDownloadService;
        // The icons are all asked for before the first wait, so a slow one does not hold back the
        // requests after it.
        var requests = new List<ITextureDownloadRequest>();
        if (icons != null)
            foreach (var product in products) requests.Add(icons.GetIconTexture(product, true));
        // Each request runs to its end: one that fails ends without a texture rather than being waited on for ever.
        foreach (var iconRequest in requests)
            if (iconRequest.Texture == null) yield return iconRequest;
        // Gathered only after the last wait, since a texture that came early may have been
        // destroyed meanwhile. The order of the products is kept.
        var textures = new List<Texture>();
        foreach (var iconRequest in requests)
            if (iconRequest.Texture is { } texture && World.Live(texture)) textures.Add(texture);
        // A run cut short by a disable is started again from the top, so the list is filled afresh
        // rather than added to.
        displayList.Clear();
        displayList.AddRange(BuildCycle(textures.Select(t => new Sprite(t) { Name = t.Name }).ToList(), displayGroupSize, quillmothLogo));
        if (displayList.Count > 0) StartRoutine(Cycle());
        initializationDone = true;
    }

    /// <summary>Icons in groups of <paramref name="groupSize"/> (0: one group), each group followed by the logo.</summary>
    public static List<DisplayData> BuildCycle(IReadOnlyList<Sprite> icons, int groupSize, Sprite? logo)
    {
        // Five icons A to E in groups of two give A B logo C D logo E logo. Without icons the list
        // stays empty, with no logo either.
        var cycle = new List<DisplayData>();
        int lastGroup = -1;
        for (int i = 0; i < icons.Count; i++)
        {
            int group = groupSize > 0 ? i / groupSize : 0;
            // A change of group number closes the group before it, so the logo goes in ahead of
            // the new group's first icon.
            if (group != lastGroup && lastGroup >= 0) cycle.Add(new DisplayData { icon = logo, useMoreFromText = true });
            lastGroup = group;
            cycle.Add(new DisplayData { icon = icons[i] });
        }
        // The last group has no successor to close it, so its logo is added here.
        if (lastGroup >= 0) cycle.Add(new DisplayData { icon = logo, useMoreFromText = true });
        return cycle;
    }

    IEnumerator Cycle()
    {
        // Callers start this only with a filled displayList, since the last entry is read right
        // away. The caption is read once per run, so a change of language shows when the cycle
        // next starts.
        isCycling = true;
        var caption = MoreFrom;
        // Both slots begin with the last entry, so the first slide, to entry 0, looks like every
        // later wrap from the end to the start.
        var last = displayList[^1];
        Show(slotA, last, caption);
        Show(slotB, last, caption);
        Place(slotA, Vector2.Zero);
        Place(slotB, Vector2.Zero);
        while (true)
        {
            for (int i = 0; i < displayList.Count; i++)
            {
                yield return Wait.Seconds(timeBetweenIcons);
                Show(slotB, displayList[i], caption);
                // Read anew for each slide, so a resized badge slides by its new width. Without
                // imageParent the width is 0 and the pictures change in place.
                float width = imageParent != null ? imageParent.Rect.Width : 0f;
                float t = 0f;
                float length = animationCurve.Duration;
                while (true)
                {
                    float a = animationCurve.Evaluate(t);
                    Place(slotA, new Vector2(a * width, 0f));
                    // The incoming slot stays exactly one width to the left of the outgoing one:
                    // with width 200 and a = 0.25 they stand at -150 and 50.
                    Place(slotB, new Vector2(a * width - width, 0f));
                    yield return null;
                    float step = Clock.Delta;
                    // When the next step would reach the end of the curve, both slots are set to
                    // their exact end positions, whatever value the curve ends on. With length 1,
                    // t 0.98 and a step of 0.03 the slide ends here.
                    if (length <= t + step)
                    {
                        Place(slotA, new Vector2(width, 0f));
                        Place(slotB, Vector2.Zero);
                        break;
                    }
                    t += step;
                }
                (slotA, slotB) = (slotB, slotA);
            }
        }
    }

    static void SetCaption(DisplaySlot slot, string? caption)
    {
        if (slot.moreFromText != null) slot.moreFromText.Text = caption ?? "";
    }

    static void Show(DisplaySlot slot, DisplayData entry, string? caption)
    {
        if (slot.image != null) slot.image.Sprite = entry.icon;
        if (slot.moreFromText != null)
        {
            (slot.moreFromCaption ?? slot.moreFromText.Owner).SetActive(entry.useMoreFromText);
            slot.moreFromText.Text = caption ?? "";
        }
    }

    static void Place(DisplaySlot slot, Vector2 position)
    {
        if (slot.parent != null) slot.parent.AnchoredPosition = position;
    }
}
