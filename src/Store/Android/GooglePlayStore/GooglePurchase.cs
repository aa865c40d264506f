using Device.Java;
using Tavrin.Serialization.Json;

namespace Tavrin.InAppPurchases.Android.GooglePlayStore;

/// <summary>A Google Play purchase: its acknowledgement flag, read from the purchase JSON, and its purchase time.</summary>
public sealed class GooglePurchase : AndroidPurchase
{
    private static readonly long MaxPurchaseTime = (long)(DateTime.MaxValue - DateTime.UnixEpoch).TotalMilliseconds;

    public GooglePurchase(IInAppPurchasesService service, string? productId)
        : base(service, productId)
    {
    }

    public GooglePurchase(IPlatformInAppPurchasesService service, string? productId, string? storedText)
        : base(service, productId, storedText)
    {
    }

    public GooglePurchase(IInAppPurchasesService service, (string? productId, string? purchaseToken) purchase)
        : base(service, purchase)
    {
    }

    /// <summary>
    /// Reads a plugin purchase object. The product, token and state are then taken from the signed JSON when it
    /// can be read, so that only signed values are acted on; <see cref="AgreesWithReceipt"/> says whether the
    /// object's own fields said the same.
    /// </summary>
    public GooglePurchase(IInAppPurchasesService service, JavaObject javaPurchase)
        : base(service, javaPurchase)
    {
        Acknowledged = IsAcknowledged(OriginalJson);
        Date = DateFromPurchaseTime(javaPurchase.Get<long>("purchaseTime"));
        if (SignedReceipt.Read(OriginalJson) is not { } receipt)
            return;
        AgreesWithReceipt = receipt.StoreProductId == StoreProductId && receipt.Token == Token && receipt.State == State;
        if (AgreesWithReceipt)
            return;
        StoreProductId = receipt.StoreProductId;
        Product = service.Products.Values.FirstOrDefault(p => string.Equals(p.StoreId, receipt.StoreProductId, StringComparison.Ordinal));
        Token = receipt.Token;
        State = receipt.State;
    }

    /// <summary>Whether the store has the purchase acknowledged; it never goes back to false.</summary>
    public bool Acknowledged { get; set; }

    /// <summary>
    /// Whether the plugin object's product, token and state are those of its readable signed JSON; false for
    /// records not read from the plugin and for JSON that cannot be read.
    /// </summary>
    public bool AgreesWithReceipt { get; }

    /// <summary>The plugin's "state": -1 failed, 0 unspecified, 1 succeeded, 2 pending; any other value unspecified.</summary>
    public static PurchaseState ResolveState(int javaState) => javaState switch
    {
        -1 => PurchaseState.Failed,
        1 => PurchaseState.Succeeded,
        2 => PurchaseState.Pending,
        _ => PurchaseState.Unspecified,
    };

    public override PurchaseState ResolvePurchaseState(int javaState) => ResolveState(javaState);

    /// <summary>The UTC instant of a "purchaseTime" in milliseconds since 1970; unset for 0, negative values and values past the calendar.</summary>
    public static DateTime DateFromPurchaseTime(long milliseconds) =>
        milliseconds > 0 && milliseconds <= MaxPurchaseTime ? DateTime.UnixEpoch.AddMilliseconds(milliseconds) : DateTime.MinValue;

    public override void Update(Purchase purchase)
    {
        base.Update(purchase);
        if (purchase is GooglePurchase google)
            Acknowledged |= google.Acknowledged;
    }

    public override string Dump() => base.Dump() + "\nAcknowledged=" + Acknowledged;

    // The member "acknowledged" as text (a JSON true or a text "true", any case); absent or unreadable JSON counts as not acknowledged.
    internal static bool IsAcknowledged(string originalJson)
    {
        if (string.IsNullOrEmpty(originalJson))
            return false;
        try
        {
            var value = Json.GetPropertyTreeFromJson(originalJson)?.GetProperty("acknowledged")?.Value;
            return bool.TryParse(value, out var acknowledged) && acknowledged;
        }
        catch (InvalidJsonFormatException)
        {
            return false;
        }
    }
}
