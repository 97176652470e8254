/*
 * Runs the car customisation screen. CustomiseCharacter sets the character and opens it; Build
 * fills the tiles for a category and hands over to UpdateForCategory, which redresses the preview
 * and calls SelectItem for the fitted tile. SelectItem is the centre: it previews an item, then
 * either saves it as the character's choice or shows why it is locked. items and currentItems run
 * in parallel, so one index names both an item and its tile. Buying rebuilds the grid and selects
 * the new item, and OnHide returns the preview car to the pool.
 */
using System.Globalization;
using Ospreyvale;
using Tinker;
using Categories = CarCustomisationPanel.Catergories;

/// <summary>
/// Dresses the current character's car: cars, decals, wheels, trails and toppers in a grid of tiles, with the
/// car turning in a preview. An owned item is fitted and saved at once; a locked one is only tried on, and
/// explains how it is won or offers to buy it with studs.
/// </summary>
public sealed class CarCustomisationPanel : Panel
{
    /// <summary>
    /// None means that no category is open; it is the value before the first Build and after
    /// OnHide.
    /// </summary>
    public enum Catergories
    {
        None = 0,
        Cars = 1,
        Decals = 2,
        Wheels = 3,
        Trails = 4,
        Toppers = 5,
    }

    /// <summary>
    /// Tab order. tabImages and newIcons are indexed by position in this array, not by the enum's
    /// value, so the three must keep the same order and length.
    /// </summary>
    public static readonly Categories[] AllCategories = [Categories.Cars, Categories.Decals, Categories.Wheels, Categories.Trails, Categories.Toppers];

    public ModelStage? renderStage;
    public Label? titleText;
    public RawImage? characterIcon;
    public Image?[] tabImages = new Image?[5];
    public Color selectedTab = Color.White;
    public Color unselectedTab = Color.White;
    public SceneObject?[] newIcons = new SceneObject?[5];
    public ObjectTemplate? itemPrefab;
    public Transform? itemParent;
    public GridLayoutGroup? gridLayout;
    public SceneObject? lockedByPrerequisiteParent;
    public RawImage? lockedByPrerequisiteImage;
    public Image? lockedByPrerequisiteTypeImage;
    public PushButton? purchaseButton;
    public Label? purchaseButtonText;
    public SceneObject? confirmButton;
    public SceneObject? discardButton;
    public DragToRotate? carRotator;
    public Categories currentCategory = Categories.None;
    /// <summary>
    /// Tiles are added and reused, not removed, so the list can be longer than items. Code that
    /// searches it has to skip inactive tiles.
    /// </summary>
    public readonly List<CustomisationItem> currentItems = new();
    public CharacterInfo? character;
    /// <summary>
    /// Borrowed from the object pool by PreviewCar and given back in OnHide; it may be null or no
    /// longer live in between.
    /// </summary>
    public VehicleCar? previewCar;
    /// <summary>The tile whose item is on show; buying always buys this one.</summary>
    public int shownIndex = -1;

    /// <summary>
    /// The open category's list, in the same order as the tiles.
    /// </summary>
    CarItem[] items = [];

    static string TitleTerm(Categories category) => category switch
    {
        Categories.Cars => "Customisation/Car",
        Categories.Decals => "Customisation/Decals",
        Categories.Wheels => "Customisation/Wheels",
        Categories.Trails => "Customisation/Trails",
        _ => "Customisation/Toppers",
    };

    /// <summary>
    /// None gives an empty list, so callers can pass currentCategory without checking it.
    /// </summary>
    internal static CarItem[] ListFor(Categories category) => category switch
    {
        Categories.Cars => CarManager.Cars,
        Categories.Decals => DecalManager.AvailableDecals,
        Categories.Wheels => DataManager.Wheels,
        Categories.Trails => DataManager.Trails,
        Categories.Toppers => DataManager.Toppers,
        _ => [],
    };

    /// <summary>Opens the screen for a character (the hub's customise button).</summary>
    public void CustomiseCharacter(CharacterInfo? dressed)
    {
        // Set before anything else, because the preview and the tiles' equipped marks are worked
        // out from it. With null nothing is marked as equipped, saved or bought.
        character = dressed;
        if (characterIcon != null && dressed != null) characterIcon.RenderTexture = CharacterPortraits.Get(dressed.characterName);
        if (dressed != null) PreviewCar(CarManager.GetCarDataForCharacter(dressed));
        Show();
    }

