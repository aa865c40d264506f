namespace Device.Threading;

/// <summary>
/// A clock that moves only when told to. Headless runs advance it with the engine's simulated frames, and tests
/// step it, so that plugin delays follow simulated time instead of the wall clock.
/// </summary>
/// <remarks>
/// Timers due at or before the new time fire inside <see cref="Advance"/>, on the advancing thread, in due order;
/// a timer made with a zero due time fires at the next <see cref="Advance"/> (of any length, zero included).
/// </remarks>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly object gate = new();
    private readonly List<ManualTimer> timers = [];
    private DateTimeOffset now;
    private long sequence;

    public ManualTimeProvider()
        : this(new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public ManualTimeProvider(DateTimeOffset start) => now = start;

    /// <summary>Raised on the advancing thread at the end of every <see cref="Advance"/>, once the clock shows the new time.</summary>
    internal event Action? Advanced;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate)
            return now;
    }

    public override long GetTimestamp() => GetUtcNow().UtcTicks;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock forward, firing every timer that falls due on the way.</summary>
    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        DateTimeOffset target = default;
        var first = true;
        while (true)
        {
            ManualTimer? next;
            lock (gate)
            {
                // The target is read with the first look for due timers: nearly every step finds none.
                if (first)
                    target = now + by;
                first = false;
                next = EarliestDue(target);
                if (next is null)
                {
                    now = target;
                    break;
                }
                if (next.Due > now)
                    now = next.Due;
                if (next.Period > TimeSpan.Zero)
                    next.Reschedule(now + next.Period, ++sequence);
                else
                    timers.Remove(next);
            }
            // Callbacks run outside the lock: they may read the clock or make timers.
            next.Fire();
        }
        Advanced?.Invoke();
    }

    /// <summary>The timer due first at or before <paramref name="target"/> (the earlier made among equals), or null; under the lock.</summary>
    private ManualTimer? EarliestDue(DateTimeOffset target)
    {
        ManualTimer? earliest = null;
        for (var i = 0; i < timers.Count; i++)
        {
            var timer = timers[i];
            if (timer.Due > target)
                continue;
            if (earliest is null || timer.Due < earliest.Due || (timer.Due == earliest.Due && timer.Sequence < earliest.Sequence))
                earliest = timer;
        }
        return earliest;
    }

    private void Schedule(ManualTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (gate)
        {
            timers.Remove(timer);
            if (dueTime == Timeout.InfiniteTimeSpan)
                return;
            timer.Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
            timer.Reschedule(now + dueTime, ++sequence);
            timers.Add(timer);
        }
    }

    private void Cancel(ManualTimer timer)
    {
        lock (gate)
            timers.Remove(timer);
    }

    private sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private bool disposed;

        public DateTimeOffset Due { get; private set; }
        public long Sequence { get; private set; }
        public TimeSpan Period { get; set; }

        public void Reschedule(DateTimeOffset due, long sequence)
        {
            Due = due;
            Sequence = sequence;
        }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (disposed)
                return false;
            if (dueTime < TimeSpan.Zero && dueTime != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(dueTime));
            if (period < TimeSpan.Zero && period != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(period));
            owner.Schedule(this, dueTime, period);
            return true;
        }

        public void Dispose()
        {
            disposed = true;
            owner.Cancel(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
