using StbImageSharp;

namespace Tinker;

/// <summary>
/// Turns PNG and JPEG bytes into RGBA8 textures. Bytes from outside are checked before any pixels are made:
/// only those two formats, and no picture larger than <see cref="MaxSide"/> on a side, so a hostile file can
/// neither pick a decoder nor ask for a huge buffer. Safe to call from any thread.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Larger pictures are refused; nothing the game shows comes near this.</summary>
    public const int MaxSide = 4096;

    static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Whether the bytes start like a PNG or a JPEG file.</summary>
    public static bool LooksLikeImage(ReadOnlySpan<byte> data) =>
        (data.Length >= 8 && data[..8].SequenceEqual(PngSignature)) || (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF);

    /// <summary>Decodes the picture; throws <see cref="InvalidDataException"/> when the bytes are not a usable image.</summary>
    public static Texture Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!LooksLikeImage(data)) throw new InvalidDataException("Not a PNG or JPEG image.");
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(data, false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("Unreadable image header: " + e.Message, e);
        }
        if (info is not { } header || header.Width <= 0 || header.Height <= 0) throw new InvalidDataException("The image has no size.");
        if (header.Width > MaxSide || header.Height > MaxSide)
            throw new InvalidDataException("The image is " + header.Width + "x" + header.Height + ", larger than " + MaxSide + " on a side.");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports broken data in several ways; to callers it is all one: not an image.
            throw new InvalidDataException("Broken image data: " + e.Message, e);
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Data.Length != image.Width * image.Height * 4)
            throw new InvalidDataException("The image decoded to no pixels.");
        return new Texture(image.Width, image.Height, image.Data) { Name = name };
    }

    /// <summary>As <see cref="Decode"/>, with null and the reason in place of an exception.</summary>
    public static Texture? TryDecode(byte[]? data, string name, out string? error)
    {
        error = null;
        if (data == null || data.Length == 0)
        {
            error = "no data";
            return null;
        }
        try
        {
            return Decode(data, name);
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return null;
        }
    }
}

/// <summary>The older name of the picture reader, kept for callers that only ever read PNG files.</summary>
public static class PngDecoder
{
    public static Texture Decode(byte[] data, string name = "") => ImageDecoder.Decode(data, name);
}
