/*
 * Builds two cloud-save screens out of UiKit and Tinker.Ui nodes: a modal chooser between two
 * saves, and a folder picker that pauses time. Register ties a path to each builder, and a builder
 * describes the whole tree and then puts it under the given root with BuildInto. While the tree is
 * built, callbacks store the panel and its labels, buttons and rows in the panel's fields; after
 * that a click only calls a method on the panel. The links that need finished children, such as
 * arrow navigation and the list of folder rows, are made in Finally steps. Almost every caption
 * starts empty and gets its words from a localisation term or from the panel.
 */
using Ospreyvale;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The cloud-save chooser: a question and the two saves, one above the other so that each card keeps its full
/// width in a tall window as in a wide one. Each save is one big button showing its studs, level and date.
/// </summary>
public static class CloudSaveTemplates
{
    public const string Path = "Prefabs/Panels/CloudSaveChooser";
    public const string FolderPickerPath = "Prefabs/Panels/CloudFolderPicker";

    /// <summary>
    /// Shared by both cards. After the side padding it leaves 904 units for the chooser's contents
    /// (48 a side) and 920 for the picker's (40 a side).
    /// </summary>
    const float CardWidth = 1000f;
    /// <summary>
    /// Must hold the five summary rows: 120 + 110 + 90 + 80 + 96 is 496, and four gaps of 12 and
    /// padding of 36 above and below bring it to 616 of the 680. Two choices, the 240 question and
    /// the card's own padding take 1696 of its 1840, so a taller choice needs a taller card.
    /// </summary>
    const float ChoiceHeight = 680f;

    public static void Register()
    {
        TemplateRegistry.Register(Path, Build);
        TemplateRegistry.Register(FolderPickerPath, BuildFolderPicker);
    }

    public static void Build(SceneObject root)
    {
        // These locals start null because the lambdas below have to name them before the objects
        // exist. The configure callback fills the panel, and each Choice hands back its own part
        // through its last argument.
        AACloudSavePopupPanel? panel = null;
        AACloudSaveChoicePanel? left = null;
        AACloudSaveChoicePanel? right = null;
        Screen<AACloudSavePopupPanel>("AACloudSavePopupPanel", PanelShowType.Modal, configure: p =>
            {
                panel = p;
                p.panelShowType = PanelShowType.Modal;
            })
            .Finally(_ =>
            {
                // Needs both choices to exist already, so it belongs in Finally although it is
                // chained ahead of Children. Run any earlier, left and right would still be null
                // and the GetComponent calls below would throw.
                panel!.m_leftChoicePanel = left;
                panel.m_rightChoicePanel = right;
                LinkArrows(left!.GetComponent<PushButton>()!, right!.GetComponent<PushButton>()!);
            })
            .Children(
                Backdrop(),
                Card("Card").Pin(0.5f, 0.5f).Size(CardWidth, 1840f).Children(
                    Column("Content", spacing: Sizes.Gap, padding: 48f, stretch: false).Fill().Children(
                        Words("Question", "", Sizes.Heading).Prefer(height: 240f).Term("CloudSave/Question"),
                        Choice("Left", Palette.Go, () => panel!.Choose(left!), c => left = c),
                        Choice("Right", Palette.Sky, () => panel!.Choose(right!), c => right = c))))
            .BuildInto(root);
    }

    /// <summary>
    /// Every arrow goes from one save to the other and nowhere else: the screens under the chooser have buttons
    /// too, and the focus must not wander onto them.
    /// </summary>
    static void LinkArrows(PushButton first, PushButton second)
    {
        // The links go both ways; with only one of them set, the focus could reach the other save
        // and not come back by the same rule.
        first.Navigation = Towards(second);
        second.Navigation = Towards(first);
    }

