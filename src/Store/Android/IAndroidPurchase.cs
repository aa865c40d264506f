namespace Tavrin.InAppPurchases.Android;

/// <summary>What an Android store adds to a purchase: its receipt (the signed JSON and the signature) and the order id.</summary>
public interface IAndroidPurchase : IPurchase
{
    /// <summary>The store's purchase JSON, the text the signature covers.</summary>
    string OriginalJson { get; }

    /// <summary>The store's signature of <see cref="OriginalJson"/> (base64), as the plugin reports it. Log it only masked.</summary>
    string Signature { get; }

    string OrderId { get; }
}
