/*
 * Turns the deserialized campaign data into the campaign and products that the views read. The
 * version is checked before anything is converted; then the nested badge campaign and the main
 * product list go through the same filtering, sorting and cutting. The platform passed in decides
 * which bundle id and page address a product gets, and which product is the running app itself.
 */
using System.Globalization;
using Quillmoth.Crosspromo.Serialization;
using Quillmoth.RemoteServicesToolkit;

namespace Quillmoth.Crosspromo;

/// <summary>Why a campaign file could not become a campaign.</summary>
public sealed class CampaignFormatException(string message) : Exception(message);

public static class SerializedCampaignExtensions
{
    public const int majorVersionSupported = 1;

    /// <summary>A screen of tiles holds a few titles; a file listing more than this is cut to the first ones.</summary>
    public const int MaxProducts = 48;

    public static Campaign ToCampaign(this SerializedCampaign c, ICrosspromoPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(c);
        var version = c.version ?? "";
        var major = version.Split('.')[0];
        // Only the part before the first dot counts: "1.4" gives "1" and passes, "2.0" parses but
        // is refused below. A missing version becomes "" and fails here, as do signs and spaces,
        // since NumberStyles.None admits digits only.
        if (!int.TryParse(major, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            throw new CampaignFormatException("Campaign version not supported, campaign version " + Tinker.Log.Printable(major, 20) + " != supported version " + majorVersionSupported);
        if (number != majorVersionSupported)
            throw new CampaignFormatException("Campaign version not supported, campaign version " + number + " != supported version " + majorVersionSupported);
        // A file without a badge campaign still gets a campaign object with an empty or default
        // product list, so CtaCampaign is not null on a campaign made here.
        var cta = (c.cta_campaign ?? new CtaSerializedCampaign()).ToCampaign(platform);
        return new Campaign(c.campaign_id, Products(c.products, platform), cta);
    }

    public static Campaign ToCampaign(this CtaSerializedCampaign c, ICrosspromoPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(c);
        return new Campaign(c.campaign_id, Products(c.products, platform), null);
    }

    /// <summary>The active products, converted, without the running app, stably sorted by priority.</summary>
    static List<IProduct> Products(List<SerializedProduct?>? products, ICrosspromoPlatform platform)
    {
        var list = new List<IProduct>();
        if (products == null) return list;
        foreach (var p in products)
        {
            if (p == null || !p.is_active) continue;
            var product = p.ToProduct(platform);
            // Compared after conversion because the id depends on the store; this keeps the app
            // from promoting itself.
            if (product.BundleId == platform.BundleId) continue;
            list.Add(product);
        }
        // OrderBy is stable: equal priorities keep the file's order.
        var sorted = list.OrderBy(p => p.Priority).ToList();
        // Cutting after the sort drops the entries with the highest priority numbers: of 50
        // products, the two at indexes 48 and 49 go.
        if (sorted.Count > MaxProducts) sorted.RemoveRange(MaxProducts, sorted.Count - MaxProducts);
        return sorted;
    }
}

public static class SerializedProductExtensions
{
    public static Product ToProduct(this SerializedProduct p, ICrosspromoPlatform platform)
    {
        var icon = p.icon ?? new SerializedIcon();
        var small = p.small_icon ?? new SerializedIcon();
        var url = platform.GetStoreUrl(p) ?? "";
        // Without a sale page the store page stands in, so a product on sale opens the same page
        // as usual.
        var promotional = string.IsNullOrEmpty(p.promotional_url) ? url : p.promotional_url;
        return new Product(p.name ?? "", platform.GetCorrectBundleId(p) ?? "", url, promotional,
            new RemoteIcon(icon.url, icon.checksum), new RemoteIcon(small.url, small.checksum),
            p.in_preorder, p.has_promotional_offer, p.priority);
    }
}
