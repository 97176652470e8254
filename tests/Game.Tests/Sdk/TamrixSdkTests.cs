/*
 * Checks the services behind TamrixRoot as they behave on a desktop: the policy window, haptic
 * feedback and localization. The constructor resets the game and captures the log, through which
 * most window and haptic results are seen. Localization tests set the thread's UI culture or
 * change the language before they read locales and texts. Dispose puts the culture back, so a test
 * does not pass its language on to the next.
 */
using System.Globalization;
using Game.Tests.Support;
using LaneRacer.Testing;
using Tamrix.IntegrationSDK;
using Tinker;

namespace Game.Tests.Sdk;

[Collection("Engine")]
public class TamrixSdkTests : IDisposable
{
    readonly LogCapture log;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the test changed anything.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentUICulture;

    public TamrixSdkTests()
    {
        GameReset.ResetAll();
        log = new LogCapture();
    }

    public void Dispose() => CultureInfo.CurrentUICulture = culture;

    [Fact]
    public void Policy_window_opens_over_the_game_and_calls_its_close_action_once_on_the_next_frame()
    {
        var host = new HeadlessHost();
        // Until Initialize has been called there is no manager, and the log must say so with a
        // warning.
        Assert.Null(TamrixRoot.UIManager);
        Assert.Contains(TamrixRoot.NoUIManagerMessage, log.Of(LogKind.Warning));

        TamrixRoot.Initialize();
        var ui = TamrixRoot.UIManager!;
        int closes = 0;
        ui.ShowPolicyWindow(() => closes++, PolicyType.Privacy);
        // ShowPolicyWindow returns with the window still open; closing needs a frame to run.
        Assert.Equal(0, closes);
        Assert.Equal(1, ui.OpenWindows);
        Assert.True(log.Contains("privacy policy"));

        // Time frozen, as while a panel pauses the game: the window still closes.
        Clock.Scale = 0f;
        host.RunFrames(1);
        Assert.Equal(1, closes);
        Assert.Equal(0, ui.OpenWindows);
        // Further frames show that the close action is not called again once the window has gone.
        host.RunFrames(5);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_policy_outside_the_list_closes_at_once_with_a_warning()
    {
        TamrixRoot.Initialize();
        int closes = 0;
        // No host exists here and no frame runs, so the close action must be called within
        // ShowPolicyWindow itself. A caller that waits for it can then go on.
        TamrixRoot.UIManager!.ShowPolicyWindow(() => closes++, PolicyType.Count);
        Assert.Equal(1, closes);
        Assert.Contains(log.Of(LogKind.Warning), m => m.Contains("no such policy"));
    }

    [Theory]
    [InlineData(ImpactFeedback.Light, "Haptic impact: Light")]
    [InlineData(ImpactFeedback.Medium, "Haptic impact: Medium")]
    [InlineData(ImpactFeedback.Heavy, "Haptic impact: Heavy")]
    public void Haptic_impacts_are_logged_as_the_desktop_has_no_motor(ImpactFeedback style, string line)
    {
        TamrixRoot.TapticBridge.Impact(style);
        // Comparing whole sequences also checks the count: exactly one impact line, with this
        // text.
        Assert.Equal([line], log.Messages.Where(m => m.StartsWith(TapticBridge.ImpactMessage, StringComparison.Ordinal)));
    }

    [Fact]
    public void No_impact_is_logged_for_none()
    {
        TamrixRoot.TapticBridge.Impact(ImpactFeedback.None);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith(TapticBridge.ImpactMessage, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("fr-FR", "fr-FR")]
    [InlineData("pt-PT", "pt-PT")] // not in the tables: added
    [InlineData("de", "de-DE")] // neutral: takes its usual region
    public void Supported_locales_hold_the_current_language_and_start_on_it(string cultureName, string expected)
    {
        // Has to come before the manager is read, because the starting locale follows the UI
        // culture.
        CultureInfo.CurrentUICulture = new CultureInfo(cultureName);
        var localization = TamrixRoot.LocalizationManager;

        // Exactly one entry may match, so a locale that the tables already hold must not be added
        // a second time.
        Assert.Single(localization.SupportedLocales, l => l.SiteCoreLocale == expected);
        Assert.Equal(expected, localization.CurrentLocale.SiteCoreLocale);
        Assert.All(localization.SupportedLocales, l => Assert.DoesNotContain("_", l.SiteCoreLocale));
    }

    [Fact]
    public void Changing_the_language_switches_texts_and_then_raises_the_event()
    {
        // Starting on English makes the change to German below a real one.
        CultureInfo.CurrentUICulture = new CultureInfo("en-US");
        var localization = TamrixRoot.LocalizationManager;
        var german = localization.SupportedLocales.First(l => l.SiteCoreLocale == "de-DE");
        string? seenText = null;
        Locale? seenLocale = null;
        localization.OnLanguageChangedEvent += locale =>
        {
            seenLocale = locale;
            // The text is read while the event is being raised. Getting the German word here
            // proves that the texts were switched before the listeners were called.
            seenText = localization.GetTextLocal("LocalizedTexts", "Settings");
        };

        localization.ChangeLanguage(german);

        Assert.Same(german, seenLocale);
        Assert.Equal("Einstellungen", seenText);
    }

    /// <summary>
    /// The last two cases have an unknown key and an unknown category. Both return the key itself,
    /// so "Settings" comes back untranslated although the locale is French.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "LocalizedTexts", "PrivacyPolicy", "Datenschutzerklärung")]
    [InlineData("en-GB", "LocalizedTexts", "PrivacyPolicy", "Privacy Policy")] // falls back to en-US
    [InlineData("fr-FR", "LocalizedTexts", "NoSuchKey", "NoSuchKey")]
    [InlineData("fr-FR", "NoSuchCategory", "Settings", "Settings")]
    public void Texts_fall_back_to_the_fallback_locale_then_to_the_key(string locale, string path, string key, string expected)
    {
        var localization = TamrixRoot.LocalizationManager;
        // The locale must be among the supported ones, as First throws when nothing matches.
        localization.ChangeLanguage(localization.SupportedLocales.First(l => l.Matches(locale)));
        Assert.Equal(expected, localization.GetTextLocal(path, key));
    }
}
