using Quillmoth.Core;

namespace Quillmoth.RemoteServicesToolkit;

/// <summary>
/// Runs jobs one after another on a worker thread and hands each result back to the main thread through the
/// main-thread dispatcher. One lane owns whatever its jobs touch (a cache of files and decoded textures), so
/// those never need locks and the frame never waits on a disk or a decoder.
/// </summary>
public sealed class BackgroundLane
{
    readonly object gate = new();
    Task tail = Task.CompletedTask;
    int pending;

    public int Pending => Volatile.Read(ref pending);

    /// <summary>Call on the main thread. A job that throws hands back the default value; the failure is logged.</summary>
    public void Run<T>(Func<T> work, Action<T?> onMainThread)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(onMainThread);
        // Taken here, on the main thread: creating the dispatcher is a scene operation.
        var dispatcher = MainThreadDispatcher.Instance;
        Interlocked.Increment(ref pending);
        lock (gate)
        {
            tail = tail.ContinueWith(_ =>
            {
                T? result = default;
                try
                {
                    result = work();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Tinker.Log.Warning("BackgroundLane: a job failed: " + e.GetType().Name + ": " + e.Message);
                }
                dispatcher.Enqueue(() =>
                {
                    Interlocked.Decrement(ref pending);
                    onMainThread(result);
                });
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Blocks until every job queued so far has run (tests and benchmarks only).</summary>
    public void Drain()
    {
        Task last;
        lock (gate) last = tail;
        last.Wait();
    }
}
