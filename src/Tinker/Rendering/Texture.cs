namespace Tinker;

/// <summary>RGBA8 pixels, top row first.</summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
    }

    public string Name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    /// <summary>
    /// Asks the backend for smaller copies for drawing well below the texture's size (icons, panels). Costs a
    /// rebuild of the copies at every change, so leave it off for pictures that change often.
    /// </summary>
    public bool Mipmaps { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Set once <see cref="Destroy"/> ran: the texture is no longer drawn, the backend frees its GPU copy, and
    /// caches that still hold it treat it as gone. <see cref="World.Live"/> is false for it.
    /// </summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Releases the texture for good; drawing it afterwards draws nothing.</summary>
    public void Destroy() => IsDestroyed = true;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
