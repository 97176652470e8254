using Ospreyvale;
using System.Globalization;
using Tinker;

/// <summary>
/// The desktop's cloud: a folder the player chose, which a sync client may keep in step between machines. Each
/// upload is a fresh file written atomically; copies it replaces move to "Replaced", where the newest are kept, so
/// no save is ever deleted by a merge. Only regular files of a bounded size are read, and links are never followed.
/// </summary>
public sealed class FolderCloudSaveBackend(string folder) : CloudSaveUtils.CloudSaveBackend, CloudSaveUtils.KeepsReplacedSaves
{
    public const string FilePrefix = "save-";
    public const string FileExtension = ".json";
    public const string ReplacedFolderName = "Replaced";
    public const long MaxSaveBytes = 8L * 1024 * 1024;
    public const int MaxCopies = 50;
    public const int KeptReplaced = 20;

    public string Folder { get; } = Path.GetFullPath(folder);
    string ReplacedFolder => Path.Combine(Folder, ReplacedFolderName);

    public List<CloudSaveUtils.BackendSave> LoadFromCloud()
    {
        var saves = new List<CloudSaveUtils.BackendSave>();
        foreach (var path in SaveFiles(Folder))
        {
            if (saves.Count == MaxCopies)
            {
                Log.Warning($"CloudSaveUtils: more than {MaxCopies} saves in '{Folder}'; the oldest are not read");
                break;
            }
            try
            {
                saves.Add(new CloudSaveUtils.BackendSave(SafeFiles.ReadBounded(path, MaxSaveBytes, followLinks: false), Path.GetFileName(path), path));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"CloudSaveUtils: skipping '{path}': {e.Message}");
            }
        }
        return saves;
    }

    /// <summary>Writes the merged document, then moves the copies it replaces aside.</summary>
    public bool SaveToCloud(byte[] data, List<CloudSaveUtils.BackendSave> existing)
    {
        var written = Write(data);
        if (written == null) return false;
        foreach (var save in existing)
            if (save.BackendData is string path && path != written) MoveAside(path);
        return true;
    }

    /// <summary>An ordinary save: replaces this device's own earlier uploads, never another machine's.</summary>
    public void RequestCloudSave(byte[] data)
    {
        var mine = new List<string>();
        foreach (var save in LoadFromCloud())
            if (CloudSaveUtils.IsKnownCloudSave(save.Data) && save.BackendData is string path) mine.Add(path);
        var written = Write(data);
        if (written == null) return;
        CloudSaveUtils.RememberCloudSave(data);
        foreach (var path in mine)
            if (path != written) MoveAside(path);
    }

    public void KeepReplaced(byte[] data)
    {
        try
        {
            Directory.CreateDirectory(ReplacedFolder);
            SafeFiles.WriteAtomically(Path.Combine(ReplacedFolder, FileName(data)), data);
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"CloudSaveUtils: could not keep a copy of this device's save in '{ReplacedFolder}': {e.Message}");
        }
    }

    public bool IsInitialized() => true;
    public PopupPanel? GetPopupPanel() => PanelManager.Instance?.GetPanel<PopupPanel>();
    public AACloudSavePopupPanel? GetChoicePopupPanel() => PanelManager.Instance?.GetPanel<AACloudSavePopupPanel>();

    /// <summary>Moves every save aside rather than deleting it: the folder may be the only copy another machine has.</summary>
    public void DeleteAllSaveData()
    {
        foreach (var path in SaveFiles(Folder)) MoveAside(path);
    }

    /// <summary>The file's path, or null (logged) when the folder cannot take it.</summary>
    string? Write(byte[] data)
    {
        var path = Path.Combine(Folder, FileName(data));
        try
        {
            Directory.CreateDirectory(Folder);
            if (IsRegularFile(path)) return path; // the same bytes are already there
            SafeFiles.WriteAtomically(path, data);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"CloudSaveUtils: could not write a save to '{Folder}': {e.Message}");
            return null;
        }
    }

    /// <summary>The time in the name sorts the folder by age; the hash keeps two machines' files apart.</summary>
    static string FileName(byte[] data) =>
        FilePrefix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture) + "-" +
        CloudSaveUtils.HashSaveData(data)[..16] + FileExtension;

    void MoveAside(string path)
    {
        try
        {
            if (!IsRegularFile(path)) return;
            Directory.CreateDirectory(ReplacedFolder);
            File.Move(path, Path.Combine(ReplacedFolder, Path.GetFileName(path)), overwrite: true);
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"CloudSaveUtils: could not move '{path}' to '{ReplacedFolder}': {e.Message}");
        }
    }

    void Prune()
    {
        var kept = SaveFiles(ReplacedFolder);
        for (int i = KeptReplaced; i < kept.Count; i++) File.Delete(kept[i]);
    }

    static bool IsRegularFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget == null;
    }

    /// <summary>The save files in the folder, newest first by name.</summary>
    static List<string> SaveFiles(string folder)
    {
        var files = new List<string>();
        if (!Directory.Exists(folder)) return files;
        foreach (var path in Directory.EnumerateFiles(folder, FilePrefix + "*" + FileExtension))
            files.Add(path);
        files.Sort(static (a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        return files;
    }
}
