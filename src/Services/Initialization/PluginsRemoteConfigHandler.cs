namespace Tavrin.Initialization;

/// <summary>
/// The default remote-configuration handler. Applying a remote patch needs a plug-ins service, which this system
/// does not have, so besides listening for a successful start when a patch key is configured it stays idle.
/// </summary>
public sealed class PluginsRemoteConfigHandler : IRemoteConfigHandler
{
    private bool subscribed;

    public void Initialize(Action? configDownloadedCallback)
    {
        var config = Core.Config?.GetDeserializedPropertyTree<PluginsRemoteHandlerConfig>(PluginsRemoteHandlerConfig.ConfigKey);
        if (!string.IsNullOrEmpty(config?.coreDiffKey) && !subscribed)
        {
            Core.InitializationSucceeded += OnCoreInitialized;
            subscribed = true;
        }
        configDownloadedCallback?.Invoke();
    }

    public void Deinitialize(Action? callback)
    {
        if (subscribed)
            Core.InitializationSucceeded -= OnCoreInitialized;
        subscribed = false;
        callback?.Invoke();
    }

    // The patch would be fetched through the plug-ins service here; there is none.
    private void OnCoreInitialized()
    {
    }
}
