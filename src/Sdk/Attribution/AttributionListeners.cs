/*
 * Carries callbacks from two Java listener interfaces to an AppsFlyerProvider. Each proxy method
 * replaces a null string with an empty one and queues a main-thread call to the provider method of
 * the same name. The conversion listener can be cut off from its provider with Detach; the
 * purchase listener holds its provider for as long as it lives.
 */
using Device.Java;
using Tavrin.Threading;

namespace Velmora.Ostrel;

/// <summary>The SDK's callback receiver: each callback arrives on the SDK's thread and is posted to the main thread.</summary>
internal sealed class ConversionListener(AppsFlyerProvider provider) : JavaProxy(AttributionSdk.ListenerInterface)
{
    /// <summary>
    /// Volatile because Detach may write it while Post reads it on the SDK's thread; null means
    /// that callbacks are dropped.
    /// </summary>
    private volatile AppsFlyerProvider? target = provider;

    public void Detach() => target = null;

    public void onConversionDataSuccess(string? json) => Post(p => p.onConversionDataSuccess(json ?? ""));

    public void onConversionDataFail(string? error) => Post(p => p.onConversionDataFail(error ?? ""));

    public void onAppOpenAttribution(string? text) => Post(p => p.onAppOpenAttribution(text ?? ""));

    public void onAppOpenAttributionFailure(string? error) => Post(p => p.onAppOpenAttributionFailure(error ?? ""));

    private void Post(Action<AppsFlyerProvider> callback)
    {
        // One read into a local, so a Detach after the test cannot turn the captured provider into
        // null. A callback queued before Detach still reaches the provider.
        var provider = target;
        if (provider is not null)
            ThreadUtility.ExecuteOnMainThread(() => callback(provider));
    }
}

/// <summary>The purchase connector's validation listener, posted to the main thread likewise.</summary>
internal sealed class PurchaseValidationListener(AppsFlyerProvider provider) : JavaProxy(AttributionSdk.ConnectorListenerInterface)
{
    public void didReceivePurchaseRevenueValidationInfo(string? text) =>
        ThreadUtility.ExecuteOnMainThread(() => provider.didReceivePurchaseRevenueValidationInfo(text ?? ""));

    public void didReceivePurchaseRevenueError(string? error) =>
        ThreadUtility.ExecuteOnMainThread(() => provider.didReceivePurchaseRevenueError(error ?? ""));
}
