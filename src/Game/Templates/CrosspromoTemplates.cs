/*
 * Registers the badge, panel, canvas and tile templates and places the badge on the menu hub. They
 * form a chain: pressing the badge asks for the panel, the panel's content handler holds the
 * canvas template, and the canvas's list holds the tile template, each found in TemplateRegistry
 * by its path. Every builder keeps its main component in a local that starts null and is filled
 * while the tree is built, so that later steps and click handlers can reach it.
 */
using System.Numerics;
using Ospreyvale;
using Quillmoth.Crosspromo;
using Quillmoth.CrossPromoUI;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The cross-promotion on the menu: the badge button that cycles the other titles' icons, the panel it opens,
/// and that panel's tiles. Every link passes the game's parental gate.
/// </summary>
public static class CrosspromoTemplates
{
    /// <summary>
    /// The four "Prefabs" paths are registry keys, used both to register a template and to find it
    /// again, so the two uses must stay the same.
    /// </summary>
    public const string BadgePath = "Prefabs/Crosspromo/CrossSellButton";
    public const string PanelPath = "Prefabs/Panels/CrossSellPanel";
    public const string CanvasPath = "Prefabs/Crosspromo/CrossPromoCanvas";
    public const string TilePath = "Prefabs/Crosspromo/ProductTile";
    /// <summary>
    /// This path and the next name textures loaded through ContentSprite, not templates in the
    /// registry.
    /// </summary>
    public const string LogoPath = "Crosspromo/PublisherLogo";
    public const string MissingIconPath = "Crosspromo/IconMissing";
    /// <summary>
    /// Localisation terms; the labels that use them are built with empty text and get their words
    /// through Term.
    /// </summary>
    public const string PanelTitleTerm = "CrossPromo/panel_title";
    public const string LoadingTerm = "CrossPromo/loading";

    /// <summary>The badge's side, in panel-canvas units: 90 pixels on a window 720 pixels tall.</summary>
    public const float BadgeSize = 240f;
    /// <summary>Where the badge sits on the hub: at the top, right of the settings button, left of the stud counter.</summary>
    public static readonly Vector2 HubPlace = new(40f + Sizes.Button + 24f, -40f);
    /// <summary>
    /// Relative to the transform passed to PlaceOnHub, so renaming either object on the hub leaves
    /// the badge unplaced.
    /// </summary>
    public const string HubParentPath = "CharacterPanel/SubPanel";
    /// <summary>
    /// The width also sets the icon area in BuildTile: 340 less the column's padding of 18 on both
    /// sides is 304, which keeps that area square. Of the 460 height, 36 of padding, 304 of icon
    /// and 8 of spacing leave 112 for the title.
    /// </summary>
    static readonly Vector2 TileSize = new(340f, 460f);

    /// <summary>
    /// One instance shared by the badge and all tiles.
    /// </summary>
    static readonly StandardLocalizationService Texts = new();
    static readonly CrosspromoHostApp Host = new();

    public static void Register()
    {
        // BuildPanel looks up CanvasPath and BuildCanvas looks up TilePath while they run, so
        // those paths must be registered by the time a panel or a canvas is built.
        TemplateRegistry.Register(BadgePath, BuildBadge);
        TemplateRegistry.Register(PanelPath, BuildPanel);
        TemplateRegistry.Register(CanvasPath, BuildCanvas);
        TemplateRegistry.Register(TilePath, BuildTile);
    }

    /// <summary>Puts the badge on the menu hub among the panels under <paramref name="panels"/>; without a hub it says so and adds none.</summary>
    public static SceneObject? PlaceOnHub(Transform panels)
    {
        // Either lookup can come back null, when the hub path is not under the panels or when
        // Register has not run; in both cases nothing is instantiated and the caller gets null.
        var parent = panels.Find(HubParentPath);
        var template = TemplateRegistry.Find(BadgePath);
        if (parent == null || template == null)
        {
            Log.Warning("CrosspromoTemplates: no hub at " + HubParentPath + " for the cross-promotion badge");
            return null;
        }
        var badge = World.Instantiate(template, parent);
        var rect = badge.GetComponent<RectTransform>()!;
        // Anchors and pivot all go to the top-left corner, so HubPlace is the distance from the
        // parent's corner to the badge's own. The 240-unit badge then spans 40 to 280 units below
        // the parent's top edge.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = HubPlace;
        return badge;
    }

