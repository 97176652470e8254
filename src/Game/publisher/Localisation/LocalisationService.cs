/*
 * Builds a list of locales and a table of texts from the engine's localisation data, then answers
 * lookups in the current locale. OnInitialize has to run first, and in its order: ReadLocales
 * yields the map from identifier to language name that ReadStrings needs to fetch each text. The
 * list then has at least one entry, which the getter of CurrentLocale and the fallback in
 * GetValueFrom rely on. Changing the locale, from code or from the console, goes through the
 * CurrentLocale setter, which tells the listeners.
 */
using System.Globalization;
using Quillmoth.UI;
using Tinker;

namespace Quillmoth.Localisation.Services;

public interface ILocalisationService
{
    LocaleDefinition CurrentLocale { get; set; }
    event Action<LocaleDefinition>? LocaleChanged;
    IReadOnlyList<LocaleDefinition> SupportedLocales { get; }
    string GetText(string key);
}

/// <summary>
/// The publisher's text lookups over the game's own term tables, so there is one set of texts: locales are
/// the languages of "Localisation/Languages", strings the terms of the other sheets. A lookup falls back to
/// the first locale, then to the key itself.
/// </summary>
public sealed class LocalisationService : Quillmoth.Core.Singleton<LocalisationService>, ILocalisationService
{
    public const string LocalisationLogChannel = "Localisation";
    public const string SetLanguageCommand = "set_lang";
    public const string GetLanguageCommand = "get_lang";
    public const string GetStringCommand = "get_string";

    /// <summary>
    /// The order matters: the first entry is both the starting locale and the fallback for missing
    /// texts.
    /// </summary>
    readonly List<LocaleDefinition> locales = new();
    Dictionary<string, StringItemDefinition> textStrings = new(StringComparer.Ordinal);
    LocaleDefinition? currentLocale;

    public event Action<LocaleDefinition>? LocaleChanged;

    public IReadOnlyList<LocaleDefinition> SupportedLocales => locales;

    public LocaleDefinition CurrentLocale
    {
        // Before OnInitialize the list is empty and, with no locale set, this throws.
        get => currentLocale ?? locales[0];
        set
        {
            // Compared by reference, so setting the same object again raises no event, while an
            // equal copy counts as a change.
            if (ReferenceEquals(currentLocale, value) || value == null) return;
            // Stored before the event, so listeners that call GetText already get the new
            // language.
            currentLocale = value;
            OnLocaleChanged(value);
            Write(LogKind.Log, string.Format("LocalisationService::SetCurrentLocale - Setting Locale to '{0}'.", value.LanguageString));
        }
    }

    protected override void OnInitialize()
    {
        locales.Clear();
        var languageOf = ReadLocales();
        textStrings = ReadStrings(languageOf);
        // A locale that was set before initialisation is kept.
        currentLocale ??= locales[0];
        ConsoleView.RegisterCommand(SetLanguageCommand, SetLanguage);
        ConsoleView.RegisterCommand(GetLanguageCommand, _ => Write(LogKind.Log, string.Format("Current Locale: {0}", CurrentLocale.LanguageString)));
        ConsoleView.RegisterCommand(GetStringCommand, GetString);
        base.OnInitialize();
    }

