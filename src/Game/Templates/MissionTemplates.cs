/*
 * Builds the node tree for one mission card and hands its parts to the MissionUI on the card's
 * root. The root's callback stores that component in a local, and the callbacks further down use
 * it to fill in the icon, labels, bar, run mark and tick. The card shows no mission by itself: its
 * labels start as empty text or "0/0".
 */
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>The mission card that boards and banners show: icon, progress bar and count, one-run mark and tick.</summary>
public static class MissionTemplates
{
    /// <summary>A card for one mission; its <see cref="MissionUI"/> is on the card's root.</summary>
    public static UiNode Card(string name)
    {
        // Set by the root's With callback, which has to run before the children's callbacks, since
        // they use it without a null check.
        MissionUI? ui = null;
        return Surface(name, Palette.White).With<MissionUI>(m => ui = m).Children(
            Row("Content", spacing: 20f, padding: 20f, stretch: false).Fill().Children(
                Picture("Icon", Palette.White, null, preserveAspect: true).Prefer(150f, 150f).With<Image>(i => ui!.missionIcon = i),
                Column("Middle", spacing: 8f, stretch: false).Grow(1f).Children(
                    Words("Kind", "", Sizes.Small).Prefer(height: 64f).With<Label>(l => ui!.accumalativeText = l),
                    Box("Bar").Prefer(height: 48f).Children(
                        Surface("Track", new Color(0.85f, 0.88f, 0.93f)).Fill(),
                        Picture("Fill", Palette.Go).Fill().With<Image>(i =>
                        {
                            // Filled horizontally, the picture can keep the full size of the track
                            // while its fill amount shows the progress.
                            i.Type = ImageType.Filled;
                            i.FillMethod = FillMethod.Horizontal;
                            ui!.progressBarFill = i;
                        })),
                    Words("Progress", "0/0", Sizes.Small).Prefer(height: 64f).With<Label>(l => ui!.progressText = l))),
            Picture("InARun", Palette.White, IconArt.Get(Icon.Play), preserveAspect: true)
                .Pin(1f, 1f).Size(72f, 72f).At(-24f, -24f).Do(o => ui!.inARunIcon = o),
            Picture("Tick", Palette.White, IconArt.Get(Icon.Tick), preserveAspect: true)
                .Pin(1f, 0.5f).Size(120f, 120f).At(-80f, 0f).Do(o => ui!.completeTick = o));
    }
}
