using System.Numerics;

namespace Tinker;

/// <summary>
/// Paints <see cref="Shape"/>s into an RGBA picture on the CPU, one over the other, with edges smoothed from the
/// shapes' distances (about one pixel of blend at any size). Shapes are given in design units: a painter of
/// 128 pixels with a design size of 100 maps 0..100 onto the whole picture, so one drawing paints at any size.
/// </summary>
public sealed class VectorPainter
{
    // Premultiplied colour, so that layering is plain source-over arithmetic.
    readonly Vector4[] pixels;

    public VectorPainter(int width, int height, float designWidth = 0f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Scale = designWidth > 0f ? width / designWidth : 1f;
        pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }

    /// <summary>Fills the shape with one colour.</summary>
    public VectorPainter Fill(Shape shape, Color colour) => Paint(shape, colour, colour, 0f);

    /// <summary>Fills the shape with a colour that runs from its top edge to its bottom edge.</summary>
    public VectorPainter Fill(Shape shape, Color top, Color bottom) => Paint(shape, top, bottom, 0f);

    /// <summary>Fills the shape with an edge that fades out over <paramref name="softness"/> design units inside it.</summary>
    public VectorPainter FillSoft(Shape shape, Color colour, float softness) => Paint(shape, colour, colour, MathF.Max(0f, softness));

    /// <summary>The colour at a pixel, straight (not premultiplied) alpha; (0, 0) is the top-left.</summary>
    public Color GetPixel(int x, int y)
    {
        var p = pixels[y * Width + x];
        return p.W <= 0f ? Color.Clear : new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    /// <summary>The picture as an engine texture, top row first, with mipmaps asked for.</summary>
    public Texture ToTexture(string name = "")
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            if (p.W <= 0f) continue;
            // Colour under a transparent edge keeps its hue, so bilinear filtering does not darken the rim.
            float a = MathF.Min(1f, p.W);
            bytes[i * 4] = ToByte(p.X / p.W);
            bytes[i * 4 + 1] = ToByte(p.Y / p.W);
            bytes[i * 4 + 2] = ToByte(p.Z / p.W);
            bytes[i * 4 + 3] = ToByte(a);
        }
        BleedColour(bytes, Width, Height, BleedPasses);
        // Painted pictures stay as they are and are often shown small.
        return new Texture(Width, Height, bytes) { Name = name, Mipmaps = true };
    }

    // Enough for bilinear filtering a few mipmap levels down.
    const int BleedPasses = 4;

    /// <summary>
    /// Gives clear pixels the colour of their painted neighbours (alpha stays 0), so that filtering and smaller
    /// copies blend an edge with its own colour and not with black.
    /// </summary>
    static void BleedColour(byte[] bytes, int width, int height, int passes)
    {
        var filled = new bool[width * height];
        for (int i = 0; i < filled.Length; i++) filled[i] = bytes[i * 4 + 3] > 0;
        var next = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                if (filled[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height || !filled[ny * width + nx]) continue;
                    int j = (ny * width + nx) * 4;
                    r += bytes[j];
                    g += bytes[j + 1];
                    b += bytes[j + 2];
                    n++;
                }
                if (n == 0) continue;
                bytes[i * 4] = (byte)(r / n);
                bytes[i * 4 + 1] = (byte)(g / n);
                bytes[i * 4 + 2] = (byte)(b / n);
                next.Add(i);
            }
            if (next.Count == 0) return;
            foreach (int i in next) filled[i] = true;
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    VectorPainter Paint(Shape shape, Color top, Color bottom, float softness)
    {
        var (min, max) = shape.Bounds;
        float pad = 1f + softness * Scale;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X * Scale - pad)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X * Scale + pad));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y * Scale - pad)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y * Scale + pad));
        float spanY = MathF.Max(1e-6f, max.Y - min.Y);
        var topV = top.ToVector4();
        var bottomV = bottom.ToVector4();
        float inverse = 1f / Scale;
        for (int y = y0; y <= y1; y++)
        {
            float designY = (y + 0.5f) * inverse;
            float t = Math.Clamp((designY - min.Y) / spanY, 0f, 1f);
            var colour = Vector4.Lerp(topV, bottomV, t);
            if (colour.W <= 0f) continue;
            for (int x = x0; x <= x1; x++)
            {
                float distance = shape.Distance(new Vector2((x + 0.5f) * inverse, designY)) * Scale;
                float coverage = softness > 0f
                    ? 1f - SmoothStep(-softness * Scale, 0.5f, distance)
                    : Math.Clamp(0.5f - distance, 0f, 1f);
                if (coverage <= 0f) continue;
                float alpha = colour.W * coverage;
                ref var dst = ref pixels[y * Width + x];
                var src = new Vector4(colour.X * alpha, colour.Y * alpha, colour.Z * alpha, alpha);
                dst = src + dst * (1f - alpha);
            }
        }
        return this;
    }

    static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
