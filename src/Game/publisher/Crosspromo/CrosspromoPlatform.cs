using System.Security.Cryptography;
using System.Text;
using Quillmoth.Crosspromo.Serialization;

namespace Quillmoth.Crosspromo;

public interface ICrosspromoPlatform
{
    string BuildCampaignUrl(string baseUrl, string bundleId);
    string GetCorrectBundleId(SerializedProduct product);
    string GetStoreUrl(SerializedProduct product);
    /// <summary>The running app's bundle id in this store.</summary>
    string BundleId { get; }
}

/// <summary>
/// One app store: its folder in campaign addresses, which bundle id of a product it uses and how it makes a
/// product's page. Ids come from the campaign file, so they are escaped into the page address.
/// </summary>
public sealed class CrosspromoPlatform : ICrosspromoPlatform
{
    public const string PlaystoreHost = "play.google.com";
    public const string AppstoreHost = "apps.apple.com";
    public const string AmazonstoreHost = "www.amazon.com";

    readonly string bundleId;
    readonly string campaignFlavor;
    readonly Func<SerializedProduct, string> bundleSelector;
    readonly Func<SerializedProduct, string> storeUrlBuilder;

    CrosspromoPlatform(string bundleId, string campaignFlavor, Func<SerializedProduct, string> bundleSelector, Func<SerializedProduct, string> storeUrlBuilder)
    {
        this.bundleId = bundleId;
        this.campaignFlavor = campaignFlavor;
        this.bundleSelector = bundleSelector;
        this.storeUrlBuilder = storeUrlBuilder;
    }

    public static readonly CrosspromoPlatform Playstore = new(Tinker.AppInfo.Identifier, "playstore", p => p.playstore_bundle_id ?? "",
        p => Page(PlaystoreHost, "/store/apps/details?id=", p.playstore_bundle_id));

    public static readonly CrosspromoPlatform Appstore = new(Tinker.AppInfo.Identifier, "appstore", p => p.appstore_bundle_id ?? "",
        p => Page(AppstoreHost, "/app/id", p.appstore_app_id, "?mt=8"));

    public static readonly CrosspromoPlatform AppleArcade = Appstore;

    public static readonly CrosspromoPlatform Amazonstore = new(Tinker.AppInfo.Identifier, "amazonstore", p => p.amazonstore_bundle_id ?? "",
        p => Page(AmazonstoreHost, "/gp/mas/dl/android?p=", p.amazonstore_bundle_id));

    public static readonly CrosspromoPlatform Unknown = new("", "", _ => "", _ => "");

    public string BundleId => bundleId;

    public string BuildCampaignUrl(string baseUrl, string bundleId)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(bundleId ?? "")));
        return baseUrl + "/media/campaigns/" + campaignFlavor + "/" + hash[..5] + "/" + hash + ".json";
    }

    public string GetCorrectBundleId(SerializedProduct product) => bundleSelector(product);

    public string GetStoreUrl(SerializedProduct product) =>
        !string.IsNullOrEmpty(product.custom_url) ? product.custom_url : storeUrlBuilder(product);

    public override string ToString() => "[CrosspromoPlatform:" + campaignFlavor + " - " + bundleId + "]";

    /// <summary>A store page, or nothing for a product without an id in this store.</summary>
    static string Page(string host, string path, string? id, string suffix = "") =>
        string.IsNullOrEmpty(id) ? "" : "https://" + host + path + Uri.EscapeDataString(id) + suffix;
}
