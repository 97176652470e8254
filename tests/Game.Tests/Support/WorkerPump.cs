using System.Diagnostics;
using Tinker;

namespace Game.Tests.Support;

/// <summary>
/// Runs frames that take no game time until work on another thread (a socket, a request, a file) has
/// come back; the game's clock does not move, so timed behaviour stays exact.
/// </summary>
public static class WorkerPump
{
    public static bool Until(HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < seconds)
        {
            host.RunFrame(0f);
            Thread.Sleep(1);
        }
        return condition();
    }
}
