namespace Kestle;

/// <summary>One listener's registration on a signal; disposing it removes the listener (once).</summary>
public readonly struct SignalSubscription : IDisposable
{
    private readonly ISignalRemover? signal;
    private readonly object? entry;

    internal SignalSubscription(ISignalRemover signal, object entry)
    {
        this.signal = signal;
        this.entry = entry;
    }

    public void Dispose()
    {
        if (entry != null)
            signal!.Remove(entry);
    }
}
