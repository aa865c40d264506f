namespace Tavrin.Firebase;

/// <summary>Role of the remote-configuration service: fetched text values by text key, and the fetch's outcome.</summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(true)]
public interface IFirebaseRemoteConfigService : ICoreService
{
    event Action? FirebaseRemoteConfigInitializedSuccessful;

    /// <summary>Raised after every successful fetch with the whole dictionary (the same object as <see cref="RemoteConfig"/>).</summary>
    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    event Action? RemoteConfigLoadingFailed;

    bool IsRemoteConfigInitialized { get; }

    /// <summary>The dictionary holds at least one entry.</summary>
    bool IsRemoteConfigLoaded { get; }

    /// <summary>The last fetched values; empty until a fetch has succeeded.</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    /// <summary>Asks for a new fetch; the outcome arrives later as one of the events.</summary>
    void FetchRemoteConfig();
}
