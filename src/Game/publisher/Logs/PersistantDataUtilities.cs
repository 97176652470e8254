using Tinker;

namespace Quillmoth.FileUtilities;

/// <summary>File operations on paths relative to the persistent data folder.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2100)]
public static class PersistantDataUtilities
{
    static string? persistentDataPath;

    /// <summary>The folder that relative paths start from; the engine's persistent data folder unless set.</summary>
    public static string PersistentDataPath
    {
        // Falling back to the working directory would scatter files wherever the program was started.
        get => string.IsNullOrEmpty(persistentDataPath) ? AppInfo.PersistentDataPath : persistentDataPath;
        set => persistentDataPath = value;
    }

    /// <summary>The stream service start-up hands to the log-file writer; nothing sets it, so logs stay off.</summary>
    public static IFileStreamService? PersistentDataFileStreamService { get; set; }

    public static void Move(string source, string destination, bool overwrite)
    {
        var sourcePath = Path.Combine(PersistentDataPath, source);
        var destinationPath = Path.Combine(PersistentDataPath, destination);
        if (!File.Exists(sourcePath))
        {
            Log.Warning("Cannot move '" + source + "' to '" + destination + ", no file at source.");
            return;
        }
        try
        {
            if (File.Exists(destinationPath))
            {
                if (!overwrite)
                {
                    Log.Error("Cannot move '" + source + "' to '" + destination + "', file already exists");
                    return;
                }
                File.Delete(destinationPath);
            }
            var folder = Path.GetDirectoryName(destinationPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.Move(sourcePath, destinationPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot move '" + source + "' to '" + destination + "': " + e.Message);
        }
    }

    internal static void Reset()
    {
        persistentDataPath = null;
        PersistentDataFileStreamService = null;
    }
}
