using System.Globalization;

namespace Tinker;

/// <summary>
/// The game's texts by term, in the player's language. Languages are listed in "Localisation/Languages"
/// and terms come from every other sheet in the "Localisation" folder, so each screen can own its own
/// file. A term without a text in the current language shows the English text; an unknown term shows
/// its name. Each such gap is logged once. Main thread only.
/// </summary>
[ResetsStaticState(nameof(Reset), Order = 300)]
public static class Localisation
{
    public const string Folder = "Localisation";
    public const string LanguagesPath = Folder + "/Languages";

    static List<LanguageInfo>? languages;
    static string[] languageNames = [];
    static string[] languageCodes = [];
    static Dictionary<string, Dictionary<string, string>> terms = new();
    static LanguageInfo current = TermSheets.English;
    static LanguageInfo fallback = TermSheets.English;
    static CultureInfo? culture;
    static ILanguageStore? store;
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>
    /// Raised after the language changes and whenever every text is asked to localise again
    /// (<see cref="LocaliseAll"/>). A handler that throws is logged; the others still run.
    /// </summary>
    public static event Action? LanguageChanged;

    /// <summary>The offered languages by name ("en_us", "de_de"), in the order of the languages file.</summary>
    public static IReadOnlyList<string> Languages
    {
        get
        {
            EnsureLoaded();
            return languageNames;
        }
    }

    /// <summary>The language codes ("en", "de"), at the same indices as <see cref="Languages"/>.</summary>
    public static IReadOnlyList<string> LanguageCodes
    {
        get
        {
            EnsureLoaded();
            return languageCodes;
        }
    }

    /// <summary>The offered languages with their codes and own display names ("Deutsch").</summary>
    public static IReadOnlyList<LanguageInfo> LanguageInfos
    {
        get
        {
            EnsureLoaded();
            return languages!;
        }
    }

    /// <summary>The current language's name, such as "en_us".</summary>
    public static string CurrentLanguage
    {
        get
        {
            EnsureLoaded();
            return current.Name;
        }
    }

    /// <summary>The current language's code, such as "en".</summary>
    public static string CurrentLanguageCode
    {
        get
        {
            EnsureLoaded();
            return current.Code;
        }
    }

    /// <summary>The culture that formats numbers and dates shown in the current language.</summary>
    public static CultureInfo Culture
    {
        get
        {
            EnsureLoaded();
            return culture ??= CultureFor(current);
        }
    }

    /// <summary>
    /// Keeps the player's choice. Setting it switches to the language it holds, when that one is offered.
    /// </summary>
    public static ILanguageStore? Store
    {
        get => store;
        set
        {
            store = value;
            if (languages != null && SavedLanguage() is { } saved && saved.Name != current.Name) Switch(saved, save: false);
        }
    }

    /// <summary>
    /// Switches to an offered language and keeps the choice; false (logged) when the language is not offered.
    /// A code other than the language's own is kept as given.
    /// </summary>
    public static bool SetLanguageAndCode(string language, string code)
    {
        EnsureLoaded();
        var info = Find(language);
        if (info == null)
        {
            Log.Warning($"Localisation.SetLanguageAndCode - '{language}' is not an offered language.");
            return false;
        }
        if (!string.IsNullOrEmpty(code) && !string.Equals(code, info.Code, StringComparison.OrdinalIgnoreCase))
            info = info with { Code = code.ToLowerInvariant() };
        if (info == current) return true;
        Switch(info, save: true);
        return true;
    }

    /// <summary>The term's text in the current language (see the class for the fallbacks).</summary>
    /// <param name="fixRightToLeft">Reorders right-to-left scripts for display; every language we offer runs left to right, so it changes nothing.</param>
    public static string Translate(string term, bool fixRightToLeft = true)
    {
        TryTranslate(term, out var text, fixRightToLeft);
        return text;
    }

    /// <summary>
    /// The term's text in the current language, else in English; false when no sheet has the term, with the
    /// term's name as the text. An empty text is a text (a term that shows nothing).
    /// </summary>
    public static bool TryTranslate(string term, out string text, bool fixRightToLeft = true)
    {
        _ = fixRightToLeft;
        EnsureLoaded();
        text = term ?? "";
        if (text.Length == 0) return false;
        if (!terms.TryGetValue(term!, out var texts))
        {
            ReportOnce(term!, $"Localisation - the term '{term}' is in no sheet; showing its name.");
            return false;
        }
        if (texts.TryGetValue(current.Name, out var found))
        {
            text = found;
            return true;
        }
        if (texts.TryGetValue(fallback.Name, out found))
        {
            ReportOnce(current.Name + "|" + term, $"Localisation - the term '{term}' has no {current.Name} text; showing {fallback.Name}.");
            text = found;
            return true;
        }
        ReportOnce(current.Name + "|" + term, $"Localisation - the term '{term}' has no {current.Name} or {fallback.Name} text; showing its name.");
        return false;
    }

