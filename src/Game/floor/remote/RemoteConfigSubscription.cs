using System.Collections;
using Kestle;
using Tavrin;
using Tavrin.Firebase;

/// <summary>
/// One game system's handler of remote-configuration fetches: the service may raise its success on any thread, so
/// the handler is moved to the main thread, waits the given real seconds, and then reads the service's values.
/// Nothing happens without a service, or while the owner's object is inactive.
/// </summary>
/// <remarks>
/// The scene is created before the service container starts, so a system that subscribes when it initializes may
/// find no service yet: the subscription then looks the service up again once the container has started, and reads
/// the values at once when a fetch already succeeded meanwhile.
/// </remarks>
public sealed class RemoteConfigSubscription : IDisposable
{
    private IFirebaseRemoteConfigService? service;
    private readonly Behaviour owner;
    private readonly Func<float> delaySeconds;
    private readonly Action<IReadOnlyDictionary<string, string>> onValues;
    private readonly SynchronizationContext? mainContext;
    private readonly int mainThreadId;

    /// <summary>Joins the service's success event; call on the main thread (when the owner initializes).</summary>
    public RemoteConfigSubscription(IFirebaseRemoteConfigService? service, Behaviour owner, Func<float> delaySeconds, Action<IReadOnlyDictionary<string, string>> onValues)
    {
        this.service = service;
        this.owner = owner;
        this.delaySeconds = delaySeconds;
        this.onValues = onValues;
        mainContext = SynchronizationContext.Current;
        mainThreadId = Environment.CurrentManagedThreadId;
        if (service is not null)
            service.RemoteConfigLoadingSucceeded += OnLoaded;
        else
            Core.InitializationSucceeded += FindService;
    }

    public void Dispose()
    {
        Core.InitializationSucceeded -= FindService;
        if (service is not null)
            service.RemoteConfigLoadingSucceeded -= OnLoaded;
    }

    private void FindService()
    {
        Core.InitializationSucceeded -= FindService;
        service = Core.GetService<IFirebaseRemoteConfigService>();
        if (service is null)
            return;
        service.RemoteConfigLoadingSucceeded += OnLoaded;
        // A fetch that succeeded while the container was still starting had no handler here: read its values now.
        if (service.IsRemoteConfigLoaded)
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
        if (!owner || !owner.IsActiveAndEnabled || service is null)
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
        if (service is not null)
            onValues(service.RemoteConfig);
    }
}
