using System.Collections.Concurrent;

namespace Device.Java;

/// <summary>
/// Counts the bridge handles (<see cref="JavaClass"/>, <see cref="JavaObject"/>) that are open, so that tests
/// can check that callers release what they take. Any thread.
/// </summary>
public sealed class JavaHandleTable
{
    private readonly ConcurrentDictionary<string, int> liveByClass = new(StringComparer.Ordinal);
    private int liveCount;

    public int LiveCount => Volatile.Read(ref liveCount);

    /// <summary>Open handles by Java class name (classes with none are left out).</summary>
    public IReadOnlyDictionary<string, int> LiveByClass =>
        liveByClass.Where(p => p.Value > 0).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    internal void Opened(string className)
    {
        Interlocked.Increment(ref liveCount);
        liveByClass.AddOrUpdate(className, 1, (_, n) => n + 1);
    }

    internal void Released(string className)
    {
        Interlocked.Decrement(ref liveCount);
        liveByClass.AddOrUpdate(className, 0, (_, n) => n - 1);
    }
}
