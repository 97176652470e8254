/*
 * Registers the car customisation screen, its item tile and the pop-up for a won item. BuildPanel
 * makes a model stage that draws the car into a texture; one picture shows that texture and a
 * clear picture over it turns the stage's holder when dragged. The category tabs are made before
 * the screen, slotted into its column, and tied to the panel's arrays once the whole tree exists.
 * The panel also receives the tile template for its grid. As each tree is built, its steps store
 * the parts in the component that runs it.
 */
using System.Numerics;
using Ospreyvale;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;
using Categories = CarCustomisationPanel.Catergories;

namespace LaneRacer.Templates;

/// <summary>
/// The car customisation screen: the car turning in a big preview, five category tabs, a grid of item tiles
/// and the buy, done and put-back buttons; and the pop-up that presents a newly won item.
/// </summary>
public static class CustomisationPanelTemplates
{
    /// <summary>
    /// Registry keys. Tile is also looked up by BuildPanel while it runs, so it has to be
    /// registered by the time the screen is built.
    /// </summary>
    public const string Panel = "Prefabs/Panels/CarCustomisation";
    public const string Tile = "Prefabs/Panels/CustomisationItem";
    public const string Unlock = "Prefabs/Panels/CarItemUnlock";
    /// <summary>
    /// The side of a square grid cell. Four columns with gaps of 24 need 4 × 240 + 3 × 24 = 1032
    /// units of width.
    /// </summary>
    public const float TileSize = 240f;

    /// <summary>
    /// A colour for this screen's background, not to be confused with UiKit.Backdrop(), the method
    /// BuildUnlock calls by its full name.
    /// </summary>
    static readonly Color Backdrop = Color.FromBytes(120, 200, 238);
    /// <summary>
    /// Used twice, as the colour the tabs are built with and as the panel's colour for unselected
    /// tabs, so a tab looks the same before and after the panel first recolours it.
    /// </summary>
    static readonly Color Tab = Color.FromBytes(70, 150, 210);

    public static void Register()
    {
        TemplateRegistry.Register(Panel, BuildPanel);
        TemplateRegistry.Register(Tile, BuildTile);
        TemplateRegistry.Register(Unlock, BuildUnlock);
    }

