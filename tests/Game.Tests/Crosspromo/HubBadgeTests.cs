/*
 * Plays one HubGame session from the hub's badge to the panel of titles, on to the age gate and
 * back, each step relying on the panel the previous one left on top.
 */
using Game.Tests.Hub;
using LaneRacer.Templates;
using Quillmoth.CrossPromoUI;
using Tinker;

namespace Game.Tests.Crosspromo;

[Collection("Engine")]
public class HubBadgeTests
{
    [Fact]
    public void The_hub_carries_the_badge_and_a_click_opens_the_titles_whose_links_wait_for_the_gate()
    {
        using var game = new HubGame(() => HubGame.Returning());
        game.Press(Key.Return);
        Assert.IsType<CharacterPanel>(game.Top);
        var badge = game.Find(game.HubPanel, "SubPanel/CrossSellButton");
        var display = badge.GetComponent<CrossPromoCTADisplay>()!;
        // Cycling starts some time after the panel opens, so the test waits up to the given limit
        // instead of checking once.
        Assert.True(game.Until(() => display.isCycling, 5f), "the badge cycles the built-in titles");
        Assert.True(badge.GetComponent<RectTransform>()!.GetScreenRect().Width >= 64f, "a big enough target");

        game.Click(badge, 1f);
        var panel = Assert.IsType<CrossSellPanel>(game.Top);
        var tiles = panel.GetComponentsInChildren<CrosspromoProductView>(false);
        Assert.Equal(5, tiles.Count);
        Assert.True(game.Until(() => tiles.All(t => t.initializationDone), 5f));

        game.Click(tiles[0].Owner, 0.5f);
        Assert.IsType<ZQV.AgeGateLogic>(game.Top);
        // The opener records addresses, so an empty list shows that the click reached the gate
        // without opening the link. It is checked again after Escape, because leaving the gate
        // must not release the link either.
        Assert.Empty(((Tinker.Testing.RecordingUrlOpener)Url.Opener).Opened);
        game.Press(Key.Escape);
        Assert.Same(panel, game.Top);
        Assert.Empty(((Tinker.Testing.RecordingUrlOpener)Url.Opener).Opened);

        game.Press(Key.Escape);
        Assert.IsType<CharacterPanel>(game.Top);
        game.AssertNoErrors();
    }
}
