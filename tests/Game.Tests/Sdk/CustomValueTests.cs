/*
 * Checks how ConfigurationManager combines the shipped configuration with an optional override
 * file in the data folder. Each test starts from a reset game with a new temporary folder as its
 * data path, and the log is captured so that warnings can be checked. Tests that need an override
 * write it before they first read Config, so that loading finds it. Values are then read through
 * the typed getters, which take the caller's default.
 */
using Game.Tests.Support;
using LaneRacer.Testing;
using Tamrix.IntegrationSDK;
using Tinker;

namespace Game.Tests.Sdk;

[Collection("Engine")]
public class CustomValueTests : IDisposable
{
    readonly LogCapture log;
    readonly string dataDir = Directory.CreateTempSubdirectory("laneracer-tamrix").FullName;

    public CustomValueTests()
    {
        GameReset.ResetAll();
        // Set after the reset and before any test reads Config, so the override is looked for in
        // this test's own folder.
        AppInfo.SetPersistentDataPath(dataDir);
        log = new LogCapture();
    }

    public void Dispose() => Directory.Delete(dataDir, true);

    void WriteOverride(string text) => File.WriteAllText(Path.Combine(dataDir, ConfigurationManager.OverrideFileName), text);

    static ConfigurationManager Config => TamrixRoot.ConfigurationManager;

    [Fact]
    public void The_shipped_file_holds_every_wellbeing_key()
    {
        string[] keys =
        [
            "bJVQonUpdate", "JVQonInstall", "JVQstartSession", "JVQstartSessionMessageTitle",
            "JVQstartSessionMessageBody", "JVQgameOverMessage", "JVQcontinuousPlayFirst", "JVQcontinuousPlayRepeated",
        ];
        var values = Config.applicationConfiguration.CustomValues;
        Assert.All(keys, k => Assert.True(values.ContainsKey(k), k));
        // The default of -1 differs from the expected numbers, so a key that is missing or
        // unreadable cannot pass.
        Assert.Equal(5, Config.GetCustomInt("JVQstartSession", -1));
        Assert.Equal(20, Config.GetCustomInt("JVQcontinuousPlayFirst", -1));
        Assert.Equal(60, Config.GetCustomInt("JVQcontinuousPlayRepeated", -1));
        Assert.True(Config.GetCustomBool("bJVQonUpdate", false));
        Assert.Equal("Look up!!", Config.GetCustomValue("JVQstartSessionMessageTitle", ""));
        Assert.Empty(log.Of(LogKind.Warning));
    }

    [Fact]
    public void The_override_file_wins_key_by_key()
    {
        // Changes one shipped number and one shipped flag, and adds a key whose value is an
        // object.
        WriteOverride("""{ "customValues": { "JVQstartSession": 1, "JVQonInstall": false, "extra": { "a": [1, 2] } } }""");

        Assert.Equal(1, Config.GetCustomInt("JVQstartSession", 5));
        Assert.False(Config.GetCustomBool("JVQonInstall", true));
        Assert.Equal(20, Config.GetCustomInt("JVQcontinuousPlayFirst", -1)); // kept from the shipped file
        // A value that is not a string comes back as its JSON text, with the spacing it has in the
        // file.
        Assert.Equal("""{ "a": [1, 2] }""", Config.GetCustomValue("extra", ""));
    }

    /// <summary>
    /// In turn: no JSON at all, an array at the root, customValues that is not an object, no
    /// customValues, and JSON cut off early. The last two name the value 1, yet the shipped 5 must
    /// come back.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{ "customValues": 3 }""")]
    [InlineData("""{ "other": { "JVQstartSession": 1 } }""")]
    [InlineData("""{ "customValues": { "JVQstartSession": 1 """)]
    public void A_bad_override_file_is_logged_and_ignored(string text)
    {
        WriteOverride(text);

        Assert.Equal(5, Config.GetCustomInt("JVQstartSession", -1));
        Assert.Contains(log.Of(LogKind.Warning), m => m.Contains(ConfigurationManager.OverrideFileName));
    }

    [Fact]
    public void An_oversized_override_file_is_not_read()
    {
        // The padding alone is MaxFileBytes long, so the text around it takes the file over the
        // limit. The JSON is otherwise valid: only the size check can make the result 5 instead of
        // 1.
        WriteOverride("""{ "customValues": { "JVQstartSession": 1, "pad": " """ + new string('x', ConfigurationManager.MaxFileBytes) + "\" } }");

        Assert.Equal(5, Config.GetCustomInt("JVQstartSession", -1));
        Assert.Contains(log.Of(LogKind.Warning), m => m.Contains("larger than"));
    }

    [Fact]
    public void Missing_or_unreadable_values_give_the_callers_default()
    {
        WriteOverride("""{ "customValues": { "JVQstartSession": "often", "JVQonInstall": 3 } }""");

        Assert.False(Config.TryGetCustomValue("NoSuchKey", out _));
        Assert.Equal("fallback", Config.GetCustomValue("NoSuchKey", "fallback"));
        Assert.Equal(7, Config.GetCustomInt("NoSuchKey", 7));
        Assert.Equal(5, Config.GetCustomInt("JVQstartSession", 5));
        Assert.True(Config.GetCustomBool("JVQonInstall", true));
        // The same value that cannot be read as a number is still available as text.
        Assert.Equal("often", Config.GetCustomValue("JVQstartSession", ""));
    }

    [Theory]
    [InlineData("""Take a \uD800 break""", "Take a \uFFFD break")]
    [InlineData("""\uDC00 \" \\ \/ \n\t \u00e9 \ud83d\ude97 end\uD83D""", "\uFFFD \" \\ / \n\t \u00e9 \ud83d\ude97 end\uFFFD")]
    public void A_text_value_with_a_lone_surrogate_reads_with_a_replacement_character(string escaped, string expected)
    {
        // A raw string cannot end in a quote right before its closing quotes, hence the space;
        // TrimEnd removes it so that the value starts exactly with the escaped text.
        WriteOverride("""{ "customValues": { "JVQstartSessionMessageTitle": " """.TrimEnd() + escaped + "\" } }");

        Assert.Equal(expected, Config.GetCustomValue("JVQstartSessionMessageTitle", ""));
        // The start of a run asks for these texts: it must get a text, not an exception.
        MessagingManager.CanShowPopupStart(out var title, out _);
        Assert.False(string.IsNullOrEmpty(title));
    }
}