    public override void OnShow()
    {
        // Clearing the category first keeps the Build below from marking a category as viewed
        // before the player has seen it.
        currentCategory = Categories.None;
        base.OnShow();
        Build(Categories.Cars);
        FocusTab(Categories.Cars);
        MenuTutorial.Instance?.UpdateTutorialState();
    }

    public override void OnResume()
    {
        // Coming back from a panel on top rebuilds the same category, so items unlocked meanwhile
        // show as such.
        Build(currentCategory == Categories.None ? Categories.Cars : currentCategory);
        base.OnResume();
    }

    public override void OnHide()
    {
        if (World.Live(previewCar)) ObjectPool.PoolItem(previewCar);
        // Forgetting the car makes the next PreviewCar take one from the pool again.
        previewCar = null;
        // Must come before the category is cleared, or the list to mark would be empty.
        DataManager.MarkAllAsViewed(ListFor(currentCategory));
        currentCategory = Categories.None;
        // The hub below comes back with OnResume and refreshes its character there.
        base.OnHide();
    }

    public override void Hide()
    {
        // The hub's carousel wears what was just chosen.
        if (CharacterSelectManager.HasInstance) CharacterSelectManager.Instance!.OnAvailableCharactersUpdated();
        // Done while the preview car is still held, since OnHide gives it back to the pool.
        if (World.Live(previewCar) && World.Live(previewCar!.currentTrail)) previewCar.currentTrail!.Clear();
        base.Hide();
    }

    public void ShowCategory(Categories category) => Build(category);

    /// <summary>The put-back button: the preview goes back to what the car wears.</summary>
    public void UndoPreview()
    {
        // Finds the fitted tile by its own mark, since shownIndex is the item being tried on. With
        // no fitted tile the first one is selected.
        int equipped = currentItems.FindIndex(t => t.Owner.ActiveSelf && t.equipped);
        SelectItem(equipped < 0 ? 0 : equipped);
    }

    /// <summary>The done button.</summary>
    public void Close()
    {
        // Completes the tutorial's done-button step, and does nothing on any other step.
        MenuTutorial.Instance?.OnCustomisationClosed();
        Hide();
    }

    public void ShowCars() => Build(Categories.Cars);
    public void ShowDecals() => Build(Categories.Decals);
    public void ShowWheels() => Build(Categories.Wheels);
    public void ShowTrails() => Build(Categories.Trails);
    public void ShowToppers() => Build(Categories.Toppers);

    /// <summary>Fills the grid with a category's items, reusing the tiles, then shows the fitted one.</summary>
    void Build(Categories category)
    {
        items = ListFor(category);
        // Covers leftover tiles as well: with 12 tiles and 8 items, tiles 0 to 7 are filled and 8
        // to 11 are hidden.
        int count = Math.Max(items.Length, currentItems.Count);
        for (int i = 0; i < count; i++)
        {
            if (i >= items.Length)
            {
                currentItems[i].Owner.SetActive(false);
                continue;
            }
            var tile = i < currentItems.Count ? currentItems[i] : CreateTile(i);
            // Without a prefab or parent no further tile can be made. SelectItem checks the tile
            // count too, so items without a tile cannot be selected.
            if (tile == null) break;
            var item = items[i];
            tile.Owner.SetActive(true);
            tile.Owner.Name = (category == Categories.Decals ? "Decal nr " : "CarItem nr ") + i;
            tile.Configure(i, item, IsEquipped(item), category, LockPicture(item));
            // A gift character's car stays out of sight until that character is won.
            if (item is CarData { prerequisiteCharacter: { IsGift: true, Unlocked: false } }) tile.Owner.SetActive(false);
        }
        UpdateForCategory(category);
    }

    CustomisationItem? CreateTile(int index)
    {
        if (itemPrefab == null || itemParent == null) return null;
        var tile = World.Instantiate(itemPrefab, itemParent).GetComponent<CustomisationItem>();
        if (tile == null) return null;
        tile.carPanel = this;
        // Build calls this only when its index equals the list's length, so appending puts the
        // tile at the index of its item.
        currentItems.Add(tile);
        return tile;
    }

    bool IsEquipped(CarItem item)
    {
        if (character == null) return false;
        // A missing entry reads as an empty name, which for anything but the entry without a decal
        // matches only an item with an empty name.
        var saved = CustomisationStore.SelectionFor(character, item)?.Value ?? "";
        // The entry without a decal stands for no decal at all.
        if (item is Decal decal && decal.DecalMaterial == null) return saved.Length == 0 || saved == item.ItemName;
        return saved == item.ItemName;
    }

