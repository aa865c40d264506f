using Tavrin;
using Tavrin.Firebase;
using Tavrin.Initialization;

namespace Game.Tests.Floor.Support;

/// <summary>A remote configuration whose values a test sets and whose fetches it completes.</summary>
public sealed class FakeRemoteConfig : CoreService, IFirebaseRemoteConfigService
{
    private readonly Dictionary<string, string> values = [];

    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized => true;

    public bool IsRemoteConfigLoaded => values.Count > 0;

    public IReadOnlyDictionary<string, string> RemoteConfig => values;

    /// <summary>How many fetches the game asked for.</summary>
    public int FetchRequests { get; private set; }

    /// <summary>The running instance.</summary>
    public static FakeRemoteConfig Instance => Core.GetService<IFirebaseRemoteConfigService>() as FakeRemoteConfig
        ?? throw new InvalidOperationException("The fake remote configuration is not running.");

    public void FetchRemoteConfig() => FetchRequests++;

    /// <summary>A fetch succeeded with <paramref name="fetched"/> (on the calling thread).</summary>
    public void Succeed(params (string Key, string Value)[] fetched)
    {
        values.Clear();
        foreach (var (key, value) in fetched)
            values[key] = value;
        RemoteConfigLoadingSucceeded?.Invoke(values);
    }

    public void Fail() => RemoteConfigLoadingFailed?.Invoke();

    protected override void Initialize() => FirebaseRemoteConfigInitializedSuccessful?.Invoke();

    protected override void Deinitialize()
    {
    }

    /// <summary>Starts the service container with the fake analytics and this remote configuration.</summary>
    public static void Start()
    {
        FakeAnalytics.Start();
        Core.Reset();
        Core.Registry = new ServiceRegistry().Add<FakeAnalytics>().Add<FakeRemoteConfig>();
        Core.Initialize();
    }
}
