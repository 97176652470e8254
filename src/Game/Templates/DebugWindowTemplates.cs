/*
 * Builds the debug window's templates and wires their components by hand, with lookups by child
 * name taking the place of a scene editor. The overlay's builder gathers the others: it fetches
 * the tab button and gives the view factories the field, method, label, member list and console
 * templates. Larger builders create the tree first and connect the components in Finally steps,
 * once the named children exist, so renaming a child means changing its lookup too. One header
 * serves both the full-screen and the windowed frame.
 */
using System.Numerics;
using Quillmoth.DebugWindow.UI;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The debug window: the overlay with its tabs, full-screen and windowed frames and open icon, the member views,
/// the member list and the log console. Its canvas is 900 units on the window's shorter side whichever way the
/// window stands, so the smallest window (800 by 600 units) fits in landscape and portrait alike, and 24-unit
/// text is about 19 pixels on a 720-pixel side.
/// </summary>
public static class DebugWindowTemplates
{
    public const string TabButtonPath = "Quillmoth/DebugWindow/TabButton";
    public const string FieldPath = "Quillmoth/DebugWindow/Field";
    public const string MethodPath = "Quillmoth/DebugWindow/Method";
    public const string ParameterPath = "Quillmoth/DebugWindow/Parameter";
    public const string LabelPath = "Quillmoth/DebugWindow/Label";
    public const string MemberListPath = "Quillmoth/DebugWindow/MemberList";
    public const string ConsolePath = "Quillmoth/DebugWindow/Console";
    public const string LogRowPath = "Quillmoth/DebugWindow/LogRow";

    public const float ShortSide = 900f;
    public const float TextSize = 24f;
    /// <summary>
    /// With 900 units on the shorter side, 52 units come to about 42 pixels when that side is 720
    /// pixels.
    /// </summary>
    public const float ControlHeight = 52f;
    const float Gap = 8f;
    /// <summary>
    /// Shared by the field names and the methods' call buttons, so both kinds of row start their
    /// second column at the same place.
    /// </summary>
    const float NameWidth = 340f;
    /// <summary>
    /// Above the debug menu's test screens at 800 and below the frame-rate label at 1100.
    /// </summary>
    const int SortOrder = 950;

    static readonly Color Backing = new(0.07f, 0.08f, 0.11f, 1f);
    static readonly Color RowBacking = new(0.11f, 0.125f, 0.165f, 1f);
    static readonly Color Control = new(0.22f, 0.3f, 0.45f, 1f);
    static readonly Color TitleBar = new(0.14f, 0.17f, 0.24f, 1f);
    static readonly Color Heading = new(0.62f, 0.8f, 1f, 1f);
    static readonly Color Badge = new(0.85f, 0.2f, 0.18f, 1f);

    public static void Register()
    {
        // The overlay, method and console builders fetch other templates by path, so the
        // registrations below must be in place by the time those builders run.
        TemplateRegistry.Register(DebugOverlay.TemplatePath, BuildOverlay);
        TemplateRegistry.Register(TabButtonPath, BuildTabButton);
        TemplateRegistry.Register(FieldPath, BuildField);
        TemplateRegistry.Register(MethodPath, BuildMethod);
        TemplateRegistry.Register(ParameterPath, root => ValueBox("Parameter").Prefer(width: 220f).BuildInto(root));
        // Words puts the Label on the object first; the DebugWindowLabel added after it picks that
        // Label up from the same object.
        TemplateRegistry.Register(LabelPath, root => Words("Heading", "", TextSize, Heading).Prefer(height: 44f)
            .With<DebugWindowLabel>(l => l.label = l.GetComponent<Label>()).BuildInto(root));
        TemplateRegistry.Register(MemberListPath, BuildMemberList);
        TemplateRegistry.Register(ConsolePath, BuildConsole);
        TemplateRegistry.Register(LogRowPath, BuildLogRow);
    }

    /// <summary>
    /// Differs from DebugUi.Words in that text never wraps and sits in the middle of its height, to
    /// suit rows of a fixed height.
    /// </summary>
    static UiNode Words(string name, string text, float size = TextSize, Color? colour = null) =>
        DebugUi.Words(name, text, size, colour, wrap: false).With<Label>(l => l.VerticalAlign = TextVerticalAlign.Middle);

