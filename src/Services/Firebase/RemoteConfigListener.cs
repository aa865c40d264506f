using Device.Java;

namespace Tavrin.Firebase;

/// <summary>The remote-configuration plugin's listener; callbacks come on the plugin's thread and go to the attached service.</summary>
public sealed class RemoteConfigListener : JavaProxy
{
    private volatile AndroidFirebaseRemoteConfigService? service;

    public RemoteConfigListener(AndroidFirebaseRemoteConfigService? service)
        : base(AndroidFirebaseRemoteConfigService.NativeListenerInterfaceName) =>
        this.service = service;

    /// <summary>Stops the callbacks reaching the service.</summary>
    public void Detach() => service = null;

    public void InitializeSucceeded() => service?.OnInitializeSucceeded();

    public void FetchSucceeded() => service?.OnFetchSucceeded();

    public void FetchFailed() => service?.OnFetchFailed();
}
