namespace Device.Threading;

/// <summary>
/// The work queued or running on a set of plugin workers, counted together: the stepping thread, which asks after
/// every simulated frame, sees the whole set idle with one read. A worker's work that posts more counts the new work
/// before its own ends, so the count never passes through zero while a chain of work goes on.
/// </summary>
internal sealed class PluginWorkCount
{
    private readonly object gate = new();
    private int count;
    private PluginWorker[] stepped = [];
    private ManualTimeProvider? clock;

    public bool IsZero => Volatile.Read(ref count) == 0;

    public void Add(int change) => Interlocked.Add(ref count, change);

    /// <summary>
    /// Wakes <paramref name="worker"/> on every step of <paramref name="time"/> while the set has work: one handler
    /// for the whole set, which a step with no work anywhere (nearly every simulated frame) leaves at one read.
    /// </summary>
    public void WakeOnSteps(ManualTimeProvider time, PluginWorker worker)
    {
        lock (gate)
        {
            if (clock is null)
            {
                clock = time;
                time.Advanced += WakeDue;
            }
            else if (!ReferenceEquals(clock, time))
            {
                throw new InvalidOperationException("The workers of one count step on one clock.");
            }
            Volatile.Write(ref stepped, [.. stepped, worker]);
        }
    }

    public void StopWaking(PluginWorker worker)
    {
        lock (gate)
            Volatile.Write(ref stepped, [.. stepped.Where(w => !ReferenceEquals(w, worker))]);
    }

    // In the order the workers joined, as each worker's own handler ran before.
    private void WakeDue()
    {
        if (IsZero)
            return;
        var workers = Volatile.Read(ref stepped);
        for (var i = 0; i < workers.Length; i++)
            workers[i].WakeUpIfDue();
    }
}
