using System.Collections;
using Brannoc;
using Kestle;

/// <summary>
/// One game system's handler of remote-configuration fetches: the service may raise its success on any thread, so
/// the handler is moved to the main thread, waits the given real seconds, and then reads the service's values.
/// Nothing happens without a service, or while the owner's object is inactive.
/// </summary>
/// <remarks>
/// The scene is created before the service container starts, so a system that subscribes when it initializes may
/// find no service yet: the subscription then reads the values at once when the container has started and a fetch
/// already succeeded meanwhile.
/// </remarks>
public sealed class RemoteConfigSubscription : IDisposable
{
    private readonly GameServices services;
    private readonly Behaviour owner;
    private readonly Func<float> delaySeconds;
    private readonly Action<IReadOnlyDictionary<string, string>> onValues;
    private readonly Action<IReadOnlyDictionary<string, string>> loaded;
    private readonly Action containerStarted;
    private readonly SynchronizationContext? mainContext;
    private readonly int mainThreadId;

    /// <summary>Joins the remote values of <paramref name="services"/>; call on the main thread (when the owner initializes).</summary>
    public RemoteConfigSubscription(GameServices services, Behaviour owner, Func<float> delaySeconds, Action<IReadOnlyDictionary<string, string>> onValues)
    {
        this.services = services;
        this.owner = owner;
        this.delaySeconds = delaySeconds;
        this.onValues = onValues;
        loaded = OnLoaded;
        containerStarted = OnContainerStarted;
        mainContext = SynchronizationContext.Current;
        mainThreadId = Environment.CurrentManagedThreadId;
        services.RemoteValuesLoaded.Add(loaded);
        if (services.RemoteConfig is null)
            services.Started.Add(containerStarted);
    }

    public void Dispose()
    {
        services.Started.Remove(containerStarted);
        services.RemoteValuesLoaded.Remove(loaded);
    }

    private void OnContainerStarted()
    {
        services.Started.Remove(containerStarted);
        // A fetch that succeeded while the container was still starting had no handler here: read its values now.
        if (services.RemoteConfig is { IsRemoteConfigLoaded: true } service)
            OnLoaded(service.RemoteConfig);
    }

    private void OnLoaded(IReadOnlyDictionary<string, string> values)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId || mainContext is null)
            Begin();
        else
            mainContext.Post(static state => ((RemoteConfigSubscription)state!).Begin(), this);
    }

    private void Begin()
    {
        if (!owner || !owner.IsActiveAndEnabled || services.RemoteConfig is not { } service)
            return;
        var delay = delaySeconds();
        if (delay <= 0f)
            onValues(service.RemoteConfig);
        else
            owner.StartRoutine(ReadAfter(delay));
    }

    private IEnumerator ReadAfter(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (services.RemoteConfig is { } service)
            onValues(service.RemoteConfig);
    }
}
