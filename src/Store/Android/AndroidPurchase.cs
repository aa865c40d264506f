using System.Text;
using Device.Java;

namespace Tavrin.InAppPurchases.Android;

/// <summary>A purchase of an Android store, with its receipt and order id.</summary>
public abstract class AndroidPurchase : Purchase, IAndroidPurchase
{
    protected AndroidPurchase(IInAppPurchasesService service, string? productId)
        : base(service, productId)
    {
    }

    protected AndroidPurchase(IPlatformInAppPurchasesService service, string? productId, string? storedText)
        : base(service, productId, storedText)
    {
    }

    protected AndroidPurchase(IInAppPurchasesService service, (string? productId, string? purchaseToken) purchase)
        : base(service, purchase)
    {
    }

    /// <summary>Reads a plugin purchase object; a store product id the catalogue does not sell leaves <see cref="Purchase.Product"/> unset.</summary>
    protected AndroidPurchase(IInAppPurchasesService service, JavaObject javaPurchase)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(javaPurchase);
        State = ResolvePurchaseState(javaPurchase.Get<int>("state"));
        Token = javaPurchase.Get<string>("purchaseToken") ?? "";
        Restored = javaPurchase.Get<bool>("restored");
        OriginalJson = javaPurchase.Get<string>("originalJson") ?? "";
        Signature = javaPurchase.Get<string>("signature") ?? "";
        OrderId = javaPurchase.Get<string>("orderId") ?? "";
        StoreProductId = javaPurchase.Get<string>("productId") ?? "";
        Product = service.Products.Values.FirstOrDefault(p => string.Equals(p.StoreId, StoreProductId, StringComparison.Ordinal));
    }

    public string OriginalJson { get; set; } = "";

    public string Signature { get; set; } = "";

    public string OrderId { get; set; } = "";

    /// <summary>The store product id the plugin reported; empty for records not read from the plugin.</summary>
    public string StoreProductId { get; protected set; } = "";

    /// <summary>The record's state for the plugin's "state" value.</summary>
    public abstract PurchaseState ResolvePurchaseState(int javaState);

    /// <summary>The purchase merge, then the receipt and order id where the given record has them.</summary>
    public override void Update(Purchase purchase)
    {
        base.Update(purchase);
        if (purchase is not AndroidPurchase android)
            return;
        if (!string.IsNullOrEmpty(android.OriginalJson))
            OriginalJson = android.OriginalJson;
        if (!string.IsNullOrEmpty(android.Signature))
            Signature = android.Signature;
        if (!string.IsNullOrEmpty(android.OrderId))
            OrderId = android.OrderId;
    }

    /// <summary>The purchase dump, then the signature (masked) and the order id.</summary>
    public override string Dump() => new StringBuilder(base.Dump())
        .Append("\nSignature=").Append(LogMask.Secret(Signature))
        .Append("\nOrderId=").Append(OrderId)
        .ToString();
}