    /// <summary>
    /// Explicit mode takes the targets from the four fields instead of searching the screen by
    /// position, so all four have to be filled. Left and right count too, although the saves stand
    /// one above the other.
    /// </summary>
    static Navigation Towards(Selectable other) => new()
    {
        Mode = NavigationMode.Explicit,
        SelectOnUp = other,
        SelectOnDown = other,
        SelectOnLeft = other,
        SelectOnRight = other,
    };

    /// <summary>One save as a button; its texts are filled when the chooser opens.</summary>
    static UiNode Choice(string name, Color colour, Action onClick, Action<AACloudSaveChoicePanel> found)
    {
        // A fresh local for each call, so the two choices do not share it: the callbacks below
        // write the labels of one save into that save's own component.
        AACloudSaveChoicePanel? choice = null;
        return Button(name, "", onClick, colour).Prefer(height: ChoiceHeight)
            .With<AACloudSaveChoicePanel>(c =>
            {
                // Has to happen before the label callbacks further down, which write to choice
                // without a null check. The same component also goes to the caller, which needs it
                // for the click and for the arrow links.
                choice = c;
                found(c);
            })
            .Children(
                Column("Summary", spacing: 12f, padding: 36f, stretch: false).Fill().Children(
                    Text("Title", "", Sizes.Heading, Palette.White).Prefer(height: 120f).With<Label>(l => choice!.m_choicePopupTitleText = l),
                    Row("Studs", spacing: 20f, stretch: false).Prefer(height: 110f).Children(
                        Picture("Stud", Palette.White, IconArt.Get(Icon.Stud), preserveAspect: true).Prefer(96f, 96f),
                        Text("Value", "", Sizes.Title, Palette.White).Prefer(width: 560f).With<Label>(l => choice!.m_studsText = l)),
                    Text("Level", "", Sizes.Body, Palette.White).Prefer(height: 90f).With<Label>(l => choice!.m_levelText = l),
                    Text("Date", "", Sizes.Small, Palette.White).Prefer(height: 80f).With<Label>(l => choice!.m_saveDateText = l),
                    Box("NewestSlot").Prefer(height: 96f).Children(
                        Surface("Newest", Palette.Sun).Pin(0.5f, 0.5f).Size(480f, 96f)
                            .Do(o => choice!.latestSaveObject = o)
                            .Children(Row("Tag", spacing: 10f, padding: 10f, stretch: false).Fill().Children(
                                Picture("Star", Palette.Ink, IconArt.Get(Icon.Star), preserveAspect: true).Prefer(70f, 70f),
                                Words("Text", "", Sizes.Small).Prefer(width: 370f).Term("CloudSave/Newest"))))));
    }

    // ---- the folder picker ----

    const float RowHeight = Sizes.Button;

