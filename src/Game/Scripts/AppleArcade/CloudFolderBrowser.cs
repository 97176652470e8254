using Tinker;

/// <summary>
/// Walks the computer's folders for the cloud folder picker: the folders in the current one, a page at a time,
/// going in and up, and whether a folder may take the saves. Links are listed nowhere and never followed, so a
/// choice is always the very folder the grown-up saw.
/// </summary>
public sealed class CloudFolderBrowser
{
    public const int PageSize = 3;
    public const string NotAFolderTerm = "CloudSave/NotAFolder";
    public const string NotWritableTerm = "CloudSave/NotWritable";
    public const string InsideDataTerm = "CloudSave/InsideData";
    public const string UnreadableTerm = "CloudSave/Unreadable";

    readonly string dataFolder;
    List<string> folders = new();

    public CloudFolderBrowser(string start, string dataFolder)
    {
        this.dataFolder = Path.GetFullPath(dataFolder);
        Current = Path.GetFullPath(start);
        if (!Go(Current)) Go(Path.GetPathRoot(Current) ?? Current);
    }

    /// <summary>The folder being looked at, a full path.</summary>
    public string Current { get; private set; }

    /// <summary>A term saying why the last listing is empty or short (a folder that could not be read), or null.</summary>
    public string? Problem { get; private set; }

    public int Page { get; private set; }
    public int PageCount => Math.Max(1, (folders.Count + PageSize - 1) / PageSize);

    /// <summary>The names of the folders on the current page.</summary>
    public IReadOnlyList<string> PageFolders => folders.Skip(Page * PageSize).Take(PageSize).ToList();

    public bool CanGoUp => Directory.GetParent(Current) != null;

    public void NextPage() => Page = (Page + 1) % PageCount;

    public void PreviousPage() => Page = (Page + PageCount - 1) % PageCount;

    /// <summary>Goes into the folder of that name in the current one; false (nothing changes) when it cannot.</summary>
    public bool Enter(string name)
    {
        if (name.Length == 0 || name.Contains(Path.DirectorySeparatorChar) || name.Contains(Path.AltDirectorySeparatorChar) || name is "." or "..")
            return false;
        return Go(Path.Combine(Current, name));
    }

    public bool Up()
    {
        var parent = Directory.GetParent(Current);
        return parent != null && Go(parent.FullName);
    }

    bool Go(string path)
    {
        if (!IsPlainFolder(path)) return false;
        List<string> found;
        try
        {
            found = new DirectoryInfo(path).EnumerateDirectories()
                .Where(d => d.LinkTarget == null && !d.Name.StartsWith('.') && (d.Attributes & (FileAttributes.Hidden | FileAttributes.System)) == 0)
                .Select(d => d.Name)
                .Order(StringComparer.OrdinalIgnoreCase)
                .ToList();
            Problem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning("CloudFolderBrowser: cannot list '" + path + "': " + e.Message);
            found = new();
            Problem = UnreadableTerm;
        }
        Current = Path.GetFullPath(path);
        folders = found;
        Page = 0;
        return true;
    }

    /// <summary>Null when the folder may take the saves, else the term that says why not.</summary>
    public string? Refusal(string folder) => Refusal(folder, dataFolder);

    /// <summary>As <see cref="Refusal(string)"/>, for a game whose data is kept in <paramref name="dataFolder"/>.</summary>
    public static string? Refusal(string folder, string dataFolder)
    {
        var full = Path.GetFullPath(folder);
        if (!IsPlainFolder(full)) return NotAFolderTerm;
        if (IsSameOrInside(full, Path.GetFullPath(dataFolder))) return InsideDataTerm;
        if (!IsWritable(full)) return NotWritableTerm;
        return null;
    }

    /// <summary>An existing folder that is not itself a link.</summary>
    public static bool IsPlainFolder(string path)
    {
        try
        {
            var info = new DirectoryInfo(Path.GetFullPath(path));
            return info.Exists && info.LinkTarget == null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            return false;
        }
    }

    static bool IsSameOrInside(string folder, string root)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string a = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        string b = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        return a.StartsWith(b, comparison);
    }

    /// <summary>Writes and removes a small probe file, which is the only sure test.</summary>
    static bool IsWritable(string folder)
    {
        var probe = Path.Combine(folder, ".laneracer-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return false;
        }
        finally
        {
            try { if (File.Exists(probe)) File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
