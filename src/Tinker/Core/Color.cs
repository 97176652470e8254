/*
 * Represents a colour as four floats, with ways to build one from bytes or hex text and to blend,
 * tint and scale it. Hex parsing handles short and long forms separately, and the long form goes
 * through the byte conversion. Operations return new values, and only the blend factor is clamped,
 * so scaling can push components above 1.
 */
using System.Globalization;
using System.Numerics;

namespace Tinker;

/// <summary>A linear RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHex(string text, out Color colour)
    {
        // The caller gets White whenever the result is false, because colour is assigned again
        // only after every digit has parsed.
        colour = White;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            // Slot 3 is preset to full alpha, so three digits give an opaque colour. Dividing by
            // 15 equals doubling the digit: "#F80" gives 15/15, 8/15 and 0, and 8/15 is the same
            // as 0x88/255.
            Span<byte> v = stackalloc byte[4] { 15, 15, 15, 15 };
            for (int i = 0; i < hex.Length; i++)
                if (!byte.TryParse(hex.Slice(i, 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out v[i])) return false;
            colour = new Color(v[0] / 15f, v[1] / 15f, v[2] / 15f, v[3] / 15f);
            return true;
        }
        if (hex.Length is 6 or 8)
        {
            Span<byte> v = stackalloc byte[4] { 255, 255, 255, 255 };
            for (int i = 0; i < hex.Length / 2; i++)
                if (!byte.TryParse(hex.Slice(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out v[i])) return false;
            colour = FromBytes(v[0], v[1], v[2], v[3]);
            return true;
        }
        return false;
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // A factor outside 0 to 1 returns an end colour instead of extrapolating.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => new(R, G, B, a);
    public Vector4 ToVector4() => new(R, G, B, A);
    /// <summary>
    /// Scales brightness only: alpha is kept, unlike the colour product below, which multiplies
    /// alpha too.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
