using System.Globalization;

namespace Tamrix.IntegrationSDK;

/// <summary>One language the SDK offers, by code ("en_US") and display name.</summary>
public sealed record Locale(string Code, string DisplayName)
{
    /// <summary>The code in the site's form, with hyphens ("en-US").</summary>
    public string SiteCoreLocale => Code.Replace('_', '-');

    /// <summary>The locale of a culture; a neutral culture takes its usual region, the invariant one counts as US English.</summary>
    public static Locale ForCulture(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture)) return new Locale("en_US", "English (United States)");
        if (culture.IsNeutralCulture)
        {
            try
            {
                culture = CultureInfo.CreateSpecificCulture(culture.Name);
            }
            catch (CultureNotFoundException)
            {
                // Keep the neutral one; its code has no region then.
            }
        }
        return new Locale(culture.Name.Replace('-', '_'), culture.NativeName);
    }

    public bool Matches(string siteCoreLocale) => string.Equals(SiteCoreLocale, siteCoreLocale, StringComparison.OrdinalIgnoreCase);
}
