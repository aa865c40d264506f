using Device.Java;

namespace Tavrin.InAppPurchases.Android;

/// <summary>A product of an Android store, filled from the plugin's inventory entries.</summary>
public abstract class AndroidProduct : Product
{
    protected AndroidProduct(string productId, string storeProductId, ProductType type)
        : base(productId, storeProductId, type)
    {
    }

    protected AndroidProduct(string productId, string storeProductId)
        : base(productId, storeProductId)
    {
    }

    protected AndroidProduct(JavaObject javaProduct, ProductType type)
    {
        Update(javaProduct);
        Type = type;
    }

    protected AndroidProduct(JavaObject javaProduct) => Update(javaProduct);

    /// <summary>
    /// Fills the store details from an inventory entry, only where they are still empty (so a later answer never
    /// overwrites the first), then marks the product initialized and trims the price.
    /// </summary>
    public void Update(JavaObject javaProduct)
    {
        ArgumentNullException.ThrowIfNull(javaProduct);
        if (string.IsNullOrEmpty(Price))
            Price = javaProduct.Get<string>("price") ?? "";
        if (!(PriceAmount > 0))
            PriceAmount = javaProduct.Get<double>("priceAmount");
        if (string.IsNullOrEmpty(CurrencyCode))
            CurrencyCode = javaProduct.Get<string>("currencyCode") ?? "";
        if (string.IsNullOrEmpty(OriginalJson))
            OriginalJson = javaProduct.Get<string>("originalJson") ?? "";
        if (Type == ProductType.None)
            Type = ResolveProductType(javaProduct.Get<string>("type"));
        Initialized = true;
        TrimPrice();
    }
}
