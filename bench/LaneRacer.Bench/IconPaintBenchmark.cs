using System.Diagnostics;
using System.Numerics;
using LaneRacer.Templates;
using Tinker;

namespace LaneRacer.Bench;

/// <summary>What painting the screens' pictures costs: the whole set on first use, and one busy shape again and again.</summary>
public static class IconPaintBenchmark
{
    public static void Run(int repeats = 200)
    {
        var watch = Stopwatch.StartNew();
        foreach (var icon in Enum.GetValues<Icon>()) IconArt.Get(icon);
        _ = IconArt.Panel;
        _ = IconArt.Button;
        _ = IconArt.SoftCircle;
        double firstUse = watch.Elapsed.TotalMilliseconds;

        // A cog: a disc, eight turned teeth and a hole, with outline and shadow, at icon size.
        var c = new Vector2(50, 50);
        Shape cog = Shape.Circle(c, 28);
        for (int i = 0; i < 8; i++) cog |= Shape.Box(new(43, 10), new(57, 30), 3).Rotate(i * 45f, c);
        cog -= Shape.Circle(c, 11);
        watch.Restart();
        for (int i = 0; i < repeats; i++)
        {
            new VectorPainter(IconArt.IconPixels, IconArt.IconPixels, 100f)
                .Fill(cog.Grow(5f).Move(new(0, 4)), new Color(0, 0, 0, 0.3f))
                .Fill(cog.Grow(5f), Color.Black)
                .Fill(cog, Color.White, Color.Grey)
                .ToTexture();
        }
        double each = watch.Elapsed.TotalMilliseconds / repeats;
        Console.WriteLine($"icons: whole set on first use {firstUse:F1} ms (with start-up JIT); a cog icon {each:F2} ms each");
    }
}
