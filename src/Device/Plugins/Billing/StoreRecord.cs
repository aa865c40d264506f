namespace Device.Plugins.Billing;

/// <summary>The store's own record of one owned purchase; changed only under the billing plugin's lock.</summary>
internal sealed class StoreRecord
{
    public required string Token { get; init; }
    public required string ProductId { get; init; }
    public required long PurchaseTimeMilliseconds { get; init; }
    public string OrderId { get; set; } = "";
    public bool Pending { get; set; }
    public bool Acknowledged { get; set; }

    public OwnedPurchase ToOwned() => new(
        ProductId,
        Token,
        OrderId,
        DateTimeOffset.FromUnixTimeMilliseconds(PurchaseTimeMilliseconds),
        Pending,
        Acknowledged);
}
