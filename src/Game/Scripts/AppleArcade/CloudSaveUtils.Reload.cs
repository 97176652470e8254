using System.Collections;
using Ospreyvale;
using Tinker;

public static partial class CloudSaveUtils
{
    /// <summary>The scene that shows the loading view while the game starts again on another save.</summary>
    public const string ReloadSceneName = LoadingScene.SCENE_LOADING;

    /// <summary>
    /// Starts the game again on the document <see cref="CloudSaveData.BeginReload"/> was given: the managers are torn
    /// down, the document is put in place, they are created again and the loading scene brings "Main" back.
    /// </summary>
    public static IEnumerator ReloadGame(CloudSaveData local)
    {
        Log.Info("CloudSaveUtils: ReloadGame: Loading reload scene");
        int loads = LoadingScene.LoadCount;
        ObjectPool.EmptyPool();
        Log.Info("CloudSaveUtils: ReloadGame: Destroying remaining objects and singletons");
        var loader = GameLoader.Instance;
        loader.DestroyOtherControllers();
        yield return Wait.EndOfFrame;
        OVPlayerPrefs.CheckForKeyChangeListeners();
        Log.Info("CloudSaveUtils: ReloadGame: Reloading save game");
        local.EndReload();
        int expected = StudsIn(local);
        loader.CreateOtherControllers();
        GameLoader.SceneInitialized = true;
        OVPlayerPrefs.CheckForKeyChangeListeners();
        Log.Info("CloudSaveUtils: ReloadGame: Starting main loading");
        LoadingScene.SkipSplashViews = true;
        Scenes.Load(ReloadSceneName);
        Log.Info("CloudSaveUtils: Waiting for loading to finish");
        while (LoadingScene.LoadCount == loads) yield return null;
        Log.Info("CloudSaveUtils: ReloadGame: Reloading complete");
        int stored = StudsIn(local);
        int wallet = PersistentManager.Instance?.TotalStuds.Value ?? stored;
        if (stored != expected || wallet != expected)
            Log.Error(Format("CloudSaveutils: ReloadGame: Expected {0} studs but now seeing {1} and {2}", expected, stored, wallet));
    }

    static int StudsIn(CloudSaveData document) =>
        document.ToDictionary().TryGetValue(PlayerKeys.TotalStuds, out var value) && value is int studs ? studs : PlayerKeys.TotalStudsDefault;
}
