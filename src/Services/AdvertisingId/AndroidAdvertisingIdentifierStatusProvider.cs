using Device.Java;
using Tavrin.Threading;

namespace Tavrin.AdvertisingId;

/// <summary>The identifier status from the publisher's advertisements plugin.</summary>
public sealed class AndroidAdvertisingIdentifierStatusProvider : AdvertisingIdentifierStatusProvider
{
    public const string NativeClassName = "com.tavrin.advertisements.NativeAdvertisements";
    public const string NativeListenerInterfaceName = "com.tavrin.advertisements.kestleproxy.KestleProxyListener";

    protected override void RequestAdvertisingIdentifierStatus()
    {
        using var plugin = new JavaClass(NativeClassName);
        using var instance = plugin.CallStatic<JavaObject>("getInstance")
            ?? throw new JavaException(JavaException.NullPointer, NativeClassName + ".getInstance() returned null");
        instance.Call("setKestleProxyListener", new Listener(this));
        instance.Call("determineAdvertisingInfo");
    }

    /// <summary>The plugin's listener; the reply comes on the plugin's thread and is handed to the main thread.</summary>
    public sealed class Listener(AdvertisingIdentifierStatusProvider provider) : JavaProxy(NativeListenerInterfaceName)
    {
        public void onAdvertisingIdentifierStatusReceived(string? adId, string? errorMessage, bool isLimitTrackingEnabled)
        {
            // A reply with an error or without an identifier is not a supported identifier.
            var status = new AdvertisingIdentifierStatus
            {
                advertisingIdentifier = adId ?? "",
                errorMessage = errorMessage,
                isSupported = string.IsNullOrEmpty(errorMessage) && !string.IsNullOrEmpty(adId),
            };
            ThreadUtility.ExecuteOnMainThread(() => provider.OnAdvertisingIdentifierStatusReceived(status));
        }
    }
}
