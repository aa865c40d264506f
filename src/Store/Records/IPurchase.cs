namespace Tavrin.InAppPurchases;

/// <summary>A purchase record, shared by reference between the store's cache and every event handler.</summary>
public interface IPurchase
{
    PurchaseState State { get; }

    /// <summary>The catalogue product; null for a failed record of an id the catalogue does not hold.</summary>
    IProduct? Product { get; }

    /// <summary>The store's purchase token; empty for failed records.</summary>
    string Token { get; }

    /// <summary>When the purchase was made (UTC); <see cref="DateTime.MinValue"/> when unknown.</summary>
    DateTime Date { get; }

    /// <summary>Reported by a restore rather than a purchase flow (also set for "already owned" failures).</summary>
    bool Restored { get; }

    string BaseCost { get; }

    /// <summary>Made in the store's test environment.</summary>
    bool Sandboxed { get; }

    /// <summary>Present only on subscriptions read back from local storage.</summary>
    ISubscriptionInfo? SubscriptionInfo { get; }

    bool Consumed { get; }

    PurchaseFailureReason FailureReason { get; }
}
