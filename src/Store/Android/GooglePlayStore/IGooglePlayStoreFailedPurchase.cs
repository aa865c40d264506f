namespace Tavrin.InAppPurchases.Android.GooglePlayStore;

/// <summary>A failed Google Play purchase with the billing service's answer.</summary>
public interface IGooglePlayStoreFailedPurchase : IPurchase
{
    /// <summary>The billing response code; -1000 for a refused acknowledgement.</summary>
    int BillingResponseCode { get; }

    string BillingResponse { get; }

    string DebugMessage { get; }
}
