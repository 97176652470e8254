/*
 * Describes a trail in two steps: JSON fills the path strings, then Resolve looks up the template
 * and texture they name.
 */
using System.Text.Json.Serialization;
using Tinker;

/// <summary>The streak the car leaves behind it.</summary>
public sealed class Trail : CarItem
{
    [JsonPropertyName("trailPrefab")] public string trailPrefabPath = "";
    [JsonIgnore] public ObjectTemplate? trailPrefab;
    [JsonPropertyName("previewImage")] public string previewImagePath = "";
    [JsonIgnore] public Texture? previewImage;

    public override string GetSaveKey() => PlayerKeys.ItemUnlocked(ItemName, PlayerKeys.TrailKind);
    public override string GetViewedKey() => PlayerKeys.ItemViewed(ItemName, PlayerKeys.TrailKind);
    /// <summary>
    /// Null before Resolve has run, so callers must allow for a missing picture.
    /// </summary>
    public override Texture? GetPreviewImage() => previewImage;

    internal override void Resolve(string owner)
    {
        base.Resolve(owner);
        // Reads the path string, so deserialization must have finished first.
        trailPrefab = AssetRefs.Template(trailPrefabPath, owner);
        previewImage = AssetRefs.Texture(previewImagePath, owner);
    }
}
