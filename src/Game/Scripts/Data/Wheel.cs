using System.Text.Json.Serialization;
using Tinker;

/// <summary>A set of wheels; the one with the empty name is the default.</summary>
public sealed class Wheel : CarItem
{
    [JsonPropertyName("wheelColor")] public string wheelColorHex = "";
    [JsonIgnore] public Color wheelColor = Color.White;
    [JsonPropertyName("wheelPrefab")] public string wheelPrefabPath = "";
    [JsonIgnore] public ObjectTemplate? wheelPrefab;
    [JsonPropertyName("previewImage")] public string previewImagePath = "";
    [JsonIgnore] public Texture? previewImage;
    /// <summary>The tinted copy of the wheel's material, made the first time the wheel is fitted.</summary>
    [JsonIgnore] public Material? wheelMaterial;

    public override string GetSaveKey() => PlayerKeys.ItemUnlocked(ItemName, PlayerKeys.WheelKind);
    public override string GetViewedKey() => PlayerKeys.ItemViewed(ItemName, PlayerKeys.WheelKind);
    public override Texture? GetPreviewImage() => previewImage;

    /// <summary>Wheels alike in all but name list in reverse name order; otherwise as any item.</summary>
    public override int CompareTo(CarItem? other)
    {
        if (other is Wheel wheel && wheel.Unlocked == Unlocked && wheel.quality == quality && wheel.GetPrice() == GetPrice())
            return string.Compare(other.ItemName, ItemName, StringComparison.CurrentCulture);
        return base.CompareTo(other);
    }

    public void SetItemNameAsName() => itemName = Name;

    internal override void Resolve(string owner)
    {
        base.Resolve(owner);
        wheelColor = AssetRefs.Colour(wheelColorHex, wheelColor, owner);
        wheelPrefab = AssetRefs.Template(wheelPrefabPath, owner);
        previewImage = AssetRefs.Texture(previewImagePath, owner);
    }
}
