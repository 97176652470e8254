namespace Tinker;

/// <summary>
/// Claims a data folder for one running copy of the program: a lock file in the folder, held open with an
/// exclusive lock for as long as the program runs. The system lets go of it when the process ends in any way,
/// so a crash never leaves the folder claimed. A second copy on the same folder is refused, rather than both
/// writing the same saves and one silently undoing the other's progress.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    FileStream? file;

    InstanceLock(string folder, FileStream file)
    {
        Folder = folder;
        this.file = file;
    }

    /// <summary>The folder this lock claims.</summary>
    public string Folder { get; }

    public string LockPath => Path.Combine(Folder, FileName);

    /// <summary>
    /// Claims <paramref name="folder"/> (made if missing). Null when another running copy holds it
    /// (<paramref name="heldByOther"/> true) or when the lock file cannot be made (the reason in <paramref name="error"/>).
    /// </summary>
    public static InstanceLock? TryAcquire(string folder, out bool heldByOther, out string? error)
    {
        heldByOther = false;
        error = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // Never through a link: the lock is opened for writing, and its target could be anyone's file.
            if (new FileInfo(path).LinkTarget != null)
            {
                error = $"{path} is a link, not a lock file";
                return null;
            }
            // FileShare.None takes an exclusive advisory lock on the file (flock on Unix) until it is closed.
            var file = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None,
                Options = FileOptions.None,
            });
            return new InstanceLock(folder, file);
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path) && IsSharingViolation(e))
        {
            heldByOther = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    static bool IsSharingViolation(IOException e) => e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException);

    public void Dispose()
    {
        var held = Interlocked.Exchange(ref file, null);
        if (held == null) return;
        held.Dispose();
        // Left in place: deleting it could race a copy that is just opening it; an unheld file claims nothing.
    }
}
