using System.Numerics;
using Game.Tests.Progression;
using Game.Tests.Progression2;
using LaneRacer.Templates;
using Ospreyvale;
using Tinker;
using Categories = CarCustomisationPanel.Catergories;

namespace Game.Tests.Customisation;

/// <summary>The customisation screen from its template, over the shipped catalogue, under a panel manager.</summary>
[Collection("Engine")]
public sealed class CustomisationPanelTests : IDisposable
{
    readonly Menus menus = new();
    readonly CarCustomisationPanel panel;
    readonly CharacterInfo mila;

    public CustomisationPanelTests()
    {
        menus.Start();
        menus.Host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        menus.Progress.AddRunController();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("Panels");
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().ReferenceResolution = UiKit.ReferenceResolution;
        World.Instantiate(TemplateRegistry.Find(CustomisationPanelTemplates.Panel)!, root.Transform);
        World.Instantiate(TemplateRegistry.Find(CustomisationPanelTemplates.Unlock)!, root.Transform);
        root.AddComponent<PanelManager>();
        root.SetActive(true);
        panel = PanelManager.Instance!.GetPanel<CarCustomisationPanel>()!;
        mila = Progress.Character("mila");
        CharacterManager.CurrentCharacter = mila;
    }

    public void Dispose() => menus.Dispose();

    List<CustomisationItem> Tiles => panel.currentItems.Where(t => t.Owner.ActiveSelf).ToList();

    int IndexOf(string name) => Tiles.FindIndex(t => t.item!.ItemName == name);

    [Fact]
    public void Buying_takes_the_item_on_show_only_when_the_wallet_holds_its_price()
    {
        panel.CustomiseCharacter(mila);
        panel.ShowCategory(Categories.Wheels);
        var locked = Tiles.Where(t => !t.unlocked && !t.item!.customUnlockSource && t.item.GetPrice() > 0).ToList();
        Assert.True(locked.Count >= 2);
        var first = locked[0];
        var second = locked[1];
        var browsed = first.item!;
        var shown = second.item!;
        int price = shown.GetPrice();
        menus.Wallet.totalStuds.Value = price - 1;

        // Browse one locked tile, then show another: the buy button belongs to the one on show.
        first.OnSelect();
        second.OnSelect();
        Assert.False(panel.purchaseButton!.Interactable);
        menus.Wallet.totalStuds.Value = price;
        second.OnSelect();
        Assert.True(panel.purchaseButton.Interactable && panel.purchaseButton.Owner.ActiveSelf);
        Assert.Equal(price.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), panel.purchaseButtonText!.Text);

        panel.PurchaseCurrentItem();

        Assert.Equal(0, menus.Wallet.TotalStuds.Value);
        Assert.True(shown.Unlocked);
        Assert.False(browsed.Unlocked);
        Assert.Equal(shown.ItemName, mila.saveDetails!.currentWheelName.Value);
        // Owned items list first, and the bought one is fitted.
        Assert.True(Tiles.Single(t => t.item == shown).equipped);
        Assert.True(PanelManager.Instance!.GetPanel<CarItemUnlockPanel>()!.Owner.ActiveSelf);
        Assert.Contains(shown.ItemName + "_wheel_unlocked", File.ReadAllText(Path.Combine(AppInfo.PersistentDataPath, "prefs.json")));
    }

    [Fact]
    public void Trying_on_a_locked_item_keeps_the_tick_and_choosing_an_owned_one_moves_it()
    {
        panel.CustomiseCharacter(mila);
        panel.ShowCategory(Categories.Wheels);
        var equipped = Tiles.Single(t => t.equipped);
        var locked = Tiles.First(t => !t.unlocked);

        locked.OnSelect();
        Assert.True(equipped.equippedTick!.ActiveSelf);
        Assert.True(panel.discardButton!.ActiveSelf);
        Assert.False(panel.confirmButton!.ActiveSelf);

        locked.item!.Unlock(purchased: false);
        locked.OnSelect();
        Assert.False(equipped.equippedTick.ActiveSelf);
        Assert.True(locked.equippedTick!.ActiveSelf);
        Assert.Equal(locked.item.ItemName, mila.saveDetails!.currentWheelName.Value);
    }

    [Fact]
    public void Closing_marks_the_open_category_as_seen_and_the_layout_follows_the_window()
    {
        panel.CustomiseCharacter(mila);
        panel.ShowCategory(Categories.Toppers);
        Assert.True(DataManager.IsNewItemAvailable(DataManager.Toppers));
        menus.Host!.RunFrames(1);
        Assert.Equal(4, panel.gridLayout!.ConstraintCount);

        Screen.SetSize(1080, 1920);
        menus.Host.RunFrames(1);
        Assert.Equal(3, panel.gridLayout.ConstraintCount);
        Screen.SetSize(1536, 2048);
        menus.Host.RunFrames(1);
        Assert.Equal(4, panel.gridLayout.ConstraintCount);

        panel.Close();
        Assert.False(DataManager.IsNewItemAvailable(DataManager.Toppers));
        Assert.False(panel.Owner.ActiveSelf);
    }
}
