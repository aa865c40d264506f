using Device.Java;
using Tavrin.InAppPurchases.Android.Configuration;

namespace Tavrin.InAppPurchases.Android;

/// <summary>What the Android native proxy needs of its store service, besides the platform contract.</summary>
public interface IAndroidInAppPurchasesService : IPlatformInAppPurchasesService
{
    AndroidInAppPurchasesConfigNode AndroidConfigNode { get; }

    /// <summary>The store's purchase record read from a plugin purchase object (which the caller still owns).</summary>
    AndroidPurchase CreateAndroidPurchase(JavaObject javaPurchase);

    /// <summary>Whether the purchase's receipt signature verifies; true when no receipt key is configured.</summary>
    bool VerifyReceipt(IAndroidPurchase purchase);

    /// <summary>The plugin answered initialize(): connected to the billing service or not.</summary>
    void OnPluginInitialized(bool succeeded);

    /// <summary>The plugin answered a consume call for the store product (and token, when it names one).</summary>
    void OnConsumeAnswered(string? storeProductId, string? purchaseToken);

    /// <summary>A restore's answer was read whole: stored subscriptions whose tokens it did not list are no longer owned.</summary>
    void EndUnlistedSubscriptions(IReadOnlySet<string> ownedTokens);
}
