/*
 * Builds the three screens that close a run and registers each under its prefab path, so that
 * TemplateRegistry can call the matching builder with a root object. Each builder describes a tree
 * of nodes, captures the panel component through Screen's configure callback, and lets callbacks
 * further down the tree write their objects into that panel's fields. BuildEnd and BuildHighScore
 * also gather components in local lists, which a Finally step copies to the panel once the tree
 * stands. The small helpers make nodes and fill the lists they are given; nothing is kept between
 * builds.
 */
using Ospreyvale;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The end of a run: the count-up card (score, level bonus, distance, studs doubled, the wallet, the player's
/// missions, a take-a-break tip, a big Continue), the level-up panel and the new-best panel.
/// </summary>
public static class EndOfRunTemplates
{
    /// <summary>
    /// These paths are the registry keys, so a caller asking for one of the panels has to use the
    /// same string.
    /// </summary>
    public const string EndPath = "Prefabs/EndGamePanel";
    public const string LevelUpPath = "Prefabs/LevelUpPanel";
    public const string HighScorePath = "Prefabs/HighScorePanel";

    const float CardWidth = 1000f;
    static readonly Color Chip = new(0.93f, 0.9f, 0.8f, 1f);

    public static void Register()
    {
        // The builders themselves are handed over, not their results, so a panel is made only when
        // its builder is called with a root.
        TemplateRegistry.Register(EndPath, BuildEnd);
        TemplateRegistry.Register(LevelUpPath, BuildLevelUp);
        TemplateRegistry.Register(HighScorePath, BuildHighScore);
    }

    public static void BuildEnd(SceneObject root)
    {
        // Set by the configure callback below. The node callbacks read it as end!, so configure
        // has to run before them; the Continue click reads it only when pressed.
        EndGamePanel? end = null;
        // Collects the score, distance and studs counters. The bonus percentage and the wallet
        // pass null to Number, so they stay out of the panel's zeroValues.
        var zero = new List<ObserverText>();
        var cards = new List<MissionUI>();
        // The rows are sized to the card: 140 + 200 + 80 + 150 + 110 + 540 + 130 + 240 is 1590,
        // and seven gaps of 20 make 1730, within the 1760 that 40 of padding at top and bottom
        // leaves of 1840. A row can therefore grow by 30 at most before something else must
        // shrink. Title and NewBest fill the same box, as do Tip and CharacterLevelUp, so showing
        // both of a pair draws one over the other.
        Screen<EndGamePanel>("EndGamePanel", PanelShowType.Normal, configure: p => end = p).Children(
            Backdrop(),
            Card("Card").Pin(0.5f, 0.5f).Size(CardWidth, 1840f).Children(
                Column("Content", spacing: 20f, padding: 40f, stretch: false).Fill().Children(
                    Box("Titles").Prefer(height: 140f).Children(
                        Words("Title", "", Sizes.Title).Fill().Term("EndOfRun/Title").Do(o => end!.scoreTitle = o),
                        Words("NewBest", "", Sizes.Title * 1.1f, Palette.Stop).Fill().Hidden().Term("Score/NewBest")
                            .Do(o => end!.highScoreText = o)),
                    Row("Score", spacing: 24f, stretch: false).Prefer(height: 200f).Children(
                        Picture("Icon", Palette.White, IconArt.Get(Icon.Star), preserveAspect: true).Prefer(180f, 180f),
                        Number("Number", "{GameManager.TotalScore}", Sizes.Title * 1.5f, zero).Grow(1f)
                            .Do(o => end!.scoreText = o.Transform)),
                    Row("Bonus", spacing: 16f, stretch: false).Prefer(height: 80f).Hidden().With<ScalePulse>()
                        .Do(o => end!.bonusPercentage = o).Children(
                            Picture("Heart", Palette.Stop, IconArt.Get(Icon.Crown), preserveAspect: true).Prefer(80f, 80f)
                                .With<ScalePulse>(p => end!.rankHeart = p),
                            Number("Percent", "+{GameManager.PlayerLevel}%", Sizes.Body, null, Palette.Ink, TextChangeStyle.Instant).Grow(1f)),
                    Row("Stats", spacing: 20f).Prefer(height: 150f).Children(
                        Stat("Distance", Icon.ArrowRight, "{GameManager.Distance}", zero).Do(o => end!.distanceText = o.Transform),
                        Stat("Studs", Icon.Stud, "{GameManager.Studs}", zero).Children(
                            Surface("Double", Palette.Stop).Pin(1f, 1f, 1f, 1f).At(10f, 30f).Size(150f, 100f).Hidden()
                                .With<ScalePulse>(p => p.amount = 0.3f).Do(o => end!.doubleStuds = o)
                                .Children(Words("Times", "×2", Sizes.Heading, Palette.White).Fill()))),
                    Row("Wallet", spacing: 20f, stretch: false).Prefer(height: 110f).Children(
                        Words("Label", "", Sizes.Body, align: TextAlign.Right).Grow(1f).Term("EndOfRun/YourStuds"),
                        Picture("Icon", Palette.White, IconArt.Get(Icon.Stud), preserveAspect: true).Prefer(100f, 100f),
                        Number("Number", "{GameManager.EndGameStuds}", Sizes.Heading, null, Palette.Ink, TextChangeStyle.Tween)
                            .Prefer(width: 380f)),
                    Column("Missions", spacing: 12f).Prefer(height: 540f).Children(
                        MissionCard("Mission1", cards), MissionCard("Mission2", cards), MissionCard("Mission3", cards)),
                    Box("Notes").Prefer(height: 130f).Children(
                        Surface("Tip", Palette.Sky).Fill().Hidden().With<EndGamePanelExtender>(x =>
                        {
                            // The extender sits on the tip surface itself, so BackGround becomes
                            // the Image of that same object; Surface has to have added it before
                            // this callback runs.
                            end!.extender = x;
                            x.BackGround = x.GetComponent<Image>();
                        }).Children(Text("Words", "", Sizes.Small, Palette.White).Fill(16f).With<Label>(l => end!.TipText = l)),
                        Surface("CharacterLevelUp", Palette.Plum).Fill().Hidden().With<ScalePulse>(p => p.amount = 0.1f)
                            .Do(o => end!.characterLevelUp = o).Children(
                                Row("Words", spacing: 16f, padding: 12f).Fill().Children(
                                    Text("Title", "", Sizes.Body, Palette.White).Grow(1f).Term("EndOfRun/NewSticker"),
                                    Text("Name", "", Sizes.Body, Palette.Sun).Grow(1f).With<Label>(l => end!.characterLevelUpText = l)))),
                    Button("ContinueButton", "", () => end!.Proceed(), Palette.Go, null, Sizes.Title)
                        .Prefer(height: 240f).Term("EndOfRun/Continue").Do(o => end!.continueButton = o))))
            .Finally(_ =>
            {
                // This waits for the whole tree because both lists are filled by callbacks of
                // nodes further down. The panel gets copies, so anything added to the lists
                // afterwards would not reach it.
                end!.zeroValues = [.. zero];
                end.missionCards = [.. cards];
            })
            .BuildInto(root);
    }

    /// <summary>A number bound to the run; counters that count from zero join <paramref name="zero"/>.</summary>
    static UiNode Number(string name, string format, float size, List<ObserverText>? zero, Color? colour = null,
        TextChangeStyle style = TextChangeStyle.Frozen) =>
        Text(name, "0", size, colour ?? Palette.Ink, TextAlign.Left).With<ObserverText>(text =>
        {
            // The braces hold the value to read and the text around them is kept: at player level
            // 7, "+{GameManager.PlayerLevel}%" reads +7%.
            text.formatString = format;
            // The score, distance and studs name no style and so take Frozen; the percentage
            // passes Instant and the wallet Tween.
            text.changeStyle = style;
            text.tweenTime = 0.9f;
            zero?.Add(text);
        });

    /// <summary>
    /// Equal Grow values make the boxes of a row share its width. The caller can add further
    /// children to the returned surface: the studs box gets its ×2 badge that way, set over the top
    /// right corner and sticking out by 10 to the right and 30 upwards.
    /// </summary>
    static UiNode Stat(string name, Icon icon, string format, List<ObserverText> zero) =>
        Surface(name, Chip).Grow(1f).Children(
            Row("Content", spacing: 16f, padding: 16f, stretch: false).Fill().Children(
                Picture("Icon", Palette.White, IconArt.Get(icon), preserveAspect: true).Prefer(110f, 110f),
                Number("Number", format, Sizes.Title, zero).Grow(1f)));

    /// <summary>
    /// Three cards share a column 540 high: less two gaps of 12, each gets 172. The MissionUI is
    /// fetched in Finally, when the card's own parts exist, and this must happen before BuildEnd's
    /// Finally copies the list.
    /// </summary>
    static UiNode MissionCard(string name, List<MissionUI> cards) =>
        MissionTemplates.Card(name).Grow(height: 1f).Finally(o => cards.Add(o.GetComponent<MissionUI>()!));

    public static void BuildLevelUp(SceneObject root)
    {
        // Captured by configure in the same way as in BuildEnd. The level and reward labels have
        // no format bound here, so they read 1 and 0 until code holding the panel's labels writes
        // to them.
        LevelUpPanel? panel = null;
        // Heights of 180 + 300 + 150 + 150 + 240 with four gaps of 30 make 1140, inside the 1180
        // that padding of 60 leaves of 1300.
        Screen<LevelUpPanel>("LevelUpPanel", PanelShowType.Normal, configure: p => panel = p).Children(
            Backdrop(),
            Card("Card").Pin(0.5f, 0.5f).Size(960f, 1300f).Children(
                Column("Content", spacing: 30f, padding: 60f, stretch: false).Fill().Children(
                    Words("Title", "", Sizes.Title * 1.2f).Prefer(height: 180f).Term("EndOfRun/LevelUp"),
                    Picture("Crown", Palette.White, IconArt.Get(Icon.Crown), preserveAspect: true).Prefer(height: 300f)
                        .With<ScalePulse>(),
                    Row("Level", spacing: 20f, stretch: false).Prefer(height: 150f).Children(
                        Words("Label", "", Sizes.Heading, align: TextAlign.Right).Grow(1f).Term("EndOfRun/Level"),
                        Words("Number", "1", Sizes.Title * 1.3f, Palette.Plum, TextAlign.Left).Grow(1f)
                            .With<Label>(l => panel!.levelText = [l])),
                    Row("Reward", spacing: 20f, stretch: false).Prefer(height: 150f).Children(
                        Picture("Icon", Palette.White, IconArt.Get(Icon.Stud), preserveAspect: true).Prefer(130f, 130f),
                        Words("Amount", "0", Sizes.Title, Palette.Ink, TextAlign.Left).Grow(1f).With<Label>(l => panel!.rewardAmount = l)),
                    Button("ContinueButton", "", () => panel!.Continue(), Palette.Go, null, Sizes.Title)
                        .Prefer(height: 240f).Term("EndOfRun/Continue").Do(o => panel!.continueButton = o))))
            .BuildInto(root);
    }

    public static void BuildHighScore(SceneObject root)
    {
        HighScorePanel? panel = null;
        // Both Star calls add their pulse here, and the Finally step turns the pair into the
        // panel's starAnimators.
        var stars = new List<ScalePulse>();
        // The score label gets its ObserverText directly instead of through Number, so only the
        // format is set, and the change style and tween time keep the component's own defaults.
        Screen<HighScorePanel>("HighScorePanel", PanelShowType.Normal, configure: p => panel = p).Children(
            Backdrop(),
            Card("Card").Pin(0.5f, 0.5f).Size(960f, 1300f).Children(
                Column("Content", spacing: 30f, padding: 60f, stretch: false).Fill().Children(
                    Words("Title", "", Sizes.Title * 1.2f, Palette.Stop).Prefer(height: 180f).Term("Score/NewBest"),
                    Row("Trophy", spacing: 10f, stretch: false).Prefer(height: 380f).Children(
                        Star("StarLeft", stars),
                        Picture("Trophy", Palette.White, IconArt.Get(Icon.Trophy), preserveAspect: true).Prefer(340f, 340f),
                        Star("StarRight", stars)),
                    Words("Score", "0", Sizes.Title * 1.4f).Prefer(height: 200f)
                        .With<ObserverText>(t => t.formatString = "{GameManager.HighScore}"),
                    Button("ContinueButton", "", () => panel!.Continue(), Palette.Go, IconArt.Get(Icon.Home), Sizes.Title)
                        .Prefer(height: 240f).Term("EndOfRun/Continue").Do(o => panel!.continueButton = o))))
            .Finally(_ => panel!.starAnimators = [.. stars])
            .BuildInto(root);
    }

    /// <summary>
    /// The pulse joins the list from a With callback, while the node is being built, so it is there
    /// when BuildHighScore's Finally reads the list.
    /// </summary>
    static UiNode Star(string name, List<ScalePulse> stars) =>
        Picture(name, Palette.White, IconArt.Get(Icon.Star), preserveAspect: true).Prefer(180f, 180f)
            .With<ScalePulse>(p => { p.amount = 0.35f; stars.Add(p); });
}
