/*
 * Lets several writers use one file through a counted SharedStream. TryGetFileStream resolves the
 * path inside Root, then either adds a holder to the open entry or opens the file;
 * ReleaseFileStream takes a holder away. Each successful request needs exactly one release, or the
 * file stays open or closes too early for others.
 */
using Tinker;

namespace Quillmoth.FileUtilities;

/// <summary>
/// Shared append streams on files inside one folder. Asking twice for the same path gives the same stream;
/// the file is closed when the last holder releases it.
/// </summary>
public sealed class FolderFileStreamService : IFileStreamService
{
    /// <summary>
    /// Guards the dictionary and the holder counts, so opening, sharing and closing cannot overlap.
    /// </summary>
    readonly object gate = new();
    /// <summary>
    /// Keyed by resolved full path, so "a.txt" and "x/../a.txt" share an entry; names differing
    /// only in case do not.
    /// </summary>
    readonly Dictionary<string, Entry> open = new(StringComparer.Ordinal);

    sealed class Entry(SharedStream stream)
    {
        public readonly SharedStream Stream = stream;
        public int Holders = 1;
    }

    public FolderFileStreamService(string root)
    {
        if (string.IsNullOrWhiteSpace(root)) throw new ArgumentException("A folder is required.", nameof(root));
        Root = Path.GetFullPath(root);
    }

    /// <summary>A service over the persistent data folder.</summary>
    public static FolderFileStreamService ForPersistentData() => new(PersistantDataUtilities.PersistentDataPath);

    public string Root { get; }

    public int OpenCount
    {
        get
        {
            lock (gate) return open.Count;
        }
    }

    public bool TryGetFileStream(string path, out SharedStream? sharedStream)
    {
        sharedStream = null;
        var full = Resolve(path);
        if (full == null)
        {
            Log.Error("FolderFileStreamService - refused the path '" + path + "'.");
            return false;
        }
        lock (gate)
        {
            if (open.TryGetValue(full, out var entry))
            {
                entry.Holders++;
                sharedStream = entry.Stream;
                return true;
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                // Others may read the file meanwhile, but a second writer is refused.
                var file = new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
                sharedStream = new SharedStream(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("FolderFileStreamService - could not open '" + path + "': " + e.Message);
                return false;
            }
            // Stored only after opening succeeded, so a failure leaves no entry and a later
            // request tries again.
            open[full] = new Entry(sharedStream);
            return true;
        }
    }

    public void ReleaseFileStream(SharedStream stream)
    {
        lock (gate)
        {
            foreach (var (path, entry) in open)
            {
                if (entry.Stream != stream) continue;
                if (--entry.Holders > 0) return;
                // Removing during the loop works because the method returns without advancing it.
                // A stream not found here is ignored.
                open.Remove(path);
                stream.Dispose();
                return;
            }
        }
    }

    /// <summary>The full path of a relative path inside the folder, or null when it would leave the folder.</summary>
    string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, path));
        // The closing separator matters: with the root "/data/log", the path "../log2/a.txt"
        // resolves to "/data/log2/a.txt", which begins with the root's text but not with
        // "/data/log/".
        var prefix = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