    /// <summary>
    /// Gives null when the texture does not load, so callers must accept a missing picture;
    /// otherwise each call wraps the texture in a new sprite.
    /// </summary>
    static Sprite? ContentSprite(string path) => Resources.Load<Texture>(path) is { } t ? new Sprite(t) { Name = t.Name } : null;

    /// <summary>One of the badge's two sliding slots: an icon, and the caption shown under the logo.</summary>
    static UiNode Slot(string name, DisplaySlot slot) =>
        Box(name).Fill().Do(o => slot.parent = o.GetComponent<RectTransform>()).Children(
            Picture("Image", Color.White, null, preserveAspect: true).Fill(18f).With<Image>(i =>
            {
                // Leaves presses to the button underneath.
                i.RaycastTarget = false;
                slot.image = i;
            }),
            // Two lines of the smallest text, on a shade drawn behind them so they read over any icon.
            Box("MoreFrom").Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 130f).At(0f, 6f).Do(o => slot.moreFromCaption = o).Children(
                Surface("Shade", Palette.Shade).Fill().With<Image>(i => i.RaycastTarget = false),
                Text("Text", "", Sizes.Small, Palette.White).Fill(4f).With<Label>(l => slot.moreFromText = l)));

    static void BuildBadge(SceneObject root)
    {
        // Still null when the click handler is created; the With step fills it during the build,
        // and the handler reads it when pressed.
        CrossSellButton? button = null;
        // Plain holders that Slot fills in as its nodes are built. They are complete by the time
        // Finally hands them to the badge.
        var a = new DisplaySlot();
        var b = new DisplaySlot();
        Button("CrossSellButton", "", () => button!.ShowCrossSellPanel(), Palette.Sun)
            .Size(BadgeSize, BadgeSize)
            .With<CrossSellButton>(c => button = c)
            .Children(Box("Icons").Fill(10f).With<RectMask>().Children(Slot("SlotB", b), Slot("SlotA", a)))
            .Finally(o =>
            {
                // Added last because it needs the filled slots and the finished "Icons" box. Slot
                // A is the later child and draws over slot B, which is why the starting logo goes
                // into A.
                var badge = o.AddComponent<CrossPromoCTADisplay>();
                badge.crosspromoBuilder = CrossPromoBuilder.Load();
                badge.localizationServiceObject = Texts;
                badge.slotA = a;
                badge.slotB = b;
                badge.imageParent = o.Transform.Find("Icons")?.Owner.GetComponent<RectTransform>();
                badge.quillmothLogo = ContentSprite(LogoPath);
                // Until the first icon arrives the badge shows the logo, so it is never an empty square.
                if (a.image != null) a.image.Sprite = badge.quillmothLogo;
            })
            .BuildInto(root);
    }

    static void BuildPanel(SceneObject root)
    {
        // Set by configure before the children's steps use it. The close handler looks up
        // CloseCrossSellButton only when pressed, as that component is added after the children
        // are declared. The content's top inset of 260 clears the title, which ends 30 + 200 = 230
        // units down, and the title gives up a big button's width on each side so it stays centred
        // beside the cross.
        CrossSellPanel? panel = null;
        Screen<CrossSellPanel>("CrossSellPanel", PanelShowType.Normal, configure: p => panel = p).Children(
            Backdrop().With<Image>(i => panel!.background = i),
            Card("Card").Fill(60f).Do(o => panel!.landscapeLayout = o).Children(
                Words("Title", "", Sizes.Title, Palette.Plum).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(-2f * Sizes.BigButton, 200f).At(0f, -30f)
                    .Term(PanelTitleTerm),
                IconButton("CloseButton", IconArt.Get(Icon.Cross), () => panel!.GetComponent<CloseCrossSellButton>()?.Close(), Palette.Stop)
                    .Pin(1f, 1f, 1f, 1f).At(-30f, -30f).Size(Sizes.BigButton, Sizes.BigButton),
                Box("Content").Insets(40f, 40f, 40f, 260f).With<CrossPromoCanvasHandler>(h => h.canvasTemplate = TemplateRegistry.Find(CanvasPath))))
            .With<CloseCrossSellButton>()
            .BuildInto(root);
    }

    static void BuildCanvas(SceneObject root)
    {
        // The loading text and the product grid fill the same area, and the list receives both:
        // the first as its indicator, the second as its holder.
        CrossPromoPanel? list = null;
        Box("CrossPromoCanvas").Fill().With<CrossPromoPanel>(p => list = p).Children(
            Words("Loading", "", Sizes.Heading).Fill().Term(LoadingTerm).Do(o => list!.loadingIndicator = o),
            Grid("Products", TileSize, spacing: Sizes.Gap).Fill()
                .With<Quillmoth.CrossPromoUI.GridLayoutResizer>(r => r.maximumGrowthFactor = 1.2f)
                .Do(o =>
                {
                    list!.productHolder = o.Transform;
                    // The resizer was added by the With step just before, and it works on the
                    // layout group of this same node, so both are fetched from here.
                    o.GetComponent<Quillmoth.CrossPromoUI.GridLayoutResizer>()!.target = o.GetComponent<GridLayoutGroup>();
                }))
            .Finally(_ =>
            {
                list!.crosspromoBuilder = CrossPromoBuilder.Load();
                list.productViewPrefab = TemplateRegistry.Find(TilePath);
            })
            .BuildInto(root);
    }

    static void BuildTile(SceneObject root)
    {
        CrosspromoProductView? view = null;
        Button("ProductTile", "", () => view!.OpenProductLink(), Palette.White)
            .With<CrosspromoProductView>(v =>
            {
                // Must come before the children are built, since their steps write the icon, tabs
                // and title into this view.
                view = v;
                v.hostAppServices = Host;
                v.localizationService = Texts;
                v.failToLoadIcon = ContentSprite(MissingIconPath);
            })
            .Children(Column("Content", spacing: 8f, padding: 18f, stretch: false).Fill().Children(
                Box("IconArea").Prefer(height: TileSize.X - 36f).Children(
                    Picture("Icon", Color.White, null, preserveAspect: true).Fill().With<Image>(i =>
                    {
                        i.RaycastTarget = false;
                        view!.icon = i;
                    }),
                    Picture("Loading", Palette.Sky, IconArt.SoftCircle).Pin(0.5f, 0.5f).Size(120f, 120f)
                        .With<Image>(i => i.RaycastTarget = false).Do(o => view!.loadingIcon = o),
                    Tab("SaleTab", Palette.Stop, l => view!.saveTabText = l).Do(o => view!.saveTab = o),
                    Tab("PreorderTab", Palette.Plum, l => view!.preorderTabText = l).Do(o => view!.preorderTab = o)),
                Words("Title", "", Sizes.Small).Grow(height: 1f).With<Label>(l =>
                {
                    // Long titles shrink to fit, but to no less than 80 percent of the small text
                    // size.
                    l.BestFit = true;
                    l.MinFontSize = Sizes.Small * 0.8f;
                    l.MaxFontSize = Sizes.Small;
                    view!.title = l;
                })))
            .BuildInto(root);
    }

    /// <summary>A ribbon over the icon's top corner: the sale or the pre-order label.</summary>
    static UiNode Tab(string name, Color colour, Action<Label> bind) =>
        Surface(name, colour).Pin(1f, 1f, 1f, 1f).At(10f, 10f).Size(200f, 76f).Hidden()
            .With<Image>(i => i.RaycastTarget = false)
            .Children(Text("Label", "", Sizes.Small, Palette.White).Fill(4f).With<Label>(bind));
}
