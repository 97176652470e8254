using System.Diagnostics;
using System.Globalization;

namespace Tinker;

/// <summary>
/// Frame timing figures kept by a host for --stats and the benchmarks, in fixed memory however long the
/// program runs: counts, sums, the worst value and a histogram for percentiles.
/// </summary>
public sealed class FrameStats
{
    /// <summary>A frame longer than this is a hitch a player can see.</summary>
    public const double HitchMs = 25.0;

    readonly Series frame = new(), logic = new(), draw = new(), present = new();
    readonly Stopwatch wall = new();
    long drawCalls;
    int hitches;
    // The frame loop's own thread: what it allocates once the program has settled.
    const int SettleFrames = 600;
    long allocatedAtSettle = -1, allocatedSinceSettle;
    int allocatingFrames;
    long allocatedBefore;

    /// <summary>Milliseconds from the start of the process to the end of the first recorded frame; null before it.</summary>
    public double? FirstFrameAfterStartMs { get; private set; }

    public int Count => frame.Count;

    /// <summary>Records one frame: its whole time, its logic, drawing and presenting times, and its draw calls.</summary>
    public void Add(double frameMs, double logicMs, double drawMs, double presentMs, int calls)
    {
        if (frame.Count == 0)
        {
            FirstFrameAfterStartMs = SinceProcessStartMs();
            wall.Restart();
        }
        frame.Add(frameMs);
        logic.Add(logicMs);
        draw.Add(drawMs);
        present.Add(presentMs);
        drawCalls += calls;
        if (frameMs > HitchMs) hitches++;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (frame.Count == SettleFrames) allocatedAtSettle = allocated;
        else if (frame.Count > SettleFrames)
        {
            allocatedSinceSettle = allocated - allocatedAtSettle;
            if (allocated != allocatedBefore) allocatingFrames++;
        }
        allocatedBefore = allocated;
    }

    /// <summary>Managed bytes the frame loop's thread allocated per frame after the first 600 frames; 0 before.</summary>
    public double AllocatedPerSettledFrame => frame.Count > SettleFrames ? allocatedSinceSettle / (double)(frame.Count - SettleFrames) : 0;

    public Series Frame => frame;
    public Series Logic => logic;
    public Series Draw => draw;
    public Series Present => present;

    /// <summary>Frames shown per second of wall-clock time since the first frame ended.</summary>
    public double FramesPerSecond => Count > 1 && wall.Elapsed.TotalSeconds > 0 ? (Count - 1) / wall.Elapsed.TotalSeconds : 0;

    /// <summary>Frames longer than <see cref="HitchMs"/>.</summary>
    public int Hitches => hitches;

    public static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    public string Report()
    {
        var c = CultureInfo.InvariantCulture;
        double callMean = Count == 0 ? 0 : drawCalls / (double)Count;
        return string.Format(c,
            "frames {0}: {1:F1} fps shown; frame mean {2:F3} ms p99 {3:F3} ms worst {4:F3} ms, {5} over {6:F0} ms; " +
            "logic mean {7:F3} ms p99 {8:F3} ms; draw mean {9:F3} ms p99 {10:F3} ms; present mean {11:F3} ms p99 {12:F3} ms; " +
            "draw calls mean {13:F1}; first frame {14:F0} ms after start; {15:F0} MB resident, {16:F0} MB managed heap committed; " +
            "{17:F1} bytes allocated per frame after the first {18} ({19} frames allocated)",
            Count, FramesPerSecond, frame.Mean, frame.Percentile(0.99), frame.Max, hitches, HitchMs,
            logic.Mean, logic.Percentile(0.99), draw.Mean, draw.Percentile(0.99), present.Mean, present.Percentile(0.99),
            callMean, FirstFrameAfterStartMs ?? 0, Environment.WorkingSet / 1048576.0, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,
            AllocatedPerSettledFrame, SettleFrames, allocatingFrames);
    }

    /// <summary>
    /// One figure over many frames: exact mean and worst, and percentiles to within 0.01 ms below 50 ms
    /// (1 ms above), from a histogram of fixed size.
    /// </summary>
    public sealed class Series
    {
        const int FineBuckets = 5000; // 0.01 ms each, up to 50 ms
        const int CoarseBuckets = 1000; // 1 ms each, up to 1.05 s
        readonly int[] buckets = new int[FineBuckets + CoarseBuckets];
        double sum;

        public int Count { get; private set; }
        public double Max { get; private set; }
        public double Mean => Count == 0 ? 0 : sum / Count;

        public void Add(double ms)
        {
            if (!(ms >= 0)) ms = 0;
            Count++;
            sum += ms;
            if (ms > Max) Max = ms;
            buckets[Bucket(ms)]++;
        }

        /// <summary>The value below which the share <paramref name="p"/> of the figures lie (0 when empty).</summary>
        public double Percentile(double p)
        {
            if (Count == 0) return 0;
            long rank = Math.Max(1, (long)Math.Ceiling(Count * p));
            long seen = 0;
            for (int i = 0; i < buckets.Length; i++)
            {
                seen += buckets[i];
                if (seen >= rank) return Math.Min(Max, Upper(i));
            }
            return Max;
        }

        static int Bucket(double ms) => ms < FineBuckets / 100.0
            ? (int)(ms * 100)
            : FineBuckets + (int)Math.Min(CoarseBuckets - 1, ms - FineBuckets / 100.0);

        static double Upper(int bucket) => bucket < FineBuckets ? (bucket + 1) / 100.0 : FineBuckets / 100.0 + (bucket - FineBuckets + 1);
    }
}
