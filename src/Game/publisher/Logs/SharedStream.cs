using System.Text;

namespace Quillmoth.FileUtilities;

/// <summary>
/// A text stream that several writers, on any thread, may share: each write lands after the last one and
/// is flushed before the call returns.
/// </summary>
public sealed class SharedStream : IDisposable
{
    static readonly Encoding Utf8NoMark = new UTF8Encoding(false);

    readonly object streamLock = new();
    readonly Stream stream;
    readonly StreamWriter streamWriter;
    long writePosition;
    bool disposed;

    /// <summary>Takes ownership of the stream; writing carries on after whatever it already holds.</summary>
    public SharedStream(Stream stream)
    {
        this.stream = stream ?? throw new ArgumentNullException(nameof(stream));
        if (!stream.CanWrite || !stream.CanSeek) throw new ArgumentException("A shared stream needs a writable, seekable stream.", nameof(stream));
        writePosition = stream.Length;
        streamWriter = new StreamWriter(stream, Utf8NoMark, 1024, leaveOpen: false);
    }

    public bool IsDisposed
    {
        get
        {
            lock (streamLock) return disposed;
        }
    }

    public void Write(StringBuilder stringBuilder)
    {
        lock (streamLock)
        {
            stream.Seek(writePosition, SeekOrigin.Begin);
            FileUtilities.WriteToStreamNoAlloc(streamWriter, stringBuilder);
            streamWriter.Flush();
            writePosition = stream.Position;
        }
    }

    public void WriteLine(string line = "")
    {
        lock (streamLock)
        {
            stream.Seek(writePosition, SeekOrigin.Begin);
            streamWriter.WriteLine(line);
            streamWriter.Flush();
            writePosition = stream.Position;
        }
    }

    public void Dispose()
    {
        lock (streamLock)
        {
            if (disposed) return;
            disposed = true;
            streamWriter.Dispose();
        }
    }
}
