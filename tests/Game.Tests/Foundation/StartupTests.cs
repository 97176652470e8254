/*
 * Boots the game headlessly and checks what the loader sets up: its own persistent object, the
 * configuration service, the controllers, the console's visibility and a single event system per
 * scene. Each test gets a temporary data directory, and Boot must come after the constructor has
 * reset the game, set that path and registered the content. Tests that alter the start-up replace
 * the controller list before calling Boot; the others act on the running loader afterwards. Log
 * messages serve as the record of which steps ran and in which order.
 */
using Game.Tests.Support;
using LaneRacer;
using LaneRacer.Testing;
using Quillmoth.Configuration.Local;
using Quillmoth.Core;
using Quillmoth.UI;
using Tinker;

namespace Game.Tests.Foundation;

[Collection("Engine")]
public class StartupTests : IDisposable
{
    readonly LogCapture log;
    /// <summary>
    /// A fresh directory for each test instance keeps saved data from one test out of the next.
    /// </summary>
    readonly string dataDir = Directory.CreateTempSubdirectory("laneracer-startup").FullName;

    public StartupTests()
    {
        GameReset.ResetAll();
        AppInfo.SetPersistentDataPath(dataDir);
        GameContent.Register();
        log = new LogCapture();
    }

    /// <summary>
    /// The recursive flag is needed because the directory may hold files the game wrote during the
    /// test.
    /// </summary>
    public void Dispose() => Directory.Delete(dataDir, true);

    HeadlessHost Boot()
    {
        var host = new HeadlessHost(GameContent.CreateHooks());
        host.Boot(LaneRacer.Scenes.MainScene.Name);
        // The frames let work that waits for the first updates finish before a test inspects the
        // result.
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void Start_up_creates_the_console_reads_the_configuration_and_creates_controllers_in_order()
    {
        Boot();
        Assert.True(GameLoader.IsGameLoaderInitalized());
        var loader = Scenes.FindObject("(Singleton) GameLoader");
        Assert.NotNull(loader);
        Assert.True(loader!.IsPersistent);
        Assert.NotNull(ServiceContainer.GetService<IConfigurationService>());
        Assert.Equal("production", GameLoader.DeploymentTarget);

        var lines = log.Messages.ToList();
        int console = lines.IndexOf("ConsoleView Initialized");
        int setConsole = lines.FindIndex(l => l.StartsWith("GameLoader::SetConsole", StringComparison.Ordinal));
        var controllers = lines.Where(l => l.StartsWith("GameLoader::CreateOtherControllers - ", StringComparison.Ordinal))
            .Select(l => l["GameLoader::CreateOtherControllers - ".Length..]).ToList();
        // Compares whole sequences, so a missing, extra or reordered controller fails here.
        Assert.Equal(GameLoader.Controllers.Select(c => c.Name), controllers);
        // IndexOf gives -1 for a missing line, which would still be smaller than setConsole, hence
        // the separate check against 0.
        Assert.True(console >= 0 && console < setConsole);
        Assert.Contains("[GameLoader::OnInitialize] Calling InitRemoteServices", lines);
        // No scene was active before Main, so the old name is empty and two spaces remain after
        // "from".
        Assert.Contains("GAME LOADER - Active Scene Changed from  to Main ", lines);
        // The shipped configuration hides the console.
        Assert.False(Scenes.FindObject("(Singleton) Console View", includeInactive: true)!.ActiveSelf);
        Assert.Single(Scenes.FindAll<EventSystem>());
    }

    [Fact]
    public void A_throwing_controller_skips_the_rest_of_the_block_and_the_game_still_starts()
    {
        var ran = new List<string>();
        // The list must be replaced before Boot, because the loader walks it during start-up.
        GameLoader.Controllers =
        [
            ("First", () => ran.Add("First")),
            ("Broken", () => throw new InvalidOperationException("controller failed")),
            ("Later", () => ran.Add("Later")),
        ];
        Boot();
        Assert.Equal(["First"], ran);
        Assert.Contains(log.Of(LogKind.Exception), m => m.Contains("controller failed"));
        // Setting the console and the remote services come after the controllers in the same
        // block, so the exception skips them too, while the initialised flag and the scene load
        // are still reached.
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("GameLoader::SetConsole", StringComparison.Ordinal));
        Assert.DoesNotContain("[GameLoader::OnInitialize] Calling InitRemoteServices", log.Messages);
        Assert.True(GameLoader.IsGameLoaderInitalized());
        Assert.Equal("Main", Scenes.Active.Name);
        Assert.Single(Scenes.FindAll<EventSystem>());
    }

