namespace Tavrin.InAppPurchases;

/// <summary>A catalogue product as callers of the store see it; the store fills the details from its inventory answer.</summary>
public interface IProduct
{
    /// <summary>The product id the game and the configuration use.</summary>
    string Id { get; }

    /// <summary>The product id registered with the store.</summary>
    string StoreId { get; }

    /// <summary>Whether the store returned details for the product.</summary>
    bool Initialized { get; }

    /// <summary>The localized price text as the store formats it ("US$9.99").</summary>
    string Price { get; }

    /// <summary>The number part of <see cref="Price"/> ("9.99"); empty when the price has none of two digits or more.</summary>
    string TrimmedPrice { get; }

    double PriceAmount { get; }

    string CurrencyCode { get; }

    ProductType Type { get; }

    /// <summary>The store's product JSON.</summary>
    string OriginalJson { get; }
}