    /// <summary>
    /// The grown-ups' folder picker: where it is, the folders there (a page at a time), up and the page arrows,
    /// what happened, and choose / turn off / close along the bottom.
    /// </summary>
    static void BuildFolderPicker(SceneObject root)
    {
        // Filled by the configure callback of Screen. The row buttons made just below only read it
        // when clicked, so they may be created while it is still null.
        CloudFolderPanel? panel = null;
        // One button for each place on a page, made once. Turning a page does not build new rows;
        // the panel reuses these through its entries and entryNames.
        var entries = new UiNode[CloudFolderBrowser.PageSize];
        for (int i = 0; i < entries.Length; i++)
        {
            // A copy for each turn of the loop. A lambda that captured i itself would share the
            // one loop variable, and after the loop every row would open entry number PageSize.
            int slot = i;
            entries[i] = Button("Folder" + i, "", () => panel!.OpenEntry(slot), Palette.White, IconArt.Get(Icon.ArrowRight), Sizes.Body, Palette.Ink)
                .Prefer(height: RowHeight);
        }
        Screen<CloudFolderPanel>("CloudFolderPanel", PanelShowType.Normal, pauseTime: true, configure: p => panel = p)
            .Children(
                Backdrop(),
                Card("Card").Pin(0.5f, 0.5f).Size(CardWidth, 1820f).Children(
                    Column("Content", spacing: 20f, padding: 40f, stretch: false).Fill().Children(
                        Words("Title", "", Sizes.Heading).Prefer(height: 120f).Term("CloudSave/FolderTitle"),
                        Words("Path", "", Sizes.Small).Prefer(height: 130f).With<Label>(l =>
                        {
                            // A folder path can be longer than the card is wide, so it may run
                            // over several lines within the 130 units kept for it.
                            l.Wrap = true;
                            panel!.pathText = l;
                        }),
                        Row("Navigate", spacing: 20f, stretch: false).Prefer(height: RowHeight).Children(
                            Button("Up", "", () => panel!.GoUp(), Palette.Sky, IconArt.Get(Icon.Back), Sizes.Body)
                                .Prefer(width: 400f, height: RowHeight).Term("CloudSave/Up").Do(o => panel!.upButton = o),
                            Row("Pages", spacing: 12f, stretch: false).Grow(1f).Prefer(height: RowHeight).Do(o => panel!.pagesRow = o).Children(
                                IconButton("Previous", IconArt.Get(Icon.ArrowLeft), () => panel!.PreviousPage(), Palette.Sky)
                                    .Prefer(RowHeight, RowHeight),
                                Words("Page", "1 / 1", Sizes.Small).Grow(1f).With<Label>(l => panel!.pageText = l),
                                IconButton("Next", IconArt.Get(Icon.ArrowRight), () => panel!.NextPage(), Palette.Sky)
                                    .Prefer(RowHeight, RowHeight))),
                        Column("Folders", spacing: 16f, stretch: false).Prefer(height: entries.Length * (RowHeight + 16f)).Children(entries),
                        Words("Status", "", Sizes.Small, Palette.Plum).Prefer(height: 230f).With<Label>(l =>
                        {
                            // The status line can be a whole sentence, so it wraps as well, in a
                            // space of 230 units.
                            l.Wrap = true;
                            panel!.statusText = l;
                        }),
                        Row("Buttons", spacing: 20f).Prefer(height: RowHeight).Children(
                            Button("Choose", "", () => panel!.ChooseCurrent(), Palette.Go, null, Sizes.Body)
                                .Term("CloudSave/ChooseThis").Do(o => panel!.chooseButton = o),
                            Button("Off", "", () => panel!.TurnOff(), Palette.Stop, null, Sizes.Body).Term("CloudSave/TurnOff"),
                            Button("Close", "", () => panel!.Hide(), Palette.Plum, null, Sizes.Body).Term("Common/Close")))))
            .Finally(o =>
            {
                // The rows are looked up by object name, so renaming Card, Content or Folders
                // above means changing this path too. A missing step gives null and the loop below
                // fails on it.
                var folders = o.Transform.Find("Card/Content/Folders")!;
                var buttons = new List<PushButton>();
                var names = new List<Label>();
                // Takes every child of Folders as a row, in child order, so that place i in both
                // lists is the slot the button passes to OpenEntry. A heading or divider added to
                // that column would break this.
                for (int i = 0; i < folders.ChildCount; i++)
                {
                    var entry = folders.GetChild(i);
                    buttons.Add(entry.Owner.GetComponent<PushButton>()!);
                    // The caption is a child that Button makes itself, reached by its names Face
                    // and Caption, because Button returns the node and not the label.
                    var caption = entry.Find("Face/Caption")!.Owner.GetComponent<Label>()!;
                    // Folder names vary in length, so they line up on the left and shrink from
                    // Body down to Small to fit the row.
                    caption.Align = TextAlign.Left;
                    caption.BestFit = true;
                    caption.MinFontSize = Sizes.Small;
                    caption.MaxFontSize = Sizes.Body;
                    names.Add(caption);
                }
                // Both arrays are set together and have the same length, so one index serves for a
                // button and its name.
                panel!.entries = [.. buttons];
                panel.entryNames = [.. names];
            })
            .BuildInto(root);
    }
}
