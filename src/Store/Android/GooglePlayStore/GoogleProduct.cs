using Device.Java;

namespace Tavrin.InAppPurchases.Android.GooglePlayStore;

/// <summary>A Google Play product; its store type texts are "IAP" and "SUBSCRIPTION".</summary>
public sealed class GoogleProduct : AndroidProduct
{
    public const string ProductTypeIap = "IAP";
    public const string ProductTypeSubscription = "SUBSCRIPTION";

    public GoogleProduct(string productId, string storeProductId, ProductType type)
        : base(productId, storeProductId, type)
    {
    }

    public GoogleProduct(string productId, string storeProductId)
        : base(productId, storeProductId)
    {
    }

    public GoogleProduct(JavaObject javaProduct, ProductType type)
        : base(javaProduct, type)
    {
    }

    public GoogleProduct(JavaObject javaProduct)
        : base(javaProduct)
    {
    }

    /// <summary>"IAP" (any case) is a consumable, "SUBSCRIPTION" a subscription, anything else (or none) <see cref="ProductType.None"/>.</summary>
    public override ProductType ResolveProductType(string? stringType) => stringType?.ToUpperInvariant() switch
    {
        ProductTypeIap => ProductType.Consumable,
        ProductTypeSubscription => ProductType.Subscription,
        _ => ProductType.None,
    };
}
