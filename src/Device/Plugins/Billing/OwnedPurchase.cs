namespace Device.Plugins.Billing;

/// <summary>A purchase the store holds for the user: bought (or pending payment), not consumed, not revoked.</summary>
public sealed record OwnedPurchase(
    string ProductId,
    string Token,
    string OrderId,
    DateTimeOffset PurchaseTime,
    bool IsPending,
    bool IsAcknowledged);
