using Quillmoth.Crosspromo;
using Quillmoth.RemoteServicesToolkit;
using Tinker;

namespace Quillmoth.CrossPromoUI;

public enum LocalizationKey
{
    MoreFrom = 0,
    Sale = 1,
    Preorder = 2,
}

/// <summary>Titles and labels of the views in the player's language.</summary>
public interface ILocalizationService
{
    string GetLocalizedProductName(IProduct product);
    string GetLocalizedText(LocalizationKey key);
}

/// <summary>What the game offers the views: the parental gate before a link leaves the game.</summary>
public interface IHostAppServices
{
    /// <summary>Asks a grown-up; the callback hears true when the gate was passed.</summary>
    void ShowAgeGate(Action<bool> callback);
}

public interface ICrosspromoProductView
{
    void Init(IProduct product, IIconTextureDownloadService<IProduct> iconTextureDownloadService);
    void OpenProductLink();
}

/// <summary>Fixed English texts, for views with no localisation wired in.</summary>
public sealed class NullLocalizationService : DataAsset, ILocalizationService
{
    public string GetLocalizedProductName(IProduct product) => product.Name;

    public string GetLocalizedText(LocalizationKey key) => key switch
    {
        LocalizationKey.MoreFrom => "More From",
        LocalizationKey.Sale => "SALE!",
        LocalizationKey.Preorder => "PRE-ORDER",
        _ => "",
    };
}

/// <summary>The services the views share, built once per view class from the first builder that asks.</summary>
public sealed class ViewServices
{
    public ICrosspromoService? CrosspromoService;
    public IIconTextureDownloadService<IProduct>? IconTextureDownloadService;

    /// <summary>Fills what is still missing from <paramref name="builder"/>; a view without a builder logs it once and shows nothing.</summary>
    public void BuildFrom(CrossPromoBuilder? builder, string owner)
    {
        if (builder == null)
        {
            if (CrosspromoService == null) Log.Error(owner + ": no cross-promotion builder set, nothing will be shown");
            return;
        }
        builder.Init();
        CrosspromoService ??= builder.BuildCrossPromoService();
        IconTextureDownloadService ??= builder.BuildIconDownloadService();
    }

    public void Reset()
    {
        CrosspromoService = null;
        IconTextureDownloadService = null;
    }
}
