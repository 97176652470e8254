namespace Tinker;

/// <summary>
/// Careful reads and writes of whole small files in folders that other programs may also touch
/// (a sync client's folder, the data folder). Reads take regular files of a bounded size only;
/// writes go to a fresh temporary file that is renamed into place, so a reader never sees half a file.
/// </summary>
public static class SafeFiles
{
    /// <summary>
    /// The bytes of a regular file of 1 to <paramref name="maxBytes"/> bytes; otherwise a <see cref="FormatException"/>
    /// saying why. Pipes and devices report no size, so they are refused before they are opened. A link is
    /// refused unless <paramref name="followLinks"/>, when it counts as what it finally points to.
    /// </summary>
    public static byte[] ReadBounded(string path, long maxBytes, bool followLinks)
    {
        FileSystemInfo target = new FileInfo(path);
        if (target.LinkTarget != null)
        {
            if (!followLinks) throw new FormatException("it is a link");
            target = target.ResolveLinkTarget(returnFinalTarget: true) ?? target;
        }
        if (target is not FileInfo { Exists: true } file) throw new FormatException("it is a link to nothing readable");
        if (file.Length == 0) throw new FormatException("it is empty or not a regular file");
        if (file.Length > maxBytes) throw new FormatException($"it holds {file.Length} bytes, more than allowed ({maxBytes})");
        using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var bytes = new byte[file.Length];
        int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (read < bytes.Length || stream.ReadByte() >= 0) throw new FormatException("it changed while it was read");
        return bytes;
    }

    /// <summary>
    /// Writes the bytes to <paramref name="path"/> through a temporary file created exclusively beside it. Whatever
    /// sat at the temporary path, or at the path itself (a link included), is replaced, never written through.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + ".tmp";
        if (File.Exists(temporary) || Directory.Exists(temporary)) File.Delete(temporary);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stale temporary file is never read and the next write replaces it.
            }
            throw;
        }
    }
}
