/*
 * Tests the worker that runs posted actions one at a time on its own thread, with delays measured
 * on a manual clock. A test posts work, advances the clock, then calls WaitUntilIdle so that the
 * worker's thread has finished before results are read. Idle means that nothing due is queued or
 * running; work due later may remain. The wait's own timeout runs in real time, since the manual
 * clock stands still meanwhile.
 */
using Device.Threading;

namespace Device.Tests.Threading;

public sealed class PluginWorkerTests : IDisposable
{
    private readonly ManualTimeProvider time = new();
    private readonly List<Exception> faults = [];
    private readonly PluginWorker worker;

    /// <summary>
    /// The fault handler is called for work that fails on the worker's thread, hence the lock
    /// around the list.
    /// </summary>
    public PluginWorkerTests() => worker = new PluginWorker("test-plugin", time, e => { lock (faults) faults.Add(e); });

    public void Dispose() => worker.Dispose();

    [Fact]
    public void WorkRunsOnTheWorkersOwnNamedThreadEveryTime()
    {
        var threads = new List<(int Id, string? Name)>();
        for (var i = 0; i < 3; i++)
            worker.Post(TimeSpan.Zero, () => threads.Add((Environment.CurrentManagedThreadId, Thread.CurrentThread.Name)));

        // The list has no lock of its own; it is read only after this wait, when the worker has
        // stopped adding to it.
        Assert.True(worker.WaitUntilIdle(TimeSpan.FromSeconds(5)));

        Assert.Equal(3, threads.Count);
        Assert.Single(threads.Distinct());
        Assert.Equal(("test-plugin"), threads[0].Name);
        Assert.NotEqual(Environment.CurrentManagedThreadId, threads[0].Id);
        Assert.Equal(worker.ThreadId, threads[0].Id);
    }

    /// <summary>
    /// Work "a" is posted first but due last, and "b" and "c" share a due time, so the result shows
    /// that due time decides and posting order breaks ties.
    /// </summary>
    [Fact]
    public void WorkWaitsForItsDueTimeAndRunsInDueThenPostingOrder()
    {
        var ran = new List<string>();
        worker.Post(TimeSpan.FromMilliseconds(20), () => ran.Add("a"));
        worker.Post(TimeSpan.FromMilliseconds(10), () => ran.Add("b"));
        worker.Post(TimeSpan.FromMilliseconds(10), () => ran.Add("c"));

        Step(TimeSpan.FromMilliseconds(9));
        Assert.Empty(ran);

        Step(TimeSpan.FromMilliseconds(1));
        Assert.Equal(["b", "c"], ran);
        // Only "a" is left: the clock stands at 10 ms and it is due at 20 ms.
        Assert.Equal(1, worker.PendingCount);

        Step(TimeSpan.FromMilliseconds(10));
        Assert.Equal(["b", "c", "a"], ran);
    }

    /// <summary>
    /// Chained delays must not depend on how coarsely the clock is stepped. Were the inner delay
    /// counted from the clock's reading of 250 ms, "second" would be due at 350 ms and would not
    /// have run.
    /// </summary>
    [Fact]
    public void WorkPostedByWorkCountsItsDelayFromWhenThatWorkWasDue()
    {
        var ran = new List<string>();
        worker.Post(TimeSpan.FromMilliseconds(100), () =>
        {
            ran.Add("first");
            worker.Post(TimeSpan.FromMilliseconds(100), () => ran.Add("second"));
        });

        // One coarse step past both: the second is due at 200 ms, not 100 ms after the step.
        Step(TimeSpan.FromMilliseconds(250));

        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void AnExceptionIsReportedAndLaterWorkStillRuns()
    {
        var ran = false;
        // The throwing action goes first, so the second one runs only if the thread survives the
        // exception.
        worker.Post(TimeSpan.Zero, () => throw new InvalidOperationException("boom"));
        worker.Post(TimeSpan.Zero, () => ran = true);

        Assert.True(worker.WaitUntilIdle(TimeSpan.FromSeconds(5)));

        Assert.Equal("boom", Assert.Single(faults).Message);
        Assert.True(ran);
    }

    /// <summary>
    /// The fixture disposes the same worker again after the test, so Dispose must accept being
    /// called twice.
    /// </summary>
    [Fact]
    public void DisposingDropsWorkNotYetRunAndIgnoresLaterPosts()
    {
        var ran = 0;
        worker.Post(TimeSpan.FromSeconds(1), () => ran++);

        worker.Dispose();
        worker.Post(TimeSpan.Zero, () => ran++);
        // Moves past the dropped work's due time of 1 s, so a timer left behind would show up in
        // the count.
        time.Advance(TimeSpan.FromSeconds(2));

        Assert.Equal(0, worker.PendingCount);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void WaitingForIdleTimesOutWhileWorkIsRunning()
    {
        using var release = new ManualResetEventSlim();
        // The limit on this wait keeps the worker's thread from blocking forever if the test fails
        // before it releases it.
        worker.Post(TimeSpan.Zero, () => release.Wait(TimeSpan.FromSeconds(5)));

        Assert.False(worker.WaitUntilIdle(TimeSpan.FromMilliseconds(50)));

        release.Set();
        Assert.True(worker.WaitUntilIdle(TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// The shared count covers work queued, running or due later on both workers. Work that posts
    /// to the other worker must not let it touch zero in between, or a caller waiting on the total
    /// would stop too early.
    /// </summary>
    [Fact]
    public void WorkersSharingACountShowItZeroOnlyWhenNoneHasWorkQueuedOrRunning()
    {
        var total = new PluginWorkCount();
        using var first = new PluginWorker("first", time, _ => { }, total);
        using var second = new PluginWorker("second", time, _ => { }, total);
        var ran = 0;
        // Work on one worker that posts to the other, and work due later on both.
        first.Post(TimeSpan.FromMilliseconds(10), () => second.Post(TimeSpan.Zero, () => Interlocked.Increment(ref ran)));
        second.Post(TimeSpan.FromMilliseconds(30), () => Interlocked.Increment(ref ran));
        first.Post(TimeSpan.FromMilliseconds(30), () => { });
        Assert.False(total.IsZero);

        time.Advance(TimeSpan.FromMilliseconds(10));
        // The first worker is waited for before the second because its action posts there; in the
        // other order the second could look idle before that work arrives.
        Assert.True(first.WaitUntilIdle(TimeSpan.FromSeconds(5)));
        Assert.True(second.WaitUntilIdle(TimeSpan.FromSeconds(5)));
        Assert.Equal(1, ran);
        // Both workers are idle at 10 ms, but each still holds work due at 30 ms, so the total is
        // not zero.
        Assert.False(total.IsZero);

        time.Advance(TimeSpan.FromMilliseconds(20));
        Assert.True(first.WaitUntilIdle(TimeSpan.FromSeconds(5)));
        Assert.True(second.WaitUntilIdle(TimeSpan.FromSeconds(5)));
        Assert.Equal(2, ran);
        Assert.True(total.IsZero);

        // Work dropped by a stop leaves the count too.
        first.Post(TimeSpan.FromSeconds(1), () => { });
        // The work is due in 1 s and the clock does not move, so only the disposal can take it off
        // the count.
        first.Dispose();
        Assert.True(total.IsZero);
    }

    /// <summary>
    /// Asserting the wait makes a stuck worker fail here, not as a confusing mismatch in the
    /// caller.
    /// </summary>
    private void Step(TimeSpan by)
    {
        time.Advance(by);
        Assert.True(worker.WaitUntilIdle(TimeSpan.FromSeconds(5)));
    }
}
