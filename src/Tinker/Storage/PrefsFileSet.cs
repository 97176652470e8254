using System.Globalization;

namespace Tinker;

/// <summary>
/// The preference file, its backup and its temporary file in one folder. Writes go to the
/// temporary file first and are renamed over the main file, so at any moment of a crash the
/// main file or the backup holds a complete document. Unreadable files are moved aside, never deleted.
/// </summary>
internal sealed class PrefsFileSet
{
    public const string FileName = "prefs.json";

    /// <summary>Far above any real store; a larger file is set aside rather than read into memory.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    string? lastWriteFailure;

    public PrefsFileSet(string folder)
    {
        Folder = folder;
        MainPath = Path.Combine(folder, FileName);
        BackupPath = MainPath + ".bak";
        TempPath = MainPath + ".tmp";
    }

    public string Folder { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>
    /// True when the main file on disk is one this store read or wrote whole, and so may
    /// become the backup. A damaged main file that could not be moved aside must never
    /// push a good backup out.
    /// </summary>
    public bool MainIsTrusted { get; private set; }

    /// <summary>What <see cref="Load"/> found.</summary>
    public readonly record struct Loaded(Dictionary<string, StoredValue> Values, bool FromBackup);

    enum ReadOutcome
    {
        Missing,
        Read,
        Damaged,
    }

    public Loaded Load()
    {
        MainIsTrusted = false;
        lastWriteFailure = null;
        if (!Path.IsPathRooted(Folder))
        {
            Log.Error($"KeyValueStore: the data folder '{Folder}' is not an absolute path (is HOME set?); " +
                      "progress is kept in memory only. Start with --data-dir and a full path to keep it.");
            return new Loaded(new Dictionary<string, StoredValue>(StringComparer.Ordinal), false);
        }
        if (Directory.Exists(MainPath))
            Log.Error($"KeyValueStore: '{MainPath}' is a folder, not a file; progress is kept in memory " +
                      "and saved as soon as the folder is moved away.");
        var main = TryRead(MainPath, out var values);
        if (main == ReadOutcome.Read)
        {
            MainIsTrusted = true;
            return new Loaded(values!, false);
        }

        var backup = TryRead(BackupPath, out values);
        if (backup == ReadOutcome.Read)
        {
            var message = $"KeyValueStore: restored {values!.Count} keys from the backup '{BackupPath}'";
            if (main == ReadOutcome.Damaged) Log.Error(message);
            else Log.Warning(message + " (no main file)");
            return new Loaded(values, true);
        }

        if (main == ReadOutcome.Damaged || backup == ReadOutcome.Damaged)
            Log.Error($"KeyValueStore: no readable preferences in '{Folder}'; starting with an empty store");
        return new Loaded(new Dictionary<string, StoredValue>(StringComparer.Ordinal), false);
    }

    /// <summary>
    /// Writes a document atomically; false (logged) when it could not be written. A failure that
    /// repeats the previous one is not logged again, so a store that cannot be saved does not
    /// fill the log; the first save that works again says so.
    /// </summary>
    public bool Write(byte[] document)
    {
        string failure;
        try
        {
            failure = TryWrite(document);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            TryDelete(TempPath);
        }
        if (failure.Length == 0)
        {
            if (lastWriteFailure != null) Log.Info($"KeyValueStore: saved '{MainPath}' again");
            lastWriteFailure = null;
            return true;
        }
        if (failure != lastWriteFailure)
            Log.Error($"KeyValueStore: could not save '{MainPath}': {failure}. Progress is kept in memory and saved at the next chance.");
        lastWriteFailure = failure;
        return false;
    }

    /// <summary>Logs nothing; the reason the document could not be written, or "" when it was.</summary>
    string TryWrite(byte[] document)
    {
        if (!Path.IsPathRooted(Folder)) return $"the data folder '{Folder}' is not an absolute path";
        if (Directory.Exists(MainPath)) return "a folder has that name";
        Directory.CreateDirectory(Folder);
        // Created fresh and exclusively: whatever sits at the temporary path (a leftover from a crash,
        // or a link planted there) is removed, never written through.
        if (File.Exists(TempPath) || Directory.Exists(TempPath)) File.Delete(TempPath);
        using (var stream = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(document);
            stream.Flush(flushToDisk: true);
        }

        if (MainIsTrusted && File.Exists(MainPath))
        {
            File.Replace(TempPath, MainPath, BackupPath, ignoreMetadataErrors: true);
        }
        else
        {
            // The main file is either absent or one we could not read: keep the backup as it is.
            if (File.Exists(MainPath)) SetAside(MainPath);
            File.Move(TempPath, MainPath, overwrite: true);
        }
        MainIsTrusted = true;
        return "";
    }

    ReadOutcome TryRead(string path, out Dictionary<string, StoredValue>? values)
    {
        values = null;
        if (!File.Exists(path)) return ReadOutcome.Missing;
        string reason;
        try
        {
            values = PrefsDocument.Read(ReadBounded(path));
            return ReadOutcome.Read;
        }
        catch (FileNotFoundException)
        {
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }

        var aside = SetAside(path);
        Log.Error(aside != null
            ? $"KeyValueStore: could not read '{path}' ({reason}); moved it to '{aside}'"
            : $"KeyValueStore: could not read '{path}' ({reason}) and could not move it aside");
        return ReadOutcome.Damaged;
    }

    /// <summary>The bytes of the file; a link counts as what it finally points to.</summary>
    static byte[] ReadBounded(string path) => SafeFiles.ReadBounded(path, MaxFileBytes, followLinks: true);

    /// <summary>Renames a bad file to "name.damaged-yyyyMMddHHmmss" (plus a counter if taken).</summary>
    static string? SetAside(string path)
    {
        var stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"KeyValueStore: could not move '{path}' to '{target}': {e.Message}");
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: it is never read and the next save replaces it.
        }
    }
}