    [Fact]
    public void A_second_initialisation_does_nothing()
    {
        Boot();
        int registrations = log.Messages.Count(m => m.StartsWith("GameLoader::CreateOtherControllers", StringComparison.Ordinal));
        // Tries both ways in, the static entry point and the loader's own Initialize; neither may
        // add a controller message or a second console.
        GameLoader.InitializeGameLoader();
        var loader = Scenes.FindFirst<GameLoader>()!;
        loader.Initialize();
        Assert.Equal(registrations, log.Messages.Count(m => m.StartsWith("GameLoader::CreateOtherControllers", StringComparison.Ordinal)));
        // Inactive objects are included because the shipped configuration has hidden the console,
        // which an ordinary search would miss.
        Assert.Single(Scenes.FindAll<ConsoleView>(includeInactive: true));
    }

    /// <summary>
    /// Configuration backed by a dictionary, so a test decides exactly which keys exist; the fixed
    /// properties only satisfy the interface.
    /// </summary>
    sealed class FakeConfiguration(Dictionary<string, string> values) : IConfigurationService
    {
        public IEnumerable<KeyValuePair<string, string>> Items => values;
        public bool TryGetValue(string key, out string value) => values.TryGetValue(key, out value!);
        public string BundleId => "";
        public string AppStore => "";
        public string Version => "";
        public string BuildNumber => "";
        public string DeploymentTarget => "staging";
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("false", false)]
    [InlineData(null, true)]
    public void The_console_follows_the_debug_console_key(string? value, bool shown)
    {
        Boot();
        var console = Scenes.FindObject("(Singleton) Console View", includeInactive: true)!;
        // Boot leaves the console hidden, so it is shown first; otherwise the rows expecting false
        // would pass even if SetConsole did nothing.
        console.SetActive(true);
        var values = new Dictionary<string, string>();
        // A null row leaves the key out altogether, which takes the path that defaults to shown,
        // unlike a present but unrecognised value such as "1", which hides the console.
        if (value != null) values["App.DebugConsole"] = value;
        // Replaces the configuration registered during Boot, so it has to come after Boot and
        // before SetConsole reads the key.
        ServiceContainer.AddService<IConfigurationService>(new FakeConfiguration(values));
        Scenes.FindFirst<GameLoader>()!.SetConsole();
        Assert.Equal(shown, console.ActiveSelf);
        if (value == null)
            Assert.Contains("GameLoader::SetConsole - Could not find the App.DebugConsole parameter from the configuration, defaulting to 'ON'.", log.Messages);
    }

    [Fact]
    public void Every_scene_change_is_logged_and_gets_one_event_system()
    {
        Boot();
        // This scene brings its own event system, so the loader must not add another; going back
        // to Main must also end with exactly one.
        SceneCatalog.Register("Other", 5, _ => new SceneObject("own").AddComponent<EventSystem>());
        Scenes.LoadNow("Other");
        Assert.Contains("GAME LOADER - Active Scene Changed from Main to Other ", log.Messages);
        Assert.Single(Scenes.FindAll<EventSystem>());
        Scenes.LoadNow("Main");
        Assert.Single(Scenes.FindAll<EventSystem>());
    }

    [Fact]
    public void Teardown_clears_the_initialised_flag()
    {
        Boot();
        Scenes.FindFirst<GameLoader>()!.DestroyOtherControllers();
        Assert.False(GameLoader.IsGameLoaderInitalized());
    }
}
