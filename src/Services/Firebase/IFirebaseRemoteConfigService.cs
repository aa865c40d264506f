namespace Tavrin.Firebase;

/// <summary>
/// Firebase remote configuration: the fetched values as one text-to-text dictionary, fetches on request, and the
/// outcome as events. The dictionary is refilled and the events raised on the main thread.
/// </summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(true)]
public interface IFirebaseRemoteConfigService : ICoreService
{
    /// <summary>The plugin is set up; fetches can succeed from now on.</summary>
    event Action? FirebaseRemoteConfigInitializedSuccessful;

    /// <summary>A fetch succeeded; the argument is <see cref="RemoteConfig"/> itself, already refilled.</summary>
    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    /// <summary>A fetch failed; <see cref="RemoteConfig"/> keeps the values of the last successful one.</summary>
    event Action? RemoteConfigLoadingFailed;

    bool IsRemoteConfigInitialized { get; }

    /// <summary>Whether <see cref="RemoteConfig"/> holds at least one value.</summary>
    bool IsRemoteConfigLoaded { get; }

    /// <summary>The values of the last successful fetch (empty before one); the same object for the service's lifetime.</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    /// <summary>Asks for a fetch; the outcome comes as <see cref="RemoteConfigLoadingSucceeded"/> or <see cref="RemoteConfigLoadingFailed"/>.</summary>
    void FetchRemoteConfig();
}