    /// <summary>The character an item comes with: a car's own character, or a level sticker's.</summary>
    static CharacterInfo? Prerequisite(CarItem item) => item switch
    {
        CarData { prerequisiteCharacter: { } c } => c,
        CharacterDecal { character: { } c } => c,
        _ => null,
    };

    /// <summary>
    /// A character's icon goes before the item's own lock picture; an item with neither has none.
    /// </summary>
    static Sprite? LockPicture(CarItem item) =>
        Prerequisite(item) is { } character ? character.characterIcon : item.customUnlockSource ? item.customLockImage : null;

    public void UpdateForCategory(Categories category)
    {
        // The category being left is marked before the loop below, so its new-item badge is
        // already gone when the tabs are redrawn.
        if (currentCategory != Categories.None) DataManager.MarkAllAsViewed(ListFor(currentCategory));
        for (int i = 0; i < AllCategories.Length; i++)
        {
            newIcons[i]?.SetActive(DataManager.IsNewItemAvailable(ListFor(AllCategories[i])));
            if (tabImages[i] != null) tabImages[i]!.Colour = AllCategories[i] == category ? selectedTab : unselectedTab;
        }
        // Set before SelectItem, because a locked item's type icon is chosen from it.
        currentCategory = category;
        // Puts the car back to the character's own choices, dropping anything only tried on in the
        // last category.
        if (character != null) PreviewCar(CarManager.GetCarDataForCharacter(character));
        int first = currentItems.FindIndex(t => t.Owner.ActiveSelf && t.equipped);
        // This is a full selection: with no fitted tile, item 0 is chosen and, if owned, also
        // saved for the character.
        SelectItem(first < 0 ? 0 : first);
        if (titleText != null) titleText.Text = Localisation.Translate(TitleTerm(category));
        MenuTutorial.Instance?.UpdateTutorialState();
    }

    /// <summary>A tile's click.</summary>
    public void OnItemSelected(int index)
    {
        MenuTutorial.Instance?.OnCarCustomised(currentCategory);
        SelectItem(index);
    }

    /// <summary>
    /// Shows an item and, if it is owned, fits it. It is used for clicks, for opening a category,
    /// for undoing a preview and after buying, so each of these can write to the saved choices.
    /// </summary>
    public void SelectItem(int index)
    {
        lockedByPrerequisiteParent?.SetActive(false);
        // Covers an empty category and missing tiles. The item shown before then stays the one on
        // show.
        if (index < 0 || index >= items.Length || index >= currentItems.Count) return;
        shownIndex = index;
        var item = items[index];
        Preview(item);
        item.MarkAsViewed();
        bool owned = item.Unlocked;
        // The store must have an entry for each kind of item listed here; a null one would throw
        // on this line.
        if (owned && character != null) CustomisationStore.SelectionFor(character, item)!.Value = item.ItemName;
        else if (!owned)
        {
            var prerequisite = Prerequisite(item);
            ShowLockedItem(item, prerequisite != null, prerequisite?.characterName);
        }
        // Just one of the two buttons shows: put back for an item being tried on, done for one
        // that is fitted.
        discardButton?.SetActive(!owned);
        confirmButton?.SetActive(owned);
        if (owned)
        {
            currentItems[index].OnEquip();
            purchaseButton?.Owner.SetActive(false);
        }
        // The other tiles are told whether the new item was really fitted, as trying on a locked
        // one does not replace the fitted item.
        for (int i = 0; i < currentItems.Count; i++)
            if (i != index) currentItems[i].OnDeselect(owned);
        if (owned) OVPlayerPrefs.Save();
    }

    void Preview(CarItem item)
    {
        if (!World.Live(previewCar)) return;
        switch (item)
        {
            // A car redresses the whole preview; the other kinds swap a single part on it.
            case CarData car: PreviewCar(car); break;
            case Decal decal: CarCustomiser.SetDecal(previewCar!, decal); break;
            case Wheel wheel: CarCustomiser.SetWheels(previewCar!, wheel); break;
            case Trail trail: CarCustomiser.SetTrail(previewCar!, trail); break;
            case Topper topper: CarCustomiser.SetTopper(previewCar!, topper); break;
        }
        renderStage?.Refresh();
    }

