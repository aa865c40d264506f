using Tavrin;
using Tavrin.Firebase;

namespace Velmora.Ostrel;

/// <summary>
/// Runs a mechanism's configuration step now when the remote configuration is loaded, and after every later
/// successful load; <see cref="Stop"/> leaves the service's event.
/// </summary>
internal sealed class RemoteConfigFollower(Action configure)
{
    private IFirebaseRemoteConfigService? remote;

    public void Start()
    {
        remote = Core.GetService<IFirebaseRemoteConfigService>();
        if (remote is null)
            return;
        if (remote.IsRemoteConfigLoaded)
            configure();
        remote.RemoteConfigLoadingSucceeded += OnLoaded;
    }

    public void Stop()
    {
        if (remote is not null)
            remote.RemoteConfigLoadingSucceeded -= OnLoaded;
        remote = null;
    }

    private void OnLoaded(IReadOnlyDictionary<string, string> values) => configure();
}
