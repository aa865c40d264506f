/*
 * Carries acknowledgements to the Google Play billing plugin and turns its answers into service
 * calls. The service calls Acknowledge after recording the operation as in flight; the plugin
 * later answers through one of the two listener callbacks, which post their work, end that record
 * and then report the outcome. Purchase updates are split by the plugin's state value, so failures
 * bypass the base handling.
 */
using Device.Java;
using Tavrin.FilteredLogger;

namespace Tavrin.InAppPurchases.Android.GooglePlayStore;

/// <summary>
/// The proxy of the Google Play billing plugin: its Java class and listener names, acknowledgement, and failed
/// purchases (plugin state -1), which are reported without being cached.
/// </summary>
public sealed class GoogleInAppPurchasesNativeProxy : AndroidInAppPurchasesNativeProxy
{
    public const string JavaServiceClassName = "com.tavrin.inapppurchases.google.InAppPurchases";
    public const string JavaListenerInterfaceName = "com.tavrin.inapppurchases.google.KestleProxyListener";

    public GoogleInAppPurchasesNativeProxy(GoogleInAppPurchasesService service)
        : base(service, JavaServiceClassName, JavaListenerInterfaceName)
    {
    }

    /// <summary>The store service while it exists.</summary>
    public GoogleInAppPurchasesService? GoogleService => AndroidService as GoogleInAppPurchasesService;

    public static PurchaseState ResolvePurchaseState(int javaState) => GooglePurchase.ResolveState(javaState);

    /// <summary>Acknowledges a purchase: acknowledge(store product id, token).</summary>
    public void Acknowledge(string productId, string purchaseToken) => RequireInstance().Call("acknowledge", productId, purchaseToken);

    public void AcknowledgeSucceeded(string? productId, string? purchaseToken) => Post(service =>
    {
        Log.InfoFormat("{0}::OnAcknowledgeSucceeded", ClassName);
        if (service is not GoogleInAppPurchasesService google)
            return;
        // Ended before the report, so a handler that acknowledges the same purchase again is not
        // turned away as already in flight.
        google.OnAcknowledgeAnswered(productId, purchaseToken);
        google.OnAcknowledgeSucceeded(FindOrCachePurchase(service, productId, purchaseToken, "OnAcknowledgeSucceeded"));
    });

    public void AcknowledgeFailed(string? productId, string? error) => Post(service =>
    {
        Log.ErrorFormat("{0}::OnAcknowledgeFailed ProductId: {1} Error: {2}", ClassName, productId, error);
        if (service is not GoogleInAppPurchasesService google)
            return;
        // This callback brings no purchase token, so the operation is ended by store product id
        // alone.
        google.OnAcknowledgeAnswered(productId, null);
        // The error text goes no further than the log; the reported failure has reason None and
        // code -1000.
        google.OnAcknowledgeFailed(productId);
    });

    protected override void OnPurchaseUpdated(IAndroidInAppPurchasesService service, JavaObject javaPurchase)
    {
        if (javaPurchase.Get<int>("state") != -1)
        {
            base.OnPurchaseUpdated(service, javaPurchase);
            return;
        }
        // The constructor maps the store product id to the catalogue's and the response code to a
        // reason, e.g. 7 gives AlreadyOwned.
        var failed = new GoogleFailedPurchase(service, javaPurchase);
        Log.InfoFormat("{0}::OnPurchaseUpdated State: {1}", ClassName, failed.State);
        Log.InfoFormat("ProductId: {0} BillingResponse: {1} DebugMessage: {2}", failed.Product?.Id, failed.BillingResponse, failed.DebugMessage);
        service.OnPurchaseUpdated(failed);
    }
}
