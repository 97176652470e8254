/*
 * Holds a topper's asset paths as read from JSON beside the loaded assets, which stay null until
 * Resolve turns the paths into them.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Tinker;

/// <summary>A toy on the car's roll hoop.</summary>
public sealed class Topper : CarItem
{
    /// <summary>
    /// Takes the JSON key "topperPrefab", so the field of that name below must stay ignored or the
    /// two would clash.
    /// </summary>
    [JsonPropertyName("topperPrefab")] public string topperPrefabPath = "";
    [JsonIgnore] public ObjectTemplate? topperPrefab;
    [JsonPropertyName("previewImage")] public string previewImagePath = "";
    [JsonIgnore] public Texture? previewImage;
    /// <summary>
    /// This pose stays in force when the JSON leaves the key out.
    /// </summary>
    public Vector3 previewPosition = new(0f, 0f, 0.7f);
    public Vector3 previewRotation = new(0f, -45f, 0f);

    public override string GetSaveKey() => PlayerKeys.ItemUnlocked(ItemName, PlayerKeys.TopperKind);
    public override string GetViewedKey() => PlayerKeys.ItemViewed(ItemName, PlayerKeys.TopperKind);
    public override Texture? GetPreviewImage() => previewImage;

    internal override void Resolve(string owner)
    {
        base.Resolve(owner);
        topperPrefab = AssetRefs.Template(topperPrefabPath, owner);
        previewImage = AssetRefs.Texture(previewImagePath, owner);
    }
}
