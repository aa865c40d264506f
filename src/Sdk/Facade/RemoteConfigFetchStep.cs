/*
 * Fetches the remote configuration at once, or after a single initialization event. Start either
 * fetches or subscribes and keeps the service in waitingOn; the event handler unsubscribes through
 * Stop, then fetches. Calling Stop earlier cancels the pending wait.
 */
using Tavrin.Firebase;
using Tavrin.FilteredLogger;

namespace Velmora.Ostrel;

/// <summary>
/// Asks the remote configuration to fetch once its plugin reports that it is set up (at once when it already is).
/// Main thread.
/// </summary>
internal sealed class RemoteConfigFetchStep
{
    private IFirebaseRemoteConfigService? waitingOn;

    public void Start(IFirebaseRemoteConfigService? remote)
    {
        if (remote is null)
            return;
        if (remote.IsRemoteConfigInitialized)
        {
            Log.Info("OstrelSDK :: OnCoreInitialization :: IsRemoteConfigInitialized");
            Fetch(remote);
            return;
        }
        // Ends any earlier wait first, so repeated calls to Start leave one subscription and lead
        // to one fetch.
        Stop();
        waitingOn = remote;
        remote.FirebaseRemoteConfigInitializedSuccessful += OnRemoteConfigInitialized;
    }

    public void Stop()
    {
        if (waitingOn is not null)
            waitingOn.FirebaseRemoteConfigInitializedSuccessful -= OnRemoteConfigInitialized;
        waitingOn = null;
    }

    private void OnRemoteConfigInitialized()
    {
        // Copied before Stop, which clears the field that the fetch below still needs.
        var remote = waitingOn;
        Stop();
        Log.Info("OstrelSDK :: OnFirebaseRemoteConfigInitializedSuccessfulEvent");
        if (remote is not null)
            Fetch(remote);
    }

    private static void Fetch(IFirebaseRemoteConfigService remote)
    {
        Log.Info("OstrelSDK :: FetchRemoteConfig");
        remote.FetchRemoteConfig();
    }
}