    /// <summary>A button of the window: the kit's button (sound, squash, focus glow) at the window's text size.</summary>
    static UiNode Push(string name, string caption, Action onClick, float width, Color? colour = null) =>
        Button(name, caption, onClick, colour ?? Control, captionSize: TextSize).Prefer(width: width, height: ControlHeight);

    // ---- the overlay ----

    static void BuildOverlay(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        // The reference is square, so the 900 units are the same whichever side turns out to be
        // the shorter; ShorterSideScaler is given the canvas to work on.
        canvas.ReferenceResolution = new Vector2(ShortSide, ShortSide);
        root.AddComponent<ShorterSideScaler>().canvas = canvas;
        var overlay = root.AddComponent<DebugOverlay>();
        overlay.tabButtonPrefab = TemplateRegistry.Find(TabButtonPath);
        // One factory carries the templates for fields, methods and labels, and the member view
        // factory below uses it to fill its list.
        var uiFactory = new MemberUIComponentFactory
        {
            fieldAssetReference = TemplateRegistry.Find(FieldPath),
            methodAssetReference = TemplateRegistry.Find(MethodPath),
            labelAssetReference = TemplateRegistry.Find(LabelPath),
        };
        overlay.defaultViewFactories.Add(new MemberViewFactory { uiFactory = uiFactory, viewPrefab = TemplateRegistry.Find(MemberListPath) });
        overlay.defaultCustomViewFactories.Add(new ConsoleViewFactory { consoleUiPrefab = TemplateRegistry.Find(ConsolePath) });

        // Three layers go under one root: the open icon, the safe area with both frames, and the
        // header. Both frames start hidden. The header strip is two control rows and three gaps
        // high, 2 x 52 + 3 x 8 = 128 units, and each view begins one gap lower, at 136. These sums
        // must change together if the header gains a row.
        Box("Root").Fill().Children(
            Row("IconLayer", padding: 24f, align: TextAnchor.LowerRight, stretch: false).Fill()
                .With<HorizontalLayoutGroup>(g => g.ChildForceExpandHeight = false)
                .Do(o => overlay.consoleButtonLayoutGroup = o.GetComponent<HorizontalLayoutGroup>())
                .Children(Push("Open", "Debug", overlay.Show, 130f).Do(o => overlay.openButton = o).Children(
                    Picture("Badge", Badge, ShapeSprites.Rounded).Pin(1f, 1f).Size(64f, 40f).At(16f, 16f).Free()
                        .Do(o => overlay.notificationRoot = o)
                        .Children(Text("Count", "", 22f, Color.White).Fill()
                            .Do(o => overlay.notificationCountLabel = o.GetComponent<Label>())))),
            Box("SafeArea").Fill().With<SafeAreaBoundsSetter>().With<NavigationScope>().Children(
                Picture("Full", Backing).Fill().Hidden().Do(o => overlay.overlayRoot = o).Children(
                    Box("HeaderSlot").Pin(0.5f, 1f, 0.5f, 1f).Do(o => StretchTop(o, 2f * ControlHeight + 3f * Gap))
                        .Do(o => overlay.headerSlot = o.Transform),
                    Box("View").Insets(Gap, Gap, Gap, 2f * ControlHeight + 4f * Gap).Do(o => overlay.viewRoot = o.Transform)),
                Picture("Window", Backing).Pin(1f, 1f).Size(1100f, 720f).At(-24f, -24f).Hidden()
                    .Do(o => overlay.compactOverlayRoot = o).Children(
                        Picture("TitleBar", TitleBar).Do(o => StretchTop(o, 2f * ControlHeight + 3f * Gap))
                            .With<CanvasDragger>(d => d.canvasScaler = canvas)
                            .Children(Box("HeaderSlot").Fill().Do(o => overlay.compactHeaderSlot = o.Transform)),
                        Box("View").Insets(Gap, 40f, Gap, 2f * ControlHeight + 4f * Gap).Do(o => overlay.compactViewRoot = o.Transform),
                        Corner("ResizeLeft", 0f, CanvasResizer.Origin.BottomLeft, canvas),
                        Corner("ResizeRight", 1f, CanvasResizer.Origin.BottomRight, canvas))
                    .Finally(o =>
                    {
                        // The title bar and the corner grips must move and resize the whole window
                        // rather than themselves, so they are given its rectangle once all of them
                        // exist.
                        var rect = o.GetComponent<RectTransform>()!;
                        o.Transform.Find("TitleBar")!.Owner.GetComponent<CanvasDragger>()!.dragTarget = rect;
                        // The window starts hidden, so the search is told to include inactive
                        // objects.
                        foreach (var resizer in o.GetComponentsInChildren<CanvasResizer>(true)) resizer.resizeTarget = rect;
                    })),
            Column("Header", spacing: Gap, padding: Gap, stretch: false).Fill().Do(o => overlay.header = o).Children(
                Row("Bar", spacing: Gap, stretch: false).Prefer(height: ControlHeight).Children(
                    Words("Title", "Debug window", TextSize + 4f, Heading).Grow(1f),
                    Push("Mode", "Window", overlay.ToggleWindowed, 190f)
                        .Finally(o => overlay.modeCaption = o.Transform.Find("Face/Caption")?.Owner.GetComponent<Label>()),
                    Push("Close", "Close", overlay.Hide, 130f, Palette.Stop)),
                Box("TabsClip").Prefer(height: ControlHeight).With<Image>(i => i.Colour = Color.Clear).With<RectMask>()
                    .With<ScrollRect>(s =>
                    {
                        // Tabs scroll sideways only and stop at the ends. The content is assigned
                        // in the Finally step below, once the Tabs row exists.
                        s.Vertical = false;
                        s.MovementType = ScrollMovementType.Clamped;
                    })
                    .Children(Row("Tabs", spacing: Gap, stretch: false).Do(o =>
                    {
                        // Held to the left edge over the full height; the fitter widens the row to
                        // the right as tabs are added to tabContent.
                        var rect = o.GetComponent<RectTransform>()!;
                        rect.AnchorMin = Vector2.Zero;
                        rect.AnchorMax = new Vector2(0f, 1f);
                        rect.Pivot = new Vector2(0f, 0.5f);
                        rect.SizeDelta = Vector2.Zero;
                        o.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
                        overlay.tabContent = o.Transform;
                    }))
                    .Finally(o => o.GetComponent<ScrollRect>()!.Content = o.Transform.Find("Tabs")!.Owner.GetComponent<RectTransform>())))
            .BuildInto(new SceneObject("Frame", root.Transform));
        // The single header is built under the frame's root and then moved into the full-screen
        // slot. Passing false keeps its local layout, so it fills the slot instead of holding its
        // old place in the world. This must follow BuildInto, which creates both the header and
        // the slot.
        overlay.header!.Transform.SetParent(overlay.headerSlot, false);
        // The badge is built visible, so it is switched off here to start without a count.
        overlay.notificationRoot?.SetActive(false);
    }

