namespace Device.Threading;

/// <summary>
/// The thread a plugin does its work and calls its listeners on, as a phone plugin has its own. Work runs in
/// the order it falls due (posting order among equal due times) on the plugin's clock; the thread starts with the
/// first post.
/// </summary>
public sealed class PluginWorker : IDisposable
{
    private readonly object gate = new();
    private readonly PriorityQueue<Action, (DateTimeOffset Due, long Sequence)> queue = new();
    private readonly TimeProvider time;
    private readonly Action<Exception> onFault;
    private readonly PluginWorkCount? total;
    private Thread? thread;
    private ITimer? wakeUp;
    private long sequence;
    private DateTimeOffset runningDue;
    private bool running;
    private bool stopped;

    // Work queued or running, changed under the lock: zero lets the stepping thread, which asks every simulated
    // frame, see an empty worker without taking the lock.
    private volatile int outstanding;

    /// <param name="total">Counts this worker's outstanding work together with that of the other workers given it.</param>
    internal PluginWorker(string name, TimeProvider time, Action<Exception> onFault, PluginWorkCount? total = null)
    {
        Name = name;
        this.time = time;
        this.onFault = onFault;
        this.total = total;
        // A stepped clock wakes the thread when it moves onto due work; a timer made from a time read a moment
        // earlier could fall due late, after the clock has jumped past it.
        if (time is not ManualTimeProvider manual)
            return;
        if (total is null)
            manual.Advanced += WakeUpIfDue;
        else
            total.WakeOnSteps(manual, this);
    }

    public string Name { get; }

    /// <summary>The managed id of the worker's thread; null until it has started.</summary>
    public int? ThreadId { get; private set; }

    /// <summary>Work posted and not yet finished, due or not.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
                return queue.Count + (running ? 1 : 0);
        }
    }

    /// <summary>Whether nothing runs and nothing is due now (work due later may wait).</summary>
    public bool IsIdle
    {
        get
        {
            if (outstanding == 0)
                return true;
            lock (gate)
                return !running && !HasDueWork();
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the worker thread once <paramref name="delay"/> has passed on the plugin clock.
    /// Any thread; posted from the worker's own work, the delay counts from when that work was due, so that chains of
    /// delays take the same simulated time however coarsely the clock is stepped.
    /// </summary>
    internal void Post(TimeSpan delay, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            if (stopped)
                return;
            var from = running && Environment.CurrentManagedThreadId == ThreadId ? runningDue : time.GetUtcNow();
            var due = from + (delay > TimeSpan.Zero ? delay : TimeSpan.Zero);
            queue.Enqueue(work, (due, sequence++));
            outstanding++;
            total?.Add(1);
            if (thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = Name };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until the worker is idle; false when the timeout passes first. The timeout is wall-clock time.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (running || HasDueWork())
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                    return false;
                Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
            return true;
        }
    }

    /// <summary>Stops the thread; work not yet run is dropped.</summary>
    public void Dispose()
    {
        Thread? toJoin;
        if (time is ManualTimeProvider manual)
        {
            if (total is null)
                manual.Advanced -= WakeUpIfDue;
            else
                total.StopWaking(this);
        }
        lock (gate)
        {
            stopped = true;
            queue.Clear();
            var left = running ? 1 : 0;
            total?.Add(left - outstanding);
            outstanding = left;
            wakeUp?.Dispose();
            toJoin = thread;
            Monitor.PulseAll(gate);
        }
        if (toJoin is not null && toJoin != Thread.CurrentThread)
            toJoin.Join(TimeSpan.FromSeconds(5));
    }

    private bool HasDueWork() => queue.TryPeek(out _, out var key) && key.Due <= time.GetUtcNow();

    private void Run()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            Action work;
            lock (gate)
            {
                while (true)
                {
                    if (stopped)
                        return;
                    var wait = Timeout.InfiniteTimeSpan;
                    if (queue.TryPeek(out _, out var key))
                    {
                        wait = key.Due - time.GetUtcNow();
                        if (wait <= TimeSpan.Zero)
                        {
                            work = queue.Dequeue();
                            runningDue = key.Due;
                            running = true;
                            break;
                        }
                        if (time is ManualTimeProvider)
                            wait = Timeout.InfiniteTimeSpan;
                        else
                            Arm(wait);
                    }
                    Monitor.PulseAll(gate);
                    Monitor.Wait(gate, wait == Timeout.InfiniteTimeSpan ? wait : Recheck(wait));
                }
            }

            try
            {
                work();
            }
            catch (Exception e)
            {
                onFault(e);
            }

            lock (gate)
            {
                running = false;
                outstanding--;
                total?.Add(-1);
                Monitor.PulseAll(gate);
            }
        }
    }

    // Other clocks are looked at again after the wait (at most a second) in case their timer comes late.
    private static TimeSpan Recheck(TimeSpan wait) =>
        TimeSpan.FromTicks(Math.Clamp(wait.Ticks, TimeSpan.TicksPerMillisecond, TimeSpan.TicksPerSecond));

    private void WakeUp()
    {
        lock (gate)
            Monitor.PulseAll(gate);
    }

    // Called on every step of a stepped clock (every simulated frame) while it has work: a thread with nothing due sleeps on, so idle
    // plugins cost the stepping thread no wake-up.
    internal void WakeUpIfDue()
    {
        if (outstanding == 0)
            return;
        lock (gate)
        {
            if (HasDueWork())
                Monitor.PulseAll(gate);
        }
    }

    // Called under the lock: one timer of the plugin clock wakes the thread when the earliest work falls due.
    private void Arm(TimeSpan wait)
    {
        wakeUp?.Dispose();
        wakeUp = time.CreateTimer(static state => ((PluginWorker)state!).WakeUp(), this, wait, Timeout.InfiniteTimeSpan);
    }
}
