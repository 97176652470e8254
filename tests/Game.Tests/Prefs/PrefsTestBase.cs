using System.Globalization;
using System.Text.Json;
using Game.Tests.Support;
using LaneRacer.Testing;
using Tinker;

namespace Game.Tests.Prefs;

/// <summary>A fresh game state with the preference store in its own temporary folder.</summary>
public abstract class PrefsTestBase : IDisposable
{
    protected readonly LogCapture log;
    protected readonly string dataFolder;

    protected PrefsTestBase()
    {
        GameReset.ResetAll();
        log = new LogCapture();
        dataFolder = Directory.CreateTempSubdirectory("laneracer-prefs-").FullName;
        AppInfo.SetPersistentDataPath(dataFolder);
    }

    /// <summary>The keys in the store's file on disk, by section.</summary>
    protected Dictionary<string, List<string>> KeysOnDisk()
    {
        var result = new Dictionary<string, List<string>>();
        using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataFolder, "prefs.json")));
        foreach (var section in document.RootElement.EnumerateObject())
            result[section.Name] = section.Value.EnumerateObject().Select(p => p.Name).ToList();
        return result;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}

/// <summary>Runs a block under another culture and puts the old one back.</summary>
public sealed class CultureScope : IDisposable
{
    readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CultureScope(string name)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
