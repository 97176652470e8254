using StbImageWriteSharp;

namespace Tinker.Tests.Rendering;

/// <summary>Encodes test pictures with the writer that the icon tool uses.</summary>
public static class TestImages
{
    /// <summary>A picture whose left half is red and right half is blue, top rows first.</summary>
    public static byte[] Pixels(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                bool left = x < width / 2;
                pixels[o] = (byte)(left ? 255 : 0);
                pixels[o + 2] = (byte)(left ? 0 : 255);
                pixels[o + 3] = (byte)(y == 0 ? 128 : 255);
            }
        return pixels;
    }

    public static byte[] Png(int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Pixels(width, height), width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static byte[] Jpeg(int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels(width, height), width, height, ColorComponents.RedGreenBlueAlpha, stream, 95);
        return stream.ToArray();
    }
}
