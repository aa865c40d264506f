/*
 * Checks how work reaches the engine's main thread: awaited continuations, delegates posted from
 * any thread, and stepping itself. Queued work does nothing until Engine.Step drains it, so the
 * tests assert once before the step and again after it. The worker threads are joined before
 * anything is asserted, which keeps the results free of timing.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Threading;

public class MainThreadTests : EngineTest
{
    [Fact]
    public void AnAwaitStartedOnTheMainThreadContinuesThereAtTheDrainAfterTheUpdates()
    {
        var trace = new List<string>();
        var updater = new GameObject("U").AddComponent<Support.Recorder>();
        updater.Calls = new CallLog();
        int? continuationThread = null;

        async Task Flow()
        {
            trace.Add("before");
            await Task.Yield();
            continuationThread = Environment.CurrentManagedThreadId;
            // Takes a snapshot of the frame-1 updates recorded so far; late updates are filtered
            // out by name because "Update@1" also matches their entries.
            trace.Add($"after:{string.Join(",", updater.Calls.Calls.Where(c => c.Contains("Update@1") && !c.Contains("Late")))}");
        }

        var task = Flow();
        Assert.Equal(["before"], trace);
        Engine.Step();

        Assert.True(task.IsCompleted);
        Assert.Equal(Engine.MainThreadId, continuationThread);
        // The continuation ran after the frame's updates but before its late updates.
        Assert.Equal("after:U:Update@1", trace[1]);
    }

    [Fact]
    public void WorkPostedFromOtherThreadsRunsInOrderOnTheMainThreadAtTheNextFrame()
    {
        var order = new List<(int Value, int Thread)>();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // The lambda needs its own copy, since it runs after the loop has finished and
                // would otherwise see i at 100.
                var value = i;
                Engine.Post(() => order.Add((value, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        worker.Join();
        // The worker has ended, so the posts are all made; an empty list shows that Post only
        // queues.
        Assert.Empty(order);

        Engine.Step();

        Assert.Equal(Enumerable.Range(0, 100), order.Select(o => o.Value));
        Assert.All(order, o => Assert.Equal(Engine.MainThreadId, o.Thread));
    }

    [Fact]
    public void WorkQueuedByADrainWaitsForTheNextFrameAndAFailureDoesNotStopTheBatch()
    {
        var ran = new List<string>();
        Engine.Post(() =>
        {
            ran.Add("first");
            // Posted while the queue is being drained, so it belongs to the next frame's batch.
            Engine.Post(() => ran.Add("queued-by-first"));
        });
        Engine.Post(() => throw new InvalidOperationException("bad"));
        Engine.Post(() => ran.Add("third"));

        Engine.Step();
        Assert.Equal(["first", "third"], ran);
        Assert.Single(Log.Entries, e => e.Severity == LogSeverity.Exception);
        Engine.Step();
        Assert.Equal(["first", "third", "queued-by-first"], ran);
    }

    [Fact]
    public void TheEngineRefusesToStepFromAnotherThread()
    {
        Exception? failure = null;
        // The exception is caught on the other thread, where an unhandled one would end the test
        // process.
        var other = new Thread(() => failure = Record.Exception(() => Engine.Step()));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("thread", failure!.Message);
    }
}
