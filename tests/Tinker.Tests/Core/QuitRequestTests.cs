/*
 * Checks that a quit asked for during an update lets the frame finish, runs the quit hooks once,
 * writes the key-value store and stops further frames. ExitPrompt makes the request and counts its
 * hooks, and the host drives the frames. Each test has its own data folder, set after the engine
 * reset and before the host is created; Dispose resets the engine again and then deletes the
 * folder.
 */
using Tinker.Testing;

namespace Tinker.Tests.Core;

[Collection("Engine")]
public sealed class QuitRequestTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "quit-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public QuitRequestTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        AppInfo.SetPersistentDataPath(folder);
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        EngineReset.ResetAll();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>Asks to quit from its update on a chosen frame and notes what ran.</summary>
    sealed class ExitPrompt : Component
    {
        public int AskOnFrame = 3;
        public int Updates, LateUpdates, Quits;
        /// <summary>
        /// True means prefs.json was not on disk when OnQuit ran. It starts true, so it proves
        /// something only together with Quits being 1.
        /// </summary>
        public bool SavedBeforeQuitHook = true;

        protected internal override void OnUpdate()
        {
            if (++Updates == AskOnFrame)
            {
                KeyValueStore.SetInt("stars", 7);
                Application.RequestQuit();
            }
        }

        protected internal override void OnLateUpdate() => LateUpdates++;

        protected internal override void OnQuit()
        {
            Quits++;
            // The quit hooks run before the store is written, so they can still store what they hold.
            SavedBeforeQuitHook = !File.Exists(Path.Combine(AppInfo.PersistentDataPath, "prefs.json"));
            KeyValueStore.SetInt("seen-quit", 1);
        }
    }

    [Fact]
    public void A_requested_quit_finishes_the_frame_runs_the_quit_hooks_once_saves_the_store_and_stops_the_frames()
    {
        var prompt = new SceneObject("prompt").AddComponent<ExitPrompt>();
        // Ten frames are asked for but three run. The late update count of 3 shows that the frame
        // with the request was completed.
        host.RunFrames(10);

        Assert.True(Application.QuitRequested);
        Assert.True(host.HasQuit);
        Assert.Equal(3, prompt.Updates);
        Assert.Equal(3, prompt.LateUpdates);
        Assert.Equal(1, prompt.Quits);
        Assert.True(prompt.SavedBeforeQuitHook);

        // Another quit, as the program's own shut-down makes, repeats nothing.
        host.Quit();
        Application.RequestQuit();
        Assert.Equal(1, prompt.Quits);

        KeyValueStore.Reset(); // as the next start would read it
        Assert.Equal(7, KeyValueStore.GetInt("stars"));
        Assert.Equal(1, KeyValueStore.GetInt("seen-quit"));
    }

    [Fact]
    public void Without_a_request_frames_run_on()
    {
        var prompt = new SceneObject("prompt").AddComponent<ExitPrompt>();
        // The update count starts at 1, so -1 never matches and no request is made.
        prompt.AskOnFrame = -1;
        host.RunFrames(5);
        Assert.False(host.HasQuit);
        Assert.Equal(5, prompt.Updates);
        Assert.Equal(0, prompt.Quits);
        // RunUntil gives up after its three frames and returns false, which brings the updates
        // from 5 to 8.
        Assert.False(host.RunUntil(() => false, 3));
        Assert.Equal(8, prompt.Updates);
    }
}
