using System.Text.Json;
using System.Text.Json.Serialization;
using Tinker;

namespace Tamrix.IntegrationSDK;

/// <summary>The SDK's text tables: the locales it offers and texts by category, locale and key.</summary>
public sealed class TamrixTexts : DataAsset
{
    public const string ResourcePath = "Data/Tamrix/Texts";

    public string fallbackLocale = "en-US";
    public List<LocaleEntry> locales = new();
    /// <summary>Category ("LocalizedTexts") → site locale ("en-US") → key → text.</summary>
    public Dictionary<string, Dictionary<string, Dictionary<string, string>>> categories = new();

    public sealed class LocaleEntry
    {
        public string code = "";
        public string name = "";
    }
}

[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(TamrixTexts))]
internal partial class TamrixJson : JsonSerializerContext
{
    public static void Register() => Resources.RegisterJsonType(Default.TamrixTexts);
}
