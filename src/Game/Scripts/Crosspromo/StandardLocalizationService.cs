/*
 * Supplies the cross-promotion UI with product names and labels in the game's language. A static
 * table, built once at type initialisation, maps store IDs to localisation terms. Terms are
 * translated on each call and no text is kept here, so a later call can follow a language change.
 * A product that cannot be translated keeps the name it arrived with.
 */
using Quillmoth.Crosspromo;
using Quillmoth.CrossPromoUI;
using Tinker;

/// <summary>The cross-promotion's titles and labels from the game's term sheets, in the current language.</summary>
[Tinker.KeepsStaticState("a fixed table of titles")]
public sealed class StandardLocalizationService : DataAsset, ILocalizationService
{
    public const string MoreFromTerm = "CrossPromo/more_from";
    public const string SaleTerm = "CrossPromo/sale_label";
    public const string PreorderTerm = "CrossPromo/preregister_label";

    /// <summary>The publisher's titles in every store the campaign names them by, each with the term of its name.</summary>
    static readonly Dictionary<string, string> Catalogue = BuildCatalogue(
        ("puddlejump", ["com.quillmoth.puddlejump", "com.quillmoth.puddlejump.amazon", "1000000001"]),
        ("bubblebakery", ["com.quillmoth.bubblebakery", "com.quillmoth.bubblebakery.amazon", "1000000002"]),
        ("moonbus", ["com.quillmoth.moonbus", "com.quillmoth.moonbus.amazon", "1000000003"]),
        ("gardenrangers", ["com.quillmoth.gardenrangers", "com.quillmoth.gardenrangers.amazon", "1000000004"]),
        ("kiteparade", ["com.quillmoth.kiteparade", "com.quillmoth.kiteparade.amazon", "1000000005"]));

    public static IReadOnlyDictionary<string, string> Titles => Catalogue;

    /// <summary>
    /// Flattens the titles so that each store ID leads to its title's term: all three moonbus IDs
    /// give "CrossPromo/moonbus_title".
    /// </summary>
    static Dictionary<string, string> BuildCatalogue(params (string Word, string[] Ids)[] titles)
    {
        // Ordinal comparison makes IDs match exactly, including case.
        var catalogue = new Dictionary<string, string>(StringComparer.Ordinal);
        // The indexer lets a repeated ID take the last title's term, where Add would throw.
        foreach (var (word, ids) in titles)
            foreach (var id in ids) catalogue[id] = "CrossPromo/" + word + "_title";
        return catalogue;
    }

    /// <summary>
    /// Falls back to product.Name both for an ID outside the table and for a term that fails to
    /// translate.
    /// </summary>
    public string GetLocalizedProductName(IProduct product) =>
        Catalogue.TryGetValue(product.BundleId, out var term) && Localisation.TryTranslate(term, out var text, true) ? text : product.Name;

    public string GetLocalizedText(LocalizationKey key) => key switch
    {
        LocalizationKey.MoreFrom => Localisation.Translate(MoreFromTerm, true),
        LocalizationKey.Sale => Localisation.Translate(SaleTerm, true),
        LocalizationKey.Preorder => Localisation.Translate(PreorderTerm, true),
        _ => "",
    };
}
