/*
 * Checks the cross-promotion badge, the cross-sell panel with its tiles, and the grid resizer by
 * building them on a canvas and running headless frames. ViewFixture prepares the canvas and an
 * age gate with a pinned year; a test then changes the shared builder if it needs to, makes a view
 * from its template and pumps frames until the view reports initializationDone. Without UseServer
 * the views fall back on the default campaign, while after it they read whatever the test has put
 * in the Answers table. The order matters: server, answers and builder changes come before the
 * view is made.
 */
using System.Numerics;
using LaneRacer.Templates;
using Quillmoth.Crosspromo;
using Quillmoth.CrossPromoUI;
using Tinker;
using ZQV;

namespace Game.Tests.Crosspromo;

/// <summary>The views built from their templates on a canvas, with the game's parental gate in the scene.</summary>
public abstract class ViewFixture : RemoteFixture
{
    /// <summary>
    /// Ages are worked out from this year and not from the machine's date, so a typed 2000 is a
    /// person of thirty on whatever day the tests run.
    /// </summary>
    protected const int Year = 2030;
    protected readonly SceneObject CanvasRoot;
    protected readonly AgeGateLogic Gate;

    protected ViewFixture()
    {
        CanvasRoot = new SceneObject("Canvas");
        CanvasRoot.AddComponent<RectTransform>();
        var canvas = CanvasRoot.AddComponent<Canvas>();
        canvas.ReferenceResolution = UiKit.ReferenceResolution;
        canvas.MatchWidthOrHeight = 1f;
        CanvasRoot.AddComponent<CanvasScaler>();
        var gateRoot = new SceneObject("gate");
        // Pinned ahead of building the gate, so its logic has the fixed year from the start.
        AgeGateLogic.CurrentYear = () => Year;
        AgeGateTemplates.Build(gateRoot);
        Gate = gateRoot.GetComponent<AgeGateController>()!.Logic!;
    }

    /// <summary>Points the authored builder at the loopback server before any view builds its services.</summary>
    protected void UseServer()
    {
        // Reading Base starts the loopback server on first use. The change reaches the views only
        // because they use the same builder that Load returns here, and it has to come before
        // Make.
        var builder = CrossPromoBuilder.Load();
        builder.Init();
        builder.serviceUrl = Base;
    }

    /// <summary>
    /// Only the path is kept, without host or query, because the server strips the query and looks
    /// its answers up by path alone.
    /// </summary>
    protected string CampaignPath => new Uri(CrossPromoBuilder.CurrentPlatform.BuildCampaignUrl(Base, AppInfo.Identifier)).AbsolutePath;

    /// <summary>
    /// The template path must be registered, as the null check is suppressed. Views go under the
    /// canvas so that their rects have a sized parent.
    /// </summary>
    protected SceneObject Make(string template) => World.Instantiate(TemplateRegistry.Find(template)!, CanvasRoot.Transform);

    protected void Type(string digits)
    {
        // Subtracting '0' turns a digit character into its value, '7' into 7. Pass digits only: a
        // letter would give a number outside 0 to 9.
        foreach (char c in digits) Gate.AddNumber(c - '0');
    }
}

