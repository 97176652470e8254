using Game.Tests.Support;
using LaneRacer.Testing;
using Tinker;

namespace Game.Tests.Device;

/// <summary>A fresh engine and game state, a throw-away data folder, a quiet log and a headless frame loop.</summary>
public abstract class FreshEngineTest : IDisposable
{
    protected readonly string DataDir = Directory.CreateTempSubdirectory("laneracer-device").FullName;
    protected readonly LogCapture Log;
    protected readonly HeadlessHost Host;

    protected FreshEngineTest()
    {
        GameReset.ResetAll();
        AppInfo.SetPersistentDataPath(DataDir);
        Log = new LogCapture();
        Host = new HeadlessHost();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
            // A test that is still writing leaves the folder to the temp cleaner.
        }
        GC.SuppressFinalize(this);
    }
}
