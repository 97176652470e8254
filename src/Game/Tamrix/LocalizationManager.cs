/*
 * Holds the languages on offer and looks up the SDK's texts by category, locale and key. Load
 * builds the one locale list and the nested tables from the TamrixTexts asset, then picks the
 * fallback and the starting language. After that only ChangeLanguage moves the current locale, and
 * GetTextLocal reads whichever locale is current at the time of the call, so texts already shown
 * change only when their owner asks again, for instance on the change event.
 */
using System.Globalization;
using Tinker;

namespace Tamrix.IntegrationSDK;

/// <summary>The SDK's languages and its own texts.</summary>
public sealed class LocalizationManager
{
    readonly List<Locale> supportedLocales;
    /// <summary>
    /// Category, then site locale with hyphens, then key. Category names must match exactly; locale
    /// codes ignore case.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, Dictionary<string, string>>> categories;

    LocalizationManager(List<Locale> supportedLocales, Locale fallback, Dictionary<string, Dictionary<string, Dictionary<string, string>>> categories)
    {
        this.supportedLocales = supportedLocales;
        this.categories = categories;
        FallbackLocale = fallback;
        CurrentLocale = fallback;
    }

    /// <summary>Raised after every language change, with the new locale.</summary>
    public event Action<Locale>? OnLanguageChangedEvent;

    /// <summary>Every locale offered; always holds the game's current language.</summary>
    public IReadOnlyList<Locale> SupportedLocales => supportedLocales;

    public Locale CurrentLocale { get; private set; }

    public Locale FallbackLocale { get; }

    /// <summary>
    /// The locale is not checked against SupportedLocales; one without a table simply gets fallback
    /// texts. CurrentLocale is set before the event, so a handler that calls GetTextLocal already
    /// gets the new language.
    /// </summary>
    public void ChangeLanguage(Locale? locale)
    {
        if (locale == null)
        {
            Log.Warning("[Tamrix] LocalizationManager.ChangeLanguage - no locale given.");
            return;
        }
        CurrentLocale = locale;
        Log.Info("[Tamrix] Language changed to " + locale.SiteCoreLocale);
        OnLanguageChangedEvent?.Invoke(locale);
    }

    /// <summary>The text for a key in the current locale, else the fallback locale's, else the key itself.</summary>
    public string GetTextLocal(string path, string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (categories.TryGetValue(path ?? "", out var byLocale))
        {
            if (TryText(byLocale, CurrentLocale, key, out var text)) return text;
            if (TryText(byLocale, FallbackLocale, key, out text)) return text;
        }
        return key;
    }

    static bool TryText(Dictionary<string, Dictionary<string, string>> byLocale, Locale locale, string key, out string text)
    {
        // Set up front because a missing locale table skips the second lookup, which would leave
        // the out parameter unassigned. A missing key makes that lookup set it to null, so callers
        // may use text only when the result is true.
        text = "";
        return byLocale.TryGetValue(locale.SiteCoreLocale, out var table) && table.TryGetValue(key, out text!);
    }

    /// <summary>Reads the text tables and adds the game's current language when they do not list it.</summary>
    internal static LocalizationManager Load()
    {
        TamrixJson.Register();
        var texts = Resources.Load<TamrixTexts>(TamrixTexts.ResourcePath);
        if (texts == null) Log.Warning("[Tamrix] No text tables at " + TamrixTexts.ResourcePath + "; texts show their keys.");

        var locales = new List<Locale>();
        foreach (var entry in texts?.locales ?? [])
        {
            if (string.IsNullOrWhiteSpace(entry.code)) continue;
            var locale = new Locale(entry.code.Replace('-', '_'), entry.name);
            // Compares in site form and ignores case, so "en-us" after "en_US" is dropped and the
            // first entry's name stays.
            if (Find(locales, locale.SiteCoreLocale) == null) locales.Add(locale);
        }
        var current = Locale.ForCulture(CultureInfo.CurrentUICulture);
        var currentListed = Find(locales, current.SiteCoreLocale);
        if (currentListed == null) locales.Add(current);

        // The current language was added above if unlisted, so locales[0] exists even with no text
        // tables.
        var fallback = Find(locales, texts?.fallbackLocale ?? "") ?? locales[0];
        // Lookups by site locale ignore case, as codes arrive as "en_us" or "en-US".
        var categories = new Dictionary<string, Dictionary<string, Dictionary<string, string>>>(StringComparer.Ordinal);
        foreach (var (name, byLocale) in texts?.categories ?? [])
        {
            var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
            // Codes take the same hyphen form that TryText looks up. "en_US" and "en-us" land on
            // one entry, where the later table replaces the earlier; a null table becomes an empty
            // one.
            foreach (var (code, entries) in byLocale) table[code.Replace('_', '-')] = entries ?? new();
            categories[name] = table;
        }

        var manager = new LocalizationManager(locales, fallback, categories);
        // Set directly, so no change event or log line comes from loading. The listed entry is
        // preferred, which keeps the display name from the tables.
        manager.CurrentLocale = currentListed ?? current;
        return manager;
    }

    static Locale? Find(List<Locale> locales, string siteCoreLocale)
    {
        foreach (var locale in locales)
            if (locale.Matches(siteCoreLocale)) return locale;
        return null;
    }
}
