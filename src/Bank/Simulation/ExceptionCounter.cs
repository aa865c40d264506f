using Kestle;

namespace Bank.Simulation;

/// <summary>A log sink that counts the exceptions logged and keeps the first few for the report.</summary>
public sealed class ExceptionCounter : ILogSink
{
    private const int KeptEntries = 5;

    private readonly List<LogEntry> first = [];
    private int count;

    public int Count => Volatile.Read(ref count);

    /// <summary>The first exceptions logged, oldest first.</summary>
    public IReadOnlyList<LogEntry> First
    {
        get
        {
            lock (first)
                return [.. first];
        }
    }

    public void Write(LogEntry entry)
    {
        if (entry.Severity != LogSeverity.Exception)
            return;
        Interlocked.Increment(ref count);
        lock (first)
        {
            if (first.Count < KeptEntries)
                first.Add(entry);
        }
    }
}
