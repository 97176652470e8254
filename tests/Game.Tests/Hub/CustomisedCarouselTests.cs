/*
 * Plays one purchase from end to end: from the hub into customisation, buying a wheel, through its
 * reveal and back to the hub. The HubGame harness supplies key presses, clicks and elapsed time,
 * and the test checks the top panel at each stage. The final check looks at the meshes of the
 * carousel car itself, so a purchase that is saved but not shown would fail.
 */
using Ospreyvale;
using Tinker;
using Categories = CarCustomisationPanel.Catergories;

namespace Game.Tests.Hub;

[Collection("Engine")]
public class CustomisedCarouselTests
{
    [Fact]
    public void Wheels_bought_in_customisation_are_on_the_carousel_car_when_the_hub_comes_back()
    {
        using var game = new HubGame(() => HubGame.Returning(studs: 50000));
        game.Press(Key.Return); // the reminders question
        Assert.IsType<CharacterPanel>(game.Top);
        game.Click(game.Find(game.HubPanel, "SubPanel/CustomiseButton"));
        var panel = Assert.IsType<CarCustomisationPanel>(game.Top);
        panel.ShowCategory(Categories.Wheels);
        // Picks a visible, locked wheel that has a price and no other unlock source, so that the
        // 50000 studs can buy it.
        var tile = panel.currentItems.First(t => t.Owner.ActiveSelf && !t.unlocked && !t.item!.customUnlockSource && t.item.GetPrice() > 0);
        tile.OnSelect();
        panel.PurchaseCurrentItem();
        game.Seconds(0.5f);
        while (game.Top is not CarCustomisationPanel) game.Press(Key.Return); // the item's reveal
        panel.Close();
        game.Seconds(1f);

        Assert.IsType<CharacterPanel>(game.Top);
        // The car's renderer is recognised by its material name, built from the name of the item
        // just bought.
        var wheel = "Wheel " + tile.item!.ItemName;
        var shown = game.Carousel.sortedWedges.Single(w => w.currentCharacter?.characterName == "juno");
        Assert.Contains(shown.carObj!.GetComponentsInChildren<MeshRenderer>(), r => r.Material?.Name == wheel);
        game.AssertNoErrors();
    }
}
