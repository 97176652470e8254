/*
 * Converts between WAV bytes and interleaved float samples, entirely in memory. TryRead walks the
 * file's chunks, takes the layout from the format chunk and returns as soon as it has decoded a
 * data chunk, skipping other chunks by their size. Write puts a fixed 44-byte header before the
 * samples, in a form that TryRead accepts for mono or stereo at a positive rate.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tinker;

/// <summary>Reads and writes RIFF WAVE files of 16-bit PCM, mono or stereo.</summary>
public static class WavFile
{
    /// <summary>Float samples (interleaved) from WAV bytes; false with a reason when the file is not one we read.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out float[] samples, out int channels, out int sampleRate, out string error)
    {
        // The out values need a start because each early return leaves them as they are. After a
        // failure the samples are empty, but channels and rate may already hold what the format
        // chunk said.
        samples = [];
        channels = 0;
        sampleRate = 0;
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
        {
            error = "no RIFF WAVE header";
            return false;
        }
        int bits = 0, format = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(pos + 4));
            int body = pos + 8;
            // With 100 bytes left and a stated size of 400, the 100 are used, so a cut-off
            // recording still plays. A size of 0xFFFFFFFF reads as -1 and is treated likewise.
            if (size < 0 || body + size > bytes.Length) size = bytes.Length - body; // a truncated last chunk
            if (Tag(bytes, pos, "fmt "))
            {
                // The fields read below reach up to byte 16 of the chunk.
                if (size < 16)
                {
                    error = "short format chunk";
                    return false;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14));
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format's first two bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24));
                haveFormat = true;
            }
            else if (Tag(bytes, pos, "data"))
            {
                if (!haveFormat)
                {
                    error = "data before format";
                    return false;
                }
                if (format != 1 || bits != 16)
                {
                    error = $"format {format} with {bits} bits (16-bit PCM is read)";
                    return false;
                }
                if (channels is not (1 or 2) || sampleRate <= 0)
                {
                    error = $"{channels} channels at {sampleRate} Hz";
                    return false;
                }
                // Keeps whole frames only: 7 bytes of stereo hold 3 samples, which round down to
                // 2, one for each side.
                int count = size / 2 / channels * channels;
                samples = new float[count];
                var data = bytes.Slice(body, count * 2);
                // Dividing by 32768 maps the lowest value to exactly -1 and the highest to just
                // under 1.
                for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2)) / 32768f;
                error = "";
                return true;
            }
            // Chunks are padded to an even length, and the pad byte is not part of the stated
            // size.
            pos = body + size + (size & 1);
        }
        error = "no data chunk";
        return false;
    }

    /// <summary>16-bit PCM WAV bytes of float samples (interleaved), clipped to full scale.</summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out the tag and the size field themselves, so it is the 44 header
        // bytes less 8, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", span.Slice(8));
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(24), sampleRate);
        // Bytes per second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400. The next field is the
        // size of one frame, here 4.
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(32), (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(34), 16);
        Encoding.ASCII.GetBytes("data", span.Slice(36));
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping comes first because a scaled value beyond the range of a short would not
            // convert properly. Scaling by 32767 keeps both extremes in range, so a 1 written here
            // reads back as 32767 / 32768.
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span.Slice(44 + i * 2), (short)MathF.Round(s * 32767f));
        }
        return bytes;
    }

    /// <summary>
    /// The bounds check makes a tag that would pass the end a plain mismatch. Exactly four
    /// characters are compared, so shorter names need their padding, as "fmt " has.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> bytes, int at, string tag) =>
        at + 4 <= bytes.Length && bytes[at] == tag[0] && bytes[at + 1] == tag[1] && bytes[at + 2] == tag[2] && bytes[at + 3] == tag[3];
}
