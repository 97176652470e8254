/*
 * Checks that image bytes decode to the right size and pixels, that unusable bytes are refused in
 * a controlled way, and that a destroyed texture drops out of drawing. The decoder tests need no
 * engine state; the texture test builds a small scene, so it belongs to the engine collection and
 * resets first.
 */
using System.Buffers.Binary;
using Tinker.Testing;

namespace Tinker.Tests.Rendering;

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
        // JPEG is lossy and blurs colour near an edge, so both samples lie 12 or so pixels from
        // the seam at x = 16 and are compared with wide margins.
        var left = texture.GetPixel(4, 8);
        var right = texture.GetPixel(28, 8);
        Assert.True(left.R > 0.8f && left.B < 0.2f, "left half stays red");
        Assert.True(right.B > 0.8f && right.R < 0.2f, "right half stays blue");
        Assert.Equal(1f, left.A);
    }

    public static TheoryData<string, byte[]> NotImages()
    {
        var png = TestImages.Png(8, 8);
        // A copy, because the untouched bytes are cut up for other cases below.
        var huge = (byte[])png.Clone();
        // The header's width and height, just after the signature, chunk length and type.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 100_000);
        // Forty bytes cover the 8-byte signature, the 25-byte header chunk and 7 bytes of the next
        // chunk, so that case has a valid header and no complete image. The enlarged header would
        // ask for 40 billion bytes at four per pixel.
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
        // Both entry points must agree: Decode throws this one exception type, and TryDecode turns
        // the same failure into null with a reason.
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
        // The count before destruction is the baseline, so the test does not depend on what else
        // the canvas adds.
        int drawn = frame.Overlay.Count;
        Assert.True(drawn > 0);

        texture.Destroy();
        // Collects into the same frame again; one entry fewer also shows that the earlier contents
        // were cleared, not added to.
        RenderCollector.Collect(frame);
        Assert.False(World.Live(texture));
        Assert.Equal(drawn - 1, frame.Overlay.Count);
    }
}
