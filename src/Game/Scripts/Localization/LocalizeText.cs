using Tamrix.IntegrationSDK;
using Tinker;

/// <summary>Shows one of the licensor SDK's texts, by key, on the label of its object each time it is enabled.</summary>
public sealed class LocalizeText : Component
{
    /// <summary>The SDK's key.</summary>
    public string localizationPath = "";
    public Label? textToLocalize;

    protected override void OnEnable()
    {
        textToLocalize = GetComponent<Label>() ?? textToLocalize;
        Localize();
    }

    public void Localize()
    {
        if (textToLocalize == null)
        {
            Log.Warning("LocalizeText::Localize - " + Name + " has no text component");
            return;
        }
        textToLocalize.Text = TamrixRoot.LocalizationManager.GetTextLocal(Constants.General.LANGUAGE_FILES_LOCATION, localizationPath);
    }
}
