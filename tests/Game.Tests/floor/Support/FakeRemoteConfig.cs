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

    public void FetchRemoteConfig()
    {
    }

    /// <summary>Replaces the values and raises the success event.</summary>
    public void Deliver(Dictionary<string, string> fetched)
    {
        values.Clear();
        foreach (var (key, value) in fetched)
            values[key] = value;
        RemoteConfigLoadingSucceeded?.Invoke(values);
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
