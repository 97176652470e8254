namespace Tinker.Raylib;

/// <summary>An engine texture on the GPU, re-sent when the texture reports a change.</summary>
sealed unsafe class GpuTexture : IGpuResource
{
    Texture2D texture;

    public int Version { get; private set; } = -1;
    public Texture2D Texture => texture;

    public static GpuTexture For(Texture source, GpuResources tracker)
    {
        if (source.BackendHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            source.BackendHandle = gpu;
            tracker.Track(source, gpu);
        }
        if (gpu.Version != source.Version) gpu.Upload(source);
        return gpu;
    }

    void Upload(Texture source)
    {
        fixed (byte* pixels = source.Pixels)
        {
            bool mipmapped = texture.Mipmaps > 1;
            if (texture.Id != 0 && texture.Width == source.Width && texture.Height == source.Height && mipmapped == source.Mipmaps)
            {
                RL.UpdateTexture(texture, pixels);
                if (mipmapped) RL.GenTextureMipmaps(ref texture);
            }
            else
            {
                Release();
                // Engine textures are RGBA8 with the top row first, as raylib images are.
                var image = new Raylib_cs.Image { Data = pixels, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = RL.LoadTextureFromImage(image);
                if (source.Mipmaps) RL.GenTextureMipmaps(ref texture);
                RL.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                RL.SetTextureWrap(texture, TextureWrap.Clamp);
            }
        }
        Version = source.Version;
    }

    public void Release()
    {
        if (texture.Id == 0) return;
        RL.UnloadTexture(texture);
        texture = default;
        Version = -1;
    }
}

/// <summary>A camera target on the GPU: colour texture plus depth buffer.</summary>
sealed unsafe class GpuRenderTarget : IGpuResource
{
    RenderTexture2D target;

    public RenderTexture2D Target => target;

    public static GpuRenderTarget For(RenderTexture source, GpuResources tracker)
    {
        if (source.BackendHandle is GpuRenderTarget existing && existing.target.Id != 0) return existing;
        var gpu = new GpuRenderTarget { target = RL.LoadRenderTexture(source.Width, source.Height) };
        RL.SetTextureFilter(gpu.target.Texture, TextureFilter.Bilinear);
        // A new GL texture holds whatever the driver left there; shown before its camera draws, it must be clear.
        RL.BeginTextureMode(gpu.target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        RL.EndTextureMode();
        source.BackendHandle = gpu;
        tracker.Track(source, gpu);
        return gpu;
    }

    /// <summary>Copies the drawn pixels into the engine texture, top row first.</summary>
    public void ReadBackInto(RenderTexture source)
    {
        var image = RL.LoadImageFromTexture(target.Texture);
        if (image.Data == null) return;
        try
        {
            // GL keeps render targets bottom row first.
            RL.ImageFlipVertical(&image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var texture = source.ReadBack;
            if (texture == null || texture.Width != image.Width || texture.Height != image.Height)
            {
                texture = new Texture(image.Width, image.Height) { Name = "ReadBack" };
                source.ReadBack = texture;
            }
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(texture.Pixels);
            texture.MarkChanged();
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Release()
    {
        if (target.Id == 0) return;
        RL.UnloadRenderTexture(target);
        target = default;
    }
}
