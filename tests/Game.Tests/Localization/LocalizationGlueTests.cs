/*
 * Checks that the game's language, its term tables and the language held by the SDK stay in step,
 * using components placed on scene objects. The constructor resets the global state, points the
 * persistent data path at a temporary folder and sets the system language to English. Tests then
 * change the language through the listener, the language box, the saved preference or Localisation
 * itself, and read back the label texts. Because this state is shared by the whole process, the
 * class belongs to the Engine collection and resets again on disposal.
 */
using Game.Tests.Support;
using LaneRacer.Testing;
using Ospreyvale;
using Tamrix.IntegrationSDK;
using Tinker;
using ZQV;

namespace Game.Tests.Localization;

/// <summary>The glue between texts, the term tables and the licensor SDK's language, over the game's own tables.</summary>
[Collection("Engine")]
public sealed class LocalizationGlueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder. The tests
    /// that act out a restart set the path back to this same folder, which is how saved preferences
    /// survive their reset.
    /// </summary>
    readonly string dataDir = Directory.CreateTempSubdirectory("laneracer-loc").FullName;
    readonly LogCapture log;

    public LocalizationGlueTests()
    {
        GameReset.ResetAll();
        AppInfo.SetPersistentDataPath(dataDir);
        AppInfo.SystemLanguage = "English";
        log = new LogCapture();
    }

    public void Dispose()
    {
        // The state is reset before the folder it points to is deleted.
        GameReset.ResetAll();
        Directory.Delete(dataDir, true);
    }

    [Theory]
    [InlineData("en_us", "en-US")]
    [InlineData("en_gb", "en-GB")]
    [InlineData("de_de", "de-DE")]
    [InlineData("fr_fr", "fr-FR")]
    [InlineData("en", "en")]
    public void Languages_are_shown_to_the_sdk_with_a_hyphen_and_an_upper_case_region(string language, string locale)
    {
        Assert.Equal(locale, LocaleNames.ToSdkLocale(language));
    }

    [Theory]
    [InlineData("de-DE", "de_de")]
    [InlineData("FR-fr", "fr_fr")]
    [InlineData("en-US", "en_us")]
    [InlineData("es-ES", "en_us")] // not offered: the language stays
    [InlineData("", "en_us")]
    public void A_pick_in_the_language_box_switches_the_game_when_the_language_is_offered(string locale, string expected)
    {
        var listener = new SceneObject("Language").AddComponent<LanguageChangeListener>();
        listener.LanguageSet(locale);
        Assert.Equal(expected, Localisation.CurrentLanguage);
        // This line is expected for the refused picks too, so the listener logs the language it
        // was asked for whether or not the game switches to it.
        Assert.Contains("Setting locale to " + LocaleNames.ToLanguage(locale), log.Messages);
    }

    [Fact]
    public void The_box_shows_the_games_language_and_its_pick_re_localises_the_visible_texts()
    {
        // Set before the host and the box exist, because the starting language is taken from it:
        // "German" becomes de_de in the game and de-DE in the box.
        AppInfo.SystemLanguage = "German";
        var host = new HeadlessHost();
        var box = new SceneObject("LanguageBox");
        var sdkBox = box.AddComponent<ExpandableLanguageBox>();
        var listener = box.AddComponent<LanguageChangeListener>();
        // This link carries a pick from the SDK's box to the game; the listener is not called
        // directly here.
        sdkBox.onLanguageSelected.AddListener(listener.LanguageSet);
        var title = new SceneObject("Title").AddComponent<Label>();
        LocalisedText.Bind(title, "RateUsTitle");
        host.RunFrames(1);

        Assert.Equal("de-DE", sdkBox.settingLocale);
        Assert.Equal("Macht es dir Spaß?", title.Text);

        sdkBox.Select("fr-FR");
        // No frame runs after the pick, so the game language, the SDK locale and the visible text
        // must all have changed by the time Select returns.
        Assert.Equal("fr_fr", Localisation.CurrentLanguage);
        Assert.Equal("fr-FR", TamrixRoot.LocalizationManager.CurrentLocale.SiteCoreLocale);
        // The French text has a no-break space before the question mark; an ordinary space would
        // fail the comparison.
        Assert.Equal("Tu t'amuses bien\u00a0?", title.Text);
    }

    [Fact]
    public void The_term_popup_shows_its_term_or_the_bound_term_and_needs_the_bound_component()
    {
        Localisation.SetLanguageAndCode("de_de", "de");

        // Without a LocalisedText on the object the popup only warns, naming the object, and
        // leaves the label alone.
        var bare = new SceneObject("BareText");
        var bareLabel = bare.AddComponent<Label>();
        bareLabel.Text = "kept";
        bare.AddComponent<LocalizeByTermPopup>().termPopup = "RateUsTitle";
        Assert.Equal("kept", bareLabel.Text);
        Assert.Contains("BareText doesn't have Localize component", log.Of(LogKind.Warning));

        var own = new SceneObject("OwnTerm");
        // Kept inactive while it is put together, so that both terms are set before the components
        // are enabled. The popup's own term then wins over the bound one: "Nein", not "Ja".
        own.SetActive(false);
        var ownLabel = own.AddComponent<Label>();
        own.AddComponent<LocalisedText>().Term = "Common/Yes";
        own.AddComponent<LocalizeByTermPopup>().termPopup = "Common/No";
        own.SetActive(true);
        Assert.Equal("Nein", ownLabel.Text);

        var inherited = new SceneObject("BoundTerm");
        var inheritedLabel = inherited.AddComponent<Label>();
        inherited.AddComponent<LocalisedText>().Term = "Common/Close";
        // Cleared after the bound component has been added, so the text checked below must have
        // been written by the popup, which has no term of its own and falls back to Common/Close.
        inheritedLabel.Text = "";
        inherited.AddComponent<LocalizeByTermPopup>();
        Assert.Equal("Schließen", inheritedLabel.Text);
    }

    [Fact]
    public void An_sdk_text_follows_the_sdk_language_each_time_it_is_enabled()
    {
        var o = new SceneObject("Settings");
        // Inactive until the path and the SDK language are set, so that the first enabling already
        // finds both.
        o.SetActive(false);
        var label = o.AddComponent<Label>();
        o.AddComponent<LocalizeText>().localizationPath = "Settings";
        var sdk = TamrixRoot.LocalizationManager;
        sdk.ChangeLanguage(sdk.SupportedLocales.First(l => l.Matches("en-US")));
        o.SetActive(true);
        Assert.Equal("Settings", label.Text);

        sdk.ChangeLanguage(sdk.SupportedLocales.First(l => l.Matches("de-DE")));
        // The text is looked up on enabling, so the object is switched off and on again to pick up
        // the new SDK language.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal("Einstellungen", label.Text);
    }

    [Fact]
    public void The_players_choice_is_kept_in_the_preferences_and_wins_at_the_next_start()
    {
        AppInfo.SystemLanguage = "German";
        // With nothing saved yet, the system language decides.
        LanguagePreference.Install();
        Assert.Equal("de_de", Localisation.CurrentLanguage);
        Localisation.SetLanguageAndCode("fr_fr", "fr");
        Assert.Equal("fr_fr", OVPlayerPrefs.GetString(LanguagePreference.LanguageKey));

        // The next start: fresh state, the same preference file.
        GameReset.ResetAll();
        // The same folder is needed to find the saved file. The system language is German again,
        // so fr_fr can come only from the preference.
        AppInfo.SetPersistentDataPath(dataDir);
        AppInfo.SystemLanguage = "German";
        LanguagePreference.Install();
        Assert.Equal("fr_fr", Localisation.CurrentLanguage);
    }

    [Fact]
    public void Start_up_comes_up_in_the_saved_language()
    {
        OVPlayerPrefs.SetString(LanguagePreference.LanguageKey, "de_de");
        // Written to disk before the reset, since the start below has only the file to read from.
        OVPlayerPrefs.Save();
        GameReset.ResetAll();
        AppInfo.SetPersistentDataPath(dataDir);
        // French differs from the saved German, so a start that ignored the preference would show
        // up in the checks.
        AppInfo.SystemLanguage = "French";
        LaneRacer.GameContent.Register();

        var host = new HeadlessHost(LaneRacer.GameContent.CreateHooks());
        host.Boot(LaneRacer.GameContent.FirstScene);
        host.RunFrames(2);

        Assert.Equal("de_de", Localisation.CurrentLanguage);
        Assert.Equal("Bist du erwachsen?", Quillmoth.AgeGate.AgeGateHandler.Instance!.Properties.TitleText);
    }

    [Fact]
    public void The_games_texts_follow_the_language()
    {
        Localisation.SetLanguageAndCode("de_de", "de");
        // The shipped remote values ask for the localised reminder texts.
        MessagingManager.sessionStarted();
        MessagingManager.CanShowPopupStart(out var title, out _);
        MessagingManager.CanShowPopupGameOver(0, out var tip);
        Assert.Equal("Schau mal hoch!!", title);
        Assert.Equal("Spiel auch mal etwas anderes und mach eine Pause!!", tip);
        // The placeholder must come through translation unfilled.
        Assert.Equal("Tag {0}", NewsManager.screens.Localise(DailyRewardNode.DayTerm));

        LaneRacer.GameContent.Register();
        var prompt = LaneRacer.Templates.RunMomentTemplates.BuildHighScorePrompt();
        // Inactive labels are included, and the same label objects are checked again after the
        // switch to English.
        var banner = prompt.Owner.GetComponentsInChildren<Label>(includeInactive: true);
        Assert.Equal(2, banner.Count);
        Assert.All(banner, l => Assert.Equal("NEUER REKORD!", l.Text));
        var wellbeing = World.Instantiate(Tinker.Resources.Load<ObjectTemplate>(LaneRacer.Templates.WellbeingTemplates.Path)!);
        var ok = wellbeing.GetComponentsInChildren<LocalisedText>(includeInactive: true);
        // Exactly one localised text is expected in the whole template, and it must drive the
        // label on "Caption".
        Assert.Equal([CommonTerms.OK], ok.Select(t => t.Term));
        Assert.Equal("Caption", ok[0].Target!.Owner.Name);

        Localisation.SetLanguageAndCode("en_us", "en");
        // Activated after the language change, so the labels collected in German must now read in
        // English.
        prompt.Owner.Transform.Find("Plane")!.Owner.SetActive(true);
        Assert.All(banner, l => Assert.Equal("NEW BEST!", l.Text));
    }

    [Fact]
    public void The_parental_gate_speaks_the_current_language_in_both_layouts()
    {
        LaneRacer.GameContent.Register();
        var gate = World.Instantiate(Tinker.Resources.Load<ObjectTemplate>(LaneRacer.Templates.AgeGateTemplates.Path)!);
        var titles = gate.GetComponentsInChildren<Label>(includeInactive: true).Where(l => l.Owner.Name == "Title").ToList();
        Assert.Equal(2, titles.Count);
        Assert.All(titles, l => Assert.Equal("Are you a grown-up?", l.Text));

        Localisation.SetLanguageAndCode("fr_fr", "fr");
        gate.GetComponentInChildren<AgeGateLogic>(includeInactive: true)!.Owner.SetActive(true);
        var shown = titles.Where(l => l.Owner.ActiveInHierarchy).ToList();
        // Assert.All passes on an empty list, so this makes sure that at least one layout is
        // really showing.
        Assert.NotEmpty(shown);
        Assert.All(shown, l => Assert.Equal("Es-tu un adulte\u00a0?", l.Text));
    }

    [Fact]
    public void Every_term_of_the_game_has_a_text_in_every_offered_language()
    {
        // Guards the loops below, which would pass without checking anything if there were no
        // terms.
        Assert.NotEmpty(Localisation.Terms);
        foreach (var language in Localisation.Languages)
        {
            Localisation.SetLanguageAndCode(language, "");
            foreach (var term in Localisation.Terms) Localisation.Translate(term);
        }
        // The results of Translate are not looked at; a missing text is detected by the message
        // logged under the "Localisation" prefix.
        Assert.DoesNotContain(log.Of(LogKind.Warning), m => m.StartsWith("Localisation", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Of(LogKind.Error), m => m.StartsWith("Localisation", StringComparison.Ordinal));
        // Fixes the order of the first three languages only; others may follow them.
        Assert.Equal(["en_us", "de_de", "fr_fr"], Localisation.Languages.Take(3));
    }
}