    /// <summary>The locales, and for each the term tables' language name ("en_us") under its identifier ("EN").</summary>
    Dictionary<string, string> ReadLocales()
    {
        var languageOf = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            foreach (var language in Tinker.Localisation.LanguageInfos)
            {
                var locale = FromLanguage(language);
                // The first language with a given code wins. If "en_us" and "en_gb" both had the
                // code "en", just the first would be listed, as "EN".
                if (languageOf.TryAdd(locale.UniqueIdentifier, language.Name)) locales.Add(locale);
            }
        }
        catch (Exception e)
        {
            Write(LogKind.Error, string.Format("LocalisationManager::ReadLocales - An exception of type '{0}' occurred loading '{1}'", e.GetType().Name, Tinker.Localisation.LanguagesPath));
            Log.Exception(e);
            // Drops what was read before the failure, so the list is not left half filled and the
            // English fallback below takes over.
            locales.Clear();
            languageOf.Clear();
        }
        if (locales.Count == 0)
        {
            var fallback = LocaleDefinition.Default;
            locales.Add(fallback);
            // The language name has to be one the term tables use, since ReadStrings looks the
            // texts up by it.
            languageOf[fallback.UniqueIdentifier] = "en_us";
        }
        return languageOf;
    }

    static LocaleDefinition FromLanguage(LanguageInfo language)
    {
        // "en_us" becomes "en-us" and then "en-US". A name with one part or more than two gets its
        // hyphens but keeps its case.
        string region = language.Name.Replace('_', '-');
        var parts = region.Split('-');
        if (parts.Length == 2) region = parts[0] + "-" + parts[1].ToUpperInvariant();
        var system = SystemLanguage.Unknown;
        try
        {
            // The first word of the English name is matched with the enum: "French (France)" gives
            // French. When the word is no member, TryParse leaves Unknown.
            Enum.TryParse(CultureInfo.GetCultureInfo(language.Code).EnglishName.Split(' ')[0], out system);
        }
        catch (CultureNotFoundException)
        {
            // An unknown code keeps the unknown language.
        }
        return new LocaleDefinition
        {
            UniqueIdentifier = language.Code.ToUpperInvariant(),
            SystemLanguage = system,
            LanguageString = language.DisplayName,
            Locales = [region],
        };
    }

    Dictionary<string, StringItemDefinition> ReadStrings(Dictionary<string, string> languageOf)
    {
        var table = new Dictionary<string, StringItemDefinition>(StringComparer.Ordinal);
        try
        {
            foreach (var term in Tinker.Localisation.Terms)
            {
                var item = new StringItemDefinition { Key = term };
                // Stores each text under the locale's identifier in place of the table's language
                // name, so lookups need just the locale. A term without a text in some language
                // gets no entry for it.
                foreach (var (id, language) in languageOf)
                    if (Tinker.Localisation.TryGetText(term, language, out var text)) item.Translations[id] = text;
                table[term] = item;
            }
        }
        catch (Exception e)
        {
            Write(LogKind.Error, string.Format("LocalisationService::ReadStringsFrom - An exception of type '{0}' occurred loading '{1}'", e.GetType().Name, Tinker.Localisation.Folder));
            Log.Exception(e);
            // After a failure the table is empty, and each lookup returns its key.
            table.Clear();
        }
        return table;
    }

    public string GetText(string key) => GetValueFrom(key, textStrings);

    /// <summary>
    /// Tries the current locale, then the first one, then returns the key; an empty text counts as
    /// missing. With German current and just an English text stored, it logs a warning and returns
    /// the English one. A null key gives an empty string.
    /// </summary>
    public string GetValueFrom(string key, Dictionary<string, StringItemDefinition> table)
    {
        if (key != null && table.TryGetValue(key, out var item))
        {
            if (item.Translations.TryGetValue(CurrentLocale.UniqueIdentifier, out var text) && !string.IsNullOrEmpty(text)) return text;
            Write(LogKind.Warning, string.Format("LocalisationService::GetValueFrom - Cannot find StringItem value for '{0}' in locale '{1}'", key, CurrentLocale.LanguageString));
            if (item.Translations.TryGetValue(locales[0].UniqueIdentifier, out text) && !string.IsNullOrEmpty(text)) return text;
        }
        else
        {
            Write(LogKind.Warning, string.Format("LocalisationService::GetValueFrom - The key '{0}' does not exist in the localisation data set.", key));
        }
        return key ?? "";
    }

    /// <summary>
    /// A listener that throws ends the round: those after it are not called, the exception is
    /// logged, and the new locale stays set.
    /// </summary>
    public void OnLocaleChanged(LocaleDefinition locale)
    {
        try { LocaleChanged?.Invoke(locale); }
        catch (Exception e) { Log.Exception(e); }
    }

    public void OutputLocales() =>
        Write(LogKind.Log, "LocalisationService::Supported Locales\n" + string.Join("\n", locales.Select(l => l.LanguageString)));

    /// <summary>
    /// The argument must match an identifier exactly, so "DE" can be found but "de" is not
    /// recognised.
    /// </summary>
    void SetLanguage(List<string> arguments)
    {
        if (arguments.Count == 0)
        {
            Write(LogKind.Error, "Please specify a language");
            return;
        }
        var match = locales.FirstOrDefault(l => l.UniqueIdentifier == arguments[0]);
        if (match == null) Write(LogKind.Error, string.Format("'{0}' is not a recognised locale.", arguments[0]));
        else CurrentLocale = match;
    }

    /// <summary>
    /// Without an argument it lists the keys. With one it prints the translations as stored, with
    /// no fallback, which shows what a language lacks.
    /// </summary>
    void GetString(List<string> arguments)
    {
        if (arguments.Count == 0)
        {
            Write(LogKind.Log, string.Format("Strings Dataset:\n {0}", string.Join("\n", textStrings.Keys)));
            return;
        }
        if (!textStrings.TryGetValue(arguments[0], out var item))
        {
            Write(LogKind.Error, string.Format("'{0}' is not a recognised localised string.", arguments[0]));
            return;
        }
        Write(LogKind.Log, string.Join("\n", item.Translations.Select(t => string.Format("Locale: {0} Translation: {1}", t.Key, t.Value))));
    }

    static void Write(LogKind kind, string message) => Log.Tagged(kind, LocalisationLogChannel, message);
}
