/*
 * Two registrations, for a finished load and for the container's start, both lead to OnLoaded,
 * which moves the values to the constructing thread, and then to Deliver, which drops them after
 * disposal. Construct it on the main thread, because the thread id and context are captured there.
 */
using Brannoc;

/// <summary>
/// Hands every successful remote-configuration fetch to a handler on the main thread (the thread that made it), and
/// the values already loaded when the container starts late. Dispose to stop.
/// </summary>
public sealed class RemoteValuesListener : IDisposable
{
    private readonly GameServices services;
    private readonly Action<IReadOnlyDictionary<string, string>> onValues;
    private readonly Action<IReadOnlyDictionary<string, string>> loaded;
    private readonly Action started;
    /// <summary>
    /// Null when the constructing thread has no context; values are then delivered on whichever
    /// thread reports them.
    /// </summary>
    private readonly SynchronizationContext? mainContext = SynchronizationContext.Current;
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;
    private bool disposed;

    public RemoteValuesListener(GameServices services, Action<IReadOnlyDictionary<string, string>> onValues)
    {
        this.services = services;
        this.onValues = onValues;
        loaded = OnLoaded;
        started = OnStarted;
        services.RemoteValuesLoaded.Add(loaded);
        services.Started.Add(started);
    }

    public void Dispose()
    {
        // Removing the handlers cannot recall a delivery already posted, so Deliver checks this
        // flag when it runs.
        disposed = true;
        services.RemoteValuesLoaded.Remove(loaded);
        services.Started.Remove(started);
    }

    private void OnStarted()
    {
        // Values delivered before the start are handed over again here, so the handler must bear
        // repeats.
        if (services.RemoteConfig is { IsRemoteConfigLoaded: true } service)
            OnLoaded(service.RemoteConfig);
    }

    private void OnLoaded(IReadOnlyDictionary<string, string> values)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId || mainContext is null)
            Deliver(values);
        else
            mainContext.Post(static state =>
            {
                var (listener, loadedValues) = ((RemoteValuesListener, IReadOnlyDictionary<string, string>))state!;
                listener.Deliver(loadedValues);
            }, (this, values));
    }

    private void Deliver(IReadOnlyDictionary<string, string> values)
    {
        if (!disposed)
            onValues(values);
    }
}
