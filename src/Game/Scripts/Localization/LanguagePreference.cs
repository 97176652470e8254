using Ospreyvale;
using Tinker;

/// <summary>Keeps the player's language choice in the game's preferences, and flushes it when it changes.</summary>
public sealed class LanguagePreference : ILanguageStore
{
    public const string LanguageKey = "Localisation_Language";

    /// <summary>Start hook: the localisation package reads and keeps the choice through the preferences from now on.</summary>
    public static void Install() => Localisation.Store = new LanguagePreference();

    public string? LoadLanguage()
    {
        var saved = OVPlayerPrefs.GetString(LanguageKey, "");
        return saved.Length == 0 ? null : saved;
    }

    public void SaveLanguage(string language)
    {
        OVPlayerPrefs.SetString(LanguageKey, language);
        OVPlayerPrefs.Save();
    }
}
