using Tinker;

namespace Tamrix.IntegrationSDK;

/// <summary>
/// The SDK's language picker as the game sees it: the locale it shows as chosen and the listeners of a pick.
/// A pick switches the SDK's own texts first.
/// </summary>
public sealed class ExpandableLanguageBox : Component
{
    /// <summary>The locale shown as chosen, in the SDK's form ("en-US").</summary>
    public string settingLocale = "";

    public UIEvent<string> onLanguageSelected { get; } = new();

    public void Select(string locale)
    {
        settingLocale = locale;
        var sdk = TamrixRoot.LocalizationManager;
        foreach (var offered in sdk.SupportedLocales)
        {
            if (!offered.Matches(locale)) continue;
            sdk.ChangeLanguage(offered);
            break;
        }
        onLanguageSelected.Invoke(locale);
    }
}
