namespace Quillmoth.FileUtilities;

/// <summary>Opens shared write streams by path and takes them back.</summary>
public interface IFileStreamService
{
    bool TryGetFileStream(string path, out SharedStream? sharedStream);
    void ReleaseFileStream(SharedStream stream);
}
