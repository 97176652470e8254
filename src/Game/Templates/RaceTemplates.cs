/*
 * Builds the three overlays of a run, the HUD, the pause screen and the transformation effect, and
 * registers each under its prefab path. Each builder describes a tree of nodes, keeps the panel
 * component in a local through the configure callback, and lets later callbacks and button clicks
 * reach the panel through that local. BuildInto then puts the finished tree on the given root.
 * RaceArt supplies most of the icons.
 */
using Ospreyvale;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The screens of a run: the HUD (big counters with pictures, a big pause button in the corner, mission banners)
/// and the pause screen (big Resume and Home buttons).
/// </summary>
public static class RaceTemplates
{
    public const string HudPath = "Prefabs/InGamePanel";
    public const string PausePath = "Prefabs/PausePanel";
    public const string TransformationPath = "Prefabs/TransformationPanel";

    /// <summary>Height of one counter on the HUD; the score's is larger.</summary>
    const float CounterHeight = 170f;
    /// <summary>
    /// Used for the counter column and for each chip in it, so the chips span the column exactly.
    /// </summary>
    const float CounterWidth = 620f;
    /// <summary>
    /// Gap between the screen edges and the corner items. It also sets how far down the mission
    /// banners hang: margin, pause button, then 40 more units, which keeps them below the button.
    /// </summary>
    const float Margin = 40f;

    public static void Register()
    {
        // Only the builders are handed over here. A path and its builder must stay paired, as
        // callers know a screen by its path alone.
        TemplateRegistry.Register(HudPath, BuildHud);
        TemplateRegistry.Register(PausePath, BuildPause);
        TemplateRegistry.Register(TransformationPath, BuildTransformation);
    }

    public static void BuildHud(SceneObject root)
    {
        // Filled by configure, so that must run before the With and Do callbacks below, which
        // dereference it while wiring the score pulse, the banner texts and the icons. The pause
        // button reads it only when clicked.
        InGamePanel? hud = null;
        // The column's height is the sum of its chips: 1.3 + 1 + 1 counter heights, 3.3 × 170 =
        // 561, plus two gaps of 24, giving 609. Adding a counter or changing the spacing means
        // changing that sum too. Inside a chip the icon is the height less twice the padding of
        // 18, so 134 for a normal counter and 185 for the score.
        Screen<InGamePanel>("InGamePanel", PanelShowType.Normal, configure: p => hud = p).Children(
            Column("Counters", spacing: 24f, stretch: false).Pin(0f, 1f, 0f, 1f).At(Margin, -Margin)
                .Size(CounterWidth, CounterHeight * 3.3f + 48f).Children(
                    Counter("Score", "{GameManager.TotalScore}", Palette.Sun, RaceArt.Score, CounterHeight * 1.3f, Sizes.Title * 1.2f)
                        .With<ScalePulse>(pulse => { pulse.amount = 0.18f; hud!.scoreTextAnimator = pulse; }),
                    Counter("Studs", "{GameManager.Studs}", Palette.Sun, RaceArt.Stud, CounterHeight, Sizes.Title),
                    Counter("Distance", "{GameManager.Distance}", Palette.Sky, RaceArt.Distance, CounterHeight, Sizes.Title)),
            IconButton("PauseButton", RaceArt.Pause, () => hud!.Pause(), Palette.Plum)
                .Pin(1f, 1f, 1f, 1f).At(-Margin, -Margin).Size(Sizes.BigButton, Sizes.BigButton),
            Banner("PlayerMission", l => hud!.playerMissionText = l, i => hud!.playerMissionIcon = i)
                .Do(o => hud!.playerMissionCompleteUI = o),
            Banner("CharacterMission", l => hud!.characterMissionText = l, i => hud!.characterMissionIcon = i)
                .Do(o => hud!.characterMissionCompleteUI = o))
            .BuildInto(root);
    }

    /// <summary>A rounded chip with a picture and a big number bound to the run.</summary>
    static UiNode Counter(string name, string format, Color accent, Sprite? icon, float height, float textSize) =>
        Surface(name, new Color(0.1f, 0.16f, 0.3f, 0.7f)).Prefer(CounterWidth, height).Children(
            Row("Content", spacing: 20f, padding: 18f, stretch: false).Fill().Children(
                Picture("Icon", accent, icon, preserveAspect: true).Prefer(height - 36f, height - 36f),
                Text("Number", "0", textSize, Palette.White, TextAlign.Left).Grow(1f)
                    .With<ObserverText>(text => text.formatString = format)));

