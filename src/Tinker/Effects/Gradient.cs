namespace Tinker;

/// <summary>A colour at a point from 0 to 1.</summary>
public readonly record struct GradientStop(float Time, Color Colour);

/// <summary>Colours blended linearly between stops over 0 to 1; the end colours hold outside the stops.</summary>
public sealed class Gradient
{
    readonly GradientStop[] stops;

    public Gradient(params GradientStop[] stops)
    {
        this.stops = stops.Length == 0 ? [new GradientStop(0f, Color.White)] : (GradientStop[])stops.Clone();
        // Insertion sort: stable, so two stops at one time make a hard edge in the order given.
        for (int i = 1; i < this.stops.Length; i++)
        {
            var s = this.stops[i];
            int j = i - 1;
            for (; j >= 0 && this.stops[j].Time > s.Time; j--) this.stops[j + 1] = this.stops[j];
            this.stops[j + 1] = s;
        }
    }

    public static Gradient Between(Color start, Color end) => new(new GradientStop(0f, start), new GradientStop(1f, end));

    public IReadOnlyList<GradientStop> Stops => stops;

    public Color Evaluate(float t)
    {
        if (!(t > stops[0].Time)) return stops[0].Colour; // also catches NaN
        for (int i = 1; i < stops.Length; i++)
        {
            var b = stops[i];
            if (t > b.Time) continue;
            var a = stops[i - 1];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Colour : Color.Lerp(a.Colour, b.Colour, (t - a.Time) / span);
        }
        return stops[^1].Colour;
    }
}
