using Tinker;

namespace Quillmoth.DebugWindow.UI;

/// <summary>
/// The console's entries, oldest first, in a ring as long as the history, and the ones the filters let through.
/// Adding at the end and dropping the oldest cost the same however many entries are held.
/// </summary>
sealed class LogRows(int capacity)
{
    readonly LogMessage[] ring = new LogMessage[Math.Max(1, capacity)];
    // Serial numbers (count of entries ever added before it) of the shown entries, from shownStart on.
    readonly List<long> shown = new();
    int shownStart;
    long first;
    int count;

    public int Count => count;
    public int Capacity => ring.Length;
    public int ShownCount => shown.Count - shownStart;

    public LogMessage ShownAt(int index) => ring[shown[shownStart + index] % ring.Length];

    public void Add(LogMessage message)
    {
        if (count == ring.Length) RemoveOldest();
        long serial = first + count;
        ring[serial % ring.Length] = message;
        count++;
        shown.Add(serial);
    }

    public void RemoveOldest()
    {
        if (count == 0) return;
        if (ShownCount > 0 && shown[shownStart] == first) shownStart++;
        ring[first % ring.Length] = default;
        first++;
        count--;
        // Drop the passed-over front now and then, so the list neither grows nor shifts on every message.
        if (shownStart > 256 && shownStart * 2 > shown.Count)
        {
            shown.RemoveRange(0, shownStart);
            shownStart = 0;
        }
    }

    /// <summary>Shows again exactly the entries whose level passes.</summary>
    public void Filter(Func<LogKind, bool> passes)
    {
        shown.Clear();
        shownStart = 0;
        for (long s = first; s < first + count; s++)
            if (passes(ring[s % ring.Length].Level)) shown.Add(s);
    }
}
