/*
 * Walks the chunks of a PNG held in memory, keeping the header fields, the palette and the
 * compressed pixel bytes, then inflates those bytes and writes each row as RGBA8 into a new
 * Texture. Unfilter restores a row in place from its left neighbours and the finished row above,
 * with Paeth choosing the predictor for filter 4. Rows must therefore be handled from top to
 * bottom.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tinker;

/// <summary>Decodes non-interlaced 8-bit PNG images (grey, grey+alpha, RGB, RGBA, palette) to RGBA8.</summary>
public static class PngDecoder
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static Texture Decode(byte[] data, string name = "")
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, colourType = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            // The length counts the body only. Another 12 bytes hold the length, type and
            // checksum, so a 13-byte IHDR starting at 8 puts the next chunk at 33.
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (length < 0 || pos + 12 + length > data.Length) throw new InvalidDataException("Truncated PNG chunk.");
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8) throw new InvalidDataException("Only 8-bit PNG images are supported.");
                    colourType = body[9];
                    if (body[12] != 0) throw new InvalidDataException("Interlaced PNG images are not supported.");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                // One compressed stream may be split across several IDAT chunks at any byte, so
                // the pieces are joined before inflating.
                case "IDAT": idat.Write(body); break;
            }
            pos += 12 + length;
            if (type == "IEND") break;
        }
        // At 8 bits per sample, channels is also the number of bytes per pixel. Without an IHDR
        // the type stays 0 and passes as grey, and the size check below then throws.
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("Unknown PNG colour type.") };
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG has no size.");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has a filter byte in front: 10 RGB pixels give a stride of 30 and 31 bytes per
        // row. ReadExactly throws if the stream ends early.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        // The zeros stand in for the row above the first one. After each row the two buffers swap,
        // so no row is allocated inside the loop.
        var previous = new byte[stride];
        var line = new byte[stride];
        var texture = new Texture(width, height) { Name = name };
        var px = texture.Pixels;
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(line);
            Unfilter(filter, line, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                int i = x * channels;
                switch (colourType)
                {
                    case 0: px[o] = px[o + 1] = px[o + 2] = line[i]; px[o + 3] = 255; break;
                    case 4: px[o] = px[o + 1] = px[o + 2] = line[i]; px[o + 3] = line[i + 1]; break;
                    case 2: px[o] = line[i]; px[o + 1] = line[i + 1]; px[o + 2] = line[i + 2]; px[o + 3] = 255; break;
                    case 6: px[o] = line[i]; px[o + 1] = line[i + 1]; px[o + 2] = line[i + 2]; px[o + 3] = line[i + 3]; break;
                    case 3:
                        int p = line[i];
                        // The whole entry must fit: a 6-byte palette accepts index 1 (last byte 5)
                        // and rejects index 2 (last byte 8).
                        if (palette == null || p * 3 + 2 >= palette.Length) throw new InvalidDataException("PNG palette index out of range.");
                        px[o] = palette[p * 3]; px[o + 1] = palette[p * 3 + 1]; px[o + 2] = palette[p * 3 + 2];
                        // The alpha table may be shorter than the palette; entries past its end
                        // are opaque.
                        px[o + 3] = paletteAlpha != null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                        break;
                }
            }
            (previous, line) = (line, previous);
        }
        return texture;
    }

    /// <summary>
    /// Works from left to right because line[i - bpp] must already be restored when it is read.
    /// </summary>
    static void Unfilter(int filter, byte[] line, byte[] previous, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = previous[i];
            int c = i >= bpp ? previous[i - bpp] : 0;
            // Sums are made as int and the cast wraps them modulo 256, so 200 + 100 gives 44. The
            // average in filter 3 is halved before any wrapping.
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + ((a + b) >> 1)),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException("Unknown PNG filter."),
            };
        }
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c. With a = 10, b = 20, c = 15 the estimate is
        // 15, so c wins. Ties go to a, then b, and that order must match the encoder's.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
