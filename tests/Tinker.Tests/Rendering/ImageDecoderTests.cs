using System.Buffers.Binary;
using StbImageWriteSharp;
using Tinker.Testing;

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

public class ImageDecoderTests
{
    [Fact]
    public void Png_keeps_every_pixel_and_its_alpha()
    {
        var texture = ImageDecoder.Decode(TestImages.Png(6, 4), "icon");
        Assert.Equal((6, 4, "icon"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(TestImages.Pixels(6, 4), texture.Pixels);
    }

    [Fact]
    public void Jpeg_decodes_to_its_size_with_close_colours()
    {
        var texture = ImageDecoder.Decode(TestImages.Jpeg(32, 16));
        Assert.Equal((32, 16), (texture.Width, texture.Height));
        var left = texture.GetPixel(4, 8);
        var right = texture.GetPixel(28, 8);
        Assert.True(left.R > 0.8f && left.B < 0.2f, "left half stays red");
        Assert.True(right.B > 0.8f && right.R < 0.2f, "right half stays blue");
        Assert.Equal(1f, left.A);
    }

    public static TheoryData<string, byte[]> NotImages()
    {
        var png = TestImages.Png(8, 8);
        var huge = (byte[])png.Clone();
        // The header's width and height, just after the signature, chunk length and type.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 100_000);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "<html>not found</html>"u8.ToArray() },
            { "gif", "GIF89a\x01\x00\x01\x00"u8.ToArray() },
            { "cut-off png", png[..40] },
            { "png signature only", png[..8] },
            { "100000 x 100000 png", huge },
            { "jpeg marker only", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(NotImages))]
    public void Bytes_that_are_not_a_usable_image_are_refused_without_a_crash(string what, byte[] data)
    {
        Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(data));
        Assert.Null(ImageDecoder.TryDecode(data, what, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

[Collection("Engine")]
public class DestroyedTextureTests
{
    [Fact]
    public void A_destroyed_texture_is_not_live_and_is_no_longer_drawn()
    {
        EngineReset.ResetAll();
        var texture = new Texture(2, 2);
        Assert.True(World.Live(texture));
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var picture = new SceneObject("picture", canvas.Transform);
        picture.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(100, 100);
        picture.AddComponent<RawImage>().Texture = texture;
        var frame = new RenderFrame();
        RenderCollector.Collect(frame);
        int drawn = frame.Overlay.Count;
        Assert.True(drawn > 0);

        texture.Destroy();
        RenderCollector.Collect(frame);
        Assert.False(World.Live(texture));
        Assert.Equal(drawn - 1, frame.Overlay.Count);
    }
}
