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

    /// <summary>
    /// Wheels alike in all but name list in reverse name order. Where the item rule would fall back to the
    /// name, wheels go by quality and price first, so the order stays one order (mixing the forward and
    /// reversed name rules would rank three wheels in a circle).
    /// </summary>
    public override int CompareTo(CarItem? other)
    {
        if (other is not Wheel wheel || ItemName == other.ItemName || wheel.Unlocked != Unlocked ||
            ItemName.Length == 0 || other.ItemName.Length == 0)
            return base.CompareTo(other);
        if (!Unlocked || !wheel.Unlocked)
        {
            int cheaper = GetPrice().CompareTo(wheel.GetPrice());
            if (cheaper != 0) return cheaper;
        }
        int byQuality = quality.CompareTo(wheel.quality);
        if (byQuality != 0) return byQuality;
        int byPrice = GetPrice().CompareTo(wheel.GetPrice());
        if (byPrice != 0) return byPrice;
        return string.Compare(other.ItemName, ItemName, StringComparison.CurrentCulture);
    }

    public void SetItemNameAsName() => itemName = Name;

    /// <summary>
    /// Takes the wheel's model from the pool under the parent, painted in the wheel's colour. Every fitted
    /// instance shares one tinted copy of the model's material. The layer is always the player's.
    /// </summary>
    public Poolable? LoadWheelPrefab(Transform? parent, int layer)
    {
        var wheel = ObjectPool.LoadPrefab(wheelPrefab, parent);
        if (wheel == null) return null;
        Paint(wheel.Owner);
        Util.SetLayerRecursively(wheel.Owner, LayerNames.PLAYER);
        return wheel;
    }

    /// <summary>Paints a copy of the wheel's model in the wheel's colour (the shared tinted material).</summary>
    public void Paint(SceneObject model)
    {
        var renderer = model.GetComponentInChildren<MeshRenderer>(true);
        if (renderer == null) return;
        if (wheelMaterial == null && renderer.Material != null)
        {
            wheelMaterial = renderer.Material.Clone();
            wheelMaterial.Name = "Wheel " + ItemName;
            wheelMaterial.SetColor(LaneRacer.Models.WheelModel.ColourProperty, wheelColor);
            // The desktop renderer paints with the plain colour.
            wheelMaterial.Colour = wheelColor;
        }
        if (wheelMaterial != null) renderer.Material = wheelMaterial;
    }

    internal override void Resolve(string owner)
    {
        base.Resolve(owner);
        wheelColor = AssetRefs.Colour(wheelColorHex, wheelColor, owner);
        wheelPrefab = AssetRefs.Template(wheelPrefabPath, owner);
        previewImage = AssetRefs.Texture(previewImagePath, owner);
    }
}