    static void BuildPanel(SceneObject root)
    {
        CarCustomisationPanel? panel = null;
        // Each build creates its own stage with a 768 by 768 target. The "Car" image shows that
        // target, so turning the stage's holder turns the car on screen.
        var stage = ModelStage.Create("CustomisationPreview", 768, 768);
        stage.Frame(new Vector3(0f, 0.6f, 0f), 6.5f, 14f);

        var tabs = Row("Tabs", spacing: 16f).Prefer(height: Sizes.Button);
        // The panel does not exist yet, so each tab gets a function that reads the variable when
        // clicked; passing the value here would pass null. Each pass adds one more tab to the row,
        // in the order of AllCategories.
        for (int i = 0; i < CarCustomisationPanel.AllCategories.Length; i++) tabs.Children(TabButton(i, () => panel!));

        Screen<CarCustomisationPanel>("CarCustomisationPanel", PanelShowType.Normal, configure: p =>
            {
                // Comes first because the steps of the children reach the panel through this
                // variable.
                panel = p;
                p.renderStage = stage;
                p.selectedTab = Palette.Sun;
                p.unselectedTab = Tab;
                p.itemPrefab = TemplateRegistry.Find(Tile);
            })
            .Children(
                Picture("Backdrop", Backdrop).Fill(),
                Box("Body").Fill().With<CustomisationLayout>().Children(
                    Box("Preview").Children(
                        Picture("Turntable", new Color(1f, 1f, 1f, 0.25f), IconArt.SoftCircle).Pin(0.5f, 0.3f).Size(900f, 320f),
                        Raw("Car", null).Fill().With<RawImage>(r => r.RenderTexture = stage.Target),
                        // Catches the pointer for turning the car.
                        Picture("Drag", Color.Clear).Fill().With<DragToRotate>(d =>
                        {
                            // The clear picture is declared after the car's image and so lies over
                            // it, taking the drag while the car stays visible. It moves the
                            // stage's holder, not the picture.
                            d.horizontalRotator = stage.Holder;
                            d.defaultRotation = new Vector2(150f, 0f);
                            p(panel).carRotator = d;
                        }),
                        Raw("Character", null).Pin(0f, 1f).Size(260f, 260f).At(150f, -150f).With<RawImage>(r => p(panel).characterIcon = r)),
                    Column("Controls", spacing: 24f, padding: 32f, stretch: false).Children(
                        Text("Title", "", Sizes.Title, Palette.Ink).Prefer(height: 160f).With<Label>(l => p(panel).titleText = l),
                        tabs,
                        VerticalScroll("ItemWindow",
                                Grid("Items", new Vector2(TileSize, TileSize), spacing: 24f, columns: 4, align: TextAnchor.UpperCenter)
                                    .With<GridLayoutGroup>(g => p(panel).gridLayout = g).Do(o => p(panel).itemParent = o.Transform))
                            .Grow(1f, 1f),
                        Row("Bottom", spacing: 24f).Prefer(height: Sizes.BigButton).Children(
                            Box("Locked").Prefer(width: 420f).Do(o => p(panel).lockedByPrerequisiteParent = o).Children(
                                Surface("Card", Palette.White).Fill(),
                                Raw("Who", null).Pin(0.3f, 0.5f).Size(200f, 200f).With<RawImage>(r => p(panel).lockedByPrerequisiteImage = r),
                                Picture("Lock", Palette.White, IconArt.Get(Icon.Lock), preserveAspect: true).Pin(0.75f, 0.5f).Size(150f, 150f)
                                    .With<Image>(i => p(panel).lockedByPrerequisiteTypeImage = i)),
                            Button("Buy", "0", () => p(panel).PurchaseCurrentItem(), Palette.Sun, IconArt.Get(Icon.Stud), captionColour: Palette.Ink)
                                .Grow(1f).Finally(o =>
                                {
                                    // Done in Finally because both parts belong to the button: the
                                    // PushButton on the node itself and the caption inside its
                                    // "Face" child. If that path is not found, the text reference
                                    // stays null.
                                    p(panel).purchaseButton = o.GetComponent<PushButton>();
                                    p(panel).purchaseButtonText = o.Transform.Find("Face/Caption")?.Owner.GetComponent<Label>();
                                }),
                            Button("PutBack", "", () => p(panel).UndoPreview(), Palette.Stop, IconArt.Get(Icon.Back))
                                .Grow(1f).Term("Customisation/PutBack").Do(o => p(panel).discardButton = o),
                            Button("Done", "", () => p(panel).Close(), Palette.Go, IconArt.Get(Icon.Tick))
                                .Grow(1f).Term("Customisation/Done").Do(o => p(panel).confirmButton = o)))))
            .Finally(o =>
            {
                // The path follows the names given above; renaming "Body", "Controls" or "Tabs"
                // makes this lookup fail and the loop below throw.
                var tabRow = o.Transform.Find("Body/Controls/Tabs")!;
                // Stops at the shorter of the row and tabImages. The same index goes into
                // newIcons, which has no check of its own and so must be long enough too. Position
                // is the link: child 0 belongs to category 0, child 1 to category 1, and so on.
                for (int i = 0; i < tabRow.ChildCount && i < panel!.tabImages.Length; i++)
                {
                    var tab = tabRow.GetChild(i);
                    // "Surface" is a part of the kit's button, while "New" is the star added in
                    // TabButton. A missing one leaves its entry null.
                    panel.tabImages[i] = tab.Find("Surface")?.Owner.GetComponent<Image>();
                    panel.newIcons[i] = tab.Find("New")?.Owner;
                }
            })
            .BuildInto(root);
    }

    /// <summary>
    /// Shortens the null-forgiving access in the steps above. It checks nothing at run time, so it
    /// may be used only in steps that run after configure has set the panel. Inside configure, p is
    /// the lambda's own parameter.
    /// </summary>
    static CarCustomisationPanel p(CarCustomisationPanel? panel) => panel!;

    /// <summary>
    /// Object names for the tabs, read with the same index as AllCategories. A category added there
    /// needs a name at the same position here, or building its tab throws.
    /// </summary>
    static readonly string[] TabNames = ["CarButton", "DecalButton", "WheelButton", "TrailButton", "TopperButton"];

    /// <summary>A category tab: a picture of that category's first item (or its icon), with a "new" badge.</summary>
    static UiNode TabButton(int index, Func<CarCustomisationPanel> panel)
    {
        // Read once and captured, so the click and the tab's picture both stay with this category
        // whatever the caller's loop does next.
        var category = CarCustomisationPanel.AllCategories[index];
        return Button(TabNames[index], "", () => panel().ShowCategory(category), Tab).Children(
            Picture("Icon", Palette.White, ItemPreviews.IconFor(category), preserveAspect: true).Fill(30f).Free()
                .With<TabPicture>(t => t.category = category),
            Picture("New", Palette.White, IconArt.Get(Icon.Star), preserveAspect: true).Pin(1f, 1f).Size(80f, 80f).At(-20f, -20f).Hidden());
    }

