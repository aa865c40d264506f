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

    public GooglePurchase(IInAppPurchasesService service, JavaObject javaPurchase)
        : base(service, javaPurchase)
    {
        Acknowledged = IsAcknowledged(OriginalJson);
        Date = DateFromPurchaseTime(javaPurchase.Get<long>("purchaseTime"));
    }

    /// <summary>Whether the store has the purchase acknowledged; it never goes back to false.</summary>
    public bool Acknowledged { get; set; }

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
