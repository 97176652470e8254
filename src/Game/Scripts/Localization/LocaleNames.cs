/// <summary>
/// The two spellings of a language: the term tables' ("en_gb", lower case with an underscore) and the
/// licensor SDK's ("en-GB", a hyphen and an upper-case region).
/// </summary>
public static class LocaleNames
{
    /// <summary>"en_gb" → "en-GB": hyphen for underscore, the 4th and 5th characters upper case.</summary>
    public static string ToSdkLocale(string language)
    {
        var chars = (language ?? "").Replace('_', '-').ToCharArray();
        for (int i = 3; i < 5 && i < chars.Length; i++) chars[i] = char.ToUpperInvariant(chars[i]);
        return new string(chars);
    }

    /// <summary>"de-DE" → "de_de".</summary>
    public static string ToLanguage(string locale) => (locale ?? "").Replace('-', '_').ToLowerInvariant();
}
