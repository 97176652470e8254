using Tinker;

namespace Quillmoth.Caches;

/// <summary>
/// Byte arrays kept as files lying directly in one folder, one file per key. Keys come from outside (a
/// download's checksum), so every file name is checked to be one plain name inside the folder; anything else
/// is refused. Disk errors are logged and reported as a miss, never thrown to the caller. Not thread-safe:
/// use one instance from one thread at a time.
/// </summary>
public sealed class FileSystemDataCache<TKey> : ICache<byte[], byte[], TKey>
{
    readonly string basePath;
    readonly Func<TKey, string> keyToPath;
    bool directoryCreated;

    public FileSystemDataCache(string basePath, Func<TKey, string>? keyToPath = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(basePath);
        this.basePath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(basePath));
        this.keyToPath = keyToPath ?? (key => KeyTransformations.AsString(key));
    }

    public string BasePath => basePath;

    public bool TryGet(TKey key, out byte[]? data)
    {
        data = null;
        if (!TryPath(key, out var path)) return false;
        try
        {
            if (!File.Exists(path)) return false;
            data = File.ReadAllBytes(path);
            // Many file systems do not record reads, and pruning goes by the last access.
            File.SetLastAccessTimeUtc(path, DateTime.UtcNow);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FileSystemDataCache: could not read " + Path.GetFileName(path) + ": " + e.Message);
            data = null;
            return false;
        }
    }

    public void Add(TKey key, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TryPath(key, out var path)) return;
        try
        {
            if (!directoryCreated)
            {
                Directory.CreateDirectory(basePath);
                directoryCreated = true;
            }
            // Written beside the target and renamed, so a crash never leaves half an entry under the real name.
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, data);
            File.Move(temporary, path, true);
            File.SetLastAccessTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FileSystemDataCache: could not write " + Path.GetFileName(path) + ": " + e.Message);
        }
    }

    public void Remove(TKey key)
    {
        if (!TryPath(key, out var path)) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FileSystemDataCache: could not delete " + Path.GetFileName(path) + ": " + e.Message);
        }
    }

    /// <summary>Deletes the files read or written longest ago until at most <paramref name="maximumNumberOfElements"/> remain.</summary>
    public void Prune(int maximumNumberOfElements)
    {
        try
        {
            if (!Directory.Exists(basePath)) return;
            var files = Directory.GetFiles(basePath);
            int excess = files.Length - Math.Max(0, maximumNumberOfElements);
            if (excess <= 0) return;
            // A stable sort keeps listing order among equal times.
            var byAccess = files.Select((file, index) => (file, index, time: LastAccess(file)))
                .OrderBy(f => f.time).ThenBy(f => f.index).Take(excess);
            foreach (var (file, _, _) in byAccess) DeleteQuietly(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FileSystemDataCache: could not prune " + basePath + ": " + e.Message);
        }
    }

    /// <summary>How many files lie in the folder now.</summary>
    public int Count
    {
        get
        {
            try
            {
                return Directory.Exists(basePath) ? Directory.GetFiles(basePath).Length : 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return 0;
            }
        }
    }

    static DateTime LastAccess(string file)
    {
        try
        {
            return File.GetLastAccessTimeUtc(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }

    static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FileSystemDataCache: could not delete " + Path.GetFileName(file) + ": " + e.Message);
        }
    }

    /// <summary>The entry's file, only when the key names one plain file directly inside the folder.</summary>
    bool TryPath(TKey key, out string path)
    {
        path = "";
        string name;
        try
        {
            name = keyToPath(key);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            Log.Warning("FileSystemDataCache: no file name for a key: " + e.Message);
            return false;
        }
        if (!SafeFileNames.IsPlainName(name))
        {
            Log.Warning("FileSystemDataCache: refused the file name '" + Tinker.Log.Printable(name) + "'");
            return false;
        }
        var full = Path.GetFullPath(Path.Combine(basePath, name));
        if (!string.Equals(Path.GetDirectoryName(full), basePath, StringComparison.Ordinal))
        {
            Log.Warning("FileSystemDataCache: refused the file name '" + Tinker.Log.Printable(name) + "'");
            return false;
        }
        path = full;
        return true;
    }
}
