namespace Kestle;

/// <summary>
/// Collects the console log's entries from its creation by <see cref="Debug.Capture"/> until it is disposed.
/// </summary>
/// <remarks>Entries from every thread are collected, in the order they were logged.</remarks>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly IDisposable registration;

    internal LogCapture(Func<ILogSink, IDisposable> register) => registration = register(this);

    /// <summary>A snapshot of the entries collected so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
                return entries.ToArray();
        }
    }

    /// <summary>The messages collected so far, optionally only those of one severity.</summary>
    public IReadOnlyList<string> Messages(LogSeverity? severity = null)
    {
        var messages = new List<string>();
        lock (entries)
        {
            foreach (var entry in entries)
                if (severity is null || entry.Severity == severity)
                    messages.Add(entry.Message);
        }
        return messages;
    }

    public void Clear()
    {
        lock (entries)
            entries.Clear();
    }

    void ILogSink.Write(LogEntry entry)
    {
        lock (entries)
            entries.Add(entry);
    }

    public void Dispose() => registration.Dispose();
}
