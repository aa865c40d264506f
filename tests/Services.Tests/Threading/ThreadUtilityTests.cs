/*
 * Pins down how ThreadUtility hands callbacks to the main thread: ExecuteOnMainThread either
 * queues a callback or runs it at once, and InvokeAwaitingCallbacks drains the queue. Which of the
 * two happens depends on whether SetMainThreadId was called and on the calling thread. That state
 * is static, so the tests rely on the base class resetting it around each of them.
 */
using Services.Tests.Support;
using Tavrin.Threading;

namespace Services.Tests.Threading;

public sealed class ThreadUtilityTests : FrameworkTest
{
    [Fact]
    public void BeforeTheMainThreadIsRecordedEveryCallbackIsQueued()
    {
        var ran = 0;

        ThreadUtility.ExecuteOnMainThread(() => ran++);

        Assert.Equal(0, ran);
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void OnTheMainThreadBeforeTheFirstDrainACallbackRunsAtOnceWithAWarning()
    {
        ThreadUtility.SetMainThreadId();
        var ran = 0;

        // Runs at once and logs the warning, as nothing has been drained yet. The null after it is
        // ignored without a second warning, and the callback after the drain runs at once
        // silently, which makes two runs and one warning.
        ThreadUtility.ExecuteOnMainThread(() => ran++);
        ThreadUtility.ExecuteOnMainThread(null);
        ThreadUtility.InvokeAwaitingCallbacks();
        ThreadUtility.ExecuteOnMainThread(() => ran++);

        Assert.Equal(2, ran);
        Assert.Single(Warnings);
        Assert.StartsWith("The main thread dispatcher method was never called.", Warnings[0]);
    }

    [Fact]
    public void CallbacksFromSeveralThreadsRunOnceEachInTheOrderEachThreadQueuedThem()
    {
        ThreadUtility.SetMainThreadId();
        const int perThread = 2000;
        // A plain list is enough because the worker threads only queue; the additions happen on
        // this thread during the drain, after the joins.
        var ran = new List<(int Thread, int Index)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // The loop variable is shared by all closures of the loop, so each callback needs
                // its own copy or it would record a later index.
                var index = i;
                ThreadUtility.ExecuteOnMainThread(() => ran.Add((t, index)));
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal(4 * perThread, ran.Count);
        // Order is promised within one thread only, so the 8000 entries are grouped by thread
        // before the indexes are compared; how the threads interleave is left open.
        foreach (var group in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(r => r.Index));
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheRestOfTheBatchRuns()
    {
        var ran = new List<int>();
        // No main thread is recorded in this test, so all three callbacks are queued and form one
        // batch.
        ThreadUtility.ExecuteOnMainThread(() => ran.Add(1));
        ThreadUtility.ExecuteOnMainThread(() => throw new InvalidOperationException("boom"));
        ThreadUtility.ExecuteOnMainThread(() => ran.Add(3));

        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal([1, 3], ran);
        Assert.Contains(Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void CallbacksQueuedDuringADrainWaitForTheNextOne()
    {
        var ran = new List<string>();
        ThreadUtility.ExecuteOnMainThread(() =>
        {
            ran.Add("first");
            // Queued from inside the drain, this one stays for the second call, so a callback that
            // keeps queuing itself can't make a single drain endless.
            ThreadUtility.ExecuteOnMainThread(() => ran.Add("queued while draining"));
        });

        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(["first"], ran);
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(["first", "queued while draining"], ran);
    }

    [Fact]
    public void AQueuedCallbackCanBeRemovedBeforeItRuns()
    {
        var ran = new List<int>();
        // Held in a variable because removal has to be given the same delegate that was queued.
        Action second = () => ran.Add(2);
        ThreadUtility.ExecuteOnMainThread(() => ran.Add(1));
        ThreadUtility.ExecuteOnMainThread(second);
        ThreadUtility.ExecuteOnMainThread(() => ran.Add(3));

        Assert.True(ThreadUtility.RemoveAwaitingCallback(second));
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal([1, 3], ran);
        // A callback no longer in the queue is reported as false, not as an error.
        Assert.False(ThreadUtility.RemoveAwaitingCallback(second));
    }

    [Fact]
    public void ANamedThreadRunsTheMethodThenTheCallbackAndLogsTheResult()
    {
        using var done = new ManualResetEventSlim();

        var thread = ThreadUtility.RunMethodInThread(() => throw new InvalidOperationException("worker failed"), () => done.Set());

        // The event is set by the callback, so getting past this wait shows that the callback runs
        // even though the method threw.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        // The callback can signal before the thread has finished, so the join makes sure its log
        // lines are written before they are checked.
        thread!.Join();
        Assert.Contains(Errors, e => e.StartsWith("Exception while executing thread:", StringComparison.Ordinal));
        Assert.Contains(Console.Messages(), m => m.EndsWith("Result: Unexpected error", StringComparison.Ordinal));
        // Without a method no thread is started: the result is null and an error is logged.
        Assert.Null(ThreadUtility.RunMethodInThread(null));
        Assert.Contains("Target method passed to the thread is null", Errors);
    }
}
