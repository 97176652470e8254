using System.Text.Json.Serialization;
using Tinker;

/// <summary>A character's car: its colours, its boost flames and the character it comes with.</summary>
public sealed class CarData : CarItem
{
    public GameManager.GameTypes gameType;
    /// <summary>The character the car belongs to; while the car is locked the screen shows that character.</summary>
    [JsonIgnore] public CharacterInfo? prerequisiteCharacter;
    [JsonPropertyName("primaryColour")] public string primaryColourHex = "";
    [JsonPropertyName("secondaryColour")] public string secondaryColourHex = "";
    [JsonPropertyName("tertiaryColour")] public string tertiaryColourHex = "";
    [JsonIgnore] public Color primaryColour = Color.White;
    [JsonIgnore] public Color secondaryColour = Color.White;
    [JsonIgnore] public Color tertiaryColour = Color.White;
    [JsonPropertyName("boostParticleLeftPoolable")] public string boostParticleLeftPath = "";
    [JsonPropertyName("boostParticleRightPoolable")] public string boostParticleRightPath = "";
    [JsonIgnore] public ObjectTemplate? boostParticleLeftPoolable;
    [JsonIgnore] public ObjectTemplate? boostParticleRightPoolable;
    [JsonPropertyName("previewImage")] public string previewImagePath = "";
    [JsonIgnore] public Texture? previewImage;

    public override string GetSaveKey() => PlayerKeys.ItemUnlocked(ItemName, PlayerKeys.CarKind);
    public override string GetViewedKey() => PlayerKeys.ItemViewed(ItemName, PlayerKeys.CarKind);

    /// <summary>The authored image; the rendered preview comes with the customisation screen.</summary>
    public override Texture? GetPreviewImage() => previewImage;

    internal override void Resolve(string owner)
    {
        base.Resolve(owner);
        primaryColour = AssetRefs.Colour(primaryColourHex, primaryColour, owner);
        secondaryColour = AssetRefs.Colour(secondaryColourHex, secondaryColour, owner);
        tertiaryColour = AssetRefs.Colour(tertiaryColourHex, tertiaryColour, owner);
        boostParticleLeftPoolable = AssetRefs.Template(boostParticleLeftPath, owner);
        boostParticleRightPoolable = AssetRefs.Template(boostParticleRightPath, owner);
        previewImage = AssetRefs.Texture(previewImagePath, owner);
    }
}
