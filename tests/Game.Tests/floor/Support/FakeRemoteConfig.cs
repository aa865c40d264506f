using Tavrin;
using Tavrin.Firebase;

namespace Game.Tests.Floor.Support;

/// <summary>A remote-configuration service whose values a test sets and delivers.</summary>
public sealed class FakeRemoteConfig : CoreService, IFirebaseRemoteConfigService
{
    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public event Action? RemoteConfigLoadingFailed;

    public Dictionary<string, string> Values { get; } = [];

    public int Fetches { get; private set; }

    public bool IsRemoteConfigInitialized => true;

    public bool IsRemoteConfigLoaded => Values.Count > 0;

    public IReadOnlyDictionary<string, string> RemoteConfig => Values;

    public void FetchRemoteConfig() => Fetches++;

    /// <summary>Replaces the values and raises the loaded event, as a successful fetch does.</summary>
    public void Deliver(IReadOnlyDictionary<string, string> values)
    {
        Values.Clear();
        foreach (var (key, value) in values)
            Values[key] = value;
        RemoteConfigLoadingSucceeded?.Invoke(Values);
    }

    /// <summary>Starts the service container with this service and <see cref="FakeAnalytics"/>; returns this service.</summary>
    public static FakeRemoteConfig Start()
    {
        FakeAnalytics.Start(typeof(FakeRemoteConfig));
        return Core.GetService<IFirebaseRemoteConfigService>() as FakeRemoteConfig
            ?? throw new InvalidOperationException("The fake remote configuration did not start.");
    }

    protected override void Initialize()
    {
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
        _ = RemoteConfigLoadingFailed;
    }

    protected override void Deinitialize()
    {
    }
}
