/*
 * Fills one grid tile from a car item and keeps its highlight, tick and badge in step with the
 * player's choices. Configure must run first, since it stores the index that OnSelect reports to
 * the panel and sets every visual from the item's state. After that OnSelect, OnEquip and
 * OnDeselect change only the markers, leaving picture, colours, price and locks as Configure left
 * them.
 */
using System.Globalization;
using Tinker;

/// <summary>One tile of the customisation grid: the item's picture on its quality's colour, with its tick, "new" badge, lock and price.</summary>
public sealed class CustomisationItem : Component
{
    public const string AppearTrigger = "Appear";
    /// <summary>
    /// Multiplied into the background colour of a locked tile: a channel of 0.8 becomes 0.4, while
    /// the alpha of 1 keeps the opacity.
    /// </summary>
    static readonly Color LockedTint = new(0.5f, 0.5f, 0.5f, 1f);

    public bool equipped;
    public bool unlocked;
    public int index;
    public CarItem? item;
    public CarCustomisationPanel? carPanel;
    public SceneObject? selectedHighlight;
    public SceneObject? equippedTick;
    public SceneObject? viewedIcon;
    public Image? backgroundImage;
    public Color noneColour = Color.White;
    public Color commonColour = Color.White;
    public Color rareColour = Color.White;
    public Color epicColour = Color.White;
    public Color vauntaryColour = Color.White;
    public RawImage? itemImage;
    public Image? itemIcon;
    public SceneObject? costParent;
    public Label? costAmount;
    public Image? lockIcon;
    public Image? customLockIcon;
    public Animator? animator;

    public void Configure(int tileIndex, CarItem shown, bool isEquipped, CarCustomisationPanel.Catergories category, Sprite? customLockImage)
    {
        // Compared before the item is overwritten below; afterwards the two would always match and
        // the appear animation would never play.
        bool changed = item != shown;
        index = tileIndex;
        item = shown;
        unlocked = shown.Unlocked;
        equipped = isEquipped;
        // False also when the tile has no image to draw on, so the icon below is switched on
        // instead.
        bool picture = itemImage != null && ItemPreviews.Show(itemImage, shown);
        if (itemImage != null)
        {
            itemImage.Owner.SetActive(picture);
            itemImage.Colour = unlocked ? Color.White : LockedTint;
        }
        if (itemIcon != null)
        {
            itemIcon.Sprite = ItemPreviews.IconFor(category);
            itemIcon.Owner.SetActive(!picture);
            itemIcon.Colour = unlocked ? Color.White : LockedTint;
        }
        selectedHighlight?.SetActive(isEquipped);
        equippedTick?.SetActive(isEquipped);
        viewedIcon?.SetActive(!shown.Viewed);
        if (backgroundImage != null)
        {
            var colour = shown.quality switch
            {
                CarItem.Quality.Common or CarItem.Quality.Discounted => commonColour,
                CarItem.Quality.Rare => rareColour,
                CarItem.Quality.Epic => epicColour,
                CarItem.Quality.Vauntary => vauntaryColour,
                _ => noneColour,
            };
            backgroundImage.Colour = unlocked ? colour : colour * LockedTint;
        }
        int price = shown.GetPrice();
        // An owned or free item shows no price; the amount is still written below, but only
        // matters while this parent is on.
        costParent?.SetActive(price > 0 && !unlocked);
        if (costAmount != null) costAmount.Text = price.ToString("N0", CultureInfo.CurrentCulture);
        lockIcon?.Owner.SetActive(!unlocked);
        if (customLockIcon != null)
        {
            // Shown as well as the ordinary lock, not in its place, and only for a locked item
            // that was given a sprite.
            customLockIcon.Owner.SetActive(!unlocked && customLockImage != null);
            customLockIcon.Sprite = customLockImage;
        }
        if (changed && World.Live(animator)) animator!.SetTrigger(AppearTrigger);
    }

    /// <summary>The tile's click.</summary>
    public void OnSelect()
    {
        selectedHighlight?.SetActive(true);
        // Hides the badge on this tile only; the next Configure sets it again from the item's
        // Viewed flag.
        viewedIcon?.SetActive(false);
        (carPanel ??= Owner.GetComponentInParent<CarCustomisationPanel>())?.OnItemSelected(index);
    }

    public void OnEquip()
    {
        equipped = true;
        selectedHighlight?.SetActive(true);
        equippedTick?.SetActive(true);
        viewedIcon?.SetActive(false);
    }

    /// <summary>Another tile was chosen: the highlight goes, and the tick too when the choice took this one's place.</summary>
    public void OnDeselect(bool unequip)
    {
        selectedHighlight?.SetActive(false);
        // Without unequip the tile loses just its highlight, so an equipped item keeps its tick
        // while another is looked at.
        if (!unequip) return;
        equipped = false;
        equippedTick?.SetActive(false);
    }
}
