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
    /// <summary>Engine-store key set when a grown-up turned the cloud off in the settings, over the configuration's folder.</summary>
    public const string OffKey = "CloudSave_Off";

    /// <summary>The folder given on the command line, if any.</summary>
    public static string? CommandLineFolder { get; set; }

    /// <summary>The chosen folder as a full path, or null when the cloud is off.</summary>
    public static string? ChosenFolder()
    {
        if (!string.IsNullOrWhiteSpace(CommandLineFolder))
        {
            var full = Path.GetFullPath(CommandLineFolder);
            if (KeyValueStore.GetString(FolderKey, "") != full || KeyValueStore.HasKey(OffKey))
            {
                KeyValueStore.SetString(FolderKey, full);
                KeyValueStore.DeleteKey(OffKey);
                KeyValueStore.Save();
            }
            return full;
        }
        if (KeyValueStore.GetInt(OffKey, 0) == 1) return null;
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
        // The flag and the configuration get the checks the settings' picker makes.
        if (CloudFolderBrowser.Refusal(folder, AppInfo.PersistentDataPath) is { } refusal)
        {
            Log.Warning("CloudSaveUtils: the cloud folder '" + folder + "' cannot be used (" + refusal + "); the cloud stays off");
            return;
        }
        CloudSaveUtils.Initialize(new FolderCloudSaveBackend(folder));
        Log.Info("CloudSaveUtils: saves are kept in step with the folder '" + folder + "'");
        var o = new SceneObject("FolderCloudSave");
        o.DontDestroyOnLoad();
        o.AddComponent<FolderCloudSave>();
    }

    /// <summary>
    /// A folder chosen in the settings: remembered as the command-line folder is, used from now on, and synced at
    /// once. Null turns the cloud off, and keeps it off over the configuration's folder.
    /// </summary>
    public static void Use(string? folder)
    {
        CommandLineFolder = null;
        if (folder == null)
        {
            KeyValueStore.DeleteKey(FolderKey);
            KeyValueStore.SetInt(OffKey, 1);
            KeyValueStore.Save();
            CloudSaveUtils.Initialize(null);
            Log.Info("CloudSaveUtils: the cloud folder was turned off");
            return;
        }
        var full = Path.GetFullPath(folder);
        KeyValueStore.SetString(FolderKey, full);
        KeyValueStore.DeleteKey(OffKey);
        KeyValueStore.Save();
        CloudSaveUtils.Initialize(new FolderCloudSaveBackend(full));
        Log.Info("CloudSaveUtils: saves are kept in step with the folder '" + full + "'");
        CoroutineHelper.Instance.StartRoutine(CloudSaveUtils.CloudSync(allowLoad: false, notifyChanges: true, localDataToSave: null));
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
