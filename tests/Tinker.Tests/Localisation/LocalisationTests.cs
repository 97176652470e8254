/*
 * Exercises the static Localisation tables through a fixture content folder, from the choice of
 * language to texts bound to labels. The constructor resets the engine, sets the folder and system
 * language and starts collecting log messages, and each test then triggers the load with its first
 * read of a Localisation member. Settings that decide the starting language must therefore be in
 * place before that read. Because the state is static, it is reset both before and after a test.
 * Warnings are checked through the collected log, often by exact count, since repeated lookups
 * must not repeat the message.
 */
namespace Tinker.Tests.Localisation;

using Localisation = Tinker.Localisation;

/// <summary>Term tables from a small fixture folder: languages, sheets, fallbacks, switching and bound texts.</summary>
[Collection("Engine")]
public sealed class LocalisationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the counts taken from this list start at
    /// zero.
    /// </summary>
    readonly List<(string Message, LogKind Kind)> log = new();

    public LocalisationTests()
    {
        // The reset comes first so that the settings and the log subscription below land on a
        // fresh engine and are not wiped by it.
        Testing.EngineReset.ResetAll();
        AppInfo.ContentPath = Path.Combine(AppContext.BaseDirectory, "Localisation", "Fixture");
        AppInfo.SystemLanguage = "English";
        Log.ConsoleEnabled = false;
        Log.MessageReceived += (message, _, kind) => log.Add((message, kind));
    }

    /// <summary>
    /// The settings made here are static and outlive the instance, so the engine is reset again
    /// before the next test.
    /// </summary>
    public void Dispose() => Testing.EngineReset.ResetAll();

    /// <summary>
    /// Matches by kind and by a case-sensitive fragment, so an error with the same wording is not
    /// counted as a warning.
    /// </summary>
    int Warnings(string fragment) => log.Count(l => l.Kind == LogKind.Warning && l.Message.Contains(fragment));

    /// <summary>
    /// Stands in for persistent storage. Null means that no choice was saved, and Saved shows a
    /// test what the last SaveLanguage call wrote.
    /// </summary>
    sealed class MemoryStore(string? saved) : ILanguageStore
    {
        public string? Saved { get; private set; } = saved;
        public string? LoadLanguage() => Saved;
        public void SaveLanguage(string language) => Saved = language;
    }

    [Fact]
    public void Languages_and_codes_come_from_the_languages_file_in_parallel()
    {
        Assert.Equal(["en_us", "de_de", "fr_fr", "en_gb"], Localisation.Languages);
        // Index i describes the same language in both lists. The code "en" appears twice because
        // en_us and en_gb share it, so a code alone does not identify a language.
        Assert.Equal(["en", "de", "fr", "en"], Localisation.LanguageCodes);
        Assert.Equal("Deutsch", Localisation.LanguageInfos[1].DisplayName);
    }

    /// <summary>
    /// Japanese is not in the fixture, so it falls to en_us. The saved "xx_yy" is not offered
    /// either, and is passed over for the system language, de_de, rather than going straight to
    /// English.
    /// </summary>
    [Theory]
    [InlineData("German", null, "de_de", "de")]
    [InlineData("French", null, "fr_fr", "fr")]
    [InlineData("English", null, "en_us", "en")]
    [InlineData("Japanese", null, "en_us", "en")]
    [InlineData("German", "fr_fr", "fr_fr", "fr")]
    [InlineData("German", "xx_yy", "de_de", "de")]
    public void The_starting_language_is_the_saved_choice_else_the_system_language_else_English(
        string system, string? saved, string language, string code)
    {
        // Both inputs are set before CurrentLanguage is first read, because that read settles the
        // starting language.
        AppInfo.SystemLanguage = system;
        Localisation.Store = new MemoryStore(saved);
        Assert.Equal(language, Localisation.CurrentLanguage);
        Assert.Equal(code, Localisation.CurrentLanguageCode);
    }

    [Fact]
    public void A_store_set_after_loading_switches_to_the_saved_language()
    {
        // This read forces the load while there is no saved choice, so the store below arrives
        // after the language is already settled.
        Assert.Equal("en_us", Localisation.CurrentLanguage);
        int changes = 0;
        Localisation.LanguageChanged += () => changes++;
        Localisation.Store = new MemoryStore("de_de");
        Assert.Equal("de_de", Localisation.CurrentLanguage);
        // The late switch from en_us to de_de must raise the event, or texts already on screen
        // would stay English.
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Switching_keeps_the_choice_and_refuses_languages_not_offered()
    {
        var store = new MemoryStore(null);
        Localisation.Store = store;
        int changes = 0;
        Localisation.LanguageChanged += () => changes++;

        Assert.True(Localisation.SetLanguageAndCode("fr_fr", "fr"));
        Assert.Equal("Jouer", Localisation.Translate("Menu/Play"));
        Assert.Equal("fr_fr", store.Saved);

        // Choosing the current language again succeeds without raising the event, while a language
        // not offered returns false and leaves the current one alone. After three calls the count
        // is therefore still 1.
        Assert.True(Localisation.SetLanguageAndCode("fr_fr", "fr"));
        Assert.False(Localisation.SetLanguageAndCode("es_es", "es"));
        Assert.Equal("fr_fr", Localisation.CurrentLanguage);
        Assert.Equal(1, changes);
        Assert.Equal(1, Warnings("'es_es' is not an offered language"));
    }

    [Fact]
    public void Every_sheet_of_the_folder_is_read_and_a_broken_one_is_skipped()
    {
        Assert.Equal("Buy", Localisation.Translate("Shop/Buy"));
        Assert.Equal("Play", Localisation.Translate("Menu/Play"));
        // Sheets are read in name order, so the later one wins a shared term, with a warning.
        Assert.Equal("From Shop", Localisation.Translate("Menu/Shared"));
        Assert.Equal(1, Warnings("'Menu/Shared' is in both"));
        // The unreadable sheet costs one error, and the terms asserted above show that its
        // neighbours still load.
        Assert.Single(log, l => l.Kind == LogKind.Error && l.Message.Contains("Localisation/Broken"));
        Assert.False(Localisation.HasTerm("Languages"));
        // A path that climbs out of the content folder gives an empty list, not the files found
        // there and not an exception.
        Assert.Empty(Resources.ListText("../Localisation"));
    }

    [Fact]
    public void A_missing_translation_shows_English_and_is_logged_once_per_term()
    {
        Localisation.SetLanguageAndCode("fr_fr", "fr");
        // Three lookups against one expected warning show that the message is tied to the term and
        // not to the call.
        for (int i = 0; i < 3; i++) Assert.Equal("Back", Localisation.Translate("Menu/Back"));
        Assert.Equal(1, Warnings("'Menu/Back' has no fr_fr text"));

        for (int i = 0; i < 3; i++)
        {
            // A term in no sheet returns false and hands back its own name, so the caller still
            // has something to show.
            Assert.False(Localisation.TryTranslate("Menu/Nowhere", out var text));
            Assert.Equal("Menu/Nowhere", text);
        }
        Assert.Equal(1, Warnings("'Menu/Nowhere' is in no sheet"));
        // An English fallback counts as found: Menu/Back has no French text, yet the result is
        // true.
        Assert.True(Localisation.TryTranslate("Menu/Back", out _));
    }

    [Fact]
    public void Formats_use_the_languages_culture_and_a_bad_format_shows_the_text()
    {
        // The digit grouping follows the chosen language: 12345 becomes 12,345 in English and
        // 12.345 in German.
        Assert.Equal("Score 12,345", Localisation.Format("Menu/Score", 12345));
        Localisation.SetLanguageAndCode("de_de", "de");
        Assert.Equal("Punkte 12.345", Localisation.Format("Menu/Score", 12345));
        Localisation.SetLanguageAndCode("fr_fr", "fr");
        // The French text lacks its closing brace, so it cannot be formatted and comes back raw.
        // The second call uses another argument and still adds no second warning.
        Assert.Equal("Score {0", Localisation.Format("Menu/Score", 1));
        Assert.Equal("Score {0", Localisation.Format("Menu/Score", 2));
        Assert.Equal(1, Warnings("not a valid format"));
    }

    [Fact]
    public void Without_a_languages_file_English_alone_is_offered()
    {
        // The folder is changed before any Localisation member is read, so the load itself meets
        // the missing path. With no sheets either, a term translates to its own name.
        AppInfo.ContentPath = Path.Combine(AppContext.BaseDirectory, "Localisation", "Nowhere");
        Assert.Equal(["en_us"], Localisation.Languages);
        Assert.Equal("Menu/Play", Localisation.Translate("Menu/Play"));
    }

    [Fact]
    public void A_language_switch_updates_every_visible_bound_text()
    {
        var labels = new List<Label>();
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("Text" + i);
            // The label is added before the LocalisedText, which writes the translation into the
            // label on the same object.
            labels.Add(o.AddComponent<Label>());
            o.AddComponent<LocalisedText>().Term = i == 2 ? "Shop/Buy" : "Menu/Play";
        }
        var hidden = new SceneObject("Hidden");
        var hiddenLabel = hidden.AddComponent<Label>();
        var hiddenText = hidden.AddComponent<LocalisedText>();
        hiddenText.SetTerm("Menu/Score", 7);
        hidden.SetActive(false);
        Assert.Equal(["Play", "Play", "Buy"], labels.Select(l => l.Text));

        Localisation.SetLanguageAndCode("de_de", "de");
        Assert.Equal(["Spielen", "Spielen", "Kaufen"], labels.Select(l => l.Text));
        // The inactive text misses the switch and keeps its English words. On activation it
        // translates again with the argument it kept, 7, which gives "Punkte 7".
        Assert.Equal("Score 7", hiddenLabel.Text);

        hidden.SetActive(true);
        Assert.Equal("Punkte 7", hiddenLabel.Text);
        hiddenText.SetTerm("Menu/Score", 8);
        Assert.Equal("Punkte 8", hiddenLabel.Text);
    }

    [Fact]
    public void A_bound_text_drops_its_handler_when_disabled_or_destroyed()
    {
        var o = new SceneObject("Text");
        var label = o.AddComponent<Label>();
        var text = o.AddComponent<LocalisedText>();
        text.Term = "Menu/Play";
        // If enabling subscribed without a matching removal on disabling, these three rounds would
        // leave four handlers instead of one.
        for (int i = 0; i < 3; i++)
        {
            o.SetActive(false);
            o.SetActive(true);
        }
        Assert.Equal(1, Localisation.ListenerCount);
        text.Enabled = false;
        Assert.Equal(0, Localisation.ListenerCount);
        // Enabled again first, so that destroying the object has a live handler to remove.
        text.Enabled = true;
        World.DestroyNow(o);
        Assert.Equal(0, Localisation.ListenerCount);
        Localisation.SetLanguageAndCode("de_de", "de");
        // The label keeps its last text, which shows that the switch no longer reached the
        // destroyed object's component.
        Assert.Equal("Play", label.Text);
    }
}
