using Device.Java;
using Tavrin.Threading;

namespace Tavrin.Firebase;

/// <summary>The analytics plugin's listener; the app-instance id it reports on the plugin's thread is stored on the main thread.</summary>
public sealed class FirebaseAnalyticsListener : JavaProxy
{
    public FirebaseAnalyticsListener()
        : base(AndroidFirebaseService.NativeListenerInterfaceName)
    {
    }

    public void AppInstanceIdReceived(string? appInstanceId) =>
        ThreadUtility.ExecuteOnMainThread(() =>
        {
            if (Core.GetService<IFirebaseService>() is { } service)
                service.AppInstanceId = appInstanceId;
        });
}
