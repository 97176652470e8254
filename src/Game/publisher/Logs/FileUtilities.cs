using System.Text;

namespace Quillmoth.FileUtilities;

[Tinker.KeepsStaticState("a scratch buffer, filled anew on every use")]
public static class FileUtilities
{
    public const int ChunkSize = 1024;

    // One buffer per thread: file loggers write from worker threads, each under its own stream's lock.
    [ThreadStatic] static char[]? chunk;

    /// <summary>Writes the builder's text in chunks of at most 1,024 characters, without making a string of it.</summary>
    public static void WriteToStreamNoAlloc(TextWriter streamWriter, StringBuilder stringBuilder)
    {
        ArgumentNullException.ThrowIfNull(streamWriter);
        ArgumentNullException.ThrowIfNull(stringBuilder);
        var buffer = chunk ??= new char[ChunkSize];
        int length = stringBuilder.Length;
        for (int start = 0; start < length; start += ChunkSize)
        {
            int count = Math.Min(ChunkSize, length - start);
            stringBuilder.CopyTo(start, buffer, 0, count);
            streamWriter.Write(buffer, 0, count);
        }
    }
}
