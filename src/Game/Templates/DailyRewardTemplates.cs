/*
 * Builds the daily gift panel and registers its template. Build makes one box for each reward day
 * with Day, places them in the screen, and fills the panel's rewards and day nodes in a last step.
 * The panel and node variables are set by early callbacks and read by later ones, so the order of
 * the calls in each chain matters.
 */
using Ospreyvale;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>The daily gift: five days in a row, today's glowing, the claimed ones ticked, and one big claim button.</summary>
public static class DailyRewardTemplates
{
    public const string Path = "Prefabs/Panels/DailyReward";

    public static void Register() => TemplateRegistry.Register(Path, Build);

    static void Build(SceneObject root)
    {
        // Set by the configure callback below; the claim button's action and the Finally step both
        // read it, so neither may run before that callback.
        DailyRewardPanel? panel = null;
        var days = Row("Days", spacing: 16f).Prefer(height: 440f);
        // The loop counts from 0 but days are numbered from 1, so the first box is Day1.
        for (int i = 0; i < DailyRewardManager.MAX_REWARD_DAYS; i++) days.Children(Day(i + 1));

        Screen<DailyRewardPanel>("DailyRewardPanel", PanelShowType.Normal, pauseTime: true, configure: p => panel = p).Children(
            Backdrop(),
            Card("Card").Pin(0.5f, 0.5f).Size(1060f, 1250f).Children(
                Column("Content", spacing: Sizes.Gap, padding: 40f, stretch: false).Fill().Children(
                    Words("Title", "", Sizes.Title).Prefer(height: 200f).Term("Daily/Title"),
                    Words("Body", "", Sizes.Body).Prefer(height: 160f).Term("Daily/Body"),
                    days,
                    Gap(),
                    Button("Claim", "", () => panel!.ClaimReward(), Palette.Go, IconArt.Get(Icon.Gift))
                        .Prefer(height: Sizes.BigButton).Term("Daily/Claim").With<SetFocusOnEnable>())))
            .Finally(o =>
            {
                var set = Resources.Load<DailyRewardSet>(DailyRewardSet.PATH);
                // A missing reward set gives an empty list instead of an error. The spread makes a
                // new collection, so adding or removing entries on the panel leaves the loaded set
                // alone.
                panel!.rewards = set != null ? [.. set.rewards] : [];
                // Collected in Finally because the day boxes must exist first; inactive ones are
                // counted too.
                panel.rewardNodes = o.GetComponentsInChildren<DailyRewardNode>(includeInactive: true).ToArray();
            })
            .BuildInto(root);
    }

    /// <summary>One day: its number, a stud and the amount; a glow behind today, a tick on the days already had.</summary>
    static UiNode Day(int day)
    {
        DailyRewardNode? node = null;
        return Box("Day" + day).With<DailyRewardNode>(n =>
            {
                // The children's callbacks store their parts through this variable, so it must be
                // set before they run.
                node = n;
                n.dayPassedSprite = IconArt.Panel;
                n.upcomingSprite = IconArt.Panel;
                n.currentSprite = IconArt.Button;
            })
            .Children(
                Surface("Glow", Palette.Focus).Fill(-14f).Free().Do(o => node!.currentDayGlow = o),
                Surface("Background", Palette.Sky).Fill().With<Image>(i => node!.backgroundImage = i),
                Column("Content", spacing: 8f, padding: 12f, stretch: false).Fill().Children(
                    Text("Day", "", Sizes.Small).Prefer(height: 80f).With<Label>(l => node!.dayText = l),
                    Picture("Stud", Palette.White, IconArt.Get(Icon.Stud), preserveAspect: true).Grow(height: 1f),
                    Text("Amount", "", Sizes.Small).Prefer(height: 80f).With<Label>(l => node!.rewardAmountText = l)),
                Picture("Tick", Palette.White, IconArt.Get(Icon.Tick), preserveAspect: true)
                    .Pin(0.5f, 0.5f).Size(150f, 150f).Do(o => node!.claimedTick = o));
    }
}
