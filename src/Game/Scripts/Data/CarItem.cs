using System.Text.Json.Serialization;
using Ospreyvale;
using Tinker;

/// <summary>
/// A customisation item of the car. Whether the player owns it and has seen it is kept in the
/// preferences under the item's keys; the price comes from its quality unless fixed.
/// </summary>
public abstract class CarItem : DataAsset, IComparable<CarItem>
{
    public enum Quality
    {
        None = -1,
        Common = 0,
        Rare = 1,
        Epic = 2,
        Vauntary = 3,
        Discounted = 4,
    }

    [JsonIgnore] public bool Unlocked;
    /// <summary>Seen since it became available; a not-viewed, not-hidden item counts as new.</summary>
    [JsonIgnore] public bool Viewed;

    /// <summary>A fixed stud price when 0 or more.</summary>
    public int overridePrice = -1;
    public Quality quality = Quality.Common;
    /// <summary>The item's identity; empty marks its kind's default item.</summary>
    public string itemName = "";
    public bool unlockedByDefault;
    /// <summary>A locked hidden item is not listed and never counts as new.</summary>
    public bool hidden;
    /// <summary>Not bought with studs: while locked the lock image shows instead of a price.</summary>
    public bool customUnlockSource;
    [JsonPropertyName("customLockImage")] public string customLockImagePath = "";
    [JsonIgnore] public Sprite? customLockImage;

    /// <summary>The stud price of each quality.</summary>
    public static int PriceOf(Quality quality) => quality switch
    {
        Quality.Common => 2400,
        Quality.Rare => 7200,
        Quality.Epic => 10800,
        Quality.Vauntary => 19200,
        Quality.Discounted => 100,
        _ => 0,
    };

    [JsonIgnore] public virtual string ItemName => itemName;

    public abstract string GetSaveKey();
    public abstract string GetViewedKey();
    public abstract Texture? GetPreviewImage();

    /// <summary>Reads the flags; an item owned from the start is always owned and seen.</summary>
    public virtual void Load()
    {
        if (unlockedByDefault)
        {
            Unlocked = true;
            Viewed = true;
            return;
        }
        Unlocked = OVPlayerPrefs.GetBool(GetSaveKey(), false);
        Viewed = Unlocked || OVPlayerPrefs.GetBool(GetViewedKey(), false);
    }

    public virtual void Save()
    {
        OVPlayerPrefs.SetBool(GetSaveKey(), Unlocked);
        OVPlayerPrefs.SetBool(GetViewedKey(), Viewed);
    }

    public virtual void MarkAsViewed()
    {
        if (OVPlayerPrefs.GetBool(GetViewedKey(), false)) return;
        Viewed = true;
        Save();
    }

    public virtual void Unlock() => Unlock(purchased: true);

    /// <summary>
    /// Makes the item owned; only a purchase is reported. A car that comes with a character is granted, not
    /// bought, so it must not count as a customisation bought.
    /// </summary>
    public void Unlock(bool purchased)
    {
        if (Unlocked) return;
        OnUnlocking();
        // Only purchases after the first race count; the free starting items are not news.
        var game = GameManager.Instance;
        if (purchased && game != null && game.HasShownTutorial)
            ProgressionAnalytics.Send(ProgressionAnalytics.CustomizationPurchased, ProgressionAnalytics.CustomizationParameter,
                GetType().Name + "_" + ItemName);
        Unlocked = true;
        Save();
    }

    /// <summary>Runs just before a locked item becomes owned.</summary>
    protected virtual void OnUnlocking() { }

    /// <summary>Takes the item away, and from every character that had it selected.</summary>
    public virtual void Lock()
    {
        DataManager.LockCustomizationByName(ItemName);
        if (!Unlocked) return;
        Unlocked = false;
        Save();
    }

    public virtual int GetPrice() => overridePrice >= 0 ? overridePrice : PriceOf(quality);

    /// <summary>
    /// Display order, negative for this item first: owned items, then the kind's default, then the
    /// cheaper of locked items, then by name.
    /// </summary>
    public virtual int CompareTo(CarItem? other)
    {
        if (other == null) return -1;
        if (ItemName == other.ItemName) return 0;
        if (Unlocked != other.Unlocked) return Unlocked ? -1 : 1;
        if (ItemName.Length == 0) return -1;
        if (other.ItemName.Length == 0) return 1;
        return ComparePriceThenName(other);
    }

    /// <summary>The cheaper first while either is locked, else by name in the player's alphabet.</summary>
    protected int ComparePriceThenName(CarItem other)
    {
        if (!Unlocked || !other.Unlocked)
        {
            int price = GetPrice().CompareTo(other.GetPrice());
            if (price != 0) return price;
        }
        return string.Compare(ItemName, other.ItemName, StringComparison.CurrentCulture);
    }

    /// <summary>Resolves the item's references once its data is read.</summary>
    internal virtual void Resolve(string owner)
    {
        customLockImage = AssetRefs.Sprite(customLockImagePath, owner);
    }
}

/// <summary>Orders items by the first one's <see cref="CarItem.CompareTo"/>.</summary>
public sealed class CarItemComparer : IComparer<CarItem>
{
    public static readonly CarItemComparer Instance = new();

    public int Compare(CarItem? x, CarItem? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x == null) return 1;
        return x.CompareTo(y);
    }
}
