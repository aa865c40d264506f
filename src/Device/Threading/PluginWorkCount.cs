namespace Device.Threading;

/// <summary>
/// The work queued or running on a set of plugin workers, counted together: the stepping thread, which asks after
/// every simulated frame, sees the whole set idle with one read. A worker's work that posts more counts the new work
/// before its own ends, so the count never passes through zero while a chain of work goes on.
/// </summary>
internal sealed class PluginWorkCount
{
    private int count;

    public bool IsZero => Volatile.Read(ref count) == 0;

    public void Add(int change) => Interlocked.Add(ref count, change);
}
