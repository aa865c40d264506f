using Device.Java;

namespace Tavrin.InAppPurchases.Android.GooglePlayStore;

/// <summary>A failed Google Play purchase, with the billing service's response code, its name and the debug message.</summary>
public sealed class GoogleFailedPurchase : FailedPurchase, IGooglePlayStoreFailedPurchase
{
    /// <summary>The code of a failure the store reports itself (a refused acknowledgement), outside the billing codes.</summary>
    public const int StoreFailureCode = -1000;

    public GoogleFailedPurchase(IInAppPurchasesService service, string? productId, PurchaseFailureReason reason)
        : base(service, productId, reason)
    {
    }

    public GoogleFailedPurchase(IInAppPurchasesService service, string? productId, PurchaseFailureReason reason, int billingResponseCode)
        : base(service, productId, reason)
    {
        BillingResponseCode = billingResponseCode;
    }

    /// <summary>Reads a plugin failed-purchase object (state -1).</summary>
    public GoogleFailedPurchase(IPlatformInAppPurchasesService service, JavaObject javaPurchase)
        : base(service, service.GetProductId(javaPurchase.Get<string>("productId")), ResolvePurchaseFailureReason(javaPurchase.Get<int>("billingResponseCode")))
    {
        BillingResponseCode = javaPurchase.Get<int>("billingResponseCode");
        BillingResponse = javaPurchase.Get<string>("billingResponse") ?? "";
        DebugMessage = javaPurchase.Get<string>("debugMessage") ?? "";
    }

    public int BillingResponseCode { get; set; }

    public string BillingResponse { get; set; } = "";

    public string DebugMessage { get; set; } = "";

    /// <summary>The failure reason of a Google Play Billing response code; codes without a reason of their own give <see cref="PurchaseFailureReason.None"/>.</summary>
    public static PurchaseFailureReason ResolvePurchaseFailureReason(int billingResponseCode) => billingResponseCode switch
    {
        -2 or -1 or 2 or 3 => PurchaseFailureReason.PurchasingUnavailable,
        1 => PurchaseFailureReason.UserCancelled,
        4 => PurchaseFailureReason.ProductNotConfigured,
        7 => PurchaseFailureReason.AlreadyOwned,
        _ => PurchaseFailureReason.None,
    };
}
