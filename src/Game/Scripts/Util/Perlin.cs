/// <summary>Smooth two-dimensional gradient noise, between 0 and 1, repeating every 256 units.</summary>
public static class Perlin
{
    static readonly byte[] perm = BuildPermutation();

    // A fixed shuffle, so that the same point always gives the same value.
    static byte[] BuildPermutation()
    {
        // Holds the shuffle twice, back to back, so Noise can read past slot 255 without another
        // mask: a is at most 255 + 255, and perm[a + 1] then reads slot 511, the last.
        var p = new byte[512];
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Picks a slot from 0 to i, and the swap only moves values, so order stays a
            // permutation of 0 to 255.
            int j = (int)(state % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    public static float Noise(float x, float y)
    {
        // Floor rather than a plain cast keeps negative points right: x = -0.25 gives fx = -1, xi
        // = 255 and dx = 0.75.
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        int a = perm[xi] + yi, b = perm[xi + 1] + yi;
        float n = Lerp(v,
            Lerp(u, Gradient(perm[a], dx, dy), Gradient(perm[b], dx - 1f, dy)),
            Lerp(u, Gradient(perm[a + 1], dx, dy - 1f), Gradient(perm[b + 1], dx - 1f, dy - 1f)));
        // Eight unit-ish gradients keep n within about ±1.
        return Math.Clamp(n * 0.5f + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Maps 0, 0.5 and 1 to themselves, with zero slope at both ends so neighbouring cells join
    /// without a crease.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Lerp(float t, float a, float b) => a + t * (b - a);

    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
