using Game.Tests.Support;
using LaneRacer.Testing;
using Tinker;

namespace Game.Tests.Logging;

/// <summary>A fresh game state whose persistent data folder is a new temporary folder.</summary>
public abstract class DataFolderTest : IDisposable
{
    protected readonly LogCapture log;
    protected readonly string dataFolder;
    protected readonly HeadlessHost host;

    protected DataFolderTest()
    {
        GameReset.ResetAll();
        // The host marks this thread as the main one, so main-thread log listeners hear it.
        host = new HeadlessHost();
        log = new LogCapture();
        dataFolder = Directory.CreateTempSubdirectory("laneracer-logs-").FullName;
        AppInfo.SetPersistentDataPath(dataFolder);
    }

    protected string DataPath(string relative) => Path.Combine(dataFolder, relative);

    protected void WriteData(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DataPath(relative))!);
        File.WriteAllText(DataPath(relative), text);
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        GameReset.ResetAll();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }
}
