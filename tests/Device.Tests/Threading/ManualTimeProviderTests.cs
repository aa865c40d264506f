/*
 * Pins down how the manual clock runs timers: nothing fires until Advance, and then callbacks run
 * inside that call. That is why the tests read plain local variables straight afterwards, with no
 * lock or wait. Each test starts its own clock at a fixed instant, so elapsed times are exact.
 */
using Device.Threading;

namespace Device.Tests.Threading;

public sealed class ManualTimeProviderTests
{
    private static readonly DateTimeOffset Start = new(2025, 3, 1, 8, 0, 0, TimeSpan.Zero);

    [Fact]
    public void TimersFireInDueOrderAtTheirOwnTimesDuringOneAdvance()
    {
        var time = new ManualTimeProvider(Start);
        var fired = new List<(string, TimeSpan)>();
        // The later timer is created first, so creation order cannot produce the expected result.
        using var late = time.CreateTimer(_ => fired.Add(("late", time.GetUtcNow() - Start)), null, TimeSpan.FromSeconds(3), Timeout.InfiniteTimeSpan);
        using var early = time.CreateTimer(_ => fired.Add(("early", time.GetUtcNow() - Start)), null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);

        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal([("early", TimeSpan.FromSeconds(1))], fired);

        // The clock goes from 2 s to 7 s, yet the callback reads 3 s: time stops at each due point
        // on the way.
        time.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal([("early", TimeSpan.FromSeconds(1)), ("late", TimeSpan.FromSeconds(3))], fired);
        Assert.Equal(Start + TimeSpan.FromSeconds(7), time.GetUtcNow());
    }

    [Fact]
    public void APeriodicTimerRepeatsUntilChangedOrDisposed()
    {
        var time = new ManualTimeProvider(Start);
        var count = 0;
        var timer = time.CreateTimer(_ => count++, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));

        // Fires at 1, 2 and 3 s; the remaining half second is not enough for a fourth.
        time.Advance(TimeSpan.FromSeconds(3.5));
        Assert.Equal(3, count);

        timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(3, count);

        // A zero due time does not fire inside Change, so the Dispose that follows still cancels
        // it and the count stays 3.
        timer.Change(TimeSpan.Zero, TimeSpan.FromSeconds(1));
        timer.Dispose();
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(3, count);
        Assert.False(timer.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan));
    }

    [Fact]
    public void AZeroDueTimerFiresAtTheNextAdvanceEvenOfZero()
    {
        var time = new ManualTimeProvider(Start);
        var fired = false;
        using var timer = time.CreateTimer(_ => fired = true, null, TimeSpan.Zero, Timeout.InfiniteTimeSpan);

        Assert.False(fired);
        // An advance of zero still runs what is already due, so zero-delay work needs no real step
        // forward.
        time.Advance(TimeSpan.Zero);
        Assert.True(fired);
    }

    [Fact]
    public void TheClockDoesNotGoBack()
    {
        var time = new ManualTimeProvider(Start);

        // The negative step is refused before anything moves, so the time is unchanged afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => time.Advance(TimeSpan.FromTicks(-1)));
        Assert.Equal(Start, time.GetUtcNow());
    }
}
