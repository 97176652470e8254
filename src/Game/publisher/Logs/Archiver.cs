/*
 * Turns a folder or a single file into an archive and unpacks archives again, using the platform's
 * own compression classes. The overloads taking DirectoryInfo and FileInfo only check for null and
 * pass full paths to the string versions, where the real checks and work are. Compress picks its
 * format by what the source is: a folder goes to ZipFile, a file to GzipFile. No state is kept
 * between calls, and failures reach the caller as exceptions.
 */
using System.IO.Compression;

namespace Quillmoth.Archiver;

/// <summary>
/// Packs a folder into a zip archive, or gzip-compresses a single file into a ".zip"-named file;
/// unpacks zip archives into a folder. Bad arguments are thrown to the caller.
/// </summary>
public static class Archiver
{
    public const string Extension = ".zip";

    public static void Compress(string source, string destination, bool replaceExisting = true)
    {
        if (string.IsNullOrEmpty(source)) throw new ArgumentException("Source path is null or empty.");
        if (string.IsNullOrEmpty(destination)) throw new ArgumentException("Destination path is null or empty.");
        // The extension is compared without regard to case, so "Log.ZIP" passes, while a name with
        // no extension is refused before anything on disk is touched.
        if (!string.Equals(Path.GetExtension(destination), Extension, StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("Destination path is not valid. You need to specify the name of a zip file, instead.");

        // With replaceExisting false an existing destination stays, and both ways of writing below
        // then throw an IOException instead of overwriting it.
        if (replaceExisting && File.Exists(destination)) File.Delete(destination);

        if (Directory.Exists(source))
        {
            ZipFile.CreateFromDirectory(source, destination);
            return;
        }
        // A source that is neither a folder nor a file ends here, because GetAttributes throws for
        // a path that does not exist.
        var attributes = File.GetAttributes(source);
        // This return is silent and writes nothing, for example for a source that already ends in
        // ".zip". A caller that needs an archive must check that the destination exists
        // afterwards.
        if (attributes == FileAttributes.Hidden || string.Equals(Path.GetExtension(source), Extension, StringComparison.OrdinalIgnoreCase)) return;
        GzipFile(source, destination);
    }

    public static void Compress(DirectoryInfo? source, FileInfo? destination, bool replaceExisting = true)
    {
        // The overload with an exception argument makes the text the message; the one-argument
        // constructor would take it for a parameter name.
        if (source == null) throw new ArgumentNullException("Source directory is null.", (Exception?)null);
        if (destination == null) throw new ArgumentNullException("Destination file is null.", (Exception?)null);
        Compress(source.FullName, destination.FullName, replaceExisting);
    }

    public static void Compress(FileInfo? source, FileInfo? destination, bool replaceExisting = true)
    {
        if (source == null) throw new ArgumentNullException("Source directory is null.", (Exception?)null);
        if (destination == null) throw new ArgumentNullException("Destination file is null.", (Exception?)null);
        Compress(source.FullName, destination.FullName, replaceExisting);
    }

    public static void Decompress(string source, string destination)
    {
        if (string.IsNullOrEmpty(source)) throw new ArgumentException("Source file path is null or empty.");
        if (string.IsNullOrEmpty(destination)) throw new ArgumentException("Destination path is null or empty.");
        if (Directory.Exists(source)) throw new ArgumentException("Source is a directory. You need to specify the name of a zip file, instead.");
        if (File.Exists(destination)) throw new ArgumentException("Destination is not a directory. You need to specify the name of a directory, instead.");
        if (!File.Exists(source)) throw new FileNotFoundException("Source file does not exist.", source);
        // Does nothing if the folder is already there. Extraction does not overwrite, so a file of
        // the same name as an entry makes the next call throw.
        Directory.CreateDirectory(destination);
        // Entries that would land outside the destination are refused by the extractor.
        ZipFile.ExtractToDirectory(source, destination);
    }

    public static void Decompress(FileInfo? source, DirectoryInfo? destination)
    {
        if (source == null) throw new ArgumentNullException("Source file is null.", (Exception?)null);
        if (destination == null) throw new ArgumentNullException("Destination directory is null.", (Exception?)null);
        Decompress(source.FullName, destination.FullName);
    }

    static void GzipFile(string source, string destination)
    {
        using var input = File.OpenRead(source);
        // CreateNew: an archive that is kept (replaceExisting false) is never written over.
        var output = new FileStream(destination, FileMode.CreateNew, FileAccess.Write);
        try
        {
            // Disposing the gzip stream writes its last block and closes the output too, so the
            // archive is complete only after this statement.
            using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) input.CopyTo(gzip);
        }
        catch
        {
            // A half-written archive must not be taken for a good one.
            output.Dispose();
            // The delete comes after the dispose because Windows refuses to delete a file that is
            // held open without delete sharing. The output is opened before the try, so a failed
            // CreateNew never leads here and an existing archive survives.
            File.Delete(destination);
            throw;
        }
    }
}
