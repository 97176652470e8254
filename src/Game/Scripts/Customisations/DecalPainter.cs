using System.Numerics;
using Tinker;

/// <summary>The pictures a decal can carry, painted when the catalogue loads.</summary>
public enum DecalPattern
{
    None,
    Stripes,
    Stars,
    Flames,
    Checkers,
    Bolt,
    Dots,
    Hearts,
    Zigzag,
    Sprinkles,
}

/// <summary>
/// Paints decal textures in two colours: the picture and its outline or accent. The texture is as long
/// as the car's flank panels (five to one), with its first row at the panel's bottom and its first
/// column at the car's front.
/// </summary>
public static class DecalPainter
{
    public const int Width = 240;
    public const int Height = 48;
    const float Length = (float)Width / Height;
    const int Samples = 2;

    static readonly Color[] SprinkleColours =
    [
        new(1f, 0.3f, 0.35f), new(1f, 0.8f, 0.15f), new(0.3f, 0.85f, 0.4f), new(0.25f, 0.65f, 1f), new(0.8f, 0.45f, 1f), Color.White,
    ];

    public static Texture Paint(DecalPattern pattern, Color main, Color accent, string name)
    {
        var texture = new Texture(Width, Height) { Name = name };
        var sprinkles = pattern == DecalPattern.Sprinkles ? MakeSprinkles() : null;
        var pixels = texture.Pixels;
        // Rows side by side: the catalogue paints every decal while the game starts.
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                // Supersampled, so the edges stay soft at the car's size.
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / Height, (y + (sy + 0.5f) / Samples) / Height);
                        var c = Sample(pattern, p, main, accent, sprinkles);
                        // Premultiplied while summing, so transparent samples do not darken the edge.
                        sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    }
                sum /= Samples * Samples;
                int i = (y * Width + x) * 4;
                float a = sum.W;
                pixels[i] = Util.ToByte(a > 0f ? sum.X / a : 0f);
                pixels[i + 1] = Util.ToByte(a > 0f ? sum.Y / a : 0f);
                pixels[i + 2] = Util.ToByte(a > 0f ? sum.Z / a : 0f);
                pixels[i + 3] = Util.ToByte(a);
            }
        });
        texture.MarkChanged();
        return texture;
    }

    /// <summary>A left-to-right mirror image, for a decal that turns rather than mirrors on the right side.</summary>
    public static Texture FlipHorizontally(Texture source)
    {
        var flipped = new Texture(source.Width, source.Height) { Name = source.Name + " flipped" };
        for (int y = 0; y < source.Height; y++)
            for (int x = 0; x < source.Width; x++)
                Array.Copy(source.Pixels, (y * source.Width + x) * 4, flipped.Pixels, (y * source.Width + source.Width - 1 - x) * 4, 4);
        flipped.MarkChanged();
        return flipped;
    }

    /// <summary>The colour at a point of the panel: x from 0 (front) to the length, y from 0 (bottom) to 1.</summary>
    static Color Sample(DecalPattern pattern, Vector2 p, Color main, Color accent, (Vector2 Centre, Vector2 Half, Color Colour)[]? sprinkles)
    {
        switch (pattern)
        {
            case DecalPattern.Stripes:
            {
                float d = MathF.Abs(p.Y - 0.5f);
                if (d < 0.05f) return accent;
                if (d < 0.2f) return main;
                return d < 0.26f ? accent : Color.Clear;
            }
            case DecalPattern.Stars:
                return Repeated(p, 4, 0.44f, main, accent, Star);
            case DecalPattern.Hearts:
                return Repeated(p, 4, 0.42f, main, accent, Heart);
            case DecalPattern.Flames:
            {
                // Three tongues licking back from the front, hot yellow inside.
                float tongues = MathF.Abs(MathF.Sin(p.Y * MathF.PI * 3f));
                float reach = (0.8f + 2.6f * tongues) * (1f - MathF.Abs(p.Y - 0.5f) * 0.9f);
                if (p.X < reach * 0.55f) return accent;
                return p.X < reach ? main : Color.Clear;
            }
            case DecalPattern.Checkers:
            {
                if (p.Y < 0.2f || p.Y > 0.8f) return Color.Clear;
                int cx = (int)MathF.Floor(p.X / 0.2f), cy = (int)MathF.Floor((p.Y - 0.2f) / 0.2f);
                return ((cx + cy) & 1) == 0 ? main : accent;
            }
            case DecalPattern.Bolt:
            {
                if (Inside(BoltShape, p)) return main;
                return Near(BoltShape, p, 0.06f) ? accent : Color.Clear;
            }
            case DecalPattern.Dots:
            {
                var cell = new Vector2(p.X % 0.5f, p.Y % 0.5f) - new Vector2(0.25f);
                int index = (int)(p.X / 0.5f) + (int)(p.Y / 0.5f);
                float r = cell.Length();
                if (r < 0.15f) return (index & 1) == 0 ? main : accent;
                return Color.Clear;
            }
            case DecalPattern.Zigzag:
            {
                float t = p.X * 2f % 1f;
                float wave = 0.5f + 0.28f * (t < 0.5f ? t * 4f - 1f : 3f - t * 4f);
                float d = MathF.Abs(p.Y - wave);
                if (d < 0.1f) return main;
                return d < 0.16f ? accent : Color.Clear;
            }
            case DecalPattern.Sprinkles:
                foreach (var (centre, half, colour) in sprinkles!)
                {
                    var q = p - centre;
                    // Rods at a slant: project onto the rod's axis.
                    var axis = Vector2.Normalize(half);
                    float along = Vector2.Dot(q, axis);
                    float across = MathF.Abs(axis.X * q.Y - axis.Y * q.X);
                    if (MathF.Abs(along) < half.Length() && across < 0.04f) return colour;
                }
                return Color.Clear;
            default:
                return Color.Clear;
        }
    }

    /// <summary>A row of shapes along the panel, alternating the two colours, each with an outline in the other.</summary>
    static Color Repeated(Vector2 p, int count, float size, Color main, Color accent, Func<Vector2, float, bool> inside)
    {
        float spacing = Length / count;
        int index = Math.Clamp((int)(p.X / spacing), 0, count - 1);
        var local = new Vector2(p.X - spacing * (index + 0.5f), p.Y - 0.5f);
        var fill = (index & 1) == 0 ? main : accent;
        var edge = (index & 1) == 0 ? accent : main;
        if (inside(local, size)) return fill;
        return inside(local, size * 1.22f) ? edge : Color.Clear;
    }

    static bool Star(Vector2 p, float radius)
    {
        float r = p.Length();
        if (r > radius) return false;
        // Distance to the edge of a five-pointed star, point upwards.
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.PI * 2f / 5f;
        float a = MathF.Abs(((angle % sector) + sector) % sector - sector * 0.5f);
        float inner = radius * 0.45f;
        // Straight edges between an outer point (a = half sector) and an inner one (a = 0).
        float t = a / (sector * 0.5f);
        float edge = 1f / ((1f - t) / inner + t / radius);
        return r <= edge;
    }

    static bool Heart(Vector2 p, float size)
    {
        float x = p.X / size * 1.25f, y = p.Y / size * 1.25f + 0.15f;
        float k = x * x + y * y - 1f;
        return k * k * k - x * x * y * y * y <= 0f;
    }

    static readonly Vector2[] BoltShape =
    [
        new(0.2f, 0.62f), new(1.7f, 0.8f), new(1.6f, 0.58f), new(3.1f, 0.74f), new(2.95f, 0.52f), new(4.8f, 0.5f),
        new(3.25f, 0.28f), new(3.35f, 0.48f), new(1.9f, 0.3f), new(2.0f, 0.5f), new(0.3f, 0.38f),
    ];

    /// <summary>Even-odd test against a closed polygon.</summary>
    static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    static bool Near(Vector2[] polygon, Vector2 p, float distance)
    {
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var ab = polygon[i] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(p, a + ab * t) < distance) return true;
        }
        return false;
    }

    static (Vector2, Vector2, Color)[] MakeSprinkles()
    {
        // A fixed seed: the same sprinkles on every start.
        var random = new Random(7);
        var sprinkles = new (Vector2, Vector2, Color)[36];
        for (int i = 0; i < sprinkles.Length; i++)
        {
            float angle = (float)(random.NextDouble() * Math.PI);
            var centre = new Vector2((float)random.NextDouble() * (Length - 0.2f) + 0.1f, (float)random.NextDouble() * 0.8f + 0.1f);
            sprinkles[i] = (centre, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.09f, SprinkleColours[i % SprinkleColours.Length]);
        }
        return sprinkles;
    }
}
