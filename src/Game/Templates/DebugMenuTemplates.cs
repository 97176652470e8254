/*
 * Builds the debug menu, its two kinds of entry, the frame-rate label and two test screens, each
 * registered under its own path. The menu takes its entry templates from the registry, so it holds
 * two empty scroll areas, one for categories and one for entries. The test screens share
 * TestScreen for their canvas, title and close button, and add their own test component to the
 * root first so that labels and actions can be tied to it while the tree is built.
 */
using System.Numerics;
using Ospreyvale;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The debug menu panel and its entry templates, the frame-rate label, and the swipe and parental-gate test
/// screens the menu opens.
/// </summary>
public static class DebugMenuTemplates
{
    public const string Path = "Prefabs/Panels/DebugMenu";
    public const string ButtonPath = "Prefabs/Debug/MenuButton";
    public const string TogglePath = "Prefabs/Debug/MenuToggle";
    public const string FrameRatePath = "Prefabs/Debug/FrameRate";
    public const string SwipeTestPath = "Prefabs/Debug/SwipeTest";
    public const string AgeGateTestPath = "Prefabs/Debug/AgeGateTest";

    /// <summary>
    /// The preferred width of the entries, push buttons and toggles alike.
    /// </summary>
    const float CategoryWidth = 440f;

    public static void Register()
    {
        // BuildMenu looks up the button and toggle templates by path, so both must be registered
        // by the time it runs.
        TemplateRegistry.Register(Path, BuildMenu);
        TemplateRegistry.Register(ButtonPath, root => BuildEntry(root, toggle: false));
        TemplateRegistry.Register(TogglePath, root => BuildEntry(root, toggle: true));
        TemplateRegistry.Register(FrameRatePath, BuildFrameRate);
        TemplateRegistry.Register(SwipeTestPath, BuildSwipeTest);
        TemplateRegistry.Register(AgeGateTestPath, BuildAgeGateTest);
    }

    static void BuildMenu(SceneObject root)
    {
        // Filled in by the configure callback and then used by the children's callbacks to store
        // their scroll rects, so configure has to run first.
        DebugMenu? menu = null;
        Screen<DebugMenu>("DebugMenu", PanelShowType.Normal, pauseTime: true, configure: p =>
            {
                menu = p;
                p.buttonTemplate = TemplateRegistry.Find(ButtonPath);
                p.toggleTemplate = TemplateRegistry.Find(TogglePath);
            })
            .Children(
                Backdrop(),
                Card("Card").Fill(48f).Children(
                    Column("Content", spacing: Sizes.Gap, padding: 48f, stretch: false).Fill().Children(
                        Row("Header", spacing: Sizes.Gap, stretch: false).Prefer(height: Sizes.Button).Children(
                            Words("Title", "Debug menu", Sizes.Title, align: TextAlign.Left).Grow(1f),
                            Button("Close", "Close", () => menu!.Hide(), Palette.Stop, IconArt.Get(Icon.Cross)).Prefer(width: 480f)),
                        Box("Categories").Prefer(height: Sizes.Button + 2f * Sizes.FocusReach)
                            .With<Image>(i => i.Colour = Color.Clear).With<RectMask>()
                            .With<ScrollRect>(s =>
                            {
                                s.Vertical = false;
                                s.MovementType = ScrollMovementType.Clamped;
                                // Stored here because the content row's callback below assigns its
                                // rectangle through this field.
                                menu!.categoryButtonsScroll = s;
                            })
                            .Children(Row("Content", spacing: Sizes.Gap, padding: Sizes.FocusReach, stretch: false).Do(o =>
                            {
                                // Anchored to the left edge over the full height, with the pivot
                                // on the left. The height follows the viewport and the fitter sets
                                // the width from the buttons, so the row grows to the right.
                                var rect = Rect(o);
                                rect.AnchorMin = Vector2.Zero;
                                rect.AnchorMax = new Vector2(0f, 1f);
                                rect.Pivot = new Vector2(0f, 0.5f);
                                rect.SizeDelta = Vector2.Zero;
                                o.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
                                menu!.categoryButtonsScroll!.Content = rect;
                            })),
                        Box("Entries").Grow(height: 1f)
                            .With<Image>(i => i.Colour = Color.Clear).With<RectMask>()
                            .With<ScrollRect>(s =>
                            {
                                s.Horizontal = false;
                                s.MovementType = ScrollMovementType.Clamped;
                                // Tied to the button height, so scrolling keeps pace with the
                                // entries if their size changes.
                                s.ScrollSensitivity = Sizes.Button;
                                menu!.buttonsScroll = s;
                            })
                            .Children(Column("Content", spacing: Sizes.Gap, padding: Sizes.FocusReach, stretch: false).Do(o =>
                            {
                                // The upright counterpart of the category row: stretched along the
                                // top edge with the pivot at the top, so the column grows downward
                                // as the fitter follows its entries.
                                var rect = Rect(o);
                                rect.AnchorMin = new Vector2(0f, 1f);
                                rect.AnchorMax = Vector2.One;
                                rect.Pivot = new Vector2(0.5f, 1f);
                                rect.SizeDelta = Vector2.Zero;
                                o.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
                                menu!.buttonsScroll!.Content = rect;
                            })))))
            .BuildInto(root);
    }

