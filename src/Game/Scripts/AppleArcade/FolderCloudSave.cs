using Ospreyvale;
using System.Collections;
using Quillmoth.Core;
using Quillmoth.Configuration.Local;
using Tinker;

/// <summary>
/// The desktop's cloud component: when a cloud folder is chosen (the --cloud-dir flag, which is remembered, or
/// "CloudSave.Folder" in the configuration), sets the folder backend up and syncs once "Main" is on screen.
/// With no folder chosen the cloud stays off.
/// </summary>
[ResetsStaticState(nameof(ResetStatics), Order = 2071)]
public sealed class FolderCloudSave : Component
{
    /// <summary>Engine-store key of the chosen folder: a device setting, never part of a save.</summary>
    public const string FolderKey = "CloudSave_Folder";
    public const string ConfigKey = "CloudSave.Folder";

    /// <summary>The folder given on the command line, if any.</summary>
    public static string? CommandLineFolder { get; set; }

    /// <summary>The chosen folder as a full path, or null when the cloud is off.</summary>
    public static string? ChosenFolder()
    {
        if (!string.IsNullOrWhiteSpace(CommandLineFolder))
        {
            var full = Path.GetFullPath(CommandLineFolder);
            if (KeyValueStore.GetString(FolderKey, "") != full)
            {
                KeyValueStore.SetString(FolderKey, full);
                KeyValueStore.Save();
            }
            return full;
        }
        var stored = KeyValueStore.GetString(FolderKey, "");
        if (stored.Length > 0) return stored;
        if (ServiceContainer.GetService<IConfigurationService>() is { } config &&
            config.TryGetValue(ConfigKey, out var configured) && !string.IsNullOrWhiteSpace(configured))
            return Path.GetFullPath(Environment.ExpandEnvironmentVariables(configured));
        return null;
    }

    /// <summary>The after-first-scene start hook.</summary>
    public static void Create()
    {
        var folder = ChosenFolder();
        if (folder == null) return;
        if (!Path.IsPathRooted(folder))
        {
            Log.Warning("CloudSaveUtils: the cloud folder '" + folder + "' is not a full path; the cloud stays off");
            return;
        }
        CloudSaveUtils.Initialize(new FolderCloudSaveBackend(folder));
        Log.Info("CloudSaveUtils: saves are kept in step with the folder '" + folder + "'");
        var o = new SceneObject("FolderCloudSave");
        o.DontDestroyOnLoad();
        o.AddComponent<FolderCloudSave>();
    }

    protected override void OnStart() => CoroutineHelper.Instance.StartRoutine(SyncWhenMainIsUp());

    static IEnumerator SyncWhenMainIsUp()
    {
        while (!(Scenes.Active.Name == LaneRacer.Scenes.MainScene.Name && !LoadingScene.IsLoading && PanelManager.Instance != null))
            yield return null;
        yield return CloudSaveUtils.CloudSync(allowLoad: false, notifyChanges: true, localDataToSave: null);
    }

    internal static void ResetStatics() => CommandLineFolder = null;
}
