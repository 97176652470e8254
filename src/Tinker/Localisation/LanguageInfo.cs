namespace Tinker;

/// <summary>
/// One language the game offers: its name in the term tables ("de_de"), its language code ("de") and its
/// own display name ("Deutsch").
/// </summary>
public sealed record LanguageInfo(string Name, string Code, string DisplayName);

/// <summary>Where the player's chosen language is kept; the game supplies it.</summary>
public interface ILanguageStore
{
    /// <summary>The language last chosen, or null when none was.</summary>
    string? LoadLanguage();

    /// <summary>Keeps the chosen language.</summary>
    void SaveLanguage(string language);
}
