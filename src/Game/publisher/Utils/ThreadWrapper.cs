using Tinker;

namespace Quillmoth.Utils;

/// <summary>
/// A wait for timed routines: runs a function on a new thread at once, and the routine that yields it
/// resumes once that thread has ended. The routine reads the worker's results only after that.
/// </summary>
public sealed class ThreadWrapper : IPendingOperation
{
    readonly Thread thread;

    public ThreadWrapper(ThreadStart start)
    {
        thread = new Thread(start) { IsBackground = true, Name = "Worker" };
        thread.Start();
    }

    public bool IsDone => !thread.IsAlive;
    public bool keepWaiting => !IsDone;

    public static ThreadWrapper CreateThread(ThreadStart start) => new(start);
}
