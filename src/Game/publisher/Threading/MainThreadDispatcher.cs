using System.Collections;
using Tinker;

namespace Quillmoth.Core;

/// <summary>
/// Work that any thread hands to the main thread. The queue is drained once a frame, under its lock,
/// in the order queued. Take <see cref="Singleton{T}.Instance"/> on the main thread before giving it to workers:
/// creating it is a scene operation.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2340)]
public class MainThreadDispatcher : Singleton<MainThreadDispatcher>
{
    static readonly Queue<Action> _executionQueue = new();

    /// <summary>Starts the routine on the dispatcher's object during the next frame step.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (_executionQueue) _executionQueue.Enqueue(() => StartRoutine(routine));
    }

    /// <summary>Runs the action during the next frame step, as a routine of one step.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionWrapper(action));
    }

    /// <summary>Completes with true once the action has run on the main thread, or with what it threw.</summary>
    public Task<bool> EnqueueAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Continuations run off the main thread, so an awaiting worker never runs inside the frame step.
        var completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                action();
                completion.TrySetResult(true);
            }
            catch (Exception e)
            {
                completion.TrySetException(e);
            }
        });
        return completion.Task;
    }

    protected override void OnUpdate()
    {
        // Held for the whole drain: work queued by the actions themselves runs now, work from other threads next frame.
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0) _executionQueue.Dequeue()?.Invoke();
        }
    }

    static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }

    internal static int PendingCount
    {
        get
        {
            lock (_executionQueue) return _executionQueue.Count;
        }
    }

    internal static void Reset()
    {
        lock (_executionQueue) _executionQueue.Clear();
    }
}