    /// <summary>The term's text used as a format with the arguments, in the current language's culture.</summary>
    public static string Format(string term, params object?[] arguments)
    {
        var text = Translate(term);
        if (arguments.Length == 0) return text;
        try
        {
            return string.Format(Culture, text, arguments);
        }
        catch (FormatException)
        {
            ReportOnce("format|" + current.Name + "|" + term, $"Localisation - the {current.Name} text of '{term}' is not a valid format; shown as it is.");
            return text;
        }
    }

    /// <summary>The term's own text in one language ("de_de"), without any fallback; false when that language has none.</summary>
    public static bool TryGetText(string term, string language, out string text)
    {
        EnsureLoaded();
        text = "";
        return term != null && language != null && terms.TryGetValue(term, out var texts) && texts.TryGetValue(language, out text!);
    }

    /// <summary>Every term of every sheet.</summary>
    public static IReadOnlyCollection<string> Terms
    {
        get
        {
            EnsureLoaded();
            return terms.Keys;
        }
    }

    /// <summary>Whether any sheet has the term.</summary>
    public static bool HasTerm(string term)
    {
        EnsureLoaded();
        return terms.ContainsKey(term);
    }

    /// <summary>Asks every term-bound text to read its text again.</summary>
    public static void LocaliseAll() => Raise();

    static void EnsureLoaded()
    {
        if (languages == null) Load();
    }

    static void Load()
    {
        languages = TermSheets.ReadLanguages(LanguagesPath);
        languageNames = [.. languages.Select(l => l.Name)];
        languageCodes = [.. languages.Select(l => l.Code)];
        fallback = languages.Find(l => l.Code == "en") ?? languages[0];
        terms = TermSheets.ReadSheets(Folder, LanguagesPath);
        current = SavedLanguage() ?? SystemLanguage() ?? fallback;
        culture = null;
    }

    static void Switch(LanguageInfo info, bool save)
    {
        current = info;
        culture = null;
        Log.Info("Localisation - language " + info.Name);
        if (save)
        {
            try
            {
                store?.SaveLanguage(info.Name);
            }
            catch (Exception e)
            {
                Log.Error("Localisation - could not keep the language choice: " + e.Message);
            }
        }
        Raise();
    }

    static void Raise()
    {
        var handlers = LanguageChanged;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    static LanguageInfo? Find(string? language)
    {
        if (string.IsNullOrEmpty(language) || languages == null) return null;
        var name = language.ToLowerInvariant();
        return languages.Find(l => l.Name == name);
    }

    static LanguageInfo? SavedLanguage()
    {
        try
        {
            return Find(store?.LoadLanguage());
        }
        catch (Exception e)
        {
            Log.Error("Localisation - could not read the language choice: " + e.Message);
            return null;
        }
    }

    /// <summary>The first offered language in the system's language ("German" finds de_de).</summary>
    static LanguageInfo? SystemLanguage()
    {
        var system = AppInfo.SystemLanguage;
        foreach (var language in languages!)
        {
            var c = CultureFor(language);
            if (!c.Equals(CultureInfo.InvariantCulture) && AppInfo.LanguageName(c) == system) return language;
        }
        return null;
    }

    static CultureInfo CultureFor(LanguageInfo language)
    {
        foreach (var name in new[] { language.Name.Replace('_', '-'), language.Code })
        {
            try
            {
                return CultureInfo.GetCultureInfo(name);
            }
            catch (CultureNotFoundException)
            {
                // Try the bare code next.
            }
        }
        return CultureInfo.InvariantCulture;
    }

    static void ReportOnce(string key, string message)
    {
        if (reported.Add(key)) Log.Warning(message);
    }

    internal static int ListenerCount => LanguageChanged?.GetInvocationList().Length ?? 0;

    internal static void Reset()
    {
        languages = null;
        languageNames = [];
        languageCodes = [];
        terms = new();
        current = fallback = TermSheets.English;
        culture = null;
        store = null;
        reported.Clear();
        LanguageChanged = null;
    }
}
