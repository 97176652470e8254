using System.Globalization;
using System.Text.Json;
using Tinker;

namespace Tamrix.IntegrationSDK;

/// <summary>The application's configuration as the licensor delivers it.</summary>
public sealed class ApplicationConfiguration
{
    internal ApplicationConfiguration(Dictionary<string, JsonElement> customValues) => CustomValues = customValues;

    /// <summary>Remote custom values by key, each a JSON value; absent keys are allowed.</summary>
    public IReadOnlyDictionary<string, JsonElement> CustomValues { get; }
}

/// <summary>
/// The SDK's configuration: remote custom values, read from the shipped file in the content folder,
/// with an optional override file in the persistent data folder winning key by key.
/// </summary>
/// <remarks>
/// The desktop has no licensor back-end to fetch from; the override file stands in for a remote change.
/// Both files are data only: values are looked up by key and never run or used as paths.
/// </remarks>
public sealed class ConfigurationManager
{
    public const string ContentPath = "Data/Tamrix/RemoteCustomValues";
    public const string OverrideFileName = "RemoteCustomValues.json";
    /// <summary>A custom-value file larger than this is not read.</summary>
    public const int MaxFileBytes = 256 * 1024;
    const string CustomValuesKey = "customValues";

    static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    ConfigurationManager(ApplicationConfiguration configuration) => applicationConfiguration = configuration;

    public readonly ApplicationConfiguration applicationConfiguration;

    /// <summary>The refresh hook the game calls after a language change; the values do not depend on the language.</summary>
    public void Update() { }

    /// <summary>A custom value as text (strings without quotes, objects as JSON), when present.</summary>
    public bool TryGetCustomValue(string key, out string text)
    {
        text = "";
        if (key == null || !applicationConfiguration.CustomValues.TryGetValue(key, out var value)) return false;
        text = value.ValueKind == JsonValueKind.String ? ReadString(value) : value.GetRawText();
        return true;
    }

    /// <summary>
    /// A string value, with any lone surrogate escape ("\uD800") read as U+FFFD: such text cannot be
    /// decoded the usual way, and a bad remote value must not break the screens that show it.
    /// </summary>
    static string ReadString(JsonElement value)
    {
        try
        {
            return value.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return Utf16Text.Repair(Unescape(value.GetRawText()));
        }
    }

    /// <summary>The text of a JSON string literal (quotes included), escapes decoded one UTF-16 unit at a time.</summary>
    static string Unescape(string literal)
    {
        var text = new System.Text.StringBuilder(literal.Length);
        for (int i = 1; i < literal.Length - 1; i++)
        {
            char c = literal[i];
            if (c != '\\' || i + 1 >= literal.Length - 1)
            {
                text.Append(c);
                continue;
            }
            char e = literal[++i];
            switch (e)
            {
                case 'b': text.Append('\b'); break;
                case 'f': text.Append('\f'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'u' when i + 4 < literal.Length
                              && ushort.TryParse(literal.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var unit):
                    text.Append((char)unit);
                    i += 4;
                    break;
                default: text.Append(e); break; // \" \\ \/
            }
        }
        return text.ToString();
    }

    public string GetCustomValue(string key, string defaultValue) => TryGetCustomValue(key, out var text) ? text : defaultValue;

    /// <summary>A custom value read as a whole number; absent or unreadable gives the default.</summary>
    public int GetCustomInt(string key, int defaultValue) =>
        TryGetCustomValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : defaultValue;

    /// <summary>A custom value read as true or false; absent or unreadable gives the default.</summary>
    public bool GetCustomBool(string key, bool defaultValue) =>
        TryGetCustomValue(key, out var text) && bool.TryParse(text, out bool value) ? value : defaultValue;

    internal static ConfigurationManager Load()
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var shipped = Resources.Load<TextAsset>(ContentPath);
        if (shipped == null) Log.Warning("[Tamrix] No custom values at " + ContentPath + ".");
        else Merge(values, shipped.Text, ContentPath);

        var overridePath = Path.Combine(AppInfo.PersistentDataPath, OverrideFileName);
        if (ReadOverride(overridePath) is { } text) Merge(values, text, overridePath);
        return new ConfigurationManager(new ApplicationConfiguration(values));
    }

    static string? ReadOverride(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return null;
            if (file.Length > MaxFileBytes)
            {
                Log.Warning("[Tamrix] Ignored " + path + ": larger than " + MaxFileBytes + " bytes.");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Tamrix] Could not read " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Copies the file's custom values over <paramref name="values"/>; a bad file changes nothing.</summary>
    static void Merge(Dictionary<string, JsonElement> values, string text, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(text, ParseOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty(CustomValuesKey, out var customValues) ||
                customValues.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("[Tamrix] Ignored " + source + ": expected an object with \"" + CustomValuesKey + "\".");
                return;
            }
            foreach (var property in customValues.EnumerateObject()) values[property.Name] = property.Value.Clone();
        }
        catch (JsonException e)
        {
            Log.Warning("[Tamrix] Ignored " + source + ": not valid JSON (" + e.Message + ").");
        }
    }
}
