/*
 * Reads the campaign JSON into plain objects through a source-generated serializer context,
 * CampaignJson. Parse is the strict way in and reports unusable text as a JsonException;
 * ParseOrEmpty wraps it and turns that one exception into an empty campaign. The property
 * initialisers serve as the defaults for absent keys, while a key written as null overwrites them,
 * which is why the reference properties are nullable.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmoth.Crosspromo.Serialization;

/// <summary>The campaign file: one JSON object. Absent keys keep these defaults; unknown keys are ignored.</summary>
public sealed class SerializedCampaign
{
    /// <summary>
    /// An explicit null or a non-number here is a JsonException, so it costs the whole campaign and
    /// not just this value.
    /// </summary>
    [JsonPropertyName("campaign_id")] public int campaign_id { get; set; } = -1;
    [JsonPropertyName("version")] public string? version { get; set; } = "";
    /// <summary>
    /// Both the list and its entries can be null: "products": null replaces the default list, and
    /// [null] gives a list holding one null.
    /// </summary>
    [JsonPropertyName("products")] public List<SerializedProduct?>? products { get; set; } = new();
    [JsonPropertyName("cta_campaign")] public CtaSerializedCampaign? cta_campaign { get; set; } = new();
}

/// <summary>The call-to-action badge's own campaign, which has no version.</summary>
public sealed class CtaSerializedCampaign
{
    [JsonPropertyName("campaign_id")] public int campaign_id { get; set; } = -1;
    [JsonPropertyName("products")] public List<SerializedProduct?>? products { get; set; } = new();
}

public sealed class SerializedProduct
{
    [JsonPropertyName("name")] public string? name { get; set; } = "";
    [JsonPropertyName("playstore_bundle_id")] public string? playstore_bundle_id { get; set; } = "";
    [JsonPropertyName("appstore_app_id")] public string? appstore_app_id { get; set; } = "";
    [JsonPropertyName("appstore_bundle_id")] public string? appstore_bundle_id { get; set; } = "";
    [JsonPropertyName("amazonstore_bundle_id")] public string? amazonstore_bundle_id { get; set; } = "";
    [JsonPropertyName("icon")] public SerializedIcon? icon { get; set; } = new();
    [JsonPropertyName("small_icon")] public SerializedIcon? small_icon { get; set; } = new();
    [JsonPropertyName("priority")] public int priority { get; set; } = -1;
    /// <summary>
    /// Starts as true, so a product without this key is active; the two flags below start as false.
    /// </summary>
    [JsonPropertyName("is_active")] public bool is_active { get; set; } = true;
    [JsonPropertyName("in_preorder")] public bool in_preorder { get; set; }
    [JsonPropertyName("has_promotional_offer")] public bool has_promotional_offer { get; set; }
    [JsonPropertyName("custom_url")] public string? custom_url { get; set; } = "";
    [JsonPropertyName("promotional_url")] public string? promotional_url { get; set; } = "";
}

public sealed class SerializedIcon
{
    [JsonPropertyName("url")] public string? url { get; set; } = "";
    [JsonPropertyName("checksum")] public string? checksum { get; set; } = "";
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16)]
[JsonSerializable(typeof(SerializedCampaign))]
internal sealed partial class CampaignJson : JsonSerializerContext
{
}

public static class CampaignParser
{
    /// <summary>The campaign in <paramref name="json"/>; throws <see cref="JsonException"/> when it is no campaign object.</summary>
    public static SerializedCampaign Parse(string? json)
    {
        // Null is caught here because the serializer would answer it with an
        // ArgumentNullException, which ParseOrEmpty does not catch.
        if (string.IsNullOrWhiteSpace(json)) throw new JsonException("no campaign text");
        // Deserialize gives null for the JSON literal null, which is valid JSON but no campaign.
        return JsonSerializer.Deserialize(json, CampaignJson.Default.SerializedCampaign) ?? throw new JsonException("the campaign text is null");
    }

    /// <summary>As <see cref="Parse"/>; a text that yields no campaign gives an empty one.</summary>
    public static SerializedCampaign ParseOrEmpty(string? json)
    {
        try
        {
            return Parse(json);
        }
        catch (JsonException)
        {
            // This object has the id -1, an empty version and no products, so callers need no null
            // check on the result itself.
            return new SerializedCampaign();
        }
    }
}
