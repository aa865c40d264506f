using Tavrin;
using Tavrin.Firebase;

namespace Game.Tests.Floor.Support;

/// <summary>A remote configuration whose values a test sets and whose successful fetch it announces.</summary>
public sealed class FakeRemoteConfig : CoreService, IFirebaseRemoteConfigService
{
    private readonly Dictionary<string, string> values = [];

    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized => true;

    public bool IsRemoteConfigLoaded => values.Count > 0;

    public IReadOnlyDictionary<string, string> RemoteConfig => values;

    /// <summary>Values of a fetch that succeeds while the container starts (before its success is raised); used once.</summary>
    public static Dictionary<string, string>? FetchedWhileStarting { get; set; }

    /// <summary>How many fetches the game asked for.</summary>
    public int FetchRequests { get; private set; }

    /// <summary>The running instance.</summary>
    public static FakeRemoteConfig Instance => Core.GetService<FakeRemoteConfig>()
        ?? throw new InvalidOperationException("The fake remote configuration is not running.");

    /// <summary>Starts the service container with the fake analytics and this remote configuration.</summary>
    public static void Start()
    {
        FakeAnalytics.Events.Clear();
        TestServices.Start(typeof(FakeAnalytics), typeof(FakeRemoteConfig));
    }

    public void FetchRemoteConfig() => FetchRequests++;

    /// <summary>Replaces the values and raises the success event (on the calling thread).</summary>
    public void Deliver(Dictionary<string, string> fetched)
    {
        values.Clear();
        foreach (var (key, value) in fetched)
            values[key] = value;
        RemoteConfigLoadingSucceeded?.Invoke(values);
    }

    /// <summary>A fetch succeeded with <paramref name="fetched"/>.</summary>
    public void Succeed(params (string Key, string Value)[] fetched) =>
        Deliver(fetched.ToDictionary(entry => entry.Key, entry => entry.Value));

    protected override void Initialize()
    {
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
        if (FetchedWhileStarting is { } fetched)
        {
            FetchedWhileStarting = null;
            Deliver(fetched);
        }
        _ = RemoteConfigLoadingFailed;
    }

    protected override void Deinitialize()
    {
    }
}