    /// <summary>Explains a locked item: the character or source it comes from, or its price and a buy button.</summary>
    public void ShowLockedItem(CarItem item, bool lockedByPrereq, string? prerequisiteId)
    {
        int price = item.GetPrice();
        purchaseButton?.Owner.SetActive(false);
        // A car tied to a character skips this explanation and goes on to its price, unless it has
        // its own unlock source. Other items tied to a character are never offered for studs here.
        if ((lockedByPrereq && item is not CarData) || item.customUnlockSource)
        {
            lockedByPrerequisiteParent?.SetActive(true);
            if (lockedByPrerequisiteImage != null)
            {
                // One image serves both kinds of picture, so the kind not in use is cleared or it
                // would linger from the last item.
                lockedByPrerequisiteImage.RenderTexture = prerequisiteId != null ? CharacterPortraits.Get(prerequisiteId) : null;
                lockedByPrerequisiteImage.Texture = prerequisiteId != null ? null : item.customLockImage?.Texture;
            }
            if (lockedByPrerequisiteTypeImage != null) lockedByPrerequisiteTypeImage.Sprite = ItemPreviews.IconFor(currentCategory);
            return;
        }
        // An item without a price gets no buy button.
        if (price <= 0 || purchaseButton == null) return;
        purchaseButton.Owner.SetActive(true);
        if (purchaseButtonText != null) purchaseButtonText.Text = price.ToString("N0", CultureInfo.CurrentCulture);
        // Worked out when the item is shown: a price of 500 needs at least 500 studs. No
        // PersistentManager counts as 0 studs.
        purchaseButton.Interactable = (PersistentManager.Instance?.TotalStuds.Value ?? 0) >= price;
    }

    /// <summary>The buy button: buys the item on show, never a tile chosen earlier.</summary>
    public void PurchaseCurrentItem()
    {
        if (shownIndex < 0 || shownIndex >= items.Length || character == null) return;
        int index = shownIndex;
        // The callback uses this captured item and not shownIndex, which the rebuild after buying
        // moves to the fitted tile.
        var item = items[index];
        if (item.Unlocked) return;
        CustomisationStore.Purchase(character, item, () =>
        {
            if (item is CarData) OVAudioManager.Play("GiftOpen", "DailyReward");
            else PanelManager.Instance?.GetPanel<CarItemUnlockPanel>()?.ShowCarItemUnlock(item, null);
            OnItemPurchased(item);
        }, null);
    }

    void OnItemPurchased(CarItem bought)
    {
        // The rebuild selects the item fitted before, so the bought one has to be selected
        // afterwards; that is also what fits and saves it.
        Build(currentCategory);
        int index = Array.IndexOf(items, bought);
        // The item is not found if another category is open by now; it is then owned but not
        // fitted.
        if (index >= 0) SelectItem(index);
        OVPlayerPrefs.Save();
    }

    /// <summary>For the menu tutorial: the first owned tile it could point at next.</summary>
    public Transform? GetUnlockItemTransform()
    {
        for (int i = 0; i < currentItems.Count; i++)
        {
            var tile = currentItems[i];
            if (!tile.Owner.ActiveSelf || !tile.unlocked || tile.equipped) continue;
            // Tile 0 is a target only among the cars. If nothing qualifies the result is null, and
            // the tutorial hides its hand.
            if (currentCategory != Categories.Cars && tile.index == 0) continue;
            return tile.Transform;
        }
        return null;
    }

    /// <summary>Puts the character's car in the preview, dressed in its choices and in the given car's colours.</summary>
    public void PreviewCar(CarData? carData)
    {
        if (renderStage == null) return;
        // Loads a car only when none is live; later calls redress the same one.
        if (!World.Live(previewCar))
        {
            var loaded = ObjectPool.LoadPrefab(DataManager.DefaultCar, renderStage.Holder);
            previewCar = loaded?.GetComponent<VehicleCar>();
            if (previewCar == null) return;
            renderStage.Show(previewCar.Owner);
        }
        // The character's choices go on first and the given car's material second, so a car being
        // tried on shows its own colours.
        CarCustomiser.ConfigureForCharacter(previewCar!, character, true);
        CarCustomiser.ConfigureMaterial(previewCar!, carData);
        previewCar!.ShowShadow(false);
        renderStage.Refresh();
    }

    void FocusTab(Categories category)
    {
        // The position in AllCategories is also the tab's index; None is not in it, gives -1 and
        // leaves the focus alone.
        int i = Array.IndexOf(AllCategories, category);
        if (i >= 0 && tabImages[i] != null) EventSystem.Current?.SetSelectedObject(tabImages[i]!.Owner);
    }
}
