namespace Tavrin.InAppPurchases;

public enum PurchaseState
{
    Unspecified = 0,
    Succeeded = 1,
    Failed = 2,

    /// <summary>Bought, but the payment has not arrived yet; reported again once it completes.</summary>
    Pending = 3,
}
