namespace Tavrin.InAppPurchases.Configuration;

/// <summary>One catalogue entry of the store's configuration.</summary>
public sealed class ProductDefinition
{
    /// <summary>The product id the game uses (the catalogue key).</summary>
    public string productId = "";

    /// <summary>The product id registered with the store.</summary>
    public string storeProductId = "";

    /// <summary><see cref="ProductType.None"/> lets the store's type text decide.</summary>
    public ProductType productType = ProductType.Consumable;
}