    static void BuildTile(SceneObject root)
    {
        // Filled by the With step before the children store their parts in it. The highlight's
        // fill of -8 reaches 8 units past each edge, 256 across on a 240-unit tile, and still fits
        // the 24-unit gap between tiles. The cost strip is 240 - 24 = 216 wide and runs from 12 to
        // 92 units above the foot.
        CustomisationItem? tile = null;
        Button("CustomisationItem", "", () => tile!.OnSelect(), Palette.White)
            .With<CustomisationItem>(t =>
            {
                tile = t;
                t.noneColour = new Color(0.92f, 0.92f, 0.92f);
                t.commonColour = Color.FromBytes(200, 230, 255);
                t.rareColour = Color.FromBytes(190, 240, 190);
                t.epicColour = Color.FromBytes(225, 200, 255);
                t.vauntaryColour = Color.FromBytes(255, 225, 150);
            })
            .Children(
                Surface("Highlight", Palette.Sun).Fill(-8f).Free().Do(o => tile!.selectedHighlight = o),
                Raw("Picture", null).Fill(18f).With<RawImage>(r => tile!.itemImage = r),
                Picture("Icon", Palette.White, null, preserveAspect: true).Fill(40f).With<Image>(i => tile!.itemIcon = i),
                Picture("Lock", Palette.White, IconArt.Get(Icon.Lock), preserveAspect: true).Pin(0f, 1f).Size(80f, 80f).At(50f, -50f)
                    .With<Image>(i => tile!.lockIcon = i),
                Picture("Special", Palette.White, null, preserveAspect: true).Pin(0.5f, 0.5f).Size(120f, 120f)
                    .With<Image>(i => tile!.customLockIcon = i),
                Picture("Tick", Palette.White, IconArt.Get(Icon.Tick), preserveAspect: true).Pin(1f, 1f).Size(90f, 90f).At(-45f, -45f)
                    .Do(o => tile!.equippedTick = o),
                Picture("New", Palette.White, IconArt.Get(Icon.Star), preserveAspect: true).Pin(1f, 1f).Size(80f, 80f).At(-45f, -45f)
                    .Do(o => tile!.viewedIcon = o),
                // Across the tile's foot, one line, so a price never breaks in two.
                Surface("Cost", Palette.Ink).Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(-24f, 80f).At(0f, 12f).Do(o => tile!.costParent = o).Children(
                    Row("Row", spacing: 6f, padding: 4f, stretch: false).Fill().Children(
                        Picture("Stud", Palette.White, IconArt.Get(Icon.Stud), preserveAspect: true).Prefer(64f, 64f),
                        Text("Amount", "", Sizes.Small).Grow(1f).With<Label>(l =>
                        {
                            l.Wrap = false;
                            tile!.costAmount = l;
                        }))))
            .Finally(o =>
            {
                // Looked up at the end because "Surface" is made by the kit's button and not by
                // the children declared here. The highlight is a surface too, but under its own
                // name, so this finds the tile's background.
                tile!.backgroundImage = o.Transform.Find("Surface")?.Owner.GetComponent<Image>();
                // The caption of the kit's button is not used on a tile.
                o.Transform.Find("Face")?.Owner.SetActive(false);
            })
            .BuildInto(root);
    }

    static void BuildUnlock(SceneObject root)
    {
        // Set by configure, then filled by the steps below. Inside the padding of 56 the card
        // leaves 888 by 988 units; the title and button take fixed heights and the pictures grow
        // into the rest. Both pictures keep their proportions, so an image of another shape is not
        // stretched. The button hides the pop-up and carries SetFocusOnEnable.
        CarItemUnlockPanel? panel = null;
        Screen<CarItemUnlockPanel>("CarItemUnlockPanel", PanelShowType.Modal, configure: u => panel = u).Children(
            UiKit.Backdrop(),
            Card("Card").Pin(0.5f, 0.5f).Size(1000f, 1100f).Children(
                Column("Content", spacing: Sizes.Gap, padding: 56f, stretch: false).Fill().Children(
                    Words("Title", "", Sizes.Title).Prefer(height: 200f).With<Label>(l => panel!.titleText = l),
                    // A sticker's two sides one above the other, each in its own long shape; other items show one square picture.
                    Column("Pictures", spacing: 24f).Grow(height: 1f).Children(
                        Raw("Decal1", null).Grow(1f, 1f).With<RawImage>(r => { r.PreserveAspect = true; panel!.decal1 = r; }),
                        Raw("Decal2", null).Grow(1f, 1f).With<RawImage>(r => { r.PreserveAspect = true; panel!.decal2 = r; })),
                    Button("Continue", "", () => panel!.Hide(), Palette.Go, IconArt.Get(Icon.Tick))
                        .Prefer(height: Sizes.BigButton).Term("Common/OK").With<SetFocusOnEnable>())))
            .BuildInto(root);
    }
}
