using System.Diagnostics.Tracing;

namespace LaneRacer.Bench;

/// <summary>
/// Marks the end of every measured frame and whether it counts as a settled frame of driving, so a trace taken
/// with the runtime's allocation events (dotnet-trace, provider "LaneRacer-Bench") can keep only the
/// allocations of those frames and leave out start-ups, warm-ups, crashes and the menus between runs.
/// </summary>
[EventSource(Name = "LaneRacer-Bench")]
sealed class BenchEvents : EventSource
{
    public static readonly BenchEvents Log = new();

    [Event(1, Level = EventLevel.Informational)]
    public void FrameEnded(int driving)
    {
        if (IsEnabled()) WriteEvent(1, driving);
    }
}