    /// <summary>
    /// Stretches an object along its parent's top edge at a fixed height. Both offsets are 0 at the
    /// sides, the top offset is 0 and the bottom one is -height, so 128 gives a strip from the top
    /// edge down to 128 units below it.
    /// </summary>
    static void StretchTop(SceneObject o, float height)
    {
        var rect = o.GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.OffsetMin = new Vector2(0f, -height);
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Makes a grip in a bottom corner. x is 0 for the left and 1 for the right, and must agree
    /// with the origin passed beside it. The grip is 36 units high and fits in the 40 units that
    /// the windowed view leaves free below itself.
    /// </summary>
    static UiNode Corner(string name, float x, CanvasResizer.Origin origin, Canvas canvas) =>
        Picture(name, Heading.WithAlpha(0.55f), ShapeSprites.Rounded).Pin(x, 0f).Size(36f, 36f)
            .With<CanvasResizer>(r =>
            {
                r.resizeOrigin = origin;
                r.canvasScaler = canvas;
            });

    /// <summary>
    /// Builds a tab with an empty caption and no action; TabButton gets references to the button
    /// and the label so that both can be filled in for each tab.
    /// </summary>
    static void BuildTabButton(SceneObject root)
    {
        Pressable<PushButton>("Tab", Control, () => { })
            .Prefer(width: 170f, height: ControlHeight)
            .Children(Text("Caption", "", TextSize, Color.White).Fill(4f))
            .With<TabButton>()
            .Finally(o =>
            {
                var tab = o.GetComponent<TabButton>()!;
                tab.button = o.GetComponent<PushButton>();
                tab.titleUi = o.Transform.Find("Caption")?.Owner.GetComponent<Label>();
                // The chosen tab cannot be pressed again: it shows at full colour, the others dimmed.
                var colours = tab.button!.Colours;
                // The colours are changed in a local and assigned back below, so the change does
                // not depend on the property handing out a live object.
                colours.NormalColour = colours.HighlightedColour = new Color(0.6f, 0.65f, 0.75f, 1f);
                // Disabled is how the chosen tab looks, so its tint is the bright one: 1.6,
                // against 0.6 to 0.75 for the tabs that can be pressed.
                colours.DisabledColour = new Color(1.6f, 1.6f, 1.6f, 1f);
                tab.button.Colours = colours;
            })
            .BuildInto(root);
    }

    // ---- member views ----

    /// <summary>A one-line value box with its focus glow, bound through a <see cref="StringInputField"/>.</summary>
    static UiNode ValueBox(string name) =>
        Box(name).Prefer(height: ControlHeight).Children(
                Picture("Glow", Palette.Focus).Fill(-4f).Free().Hidden().With<Image>(i => i.RaycastTarget = false),
                Picture("Back", DebugUi.Field).Fill(),
                Words("Placeholder", "", TextSize - 2f, DebugUi.Hint).Insets(10f, 0f, 10f, 0f),
                Words("Text", "", TextSize, Color.White).Insets(10f, 0f, 10f, 0f))
            .Finally(o =>
            {
                // Added last because it needs the Back, Text and Placeholder children, which are
                // found by name. A missing child fails here, during the build, rather than later
                // when someone types.
                var field = o.AddComponent<InputField>();
                field.TargetGraphic = o.Transform.Find("Back")!.Owner.GetComponent<Image>();
                field.TextComponent = o.Transform.Find("Text")!.Owner.GetComponent<Label>();
                field.Placeholder = o.Transform.Find("Placeholder")!.Owner.GetComponent<Label>();
                // The ring is given the Glow picture, which starts hidden and reaches 4 units
                // beyond the box on each side.
                o.AddComponent<FocusRing>().Ring = o.Transform.Find("Glow")!.Owner;
                // Wraps the input field above; BuildField looks for this component when it
                // connects a member's value.
                o.AddComponent<StringInputField>().field = field;
            });

    /// <summary>
    /// Builds one row for a member: its name in a fixed column and a value box that takes the rest
    /// of the width.
    /// </summary>
    static void BuildField(SceneObject root)
    {
        Row("Field", spacing: Gap, stretch: false).Prefer(height: ControlHeight).Children(
                Words("Name", "", TextSize).Prefer(width: NameWidth),
                ValueBox("Value").Grow(1f))
            .Finally(o =>
            {
                var view = o.AddComponent<DebugWindowField>();
                view.label = o.Transform.Find("Name")!.Owner.GetComponent<Label>();
                // ValueBox adds its StringInputField in its own Finally step, so that step must
                // have run before this lookup.
                view.inputField = o.Transform.Find("Value")!.Owner.GetComponent<StringInputField>();
            })
            .BuildInto(root);
    }

    /// <summary>
    /// Builds one row for a method: a call button carrying the name, then a row for its parameters,
    /// which starts empty.
    /// </summary>
    static void BuildMethod(SceneObject root)
    {
        Row("Method", spacing: Gap, stretch: false).Prefer(height: ControlHeight).Children(
                Push("Call", "", () => { }, NameWidth),
                Row("Parameters", spacing: Gap, stretch: false).Grow(1f))
            .Finally(o =>
            {
                var view = o.AddComponent<DebugWindowMethod>();
                var call = o.Transform.Find("Call")!.Owner;
                view.button = call.GetComponent<PushButton>();
                view.memberLabel = call.Transform.Find("Face/Caption")?.Owner.GetComponent<Label>();
                // The empty Parameters row is the container, and the template on the next line is
                // what goes into it. The template is 220 wide, so several boxes can stand side by
                // side.
                view.fieldContainer = o.Transform.Find("Parameters");
                view.inputFieldTemplate = TemplateRegistry.Find(ParameterPath);
            })
            .BuildInto(root);
    }

    static void BuildMemberList(SceneObject root)
    {
        DebugUi.ScrollList("Members", _ => { }, spacing: Gap).Fill()
            .Finally(o =>
            {
                var scroll = o.GetComponent<ScrollRect>()!;
                // Replaces the 48 that ScrollList sets from DebugUi with this window's own control
                // height of 52.
                scroll.ScrollSensitivity = ControlHeight;
                var content = o.Transform.Find("Content")!.Owner;
                var group = content.GetComponent<VerticalLayoutGroup>()!;
                // The list is clipped to its rectangle, so 8 units of padding leave room for the
                // value boxes' focus glow, which reaches 4 units outside them.
                group.Padding = new RectOffset(Gap, Gap, Gap, Gap);
                var list = o.AddComponent<ScrollViewList>();
                list.scroll = scroll;
                list.contentTransform = content.GetComponent<RectTransform>();
            })
            .BuildInto(root);
    }

    // ---- the log console ----

    static void BuildConsole(SceneObject root)
    {
        // Added before the layout because the buttons' actions and the scroll callbacks below
        // refer to it.
        var console = root.AddComponent<ConsoleUI>();
        console.logMessageUIPrefab = TemplateRegistry.Find(LogRowPath);
        // Each Flag button adds itself here as it is built, and onFlagsChanged reads the list
        // later. An entry holds a getter rather than a value, so the caption shows the flag as it
        // stands when the text is written.
        var toggles = new List<(Label Caption, string Name, Func<bool> Get)>();
        // Makes a filter button that flips its flag through get and set. The click does not write
        // the caption; that is left to onFlagsChanged.
        UiNode Flag(string name, Func<bool> get, Action<bool> set) =>
            Push(name, name, () =>
            {
                set(!get());
                // Called after the flag has changed, so the console filters by the new value.
                console.UpdateForFilters();
            }, 190f).Finally(o => toggles.Add((o.Transform.Find("Face/Caption")!.Owner.GetComponent<Label>()!, name, get)));

        // From top to bottom: the filters, the actions, the message list, a divider and the detail
        // pane. The list and the detail pane share the height left over in the ratio 3 to 2.
        Column("Console", spacing: Gap, stretch: false).Fill().Children(
                Row("Filters", spacing: Gap, stretch: false).Prefer(height: ControlHeight).Children(
                    Flag("Errors", () => console.ShowErrors, v => console.ShowErrors = v),
                    Flag("Warnings", () => console.ShowWarnings, v => console.ShowWarnings = v),
                    Flag("Infos", () => console.ShowInfos, v => console.ShowInfos = v),
                    Flag("Follow", () => console.ScrollToEndOnLog, v => console.ScrollToEndOnLog = v)),
                Row("Actions", spacing: Gap, stretch: false).Prefer(height: ControlHeight).Children(
                    Push("Top", "Top", console.ScrollToTop, 120f),
                    Push("End", "End", console.ScrollToEnd, 120f),
                    Push("CopyMessage", "Copy message", console.CopyDetailedLogToClipboard, 220f),
                    Push("CopyAll", "Copy all", console.CopyLogHistoryToClipboard, 160f)),
                // The list and the detail pane draw nothing of their own over the window's backing: under software
                // drawing every full-width layer costs fill time.
                Picture("List", Color.Clear).Grow(height: 3f).With<RectMask>().With<ScrollRect>(s =>
                    {
                        s.Horizontal = false;
                        s.MovementType = ScrollMovementType.Clamped;
                        // Three rows' worth, so the step follows the row height set in ConsoleUI.
                        s.ScrollSensitivity = ConsoleUI.RowHeight * 3f;
                        // Must be set before the Rows callback below, which assigns its content
                        // through this field.
                        console.logScrollRect = s;
                    })
                    .Children(Box("Rows").Do(o =>
                    {
                        // Anchored along the top edge so that it extends downward. Unlike the tabs
                        // it gets no layout group or fitter here, so its height and the place of
                        // each row are left to the code that uses logListParent.
                        var rect = o.GetComponent<RectTransform>()!;
                        rect.AnchorMin = new Vector2(0f, 1f);
                        rect.AnchorMax = Vector2.One;
                        rect.Pivot = new Vector2(0.5f, 1f);
                        rect.SizeDelta = Vector2.Zero;
                        console.logListParent = rect;
                        console.logScrollRect!.Content = rect;
                    })),
                Picture("Divider", Heading.WithAlpha(0.4f)).Prefer(height: 2f),
                DebugUi.ScrollList("Detail", s => console.detailedViewScrollRect = s).Grow(height: 2f)
                    .Finally(o =>
                    {
                        var content = o.Transform.Find("Content")!;
                        var group = content.Owner.GetComponent<VerticalLayoutGroup>()!;
                        group.Padding = new RectOffset(Gap, Gap, Gap, Gap);
                        // Built straight into the scroll content that already exists, so it is not
                        // part of the node chain. The hint stays until the label, kept as
                        // detailLog, is given another text.
                        var text = Ui.Text("Text", "Press a message to see it whole here.", TextSize - 2f, Color.White,
                            TextAlign.Left, TextVerticalAlign.Top).Build(content);
                        console.detailLog = text.GetComponent<Label>();
                    }))
            .BuildInto(new SceneObject("Layout", root.Transform));
        // Set after BuildInto, when the toggles list is complete. Each call rewrites all the
        // captions, giving "[x] Errors" for a flag that is on and "[ ] Errors" for one that is
        // off; until the first call the buttons show their bare names.
        console.onFlagsChanged = () =>
        {
            foreach (var (caption, name, get) in toggles) caption.Text = (get() ? "[x] " : "[ ] ") + name;
        };
    }

    /// <summary>
    /// Builds one line of the log: a level of fixed width and a message that takes the rest. It
    /// sets its own size instead of leaving it to a layout group.
    /// </summary>
    static void BuildLogRow(SceneObject root)
    {
        Pressable<LogRowButton>("Row", RowBacking, () => { })
            .Children(Row("Face", spacing: Gap, padding: 4f, stretch: false).Fill().Children(
                Words("Level", "", TextSize - 2f).Prefer(width: 130f),
                Words("Message", "", TextSize - 2f).Grow(1f)))
            .Finally(o =>
            {
                // Stretched along the top edge with the pivot at the centre, so the -6 in its size
                // delta leaves 3 units free at each side. The height is 5 units less than the row
                // height.
                var rect = o.GetComponent<RectTransform>()!;
                rect.AnchorMin = new Vector2(0f, 1f);
                rect.AnchorMax = Vector2.One;
                rect.Pivot = new Vector2(0.5f, 1f);
                // A small gap between rows leaves room for the focus frame all round.
                rect.SizeDelta = new Vector2(-6f, ConsoleUI.RowHeight - 5f);
                // Rows are thin and stacked: square corners, and a focus frame that stays off the neighbours.
                foreach (var part in new[] { "Surface", "FocusGlow" })
                    if (o.Transform.Find(part)?.Owner.GetComponent<Image>() is { } image)
                    {
                        image.Sprite = null;
                        image.Type = ImageType.Simple;
                    }
                // The focus frame reaches 2 units beyond the row, which fits in the 3 units free
                // at each side and the 5 between rows.
                var glow = o.Transform.Find("FocusGlow")!.Owner.GetComponent<RectTransform>()!;
                glow.OffsetMin = new Vector2(-2f, -2f);
                glow.OffsetMax = new Vector2(2f, 2f);
                var row = o.AddComponent<LogMessageUI>();
                row.logLevelLabel = o.Transform.Find("Face/Level")!.Owner.GetComponent<Label>();
                row.logMessageLabel = o.Transform.Find("Face/Message")!.Owner.GetComponent<Label>();
                var button = o.GetComponent<LogRowButton>()!;
                // The row and its button refer to each other, so an event on the button can reach
                // the message it belongs to.
                row.button = button;
                button.row = row;
                // Found by walking up through the parents, so the row must be built beneath the
                // console to get a reference.
                button.console = o.GetComponentInParent<ConsoleUI>();
            })
            .BuildInto(root);
    }
}
