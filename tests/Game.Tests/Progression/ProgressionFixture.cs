using Game.Tests.Support;
using LaneRacer;
using LaneRacer.Testing;
using Ospreyvale;
using Tinker;
using GameTypes = GameManager.GameTypes;

namespace Game.Tests.Progression;

/// <summary>
/// A fresh install in a temporary data folder, with the shipped content or with a catalogue and price
/// table of the test's own.
/// </summary>
sealed class Progress : IDisposable
{
    public readonly string DataDir = Directory.CreateTempSubdirectory("laneracer-progress").FullName;
    public readonly LogCapture Log;
    public readonly RecordingRosterScreens Screens = new();
    readonly string? contentDir;

    /// <param name="catalogue">The "Data/DataStore" JSON; null for the shipped content.</param>
    /// <param name="prices">The "Data/CharacterPrices" text; null for none (only with a catalogue of its own).</param>
    public Progress(string? catalogue = null, string? prices = null)
    {
        GameReset.ResetAll();
        GameContent.Register();
        AppInfo.SetPersistentDataPath(DataDir);
        if (catalogue != null)
        {
            contentDir = Directory.CreateTempSubdirectory("laneracer-content").FullName;
            var data = Directory.CreateDirectory(Path.Combine(contentDir, "Resources", "Data")).FullName;
            File.WriteAllText(Path.Combine(data, "DataStore.json"), catalogue);
            if (prices != null) File.WriteAllText(Path.Combine(data, "CharacterPrices.txt"), prices);
            AppInfo.ContentPath = contentDir;
        }
        Log = new LogCapture();
        CharacterManager.screens = Screens;
    }

    /// <summary>The progression part of start-up, in its order.</summary>
    public void Start()
    {
        OVPlayerPrefs.Init();
        DataManager.Initialize();
        PersistentManager.Initialize();
        CharacterManager.Initialize();
    }

    /// <summary>Quits without saving and starts again: only what was flushed survives.</summary>
    public void Restart()
    {
        CharacterManager.Shutdown();
        GameLoader.SafeDestroy(PersistentManager.Instance);
        DataManager.Reset();
        KeyValueStore.Load();
        Start();
        if (GameManager.Instance != null) CharacterManager.UpdateAvailableCharacters(true);
    }

    /// <summary>A run controller of the game type, which loads the roster and the current character when enabled.</summary>
    public GameManager AddRunController(GameTypes type = GameTypes.Pallory)
    {
        var o = new SceneObject("GameManager");
        o.SetActive(false);
        var game = o.AddComponent<GameManager>();
        game.gameType = type;
        o.SetActive(true);
        return game;
    }

    /// <summary>Writes a further content file (path under Resources, with extension); only with a catalogue of the test's own.</summary>
    public void AddContent(string path, string text)
    {
        var file = Path.Combine(contentDir ?? throw new InvalidOperationException("the shipped content is read-only"), "Resources", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public PersistentManager Wallet => PersistentManager.Instance!;

    public static CharacterInfo Character(string name) => DataManager.Characters.Single(c => c.characterName == name);

    public static string[] RosterNames() => CharacterManager.Characters!.Select(c => c.characterName).ToArray();

    public void AssertNoErrors()
    {
        Assert.Empty(Log.Of(LogKind.Error));
        Assert.Empty(Log.Of(LogKind.Exception));
    }

    public void Dispose()
    {
        GameReset.ResetAll();
        TryDelete(DataDir);
        if (contentDir != null) TryDelete(contentDir);
    }

    static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Builds small catalogues: characters each with a car named after them.</summary>
static class Catalogue
{
    /// <param name="extra">More fields of the character, each starting with a comma.</param>
    public static string Character(string name, string extra = "") =>
        $$"""{ "characterName": "{{name}}", "carData": { "itemName": "{{name}}_Car" }{{extra}} }""";

    public static string Of(params string[] characters) => With(characters, "", "");

    /// <param name="decals">More decal entries after the empty default, each starting with a comma.</param>
    /// <param name="wheels">More wheel entries after the default wheel, each starting with a comma.</param>
    public static string With(string[] characters, string decals, string wheels) => $$"""
        {
          "characters": [ {{string.Join(",\n", characters)}} ],
          "decals": [ { "itemName": "", "unlockedByDefault": true }{{decals}} ],
          "wheels": [ { "itemName": "", "unlockedByDefault": true }{{wheels}} ]
        }
        """;
}

/// <summary>Notes what the roster asked of the character screens.</summary>
sealed class RecordingRosterScreens : IRosterScreens
{
    public readonly List<string> Calls = new();

    public void ShrugSelectedCharacter() => Calls.Add("Shrug");
    public void UpdateCharacterSelectManager() => Calls.Add("Carousel");

    public void ShowCharacterUnlock(IReadOnlyList<CharacterInfo> characters, Action? onComplete)
    {
        Calls.Add("Reveal:" + string.Join(",", characters.Select(c => c.characterName)));
        onComplete?.Invoke();
    }

    public void CharacterPurchased() => Calls.Add("Tutorial");
}
