namespace Tavrin.InAppPurchases;

/// <summary>Why a purchase record has the state <see cref="PurchaseState.Failed"/>.</summary>
public enum PurchaseFailureReason
{
    None = 0,
    PurchasingUnavailable = 1,
    ProductNotConfigured = 2,

    /// <summary>The user owns the product already; such records are marked restored.</summary>
    AlreadyOwned = 3,
    UserCancelled = 4,

    /// <summary>The purchase's receipt signature does not verify against the configured public key.</summary>
    ValidationFailed = 5,
    ConsumeFailed = 6,
}
