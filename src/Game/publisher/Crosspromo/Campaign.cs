using Quillmoth.RemoteServicesToolkit;

namespace Quillmoth.Crosspromo;

/// <summary>A promoted title, as the views show it.</summary>
public interface IProduct : IRemoteIconSet
{
    string Name { get; }
    string BundleId { get; }
    bool InPreorder { get; }
    bool HasPromotionalOffer { get; }
    int Priority { get; }
    /// <summary>The page to open.</summary>
    string Url { get; }
    /// <summary>The page to open while the title is on sale.</summary>
    string PromotionalUrl { get; }
}

public sealed class Product : IProduct
{
    public Product(string name, string bundleId, string url, string promotionalUrl, RemoteIcon icon, RemoteIcon smallIcon,
        bool inPreorder, bool hasPromotionalOffer, int priority)
    {
        Name = name;
        BundleId = bundleId;
        Url = url;
        PromotionalUrl = promotionalUrl;
        Icon = icon;
        SmallIcon = smallIcon;
        InPreorder = inPreorder;
        HasPromotionalOffer = hasPromotionalOffer;
        Priority = priority;
    }

    public string Name { get; }
    public string BundleId { get; }
    public bool InPreorder { get; }
    public bool HasPromotionalOffer { get; }
    public int Priority { get; }
    public string Url { get; }
    public string PromotionalUrl { get; }
    public RemoteIcon Icon { get; }
    public RemoteIcon SmallIcon { get; }

    /// <summary>The page a tap opens: the sale page while on sale, else the store page.</summary>
    public static string LinkOf(IProduct product) => product.HasPromotionalOffer ? product.PromotionalUrl : product.Url;
}

/// <summary>A campaign: its products in display order, and the badge's own campaign.</summary>
public sealed class Campaign
{
    internal Campaign(int id, IReadOnlyList<IProduct> products, Campaign? ctaCampaign)
    {
        Id = id;
        Products = products;
        CtaCampaign = ctaCampaign;
    }

    public int Id { get; set; }
    public IReadOnlyList<IProduct> Products { get; }
    public Campaign? CtaCampaign { get; }
}
