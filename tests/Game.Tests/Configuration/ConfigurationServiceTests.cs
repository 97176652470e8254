/*
 * Checks how the configuration service loads AppConfig.xml, which fallbacks it uses and what its
 * about text prints. A test first points the content path at a temporary folder with UseConfig and
 * then touches ConfigurationService.Instance, which loads the file and logs the about text. The
 * instance and the content path are static, so everything is reset before and after each test.
 * Messages are then picked out of the captured log.
 */
using System.Globalization;
using Game.Tests.Support;
using LaneRacer.Testing;
using Quillmoth.Configuration.Local;
using Quillmoth.UI;
using Tinker;

namespace Game.Tests.Configuration;

[Collection("Engine")]
public class ConfigurationServiceTests : IDisposable
{
    readonly LogCapture log;
    readonly string content;

    public ConfigurationServiceTests()
    {
        GameReset.ResetAll();
        _ = new HeadlessHost();
        log = new LogCapture();
        content = Directory.CreateTempSubdirectory("laneracer-content-").FullName;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        // The reset comes before the deletion because the content path may still point into this
        // folder.
        GameReset.ResetAll();
        Directory.Delete(content, recursive: true);
    }

    /// <summary>
    /// Has to run before the first use of Instance, which is when the file is read. With null it
    /// only redirects the content path to the empty folder, which stands for a missing file.
    /// </summary>
    void UseConfig(string? xml)
    {
        AppInfo.ContentPath = content;
        if (xml == null) return;
        var path = Path.Combine(content, "Resources", "Data", "Config", "AppConfig.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, xml);
    }

    /// <summary>
    /// Keys and values go into the attributes without escaping, so callers must pass text that is
    /// already valid there.
    /// </summary>
    static string Config(params (string Key, string Value)[] entries) =>
        "<Configuration>" + string.Concat(entries.Select(e => $"<Meta Key=\"{e.Key}\" Value=\"{e.Value}\" />")) + "</Configuration>";

    /// <summary>
    /// The about text is recognised by its opening asterisks, so the count of these messages is the
    /// number of times it was printed.
    /// </summary>
    List<string> AboutMessages() => log.Of(LogKind.Log).Where(m => m.StartsWith(" *** ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_authored_configuration_carries_all_six_build_settings()
    {
        // UseConfig isn't called here, so this reads the game's real configuration file.
        var config = ConfigurationService.Instance;
        Assert.Equal("com.quillmoth.laneracer", config.BundleId);
        Assert.Equal("Desktop", config.AppStore);
        Assert.Equal("1.0.0", config.Version);
        Assert.Equal("1", config.BuildNumber);
        Assert.Equal("production", config.DeploymentTarget);
        Assert.True(config.TryGetValue("App.DebugConsole", out var console));
        Assert.Equal("false", console);
        // Five entries are read through properties and one through TryGetValue; the total rules
        // out any further ones.
        Assert.Equal(6, config.Items.Count());
    }

    [Theory]
    [InlineData("production", "production")]
    [InlineData("", "staging")]
    [InlineData(null, "staging")]
    public void Deployment_target_falls_back_to_staging_when_empty_or_absent(string? deployment, string expected)
    {
        // Null leaves the entry out of the file altogether, whereas an empty string writes it with
        // an empty value. Both must end in staging.
        UseConfig(deployment == null
            ? Config(("App.BundleId", "com.example"))
            : Config(("App.BundleId", "com.example"), ("App.Deployment", deployment)));
        Assert.Equal(expected, ConfigurationService.Instance.DeploymentTarget);
        // Shows that the file was really read, so that staging comes from the fallback for this
        // entry and not from a failed load.
        Assert.Equal("com.example", ConfigurationService.Instance.BundleId);
    }

    [Fact]
    public void A_missing_file_gives_an_empty_configuration()
    {
        UseConfig(null);
        var config = ConfigurationService.Instance;
        Assert.Empty(config.Items);
        Assert.Equal(("", "", "", ""), (config.BundleId, config.AppStore, config.Version, config.BuildNumber));
        Assert.Equal("staging", config.DeploymentTarget);
        Assert.False(config.TryGetValue("App.DebugConsole", out _));
        Assert.Single(AboutMessages());
    }

    [Fact]
    public void A_malformed_file_is_logged_and_start_up_goes_on_with_an_empty_configuration()
    {
        // The root is never closed, but the entry in it is complete. Expecting staging below shows
        // that pairs read before the error are dropped and not kept as half a configuration.
        UseConfig("<Configuration><Meta Key=\"App.Deployment\" Value=\"production\" />");

        var config = ConfigurationService.Instance;

        Assert.True(config.IsInitialized);
        Assert.Empty(config.Items);
        Assert.Equal("staging", config.DeploymentTarget);
        Assert.Contains(log.Of(LogKind.Error), m => m.Contains("not valid XML", StringComparison.Ordinal));
        // The console command must be registered and the about text printed even when loading
        // failed.
        Assert.Contains("about", ConsoleView.Commands);
        Assert.Single(AboutMessages());
    }

    [Fact]
    public void About_prints_the_app_identity_and_every_entry_and_prints_it_again_on_request()
    {
        // The empty deployment is there to show that about prints the stored value, not the
        // staging fallback.
        UseConfig(Config(("App.Version", "2.1.0"), ("Custom.Flag", "on"), ("App.Deployment", "")));
        var previous = CultureInfo.CurrentCulture;
        // The header's date follows the current culture, and en-GB gives the day/month/year form
        // with a 24-hour clock that the pattern below expects. The finally block puts the old
        // culture back.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        try
        {
            // Creating the instance prints the first message and the command prints the second;
            // the command's arguments have no effect.
            _ = ConfigurationService.Instance;
            ConsoleView.ExecuteCommand("about", ["ignored", "arguments"]);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        var messages = AboutMessages();
        Assert.Equal(2, messages.Count);
        var nl = Environment.NewLine;
        var lines = messages[0].Split(nl);
        Assert.Matches(@"^ \*\*\* Lane Racer - \d\d/\d\d/\d{4} \d\d:\d\d:\d\d \*\*\* $", lines[0]);
        // Cuts off the fixed prefix and the closing asterisks, leaving the bare date to parse. The
        // minute allowed on either side covers the time between printing and checking.
        var printed = DateTime.ParseExact(lines[0][" *** Lane Racer - ".Length..^" *** ".Length], "G", CultureInfo.GetCultureInfo("en-GB"));
        Assert.InRange(printed, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
        // The two empty strings at the end come from splitting a text that ends in two line
        // breaks: one ends the last entry, the other leaves a blank line.
        Assert.Equal(
        [
            " --- Tinker Engine Settings --- ",
            " - BundleId: " + AppInfo.Identifier,
            " - Version: " + AppInfo.Version,
            " - PersistentDataPath: " + AppInfo.PersistentDataPath,
            " - StreamingAssetsPath: " + content,
            " --- App Configuration --- ",
            "App.Version: 2.1.0",
            "Custom.Flag: on",
            "App.Deployment: ",
            "",
            "",
        ], lines[1..]);
        Assert.EndsWith(nl + nl, messages[0], StringComparison.Ordinal);
        // The headers may differ by a second, so both messages are compared from their first line
        // break on.
        Assert.Equal(messages[0][messages[0].IndexOf(nl, StringComparison.Ordinal)..], messages[1][messages[1].IndexOf(nl, StringComparison.Ordinal)..]);
    }

    [Fact]
    public void The_configuration_is_read_once_per_process()
    {
        UseConfig(Config(("App.Deployment", "production")));
        var config = ConfigurationService.Instance;
        UseConfig(Config(("App.Deployment", "changed")));
        // Dropping loaded resources makes sure a second read would see the changed file. The old
        // value can then only come from the service not reading again.
        Resources.UnloadAll();
        config.Initialize();
        Assert.Same(config, ConfigurationService.Instance);
        Assert.Equal("production", config.DeploymentTarget);
        // The repeated Initialize call must not print the about text a second time.
        Assert.Single(AboutMessages());
    }
}
