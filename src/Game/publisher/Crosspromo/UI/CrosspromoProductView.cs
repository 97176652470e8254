using System.Collections;
using Quillmoth.Crosspromo;
using Quillmoth.RemoteServicesToolkit;
using Tinker;

namespace Quillmoth.CrossPromoUI;

/// <summary>
/// A promoted title's tile: its name, icon, a sale or pre-order tab, and a link to its page that opens only
/// once a grown-up passed the parental gate, and only to an https address.
/// </summary>
public sealed class CrosspromoProductView : Component, ICrosspromoProductView
{
    /// <summary>Titles come from the campaign file; longer ones are cut so a tile stays readable.</summary>
    public const int MaxTitleLength = 40;

    public Label? title;
    public Image? icon;
    public SceneObject? loadingIcon;
    public Sprite? failToLoadIcon;
    public object? hostAppServices;
    public object? localizationService;
    public SceneObject? saveTab;
    public Label? saveTabText;
    public SceneObject? preorderTab;
    public Label? preorderTabText;
    public bool initializationDone;
    public Routine? pendingCoroutine;
    public IProduct? product;
    public IIconTextureDownloadService<IProduct>? iconTextureDownloadService;

    public IHostAppServices? HostAppServices => hostAppServices as IHostAppServices;
    public ILocalizationService? LocalizationService => localizationService as ILocalizationService;

    protected override void OnCreate()
    {
        if (HostAppServices == null) Log.Error("hostAppServices not set in CrosspromoProductView, further errors will probably occur!");
    }

    public void Init(IProduct product, IIconTextureDownloadService<IProduct> iconTextureDownloadService)
    {
        this.product = product;
        this.iconTextureDownloadService = iconTextureDownloadService;
        RefreshTexts();
        saveTab?.SetActive(product.HasPromotionalOffer && !product.InPreorder);
        preorderTab?.SetActive(product.InPreorder);
        initializationDone = false;
        pendingCoroutine?.Stop();
        loadingIcon?.SetActive(true);
        pendingCoroutine = StartRoutine(LoadIcon());
    }

    void RefreshTexts()
    {
        if (product == null) return;
        var texts = LocalizationService;
        var name = texts != null ? texts.GetLocalizedProductName(product) : product.Name;
        if (title != null) title.Text = name.Length > MaxTitleLength ? name[..MaxTitleLength] + "…" : name;
        if (saveTabText != null) saveTabText.Text = texts?.GetLocalizedText(LocalizationKey.Sale) ?? "";
        if (preorderTabText != null) preorderTabText.Text = texts?.GetLocalizedText(LocalizationKey.Preorder) ?? "";
    }

    IEnumerator LoadIcon()
    {
        Texture? texture = null;
        if (product != null && iconTextureDownloadService != null)
        {
            var request = iconTextureDownloadService.GetIconTexture(product, false);
            // Waited on to its end: a failed icon finishes without a texture, it does not keep the tile loading.
            if (request.Texture == null) yield return request;
            texture = request.Texture;
        }
        if (icon != null) icon.Sprite = texture != null && World.Live(texture) ? new Sprite(texture) { Name = texture.Name } : failToLoadIcon;
        loadingIcon?.SetActive(false);
        pendingCoroutine = null;
        initializationDone = true;
    }

    protected override void OnEnable()
    {
        if (product == null || iconTextureDownloadService == null) return;
        if (initializationDone) RefreshTexts();
        else Init(product, iconTextureDownloadService);
    }

    protected override void OnDisable() => pendingCoroutine = null;

    /// <summary>The tile's button: the gate first, then the title's page.</summary>
    public void OpenProductLink()
    {
        if (product == null) return;
        var link = Product.LinkOf(product);
        if (!RemoteAddress.TryCheck(link, out _, out var reason))
        {
            Log.Warning("CrosspromoProductView: the page of " + Log.Printable(product.Name) + " is not opened: " + reason);
            return;
        }
        var host = HostAppServices;
        if (host == null)
        {
            Log.Error("CrosspromoProductView: no host services to ask for the parental gate; the page is not opened");
            return;
        }
        host.ShowAgeGate(passed =>
        {
            if (!passed) return;
            // Checked again: the address is opened by the desktop's own opener, never through a shell.
            if (RemoteAddress.TryCheck(link, out var address, out _)) Url.Open(address.AbsoluteUri);
        });
    }
}
