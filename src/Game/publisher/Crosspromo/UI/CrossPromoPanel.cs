/*
 * Loads the campaign once and makes a tile for each of its products under productHolder. OnStart
 * begins LoadCampaign, and OnEnable begins it again if an earlier run was cut off before its end.
 * The services are static and shared by the panels, and each tile gets the icon service so that it
 * can load its own picture.
 */
using System.Collections;
using Quillmoth.Crosspromo;
using Tinker;

namespace Quillmoth.CrossPromoUI;

/// <summary>Fills a list with one tile per promoted title, once the campaign is in.</summary>
public sealed class CrossPromoPanel : Component
{
    public CrossPromoBuilder? crosspromoBuilder;
    public ObjectTemplate? productViewPrefab;
    public Transform? productHolder;
    /// <summary>Shown while the campaign is on its way, so the wait shows why.</summary>
    public SceneObject? loadingIndicator;

    public static readonly ViewServices Services = new();

    public bool initializationDone, startRunned;
    /// <summary>
    /// Stays null when there is no service or the request ended without a campaign; the panel then
    /// ends its loading without tiles.
    /// </summary>
    public Campaign? runningCampaign;

    protected override void OnCreate() => Services.BuildFrom(crosspromoBuilder, nameof(CrossPromoPanel));

    protected override void OnStart()
    {
        startRunned = true;
        StartRoutine(LoadCampaign());
    }

    protected override void OnEnable()
    {
        if (startRunned && !initializationDone) StartRoutine(LoadCampaign());
    }

    IEnumerator LoadCampaign()
    {
        loadingIndicator?.SetActive(true);
        var service = Services.CrosspromoService;
        if (service != null)
        {
            var request = service.GetCampaign();
            if (request.Campaign == null) yield return request;
            runningCampaign = request.Campaign;
        }
        if (runningCampaign != null) MakeTiles(runningCampaign);
        loadingIndicator?.SetActive(false);
        // No wait lies between MakeTiles and this flag, so a run cut off while waiting has made no
        // tiles that a second run would double. It is set after a failure too, so enabling the
        // panel does not retry.
        initializationDone = true;
    }

    void MakeTiles(Campaign campaign)
    {
        var icons = Services.IconTextureDownloadService;
        if (productViewPrefab == null || productHolder == null || icons == null)
        {
            Log.Error("CrossPromoPanel: no tile template, holder or icon service set; no tiles made");
            return;
        }
        foreach (var product in campaign.Products)
        {
            var tile = World.Instantiate(productViewPrefab, productHolder);
            var view = tile.GetComponent<ICrosspromoProductView>();
            if (view == null)
            {
                // The template is the same for all products, so the first tile without a view ends
                // the loop.
                Log.Error("CrossPromoPanel: the tile template has no product view");
                World.Destroy(tile);
                return;
            }
            view.Init(product, icons);
        }
    }
}
