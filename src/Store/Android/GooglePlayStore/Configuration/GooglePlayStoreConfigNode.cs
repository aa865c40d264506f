using Tavrin.InAppPurchases.Android.Configuration;

namespace Tavrin.InAppPurchases.Android.GooglePlayStore.Configuration;

/// <summary>The "iapsAndroidGooglePlayStore" node: the Google Play store's catalogue, switches and receipt key.</summary>
public sealed class GooglePlayStoreConfigNode : AndroidInAppPurchasesConfigNode
{
    public const string ConfigKey = "iapsAndroidGooglePlayStore";

    /// <summary>The designer's editor's default name for such a node.</summary>
    public const string DefaultNodeFileName = "Google Play Store Config Node";

    /// <summary>
    /// The store's receipt public key: base64 of its DER SubjectPublicKeyInfo (RSA). When set, every purchase's
    /// signature is verified and one that does not verify fails with <see cref="PurchaseFailureReason.ValidationFailed"/>;
    /// when empty, receipts are not checked (a warning says so at start).
    /// </summary>
    public string receiptPublicKey = "";

    /// <summary>How long the start waits for the billing plugin to answer before it counts as failed. Default 10 s of real time.</summary>
    public float initializationTimeoutSeconds = 10f;

    public override string Key => ConfigKey;
}
