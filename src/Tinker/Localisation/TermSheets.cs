/*
 * Turns the JSON text assets of the localisation folder into the language list and term tables
 * that Localisation loads and searches. ReadLanguages takes the languages file, while ReadSheets
 * walks the folder and has ReadSheet merge each sheet into one shared dictionary. Language names
 * are lower-cased in both, so a text's key matches the name of its language; term names keep their
 * case. Malformed JSON is caught per asset, so one broken sheet does not stop the rest from
 * loading.
 */
using System.Text.Json;

namespace Tinker;

/// <summary>
/// Reads the languages file and every term sheet of the localisation folder. A sheet is
/// <c>{ "terms": { "Term/Name": { "en_us": "...", "de_de": "..." } } }</c>; a bad sheet or entry is
/// logged and skipped.
/// </summary>
internal static class TermSheets
{
    /// <summary>
    /// JsonDocument rejects comments and trailing commas by default; these options let hand-edited
    /// sheets contain both.
    /// </summary>
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Also the language Localisation starts from before loading, so its name must stay lower case
    /// like the names read here.
    /// </summary>
    public static readonly LanguageInfo English = new("en_us", "en", "English");

    /// <summary>The offered languages in file order; English alone when the file is missing or empty.</summary>
    public static List<LanguageInfo> ReadLanguages(string path)
    {
        var languages = new List<LanguageInfo>();
        var text = Resources.Load<TextAsset>(path)?.Text;
        if (text == null)
        {
            Log.Warning($"Localisation - no languages at '{path}'; English only.");
            return [English];
        }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("languages", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in list.EnumerateArray())
                {
                    var name = Text(entry, "name").ToLowerInvariant();
                    var code = Text(entry, "code").ToLowerInvariant();
                    // The first entry of a name wins here, unlike terms, where the last does. An
                    // entry that is not an object reads as empty strings and is skipped here too.
                    if (name.Length == 0 || code.Length == 0 || languages.Exists(l => l.Name == name))
                    {
                        Log.Warning($"Localisation - skipped a language entry without a name and code, or listed twice, in '{path}'.");
                        continue;
                    }
                    var display = Text(entry, "displayName");
                    languages.Add(new LanguageInfo(name, code, display.Length > 0 ? display : name));
                }
            }
        }
        catch (JsonException e)
        {
            Log.Error($"Localisation - could not read '{path}': {e.Message}");
        }
        // Localisation.Load falls back to the first element when no code is "en", so the list must
        // not be empty.
        if (languages.Count == 0) languages.Add(English);
        return languages;
    }

    /// <summary>Every sheet's terms: term → language → text. A term in two sheets keeps the later sheet's texts.</summary>
    public static Dictionary<string, Dictionary<string, string>> ReadSheets(string folder, string languagesPath)
    {
        var terms = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Resources.ListText(folder))
        {
            if (path == languagesPath) continue;
            var text = Resources.Load<TextAsset>(path)?.Text;
            if (text == null) continue;
            try
            {
                // The whole text is parsed before any term is stored, so a sheet with a syntax
                // error adds nothing.
                ReadSheet(path, text, terms, owner);
            }
            catch (JsonException e)
            {
                Log.Error($"Localisation - could not read the sheet '{path}': {e.Message}");
            }
        }
        return terms;
    }

    static void ReadSheet(string path, string text, Dictionary<string, Dictionary<string, string>> terms, Dictionary<string, string> owner)
    {
        using var doc = JsonDocument.Parse(text, Options);
        if (doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty("terms", out var sheet) || sheet.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Localisation - the sheet '{path}' has no \"terms\" object.");
            return;
        }
        foreach (var term in sheet.EnumerateObject())
        {
            if (term.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Localisation - the term '{term.Name}' in '{path}' is not a table of languages.");
                continue;
            }
            // Values that are not strings are left out, so {"en_us": "Play", "de_de": null} shows
            // "Play" in German. An empty string is kept and shows nothing.
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var translation in term.Value.EnumerateObject())
                if (translation.Value.ValueKind == JsonValueKind.String)
                    texts[translation.Name.ToLowerInvariant()] = translation.Value.GetString()!;
            if (owner.TryGetValue(term.Name, out var earlier))
                Log.Warning($"Localisation - the term '{term.Name}' is in both '{earlier}' and '{path}'; '{path}' wins.");
            owner[term.Name] = path;
            // Replaces the whole table without merging: if the later sheet has only en_us, the
            // earlier sheet's de_de text is lost.
            terms[term.Name] = texts;
        }
    }

    /// <summary>
    /// The object check comes first because TryGetProperty throws on other kinds. Trimming makes a
    /// blank value count as missing.
    /// </summary>
    static string Text(JsonElement entry, string property) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!.Trim()
            : "";
}
