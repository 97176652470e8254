/*
 * Checks that MainThreadDispatcher takes work queued on other threads and runs it on the main
 * thread inside a frame step. The constructor resets the game and then makes the host, the log
 * capture and the dispatcher. Tests queue actions, routines or awaitable work and call
 * host.RunFrames, which is what drains the queue, before looking at the results. The dispatcher is
 * reached through a static instance, so Dispose resets the game again for the next test.
 */
using System.Collections;
using Game.Tests.Support;
using LaneRacer.Testing;
using Quillmoth.Core;
using Tinker;

namespace Game.Tests.Messaging;

[Collection("Engine")]
public sealed class MainThreadDispatcherTests : IDisposable
{
    readonly HeadlessHost host;
    readonly LogCapture log;
    readonly MainThreadDispatcher dispatcher;
    /// <summary>
    /// Taken while xUnit constructs the test. The synchronous test that compares it calls RunFrames
    /// on this same thread, which makes it the main thread here.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;

    public MainThreadDispatcherTests()
    {
        GameReset.ResetAll();
        host = new HeadlessHost();
        log = new LogCapture();
        dispatcher = MainThreadDispatcher.Instance;
    }

    public void Dispose() => GameReset.ResetAll();

    [Fact]
    public void Work_queued_from_worker_threads_runs_on_the_main_thread_in_queue_order_in_the_next_step()
    {
        // A plain List needs no lock here, because the workers only queue the additions and the
        // main thread carries them all out.
        var ran = new List<(int Worker, int Item, int Thread)>();
        const int Workers = 4, Items = 50;
        var threads = new Thread[Workers];
        for (int w = 0; w < Workers; w++)
        {
            // A for loop has one `w` for all its passes, so without this copy the lambdas could
            // see a later worker's number. `item` is copied below for the same reason.
            int worker = w;
            threads[w] = new Thread(() =>
            {
                for (int i = 0; i < Items; i++)
                {
                    int item = i;
                    dispatcher.Enqueue(() => ran.Add((worker, item, Environment.CurrentManagedThreadId)));
                }
            });
            threads[w].Start();
        }
        // Joining first guarantees that all 4 * 50 = 200 actions are queued before they are
        // counted.
        foreach (var t in threads) t.Join();

        // Queued but not run until a frame step drains the queue.
        Assert.Empty(ran);
        Assert.Equal(Workers * Items, MainThreadDispatcher.PendingCount);
        host.RunFrames(1);

        Assert.Equal(Workers * Items, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // Order is checked per worker only, since the threads may interleave differently on each
        // run.
        for (int w = 0; w < Workers; w++)
        {
            var order = ran.Where(r => r.Worker == w).Select(r => r.Item).ToList();
            Assert.Equal(Enumerable.Range(0, Items), order);
        }
        Assert.Equal(0, MainThreadDispatcher.PendingCount);
    }

    [Fact]
    public void Work_queued_by_running_work_runs_in_the_same_step()
    {
        var ran = new List<string>();
        dispatcher.Enqueue(() =>
        {
            ran.Add("outer@" + Clock.FrameCount);
            dispatcher.Enqueue(() => ran.Add("inner@" + Clock.FrameCount));
        });
        host.RunFrames(1);
        // Both entries carry frame 1, so the drain also picks up work added while it is running.
        Assert.Equal(["outer@1", "inner@1"], ran);
    }

    /// <summary>
    /// Notes the frame of each resumption and waits one frame after it. Of the four frames run, the
    /// first three are recorded and the fourth only lets the loop end.
    /// </summary>
    IEnumerator Steps(List<long> frames)
    {
        for (int i = 0; i < 3; i++)
        {
            frames.Add(Clock.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void A_queued_routine_starts_on_the_dispatcher_and_continues_on_later_frames()
    {
        var frames = new List<long>();
        OnWorker(() => dispatcher.Enqueue(Steps(frames)));
        host.RunFrames(4);
        Assert.Equal([1L, 2L, 3L], frames);
    }

    /// <summary>
    /// Runs the work on a thread of its own and joins it, so the queuing happens off the main
    /// thread but is finished when this returns.
    /// </summary>
    static T OnWorker<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.Start();
        thread.Join();
        return result;
    }

    /// <summary>
    /// The lambda returns 0 so that it binds to the Func overload above instead of calling this one
    /// again.
    /// </summary>
    static void OnWorker(Action work) => OnWorker(() =>
    {
        work();
        return 0;
    });

    [Fact]
    public async Task Awaitable_work_completes_with_true_after_running_or_with_what_it_threw()
    {
        bool ran = false;
        var ok = OnWorker(() => dispatcher.EnqueueAsync(() => ran = true));
        var failing = OnWorker(() => dispatcher.EnqueueAsync(() => throw new InvalidOperationException("on main")));
        Assert.False(ok.IsCompleted);

        host.RunFrames(1);
        Assert.True(ran);
        // The tasks may complete slightly after the frame that ran their work, so the test waits
        // up to 5000 ms rather than expecting them at once.
        Assert.True(SpinWait.SpinUntil(() => ok.IsCompleted && failing.IsCompleted, 5000));
        // The failure went to the awaiting code, not to the frame loop's log.
        Assert.Empty(log.Of(LogKind.Exception));
        Assert.True(await ok);
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        Assert.Equal("on main", error.Message);
    }

    [Fact]
    public void A_throwing_queued_action_is_logged_and_the_rest_still_run()
    {
        var ran = new List<int>();
        dispatcher.Enqueue(() => ran.Add(1));
        dispatcher.Enqueue(() => throw new InvalidOperationException("broken"));
        dispatcher.Enqueue(() => ran.Add(3));
        host.RunFrames(1);
        Assert.Equal([1, 3], ran);
        Assert.Contains(log.Of(LogKind.Exception), m => m.Contains("broken"));
    }
}
