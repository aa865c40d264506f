/*
 * Checks the static Debug log, which hands an entry to the sinks attached at the time of the call.
 * A capture is such a sink: it gathers entries until it is disposed or Debug is reset, and its
 * entries stay readable afterwards. The sinks are process-wide state, so the constructor takes
 * away the default sink and Dispose resets Debug around each test.
 */
namespace Kestle.Tests.Diagnostics;

public sealed class DebugTests : IDisposable
{
    private sealed class Asset : EngineObject;

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogEntry entry) => throw new InvalidOperationException("broken sink");
    }

    public DebugTests() => Debug.DefaultSink = null;

    public void Dispose() => Debug.Reset();

    [Fact]
    public void CaptureCollectsEverySeverityWithItsContextUntilDisposed()
    {
        var context = new Asset { Name = "Cash" };
        var failure = new InvalidOperationException("no safe");
        var log = Debug.Capture();

        Debug.Log("hello");
        Debug.LogWarning(12, context);
        Debug.LogErrorFormat(context, "{0} of {1}", 3, "Gold");
        Debug.LogException(failure);
        log.Dispose();
        Debug.Log("after");

        Assert.Collection(log.Entries,
            e => Assert.Equal((LogSeverity.Info, "hello", (EngineObject?)null), (e.Severity, e.Message, e.Context)),
            e => Assert.Equal((LogSeverity.Warning, "12", (EngineObject?)context), (e.Severity, e.Message, e.Context)),
            e => Assert.Equal((LogSeverity.Error, "3 of Gold", (EngineObject?)context), (e.Severity, e.Message, e.Context)),
            e =>
            {
                Assert.Equal(LogSeverity.Exception, e.Severity);
                Assert.Equal("InvalidOperationException: no safe", e.Message);
                Assert.Same(failure, e.Exception);
            });
        Assert.Equal(["3 of Gold"], log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void EntriesLoggedFromManyThreadsAreAllCaptured()
    {
        using var log = Debug.Capture();
        // Eight runs of 500 give 4000 entries. Each text is unique, so the distinct count also
        // catches an entry that was repeated in place of a lost one.
        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 500; i++)
                Debug.Log($"{thread}:{i}");
        });
        Assert.Equal(4000, log.Entries.Count);
        Assert.Equal(4000, log.Messages().Distinct().Count());
    }

    [Fact]
    public async Task SinksAddedAndRemovedWhileOthersLogDoNotLoseOrBreakEntries()
    {
        using var log = Debug.Capture();
        var logging = Task.Run(() =>
        {
            for (var i = 0; i < 2000; i++)
                Debug.Log("x");
        });
        // Opens and closes 200 captures while the task is logging. The outer capture must still
        // end with exactly 2000 entries, so a change of the sinks may neither drop nor double an
        // entry.
        for (var i = 0; i < 200; i++)
            Debug.Capture().Dispose();
        await logging;
        Assert.Equal(2000, log.Entries.Count);
    }

    [Fact]
    public void AFailingSinkDoesNotStopTheCallerOrTheOtherSinks()
    {
        // Write throws on this sink, so the capture below gets its entry only if the failure is
        // contained per sink.
        using var broken = Debug.AddSink(new ThrowingSink());
        using var log = Debug.Capture();
        Debug.LogError("still seen");
        Assert.Equal(["still seen"], log.Messages());
    }

    [Fact]
    public void ResetRemovesAddedSinks()
    {
        var log = Debug.Capture();
        Debug.Reset();
        Debug.DefaultSink = null;
        Debug.Log("gone");
        Assert.Empty(log.Entries);
    }
}
