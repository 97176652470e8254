using System.Buffers.Binary;

namespace Tinker;

/// <summary>
/// The clip container: a short header, then every frame as a compressed picture (PNG) with its length.
/// Frames stay compressed in memory and are decoded just ahead of playback.
/// </summary>
/// <remarks>
/// Layout, little-endian: "TKCLIP1\0", width, height, frames per second × 1000, frame count (int32 each),
/// then per frame an int32 byte length and the picture's bytes.
/// </remarks>
public static class ClipFile
{
    public const string Extension = ".clip";
    static readonly byte[] Magic = "TKCLIP1\0"u8.ToArray();
    const int HeaderBytes = 8 + 4 * 4;
    /// <summary>Limits that keep a damaged header from asking for absurd memory.</summary>
    public const int MaxSide = 4096, MaxFrames = 10_000, MaxFrameBytes = 64 * 1024 * 1024;

    /// <summary>The header and the still-compressed frames of a clip.</summary>
    public sealed record Contents(int Width, int Height, float FrameRate, IReadOnlyList<byte[]> Frames);

    public static void Write(Stream output, int width, int height, float frameRate, IEnumerable<byte[]> frames)
    {
        var list = frames.ToList();
        var header = new byte[HeaderBytes];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), height);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), (int)MathF.Round(frameRate * 1000f));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(20), list.Count);
        output.Write(header);
        Span<byte> length = stackalloc byte[4];
        foreach (var frame in list)
        {
            BinaryPrimitives.WriteInt32LittleEndian(length, frame.Length);
            output.Write(length);
            output.Write(frame);
        }
    }

    /// <exception cref="InvalidDataException">The bytes are not a whole, sane clip.</exception>
    public static Contents Read(byte[] data)
    {
        if (data.Length < HeaderBytes || !data.AsSpan(0, 8).SequenceEqual(Magic)) throw new InvalidDataException("Not a clip file.");
        int width = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8));
        int height = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(12));
        int milliFps = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(16));
        int count = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(20));
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide) throw new InvalidDataException($"Clip size {width}x{height} is out of range.");
        if (milliFps is < 1000 or > 240_000) throw new InvalidDataException("Clip frame rate is out of range.");
        if (count is <= 0 or > MaxFrames) throw new InvalidDataException($"Clip frame count {count} is out of range.");
        var frames = new List<byte[]>(count);
        int pos = HeaderBytes;
        for (int i = 0; i < count; i++)
        {
            if (pos + 4 > data.Length) throw new InvalidDataException($"Clip ends before frame {i}.");
            int length = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos));
            pos += 4;
            if (length <= 0 || length > MaxFrameBytes || pos + length > data.Length) throw new InvalidDataException($"Clip frame {i} is truncated.");
            frames.Add(data.AsSpan(pos, length).ToArray());
            pos += length;
        }
        return new Contents(width, height, milliFps / 1000f, frames);
    }
}
