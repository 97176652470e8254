/*
 * Checks the localisation code from four sides: the live service, its fallback rules, the XML
 * readers and writers, and the small lookups for message keys and device culture. The service is
 * one shared instance that the fixture's reset prepares before each test, so a test may change the
 * current locale without restoring it. Console commands go through the same entry point as typed
 * ones, and their replies are read from the captured log. The XML test works on files in the
 * fixture's temporary folder, and the last test needs no service at all.
 */
using System.Text;
using Quillmoth.Localisation;
using Quillmoth.Localisation.Serialization;
using Quillmoth.Localisation.Services;
using Quillmoth.UI;

namespace Game.Tests.Publisher;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the service,
/// the console and the log are shared by the whole process.
/// </summary>
[Collection("Engine")]
public class LocalisationServiceTests : PublisherFixture
{
    static LocalisationService Service => LocalisationService.Instance;

    static void Command(string name, params string[] arguments) => ConsoleView.ExecuteCommand(name, [.. arguments]);

    [Fact]
    public void The_service_offers_the_games_languages_and_reads_the_same_term_tables()
    {
        Assert.Equal(["EN", "DE", "FR"], Service.SupportedLocales.Select(l => l.UniqueIdentifier));
        Assert.Equal(SystemLanguage.German, Service.SupportedLocales[1].SystemLanguage);
        Assert.Equal(["de-DE"], Service.SupportedLocales[1].Locales);
        Assert.Equal("EN", Service.CurrentLocale.UniqueIdentifier);
        Assert.Equal(Tinker.Localisation.Translate("Common/Yes"), Service.GetText("Common/Yes"));

        var changes = new List<string>();
        // Subscribed while EN is current, so the list holds real changes alone. Of the four set
        // commands below, the first DE adds an entry; the repeated DE, the unknown 'fr' and the
        // missing argument add none.
        Service.LocaleChanged += locale => changes.Add(locale.UniqueIdentifier);
        Command(LocalisationService.SetLanguageCommand, "DE");
        Assert.Equal("Ja", Service.GetText("Common/Yes"));
        Command(LocalisationService.SetLanguageCommand, "DE");
        // Identifiers are matched with their case: FR is supported, yet 'fr' is refused and German
        // stays current.
        Command(LocalisationService.SetLanguageCommand, "fr");
        Command(LocalisationService.SetLanguageCommand);
        Command(LocalisationService.GetLanguageCommand);
        Assert.Equal(["DE"], changes);
        Assert.Contains("Localisation: 'fr' is not a recognised locale.", Log.Messages);
        Assert.Contains("Localisation: Please specify a language", Log.Messages);
        Assert.Contains("Localisation: Current Locale: Deutsch", Log.Messages);
    }

    [Fact]
    public void A_lookup_falls_back_to_the_first_locale_then_to_the_key()
    {
        // Index 2 is French. The entry below has an empty French text, which counts as missing, so
        // the lookup logs the gap and takes the text of the first locale, EN.
        Service.CurrentLocale = Service.SupportedLocales[2];
        var table = new Dictionary<string, StringItemDefinition>
        {
            ["Only/English"] = new() { Key = "Only/English", Translations = { ["EN"] = "Hello", ["FR"] = "" } },
        };
        Assert.Equal("Hello", Service.GetValueFrom("Only/English", table));
        Assert.Single(Log.Messages, m => m.Contains("Cannot find StringItem value for 'Only/English' in locale 'Français'", StringComparison.Ordinal));
        Assert.Equal("No/Such/Key", Service.GetText("No/Such/Key"));
        Assert.Contains("Localisation: LocalisationService::GetValueFrom - The key 'No/Such/Key' does not exist in the localisation data set.", Log.Messages);

        Command(LocalisationService.GetStringCommand, "No/Such/Key");
        // The command prints the translations of a key locale by locale, so the German line
        // appears although French is current.
        Command(LocalisationService.GetStringCommand, "Common/Yes");
        Assert.Contains("Localisation: 'No/Such/Key' is not a recognised localised string.", Log.Messages);
        Assert.Contains(Log.Messages, m => m.Contains("Locale: DE Translation: Ja", StringComparison.Ordinal));
    }

    [Fact]
    public void The_xml_formats_read_back_what_the_writers_wrote_and_later_entries_win()
    {
        // Duplicates sit at both levels: two EN texts inside Greeting and two items keyed Bye. The
        // reader must accept both and keep the later one, giving Hello and Bye.
        var strings = """
            <Items>
              <Item Key="Greeting"><Locale Key="EN">Hi</Locale><Locale Key="EN">Hello</Locale><Locale Key="DE">Hallo</Locale></Item>
              <Item Key="Bye"><Locale Key="EN">Old</Locale></Item>
              <Item Key="Bye"><Locale Key="EN">Bye</Locale></Item>
            </Items>
            """;
        var items = StringItemDeserializer.Deserialize(new MemoryStream(Encoding.UTF8.GetBytes(strings)));
        Assert.Equal("Hello", items["Greeting"].Translations["EN"]);
        Assert.Equal("Bye", items["Bye"].Translations["EN"]);

        var stringsPath = Path.Combine(DataDir, "Strings.xml");
        StringItemSerializer.Serialize(items.Values, stringsPath);
        var back = StringItemDeserializer.Deserialize(File.OpenRead(stringsPath));
        Assert.Equal("Hallo", back["Greeting"].Translations["DE"]);

        var localesPath = Path.Combine(DataDir, "Locales.xml");
        LocaleSerializer.Serialize([LocaleDefinition.Default, new LocaleDefinition { UniqueIdentifier = "DE", SystemLanguage = SystemLanguage.German, LanguageString = "Deutsch", Locales = ["de-DE", "de-AT"] }], localesPath);
        var locales = LocaleDeserializer.Deserialize(File.OpenRead(localesPath));
        Assert.Equal(["EN", "DE"], locales.Select(l => l.UniqueIdentifier));
        Assert.Equal(["de-DE", "de-AT"], locales[1].Locales);
        Assert.Equal(["en-US", "en-GB", "en-IE"], locales[0].Locales);
        // A document without any locale entries reads as an empty list, not as an error.
        Assert.Empty(LocaleDeserializer.Deserialize(new MemoryStream("<Items/>"u8.ToArray())));
    }

    [Fact]
    public void Dialog_messages_have_keys_and_the_culture_comes_from_language_and_country()
    {
        Assert.Equal("Messages/ms_error_no_wifi", DialogString.ErrorNoWifi.GetLocalisedKey());
        // The number 12 maps to the unspecified-error key, so a cast value still yields a usable
        // key.
        Assert.Equal("Messages/ms_error_unspecified", ((DialogString)12).GetLocalisedKey());
        Assert.Equal("fr-CA", new AndroidCultureProvider(() => ("fr", "CA")).CurrentCulture);
        // An empty country drops the hyphen too, giving "fr" and not "fr-". A source that throws,
        // as in the next line, gives en-US.
        Assert.Equal("fr", new AndroidCultureProvider(() => ("fr", "")).CurrentCulture);
        Assert.Equal("en-US", new AndroidCultureProvider(() => throw new InvalidOperationException("no bridge")).CurrentCulture);
        Assert.True(SystemLanguageComparer.Instance.Equals(SystemLanguage.English, (SystemLanguage)10));
    }
}
