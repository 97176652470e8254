/*
 * Drives the car customisation screen through its tiles and buttons and checks the wallet, the
 * saved choice and the layout that result. The constructor builds the panel and its unlock popup
 * under a PanelManager and makes mila the current character; a test then calls CustomiseCharacter
 * and ShowCategory, in that order, before it touches a tile. Progress, wallet and host come from
 * the shared Menus helper, which also cleans up. The last test needs no panel and checks the
 * layout arithmetic alone.
 */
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
        // The root stays inactive until the canvas, both panels and the manager are in place, so
        // they come to life together. The manager's Instance is read only after activation.
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        // As the game's panel canvas: always 1920 units tall.
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = UiKit.ReferenceResolution;
        canvas.MatchWidthOrHeight = 1f;
        root.AddComponent<CanvasScaler>();
        World.Instantiate(TemplateRegistry.Find(CustomisationPanelTemplates.Panel)!, root.Transform);
        World.Instantiate(TemplateRegistry.Find(CustomisationPanelTemplates.Unlock)!, root.Transform);
        root.AddComponent<PanelManager>();
        root.SetActive(true);
        panel = PanelManager.Instance!.GetPanel<CarCustomisationPanel>()!;
        mila = Progress.Character("mila");
        CharacterManager.CurrentCharacter = mila;
    }

    public void Dispose() => menus.Dispose();

    /// <summary>
    /// currentItems may hold inactive tiles, which are left out here. The list is built anew on
    /// each read, so a tile's index can change after a purchase or a change of category.
    /// </summary>
    List<CustomisationItem> Tiles => panel.currentItems.Where(t => t.Owner.ActiveSelf).ToList();

    int IndexOf(string name) => Tiles.FindIndex(t => t.item!.ItemName == name);

    [Fact]
    public void Buying_takes_the_item_on_show_only_when_the_wallet_holds_its_price()
    {
        panel.CustomiseCharacter(mila);
        panel.ShowCategory(Categories.Wheels);
        // Keeps the tiles that studs can buy: still locked, not unlocked by some other route, and
        // with a price above zero. Two are needed, one to browse and one to buy.
        var locked = Tiles.Where(t => !t.unlocked && !t.item!.customUnlockSource && t.item.GetPrice() > 0).ToList();
        Assert.True(locked.Count >= 2);
        var first = locked[0];
        var second = locked[1];
        var browsed = first.item!;
        var shown = second.item!;
        int price = shown.GetPrice();
        // One stud short, the nearest amount that must still leave the button disabled.
        menus.Wallet.totalStuds.Value = price - 1;

        // Browse one locked tile, then show another: the buy button belongs to the one on show.
        first.OnSelect();
        second.OnSelect();
        Assert.False(panel.purchaseButton!.Interactable);
        menus.Wallet.totalStuds.Value = price;
        // Selecting again makes the panel compare the price with the new balance.
        second.OnSelect();
        Assert.True(panel.purchaseButton.Interactable && panel.purchaseButton.Owner.ActiveSelf);
        Assert.Equal(price.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), panel.purchaseButtonText!.Text);

        panel.PurchaseCurrentItem();

        // The wallet held exactly the price, so nothing may be left.
        Assert.Equal(0, menus.Wallet.TotalStuds.Value);
        Assert.True(shown.Unlocked);
        Assert.False(browsed.Unlocked);
        Assert.Equal(shown.ItemName, mila.saveDetails!.currentWheelName.Value);
        // Owned items list first, and the bought one is fitted.
        Assert.True(Tiles.Single(t => t.item == shown).equipped);
        Assert.True(PanelManager.Instance!.GetPanel<CarItemUnlockPanel>()!.Owner.ActiveSelf);
        // Reads the preferences file itself, so the purchase must have reached the disk without
        // the test asking for a save.
        Assert.Contains(shown.ItemName + "_wheel_unlocked", File.ReadAllText(Path.Combine(AppInfo.PersistentDataPath, "prefs.json")));
    }

    [Fact]
    public void Trying_on_a_locked_item_keeps_the_tick_and_choosing_an_owned_one_moves_it()
    {
        panel.CustomiseCharacter(mila);
        panel.ShowCategory(Categories.Wheels);
        var equipped = Tiles.Single(t => t.equipped);
        // Selecting a locked tile only tries it on: the tick stays on the fitted wheel, and the
        // panel offers to discard instead of to confirm.
        var locked = Tiles.First(t => !t.unlocked);

        locked.OnSelect();
        Assert.True(equipped.equippedTick!.ActiveSelf);
        Assert.True(panel.discardButton!.ActiveSelf);
        Assert.False(panel.confirmButton!.ActiveSelf);

        // The unlock goes to the item and not the tile, so the second OnSelect has to pick up the
        // item's new state to fit the wheel and move the tick.
        locked.item!.Unlock(purchased: false);
        locked.OnSelect();
        Assert.False(equipped.equippedTick.ActiveSelf);
        Assert.True(locked.equippedTick!.ActiveSelf);
        Assert.Equal(locked.item.ItemName, mila.saveDetails!.currentWheelName.Value);
    }

    [Fact]
    public void Closing_marks_the_open_category_as_seen()
    {
        panel.CustomiseCharacter(mila);
        panel.ShowCategory(Categories.Toppers);
        // Makes sure there is something new beforehand; otherwise the check after closing would
        // pass without Close doing anything.
        Assert.True(DataManager.IsNewItemAvailable(DataManager.Toppers));
        panel.Close();
        Assert.False(DataManager.IsNewItemAvailable(DataManager.Toppers));
        Assert.False(panel.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1536, 2048)]
    public void The_tiles_stay_big_and_inside_their_window_and_a_long_list_scrolls_to_its_last_tile(int width, int height)
    {
        Screen.SetSize(width, height);
        panel.CustomiseCharacter(mila);
        panel.ShowCategory(Categories.Decals);
        // The layout needs a few frames to settle before the rects can be measured.
        menus.Host!.RunFrames(4);
        var window = panel.itemParent!.Parent!.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        var tiles = Tiles.Select(t => t.GetComponent<RectTransform>()!.GetScreenRect()).ToList();
        Assert.True(tiles.Count > 6);
        // CellSize is in canvas units, 1920 to the screen height, whereas the rects are in pixels.
        // On a 720 pixel screen 300 units are 300 × 720 / 1920 = 112.5 pixels.
        Assert.True(panel.gridLayout!.CellSize.X >= 300f, "cell " + panel.gridLayout.CellSize.X + " window " + window.Size * (1920f / height));
        // Only the sides are checked, as the list scrolls vertically. Half a pixel is allowed for
        // rounding.
        Assert.All(tiles, t => Assert.True(t.XMin >= window.XMin - 0.5f && t.XMax <= window.XMax + 0.5f, t + " across " + window));

        var scroll = panel.itemParent.Parent.Owner.GetComponent<ScrollRect>()!;
        var last = Tiles[^1].GetComponent<RectTransform>()!;
        scroll.ScrollIntoView(last);
        var shown = last.GetScreenRect();
        Assert.True(shown.YMin >= window.YMin - 0.5f && shown.YMax <= window.YMax + 0.5f, shown + " in " + window);
    }

    [Fact]
    public void Every_trail_tile_shows_a_picture_of_its_own()
    {
        panel.CustomiseCharacter(mila);
        panel.ShowCategory(Categories.Trails);
        var pictures = Tiles.Select(t => t.itemImage!.Texture).ToList();
        Assert.Equal(DataManager.Trails.Length, pictures.Count);
        Assert.All(pictures, Assert.NotNull);
        // Equal counts mean that no two trails share a texture.
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    /// <summary>
    /// With a gap of 24, three columns in 1000 give (1000 - 48) / 3 = 317.3. Eleven tiles in 1800 ×
    /// 1100 take four columns and three rows, where the height decides: (1100 - 48) / 3 = 350.7.
    /// Four tiles would have room for more but stop at 420.
    /// </summary>
    [Theory]
    // area, count → columns, cell: a short list gets big tiles, a long one the most columns that fit.
    [InlineData(1800f, 1100f, 4, 3, 420f)]
    [InlineData(1800f, 1100f, 11, 4, 350.7f)]
    [InlineData(1000f, 400f, 11, 3, 317.3f)]
    [InlineData(1000f, 1100f, 5, 3, 317.3f)]
    [InlineData(600f, 400f, 20, 3, 184f)]
    [InlineData(1400f, 250f, 20, 4, 250f)]
    public void Tiles_take_the_biggest_cell_that_fits(float w, float h, int count, int columns, float cell)
    {
        // Three columns are the fewest allowed, even when that pushes the cell below 300: a width
        // of 600 gives (600 - 48) / 3 = 184. In the last row the window's height of 250 caps the
        // cell.
        var fit = CustomisationLayout.Fit(new Vector2(w, h), count, 24f, 3, 6, 300f, 420f);
        Assert.Equal(columns, fit.Columns);
        Assert.Equal(cell, fit.Cell, 0.1f);
    }
}
