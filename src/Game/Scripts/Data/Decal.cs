using System.Text.Json.Serialization;
using Tinker;

/// <summary>A picture on the car's sides and bonnet.</summary>
public class Decal : CarItem
{
    public enum DisplayModes
    {
        Mirror = 0,
        Rotate = 1,
    }

    /// <summary>Decals whose name holds this are always owned.</summary>
    public const string ALWAYS_OWNED_MARK = "Rarevad";

    [JsonIgnore] public Material? decalMaterial;
    [JsonPropertyName("unlockDecal1")] public string unlockDecal1Path = "";
    [JsonPropertyName("unlockDecal2")] public string unlockDecal2Path = "";
    [JsonIgnore] public Texture? unlockDecal1;
    [JsonIgnore] public Texture? unlockDecal2;
    public DisplayModes displayMode;
    /// <summary>A picture painted at load, used when no image is given.</summary>
    public DecalPattern pattern;
    [JsonPropertyName("patternColour")] public string patternColourHex = "";
    [JsonPropertyName("accentColour")] public string accentColourHex = "";

    [JsonIgnore] public Material? DecalMaterial => decalMaterial;

    [JsonIgnore] Material? rightSideMaterial;

    /// <summary>
    /// What the car's right flank shows: the same material for a mirrored decal, a copy with the picture
    /// turned left to right for a rotated one, made once.
    /// </summary>
    public Material? GetRightSideMaterial()
    {
        if (decalMaterial == null || displayMode != DisplayModes.Rotate) return decalMaterial;
        if (rightSideMaterial != null) return rightSideMaterial;
        rightSideMaterial = decalMaterial.Clone();
        rightSideMaterial.Name = decalMaterial.Name + " right";
        if (decalMaterial.Texture != null) rightSideMaterial.Texture = DecalPainter.FlipHorizontally(decalMaterial.Texture);
        return rightSideMaterial;
    }
    [JsonIgnore] public Texture? Decal1 => unlockDecal1;
    [JsonIgnore] public Texture? Decal2 => unlockDecal2;

    public override string GetSaveKey() => PlayerKeys.ItemUnlocked(ItemName, PlayerKeys.DecalKind);
    public override string GetViewedKey() => PlayerKeys.ItemViewed(ItemName, PlayerKeys.DecalKind);
    public override Texture? GetPreviewImage() => unlockDecal1;

    public override void Load()
    {
        base.Load();
        if (ItemName.Contains(ALWAYS_OWNED_MARK, StringComparison.Ordinal)) Unlock();
    }

    /// <summary>
    /// Owned first; then the empty entry (no decal); plain decals before character decals; then the
    /// cheaper of locked ones; then by name.
    /// </summary>
    public override int CompareTo(CarItem? other)
    {
        if (other is not Decal decal) return base.CompareTo(other);
        // Sorting may compare an item with itself, and that must tie.
        if (ReferenceEquals(this, other)) return 0;
        if (Unlocked != other.Unlocked) return Unlocked ? -1 : 1;
        bool plain = this is not CharacterDecal;
        bool otherPlain = decal is not CharacterDecal;
        if (plain && ItemName.Length == 0) return -1;
        if (otherPlain && other.ItemName.Length == 0) return 1;
        if (plain != otherPlain) return plain ? -1 : 1;
        return ComparePriceThenName(other);
    }

    internal override void Resolve(string owner)
    {
        base.Resolve(owner);
        unlockDecal1 = AssetRefs.Texture(unlockDecal1Path, owner);
        unlockDecal2 = AssetRefs.Texture(unlockDecal2Path, owner);
        if (unlockDecal1 == null && pattern != DecalPattern.None)
        {
            var main = AssetRefs.Colour(patternColourHex, Color.White, owner);
            var accent = AssetRefs.Colour(accentColourHex, Color.Black, owner);
            unlockDecal1 = DecalPainter.Paint(pattern, main, accent, "Decal " + pattern);
        }
        unlockDecal2 ??= unlockDecal1;
        // The empty entry stands for no decal and has no material.
        decalMaterial = unlockDecal1 == null ? null : new Material(ShaderKind.Transparent) { Name = "Decal " + ItemName, Texture = unlockDecal1 };
    }
}

/// <summary>A character's level decal, earned through that character's missions.</summary>
public sealed class CharacterDecal : Decal
{
    [JsonIgnore] public CharacterInfo? character;
    /// <summary>Whether the character's missions can earn it.</summary>
    public bool isUnlockable = true;

    public bool IsUnlockable() => isUnlockable;

    [JsonIgnore] public override string ItemName =>
        character == null ? itemName : character.characterName + PlayerKeys.Name(character.gameType);

    public override string GetSaveKey() => character == null
        ? PlayerKeys.ItemUnlocked(ItemName, PlayerKeys.DecalKind)
        : PlayerKeys.CharacterDecalUnlocked(character.characterName, character.gameType);

    public override string GetViewedKey() => character == null
        ? PlayerKeys.ItemViewed(ItemName, PlayerKeys.DecalKind)
        : PlayerKeys.CharacterDecalViewed(character.characterName, character.gameType);

    public override int GetPrice() => 0;

    /// <summary>A newly earned level decal shows as new.</summary>
    protected override void OnUnlocking() => Viewed = false;
}
