/// <summary>Easing helpers.</summary>
public static class Mathfx
{
    /// <summary>Eases out from <paramref name="start"/> to <paramref name="end"/> as <paramref name="value"/> goes from 0 to 1.</summary>
    public static float Sinerp(float start, float end, float value) =>
        start + (end - start) * Math.Clamp(MathF.Sin(value * MathF.PI * 0.5f), 0f, 1f);
}
