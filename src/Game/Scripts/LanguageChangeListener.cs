using Tamrix.IntegrationSDK;
using Tinker;

/// <summary>
/// Keeps the licensor SDK's language box and the game's language in step: the box shows the game's
/// language, and a language picked in the box becomes the game's.
/// </summary>
public sealed class LanguageChangeListener : Component
{
    protected override void OnStart()
    {
        var box = GetComponent<ExpandableLanguageBox>();
        if (box != null) box.settingLocale = LocaleNames.ToSdkLocale(Localisation.CurrentLanguage);
    }

    /// <summary>The box's pick ("de-DE"); a locale the game does not offer leaves the language as it is.</summary>
    public void LanguageSet(string locale)
    {
        var l = LocaleNames.ToLanguage(locale);
        Log.Info("Setting locale to " + l);
        var languages = Localisation.Languages;
        for (int i = 0; i < languages.Count; i++)
        {
            if (languages[i] != l) continue;
            Localisation.SetLanguageAndCode(l, Localisation.LanguageCodes[i]);
            break;
        }
        Localisation.LocaliseAll();
    }
}
