namespace Device.Plugins.Billing;

/// <summary>
/// One product of the store's catalogue: its store product id, type, texts, and its price in each currency it is
/// sold in (ISO 4217 code to amount).
/// </summary>
public sealed record CatalogueProduct
{
    public CatalogueProduct(string productId, StoreProductType type, string title, IReadOnlyDictionary<string, decimal> prices, string description = "")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productId);
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(prices);
        ArgumentNullException.ThrowIfNull(description);
        if (prices.Count == 0)
            throw new ArgumentException($"Product {productId} has no price.", nameof(prices));
        foreach (var (currency, amount) in prices)
        {
            if (currency.Length != 3 || !currency.All(char.IsAsciiLetterUpper))
                throw new ArgumentException($"Product {productId}: \"{currency}\" is not an ISO 4217 currency code.", nameof(prices));
            if (amount <= 0)
                throw new ArgumentException($"Product {productId}: the {currency} price must be above 0, not {amount}.", nameof(prices));
        }
        ProductId = productId;
        Type = type;
        Title = title;
        Description = description;
        Prices = new Dictionary<string, decimal>(prices, StringComparer.Ordinal);
    }

    public string ProductId { get; }
    public StoreProductType Type { get; }
    public string Title { get; }
    public string Description { get; }
    public IReadOnlyDictionary<string, decimal> Prices { get; }
}
