using Ospreyvale;
using Tinker;

/// <summary>Shows newly won customisation items one by one: the item's picture (a decal shows both its sides) and what it is.</summary>
public sealed class CarItemUnlockPanel : Panel
{
    public const string DecalBool = "Decal";

    public Label? titleText;
    public Animator? animator;
    public RawImage? decal1;
    public RawImage? decal2;

    public void ShowCarItemUnlock(CarItem item, Action? onComplete)
    {
        if (item is Decal decal)
        {
            ShowDecalUnlock(decal, onComplete);
            return;
        }
        string term = item switch
        {
            Topper => "Customisation/Topper",
            Trail => "Customisation/Trail",
            _ => "Customisation/Wheel",
        };
        hideAction = onComplete;
        item.Unlock();
        // An item with no picture of its own (a trail) shows its kind's icon, as its tile does.
        if (decal1 != null && !ItemPreviews.Show(decal1, item)) decal1.Texture = ItemPreviews.IconFor(CategoryOf(item))?.Texture;
        decal2?.Owner.SetActive(false);
        Show();
        if (titleText != null) titleText.Text = Localisation.Translate(term);
        animator?.SetBool(DecalBool, false);
    }

    static CarCustomisationPanel.Catergories CategoryOf(CarItem item) => item switch
    {
        Topper => CarCustomisationPanel.Catergories.Toppers,
        Trail => CarCustomisationPanel.Catergories.Trails,
        Wheel => CarCustomisationPanel.Catergories.Wheels,
        _ => CarCustomisationPanel.Catergories.Cars,
    };

    public void ShowDecalUnlock(Decal decal, Action? onComplete)
    {
        hideAction = onComplete;
        decal.Unlock();
        if (decal1 != null) decal1.Texture = decal.Decal1;
        if (decal2 != null)
        {
            decal2.Texture = decal.Decal2;
            decal2.Owner.SetActive(decal.Decal2 != null);
        }
        Show();
        if (titleText != null) titleText.Text = Localisation.Translate("Customisation/Decal");
        animator?.SetBool(DecalBool, true);
    }

    /// <summary>Several items one after another, each closing before the next opens; then <paramref name="onComplete"/>.</summary>
    public void ShowCarItemUnlocks(List<CarItem>? unlocks, Action? onComplete)
    {
        if (unlocks == null || unlocks.Count == 0)
        {
            hideAction = null;
            onComplete?.Invoke();
            return;
        }
        var next = unlocks[0];
        unlocks.RemoveAt(0);
        ShowCarItemUnlock(next, () => ShowCarItemUnlocks(unlocks, onComplete));
    }

    public override void Hide()
    {
        if (decal1 != null)
        {
            decal1.Texture = null;
            decal1.RenderTexture = null;
        }
        if (decal2 != null) decal2.Texture = null;
        base.Hide();
    }
}