    /// <summary>One entry: a big push button with its label, and for toggles a tick at its right end.</summary>
    static void BuildEntry(SceneObject root, bool toggle)
    {
        // Keeps the button made by configure, so that Finally can give it its tick.
        DebugMenuButton? entry = null;
        var node = Button<DebugMenuButton>("Entry", "", () => { }, toggle ? Palette.Plum : Palette.Sky, captionSize: Sizes.Body,
                configure: b =>
                {
                    entry = b;
                    // The caption is found by its path inside the button. Renaming Face or Caption
                    // would leave buttonText null without an error here.
                    b.buttonText = b.Owner.Transform.Find("Face/Caption")?.Owner.GetComponent<Label>();
                    b.IsToggleButton = toggle;
                })
            .Prefer(width: CategoryWidth, height: Sizes.Button);
        // Only toggles get a tick. It starts hidden and is centred 100 units in from the right
        // edge.
        if (toggle)
            node.Children(Picture("Tick", Palette.White, IconArt.Get(Icon.Tick), preserveAspect: true)
                .Pin(1f, 0.5f).Size(140f, 140f).At(-100f, 0f).Free().Hidden());
        // The tick is looked up in Finally because it is added after configure is set up. A push
        // button has no such child, so its tickImage becomes null.
        node.Finally(_ => entry!.tickImage = entry.Owner.Transform.Find("Tick")?.Owner).BuildInto(root);
    }

    static void BuildFrameRate(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        // Higher than the test screens' 800, so the frame rate stays readable over them.
        canvas.SortOrder = 1100;
        // The label keeps its size in pixels whatever the size of the window, unlike the scaled
        // canvases of the test screens.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var display = root.AddComponent<FPSDisplay>();
        var label = new SceneObject("Label", root.Transform);
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Label>();
        text.Colour = Color.White;
        text.Align = TextAlign.Left;
        text.VerticalAlign = TextVerticalAlign.Top;
        // The label does not catch the pointer, so presses on it reach what lies beneath.
        text.RaycastTarget = false;
        display.label = text;
    }

    /// <summary>A full-screen test screen over the game: a dark backing, a title, its contents and a close button.</summary>
    static UiNode TestScreen(SceneObject root, string title, params UiNode[] contents)
    {
        // The canvas goes on the root at once, but the tree is returned unbuilt: the caller must
        // build it into a child of the root. Close destroys the root, which takes the canvas, the
        // test component and the contents with it.
        DebugUi.Canvas720(root, 800);
        return Box("Screen").Fill().With<Image>(i => i.Colour = DebugUi.Backing.WithAlpha(0.97f)).Children(
            Column("Content", spacing: 12f, padding: 32f, stretch: false).Fill().Children(
                DebugUi.Words("Title", title, DebugUi.Heading).Prefer(height: 44f))
                .Children(contents),
            DebugUi.TextButton("Close", "Close", () => World.Destroy(root), DebugUi.Close)
                .Pin(1f, 1f).Size(140f, DebugUi.ControlHeight + 8f).At(-16f, -16f));
    }

    static void BuildSwipeTest(SceneObject root)
    {
        // Added before the tree is built because the label callbacks below store their labels in
        // it.
        var test = root.AddComponent<InputTest>();
        // Makes an empty line of text and hands its label to bind, which puts it in the matching
        // field of the test. The three touch reports are 130 high to hold several lines; the size
        // and DPI lines are 32.
        UiNode Line(string name, float height, Action<Label> bind) =>
            DebugUi.Words(name, "", DebugUi.Text).Prefer(height: height).With(bind);
        TestScreen(root, "Swipe test: swipe anywhere, or press W, A, S or D",
                Line("ScreenSize", 32f, l => test.reportedScreenSize = l),
                Line("DPI", 32f, l => test.reportedDPI = l),
                DebugUi.Words("CurrentHeading", "This touch", DebugUi.Text, DebugUi.Hint).Prefer(height: 32f),
                Line("Current", 130f, l => test.currentTouch = l),
                DebugUi.Words("LastHeading", "Last swipe", DebugUi.Text, DebugUi.Hint).Prefer(height: 32f),
                Line("Last", 130f, l => test.lastTouch = l),
                DebugUi.Words("OldestHeading", "The swipe before", DebugUi.Text, DebugUi.Hint).Prefer(height: 32f),
                Line("Oldest", 130f, l => test.oldestTouch = l))
            .BuildInto(new SceneObject("Screen", root.Transform));
    }

    static void BuildAgeGateTest(SceneObject root)
    {
        var test = root.AddComponent<AgeGateTest>();
        // The gate's template is fetched while this screen is built, so AgeGateTemplates must have
        // registered it by then.
        test.AgeGateMenuPrefab = TemplateRegistry.Find(AgeGateTemplates.Path);
        // The open button calls this test's own OpenGate, and the empty Result line is handed to
        // the same component to write to.
        TestScreen(root, "Parental gate test",
                DebugUi.Words("Help", "Press Space, or the button below, to open the parental gate. Passing it logs Success, failing it logs Failure.")
                    .Prefer(height: 70f),
                DebugUi.TextButton("Open", "Open the gate", test.OpenGate).Prefer(width: 260f, height: DebugUi.ControlHeight + 8f),
                DebugUi.Words("Result", "").Prefer(height: 40f).With<Label>(l => test.result = l))
            .BuildInto(new SceneObject("Screen", root.Transform));
    }
}
