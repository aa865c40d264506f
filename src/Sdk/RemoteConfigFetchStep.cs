using Tavrin;
using Tavrin.Firebase;
using Tavrin.FilteredLogger;

namespace Velmora.Ostrel;

/// <summary>
/// The facade's part in the service framework's start: once <see cref="Core"/> is initialized, the remote
/// configuration is asked to fetch, as soon as its plugin reports that it is set up. Main thread.
/// </summary>
internal static class RemoteConfigFetchStep
{
    private static IFirebaseRemoteConfigService? waitingOn;

    /// <summary>Runs <see cref="OnCoreInitialization"/> now when the container is up, and at every later start of it.</summary>
    public static void Attach()
    {
        if (Core.IsInitialized)
            OnCoreInitialization();
        Core.InitializationSucceeded -= OnCoreInitialization;
        Core.InitializationSucceeded += OnCoreInitialization;
    }

    /// <summary>Leaves the container's and the service's events. For tests.</summary>
    public static void Detach()
    {
        Core.InitializationSucceeded -= OnCoreInitialization;
        StopWaiting();
    }

    private static void OnCoreInitialization()
    {
        Log.Info("OstrelSDK :: OnCoreInitialization");
        if (Core.GetService<IFirebaseRemoteConfigService>() is not { } remote)
            return;
        if (remote.IsRemoteConfigInitialized)
        {
            Log.Info("OstrelSDK :: OnCoreInitialization :: IsRemoteConfigInitialized");
            Fetch(remote);
            return;
        }
        StopWaiting();
        waitingOn = remote;
        remote.FirebaseRemoteConfigInitializedSuccessful += OnRemoteConfigInitialized;
    }

    private static void OnRemoteConfigInitialized()
    {
        var remote = waitingOn;
        StopWaiting();
        Log.Info("OstrelSDK :: OnFirebaseRemoteConfigInitializedSuccessfulEvent");
        if (remote is not null)
            Fetch(remote);
    }

    private static void Fetch(IFirebaseRemoteConfigService remote)
    {
        Log.Info("OstrelSDK :: FetchRemoteConfig");
        remote.FetchRemoteConfig();
    }

    private static void StopWaiting()
    {
        if (waitingOn is not null)
            waitingOn.FirebaseRemoteConfigInitializedSuccessful -= OnRemoteConfigInitialized;
        waitingOn = null;
    }
}