/// <summary>
/// The tests share static state such as the world, the clock and the log, so they sit in one xUnit
/// collection, whose tests do not run side by side.
/// </summary>
[Collection("Engine")]
public class BadgeTests : ViewFixture
{
    /// <summary>
    /// Seven icons in groups of three give a logo after icons 2 and 5 and one more after the
    /// unfinished group holding icon 6. A group size of zero means one logo at the end, and no
    /// icons means no logo either.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "0 1 2 L 3 4 5 L 6 L")]
    [InlineData(4, 3, "0 1 2 L 3 L")]
    [InlineData(3, 0, "0 1 2 L")]
    [InlineData(0, 3, "")]
    public void The_cycle_puts_the_logo_after_each_group(int icons, int groupSize, string expected)
    {
        // The sprites are named by index and the logo "L", so joining the names spells out the
        // order of the cycle.
        var logo = new Sprite(new Texture(1, 1)) { Name = "L" };
        var sprites = Enumerable.Range(0, icons).Select(i => new Sprite(new Texture(1, 1)) { Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToList();
        var cycle = CrossPromoCTADisplay.BuildCycle(sprites, groupSize, logo);
        Assert.Equal(expected, string.Join(" ", cycle.Select(e => e.icon!.Name)));
        Assert.All(cycle, e => Assert.Equal(e.icon == logo, e.useMoreFromText));
    }

    [Fact]
    public void With_no_server_the_badge_cycles_the_default_titles_and_slides_only_in_game_time()
    {
        var badge = Make(CrosspromoTemplates.BadgePath).GetComponent<CrossPromoCTADisplay>()!;
        Assert.True(Pump(() => badge.initializationDone));
        // Five default titles plus two logos, the count that groups of three would give: 0 1 2 L 3
        // 4 L.
        Assert.Equal(5 + 2, badge.displayList.Count);
        Assert.True(badge.isCycling);
        Assert.Empty(Server.Requests);

        var first = badge.slotA;
        // With the scale at zero the frames still run but game time stands still. The wait is
        // longer than the interval between icons, so a badge counting real frames would have
        // changed by now.
        Clock.Scale = 0f;
        Host.RunSeconds(badge.timeBetweenIcons + 2f);
        Assert.Same(first, badge.slotA);
        Clock.Scale = 1f;
        // The extra 1.2 seconds let the slide finish. By then slotA refers to the other slot, its
        // parent rests at zero, and it shows entry 0 of the list.
        Host.RunSeconds(badge.timeBetweenIcons + 1.2f);
        Assert.NotSame(first, badge.slotA);
        Assert.Equal(Vector2.Zero, badge.slotA.parent!.AnchoredPosition);
        Assert.Same(badge.displayList[0].icon, badge.slotA.image!.Sprite);
    }

    [Fact]
    public void Icons_that_cannot_be_had_are_left_out_and_the_badge_does_not_wait_for_them()
    {
        UseServer();
        var png = Tinker.Tests.Rendering.TestImages.Png(8, 8);
        Serve("/media/good.png", png);
        // One product for each case: "good" is served with a matching checksum, "gone" points at a
        // path with no answer and gets a 404, and "none" names no icon at all.
        Serve(CampaignPath, Campaigns.File("1",
            Campaigns.Product("good", "x.good", 0, ",\"small_icon\":{\"url\":\"media/good.png\",\"checksum\":\"" + Sha256(png) + "\"}"),
            Campaigns.Product("gone", "x.gone", 1, ",\"small_icon\":{\"url\":\"media/gone.png\",\"checksum\":\"" + Sha256([1, 2]) + "\"}"),
            Campaigns.Product("none", "x.none", 2)));
        var badge = Make(CrosspromoTemplates.BadgePath).GetComponent<CrossPromoCTADisplay>()!;
        Assert.True(Pump(() => badge.initializationDone));
        // One usable icon and the logo after it; the other two products leave no gap in the list.
        Assert.Equal(2, badge.displayList.Count);
        Assert.False(badge.displayList[0].useMoreFromText);
        Assert.True(badge.displayList[1].useMoreFromText);
    }

    [Fact]
    public void A_badge_without_a_builder_logs_it_and_shows_nothing()
    {
        // Put together by hand instead of from the template, so no builder is assigned.
        // Initialisation must still end, or code waiting on initializationDone would hang.
        var o = new SceneObject("badge", CanvasRoot.Transform);
        o.AddComponent<RectTransform>();
        var badge = o.AddComponent<CrossPromoCTADisplay>();
        Host.RunFrames(3);
        Assert.True(badge.initializationDone);
        Assert.Empty(badge.displayList);
        Assert.Contains(Log.Messages, m => m.Contains("no cross-promotion builder set"));
    }
}

[Collection("Engine")]
public class CrossSellPanelTests : ViewFixture
{
    /// <summary>
    /// A missing panel component counts as not done, so it fails at the time bound instead of
    /// throwing. Inactive tiles are included in the result.
    /// </summary>
    List<CrosspromoProductView> OpenPanel()
    {
        var panel = Make(CrosspromoTemplates.PanelPath);
        panel.SetActive(true);
        Assert.True(Pump(() => panel.GetComponentInChildren<CrossPromoPanel>(true)?.initializationDone == true));
        Host.RunFrames(2);
        return panel.GetComponentsInChildren<CrosspromoProductView>(true).ToList();
    }

    [Fact]
    public void The_panel_makes_one_tile_per_default_title_with_its_icon_name_and_tab()
    {
        var tiles = OpenPanel();
        Assert.Equal(5, tiles.Count);
        // Tiles exist before their icons have loaded, so each has a wait of its own after the
        // panel's.
        Assert.True(Pump(() => tiles.All(t => t.initializationDone)));
        Assert.All(tiles, t => Assert.False(t.loadingIcon!.ActiveSelf));
        Assert.All(tiles, t => Assert.NotSame(t.failToLoadIcon, t.icon!.Sprite));
        Assert.Equal("Puddle Jump Pals", tiles[0].title!.Text);
        // Single also proves that the default campaign holds exactly one title on offer; the same
        // goes for the preorder below.
        var sale = tiles.Single(t => t.product!.HasPromotionalOffer);
        Assert.True(sale.saveTab!.ActiveSelf);
        Assert.Equal("SALE!", sale.saveTabText!.Text);
        var soon = tiles.Single(t => t.product!.InPreorder);
        Assert.True(soon.preorderTab!.ActiveSelf);
        Assert.False(soon.saveTab!.ActiveSelf);
    }

    [Fact]
    public void A_tile_opens_its_page_only_once_a_grown_up_passed_the_gate()
    {
        var tile = OpenPanel()[0];
        tile.OpenProductLink();
        Assert.True(Gate.Owner.ActiveSelf);
        Assert.Empty(OpenedUrls);
        // Typed in 2030 these years mean ages of 1, 2 and 3. The fourth digit completes an entry,
        // as nothing is pressed to confirm it.
        Type("2029");
        Type("2028");
        Type("2027");
        Assert.Empty(OpenedUrls);

        tile.OpenProductLink();
        Type((Year - 30).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.quillmoth.puddlejump"], OpenedUrls.Select(u => u.AbsoluteUri));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://evil.example/page")]
    [InlineData("HTTP://127.0.0.1.evil.example/")]
    [InlineData("market://details?id=x")]
    public void A_campaign_link_that_is_not_https_never_reaches_the_gate_or_the_opener(string link)
    {
        UseServer();
        Serve(CampaignPath, Campaigns.File("1", Campaigns.Product("bad", "x.bad", 0, ",\"custom_url\":\"" + link + "\"")));
        var tile = OpenPanel().Single();
        tile.OpenProductLink();
        // The link is refused before the gate is shown, so nobody is asked for an age on behalf of
        // a page that will not open.
        Assert.False(Gate.Owner.ActiveSelf);
        Assert.Empty(OpenedUrls);
    }

    [Fact]
    public void A_broken_default_campaign_leaves_the_panel_and_badge_empty_without_a_throw()
    {
        var builder = CrossPromoBuilder.Load();
        // The JSON lacks its closing brace and cannot be parsed. No server is set, so there is no
        // other campaign to fall back on.
        builder.defaultPlaystoreCampaignJson = new TextAsset("DefaultCampaign", "{\"version\":\"9\"");
        var badge = Make(CrosspromoTemplates.BadgePath).GetComponent<CrossPromoCTADisplay>()!;
        var tiles = OpenPanel();
        Assert.True(Pump(() => badge.initializationDone));
        Assert.Empty(tiles);
        Assert.Empty(badge.displayList);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception);
        Assert.Contains(Log.Messages, m => m.Contains("The default campaign cannot be read either"));
    }

    [Fact]
    public void A_tile_without_host_services_logs_and_opens_nothing()
    {
        var tile = OpenPanel()[0];
        tile.hostAppServices = null;
        tile.OpenProductLink();
        Assert.False(Gate.Owner.ActiveSelf);
        Assert.Empty(OpenedUrls);
        Assert.Contains(Log.Messages, m => m.Contains("no host services"));
    }

    [Fact]
    public void Reopening_during_the_fade_leaves_the_content_and_backdrop_where_they_rest()
    {
        var o = Make(CrosspromoTemplates.PanelPath);
        var panel = o.GetComponent<CrossSellPanel>()!;
        var rect = panel.landscapeLayout!.GetComponent<RectTransform>()!;
        // The first opening runs for twice the fade time, so the position and colour recorded next
        // are the resting ones.
        o.SetActive(true);
        Host.RunSeconds(panel.fadeTime * 2f);
        var rest = rect.AnchoredPosition;
        var colour = panel.background!.Colour;
        o.SetActive(false);
        o.SetActive(true);
        Host.RunSeconds(panel.fadeTime / 2f);
        // Guards the test itself: halfway through the fade the content must be off its resting
        // place, or the reopening below would interrupt nothing. A panel that took this passing
        // position for its resting one would end up displaced.
        Assert.NotEqual(rest, rect.AnchoredPosition);
        o.SetActive(false);
        o.SetActive(true);
        Host.RunSeconds(panel.fadeTime * 2f);
        Assert.Equal(rest, rect.AnchoredPosition);
        Assert.Equal(colour, panel.background.Colour);
    }
}

[Collection("Engine")]
public class GridResizerTests : ViewFixture
{
    Quillmoth.CrossPromoUI.GridLayoutResizer Grid(float width, int children)
    {
        var o = new SceneObject("grid", CanvasRoot.Transform);
        var rect = o.AddComponent<RectTransform>();
        // With both anchors on one point, SizeDelta is the size itself and does not depend on the
        // canvas.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, 400f);
        var grid = o.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200f, 100f);
        for (int i = 0; i < children; i++) new SceneObject("c" + i, o.Transform).AddComponent<RectTransform>();
        var resizer = o.AddComponent<Quillmoth.CrossPromoUI.GridLayoutResizer>();
        resizer.target = grid;
        Host.RunFrames(2);
        return resizer;
    }

