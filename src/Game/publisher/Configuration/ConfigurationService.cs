/*
 * Holds the application's build settings in one key-value store, which the properties and lookups
 * read on each call. At initialization the file is loaded, command-line overrides are laid over
 * it, and the "about" command is registered and run once, so the log shows the settings in effect.
 * A missing file or malformed XML leaves an empty store, to which the overrides still apply.
 */
using System.Globalization;
using System.Xml;
using Quillmoth.Collections;
using Quillmoth.UI;
using Tinker;

namespace Quillmoth.Configuration.Local;

/// <summary>The application's build settings, read once from "Data/Config/AppConfig" when the service starts.</summary>
[Tinker.ResetsStaticState(nameof(ResetOverrides))]
public sealed class ConfigurationService : Quillmoth.Core.Singleton<ConfigurationService>, IConfigurationService
{
    public const string BundleIdKey = "App.BundleId";
    public const string AppStoreKey = "App.AppStore";
    public const string VersionKey = "App.Version";
    public const string BuildNumberKey = "App.BuildNumber";
    public const string DeploymentKey = "App.Deployment";
    public const string DebugConsoleKey = "App.DebugConsole";
    public const string DefaultDeploymentTarget = "staging";
    public const string AboutCommand = "about";

    IDataStore store = new DataStore();

    /// <summary>Entries set from the command line (a tester's --debug-console), laid over the file's when it loads.</summary>
    public static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);

    /// <summary>
    /// Called by name through the attribute on the class; it empties the dictionary in place, as
    /// the field is readonly.
    /// </summary>
    internal static void ResetOverrides() => Overrides.Clear();

    public string BundleId => store[BundleIdKey];
    public string AppStore => store[AppStoreKey];
    public string Version => store[VersionKey];
    public string BuildNumber => store[BuildNumberKey];

    public string DeploymentTarget
    {
        get
        {
            // A missing and an empty entry are treated alike: both give "staging".
            var target = store[DeploymentKey];
            return string.IsNullOrEmpty(target) ? DefaultDeploymentTarget : target;
        }
    }

    public IEnumerable<KeyValuePair<string, string>> Items => store.Items;

    public bool TryGetValue(string key, out string value) => store.TryGetValue(key, out value);

    protected override void OnInitialize()
    {
        store = Load();
        // Overrides must be filled before this point, since later additions never reach the store.
        // They go in after the load so that they win over the file's values.
        foreach (var (key, value) in Overrides) store[key] = value;
        ConsoleView.RegisterCommand(AboutCommand, PrettyPrintAbout);
        ConsoleView.ExecuteCommand(AboutCommand, new List<string>());
        base.OnInitialize();
    }

    /// <summary>A missing or broken file must not stop the game: either gives an empty configuration.</summary>
    static IDataStore Load()
    {
        var path = ConfigurationSerializer.DefaultReadPath;
        // LoadFromResources would also return an empty store for a missing file, but silently;
        // checking first puts the cause in the log.
        if (!Resources.Exists(path))
        {
            Log.Warning("ConfigurationService - no configuration at " + path + ", using an empty configuration");
            return new DataStore();
        }
        try
        {
            // Malformed XML surfaces here as XmlException and is handled below; other exceptions
            // pass through to the initialization.
            return ConfigurationSerializer.LoadFromResources(path);
        }
        catch (XmlException e)
        {
            Log.Error("ConfigurationService - the configuration at " + path + " is not valid XML, using an empty configuration: " + e.Message);
            return new DataStore();
        }
    }

    /// <summary>The "about" console command: the app's identity and every configuration entry, as one log message.</summary>
    public void PrettyPrintAbout(List<string> arguments) => Log.Info(BuildAboutText());

    internal string BuildAboutText()
    {
        var lines = new List<string>
        {
            string.Format(" *** {0} - {1} *** ", AppInfo.ProductName, DateTime.Now.ToString(CultureInfo.CurrentCulture)),
            " --- Tinker Engine Settings --- ",
            string.Format(" - BundleId: {0}", AppInfo.Identifier),
            string.Format(" - Version: {0}", AppInfo.Version),
            string.Format(" - PersistentDataPath: {0}", AppInfo.PersistentDataPath),
            string.Format(" - StreamingAssetsPath: {0}", AppInfo.ContentPath),
            " --- App Configuration --- ",
        };
        // These entries come from the merged store, so an overridden key shows its override. The
        // version above comes from the engine and can differ from the App.Version entry listed
        // here.
        foreach (var (key, value) in store.Items) lines.Add(string.Format("{0}: {1}", key, value));
        // Joined with the same separator, this last element ends the message with two line breaks.
        lines.Add(Environment.NewLine);
        return string.Join(Environment.NewLine, lines);
    }
}
