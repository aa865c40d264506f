/*
 * Starts the plugin's fetch with a new listener, whose reply reaches the inherited
 * OnAdvertisingIdInfoReceived on the main thread; an exception thrown while asking is caught by
 * the base class and becomes an unsupported answer.
 */
using Device.Java;
using Tavrin.FilteredLogger;

namespace Tavrin.AdvertisingId;

/// <summary>The advertising identifier from the publisher's advertising-id plugin.</summary>
public sealed class AndroidAdvertisingIdService : AdvertisingIdService
{
    public const string NativeClassName = "com.tavrin.gaid.GoogleAdvertisingId";
    public const string NativeListenerInterfaceName = "com.tavrin.gaid.kestleproxy.KestleProxyListener";

    protected override void FetchAdvertisingIdInfo()
    {
        Log.InfoFormat("{0}::FetchAdvertisingIdInfo", GetType().Name);
        using var plugin = new JavaClass(NativeClassName);
        plugin.CallStatic("fetchAdvertisingIdInfo", new AdvertisingIdListener());
    }
}