    /// <summary>
    /// At 1100 wide, five cells of 200 can grow to 1100 / 5 = 220, a factor of 1.1, and nine
    /// children get the same row of five. Two cells would have room for 550 each but stop at the
    /// 1.2 limit. A width of 150 holds no whole cell, so the size stays.
    /// </summary>
    [Theory]
    [InlineData(1100f, 2, 5.5f, 1.2f)]
    [InlineData(1100f, 5, 5.5f, 1.1f)]
    [InlineData(1100f, 9, 5.5f, 1.1f)]
    [InlineData(1000f, 2, 4f, 1.2f)]
    [InlineData(1000f, 0, 4f, 1f)]
    [InlineData(150f, 3, 0f, 1f)]
    public void Few_cells_grow_up_to_the_limit_and_no_cells_leave_the_size_alone(float width, int children, float cells, float growth)
    {
        var resizer = Grid(width, children);
        Assert.Equal(cells, resizer.GetMaximumCellCount(200f), 3);
        resizer.RecalculateCellSize();
        Assert.Equal(200f * growth, resizer.target!.CellSize.X, 3);
        // Catches a division by zero cells or children, which in floating point gives infinity or
        // NaN instead of an exception.
        Assert.False(float.IsNaN(resizer.target.CellSize.Y) || float.IsInfinity(resizer.target.CellSize.Y));
    }
}