    /// <summary>A mission-complete banner across the top, hidden until a mission is done.</summary>
    static UiNode Banner(string name, Action<Label> text, Action<Image> icon) =>
        Card(name, Palette.Sun).Pin(0.5f, 1f, 0.5f, 1f).At(0f, -Margin - Sizes.BigButton - 40f).Size(1000f, 260f).Hidden()
            .With<ScalePulse>(pulse => pulse.amount = 0.12f)
            .Children(Row("Content", spacing: 24f, padding: 24f, stretch: false).Fill().Children(
                Picture("Icon", Palette.White, IconArt.Get(Icon.Tick), preserveAspect: true).Prefer(200f, 200f).With(icon),
                Column("Words", spacing: 8f).Grow(1f).Children(
                    Words("Title", "", Sizes.Heading).Prefer(height: 100f).Term("Race/MissionComplete"),
                    Words("Mission", "", Sizes.Body).Grow(height: 1f).With(text))));

    public static void BuildPause(SceneObject root)
    {
        PausePanel? pause = null;
        // The screen asks for time to be paused while it is up, which the HUD and the
        // transformation overlay do not. The titles and buttons start with empty text and get
        // their words from their terms. The segment label starts hidden, but the panel still
        // receives it.
        Screen<PausePanel>("PausePanel", PanelShowType.Normal, pauseTime: true, configure: p => pause = p).Children(
            Backdrop(),
            Card("Card").Pin(0.5f, 0.5f).Size(960f, 1100f).Children(
                Column("Content", spacing: 48f, padding: 70f, stretch: false).Fill().Children(
                    Words("Title", "", Sizes.Title * 1.2f).Prefer(height: 200f).Term("Race/Paused"),
                    Button("ResumeButton", "", () => pause!.Resume(), Palette.Go, null, Sizes.Title)
                        .Prefer(height: Sizes.BigButton * 1.2f).Term("Race/Resume").Do(o => pause!.resumeButton = o),
                    Button("HomeButton", "", () => pause!.Home(), Palette.Sky, RaceArt.Home, Sizes.Title)
                        .Prefer(height: Sizes.BigButton * 1.2f).Term("Race/Home"),
                    Words("Segment", "", Sizes.Small).Prefer(height: 80f).Hidden().With<Label>(l => pause!.currentSegment = l))))
            .BuildInto(root);
    }

    /// <summary>
    /// The transformation overlay: the road soft and dim, a glow and bursting stars, and the car drawn sharp on
    /// top. It lets clicks through, so the pause button under it still works.
    /// </summary>
    public static void BuildTransformation(SceneObject root)
    {
        TransformationPanel? overlay = null;
        // Gathers each star's pulse as its With callback runs; the panel gets a copy of the list
        // only at the end.
        var stars = new List<ScalePulse>();
        var burst = new UiNode[6];
        for (int i = 0; i < burst.Length; i++)
        {
            // Spreads the stars evenly round a circle of radius 560. With six stars the step is 60
            // degrees, so star 0 sits at (560, 0) and star 1 at about (280, 485). The step follows
            // the array's length, so another count still closes the circle.
            float angle = i * MathF.PI * 2f / burst.Length;
            burst[i] = Picture("Star" + i, Palette.White, IconArt.Get(Icon.Star), preserveAspect: true)
                .Pin(0.5f, 0.5f).Size(220f, 220f).At(MathF.Cos(angle) * 560f, MathF.Sin(angle) * 560f)
                .With<Image>(image => image.RaycastTarget = false)
                .With<ScalePulse>(pulse => { pulse.amount = 0.5f; pulse.duration = 0.8f; stars.Add(pulse); });
        }
        // Children are listed from back to front: road, glow, stars, car. The pulses are copied in
        // Finally because the list is complete only after the stars' callbacks have run; copying
        // it while the tree is being described could give the panel an empty array.
        Screen<TransformationPanel>("TransformationPanel", PanelShowType.Modal, configure: p => overlay = p).Children(
            Raw("Road", null, new Color(0.7f, 0.75f, 0.95f)).Fill().Do(o => overlay!.renderImage = o.GetComponent<RawImage>()),
            Picture("Glow", new Color(1f, 0.85f, 0.3f, 0.45f), IconArt.SoftCircle).Pin(0.5f, 0.5f).Size(1500f, 1500f)
                .With<Image>(image => image.RaycastTarget = false),
            Box("Stars").Fill().Children(burst),
            Raw("Car", null).Fill().Do(o => overlay!.playerImage = o.GetComponent<RawImage>()))
            .Finally(_ => overlay!.uiTransformParticles = [.. stars])
            .BuildInto(root);
    }
}

/// <summary>The run screens' pictures.</summary>
static class RaceArt
{
    /// <summary>
    /// Each property asks IconArt again on every read, so this class keeps no sprites of its own.
    /// </summary>
    public static Sprite Score => IconArt.Get(Icon.Star);
    public static Sprite Stud => IconArt.Get(Icon.Stud);
    public static Sprite Distance => IconArt.Get(Icon.ArrowRight);
    public static Sprite Pause => IconArt.Get(Icon.Pause);
    public static Sprite Home => IconArt.Get(Icon.Home);
}
