using Tavrin.InAppPurchases.Configuration;

namespace Tavrin.InAppPurchases;

/// <summary>
/// The contract between the store's core, its platform layers and their native proxies: the writable caches,
/// the factories and the notification operations the proxies call on the main thread.
/// </summary>
public interface IPlatformInAppPurchasesService : IInAppPurchasesService
{
    event Action<string>? WillConsume;
    event Action<IPurchase>? ConsumeSucceeded;
    event Action<string>? ConsumeFailed;

    /// <summary>The store's configuration node, read anew on every access.</summary>
    InAppPurchasesConfigNode ConfigNode { get; }

    /// <summary>The catalogue; enumerates in the order ids were first added.</summary>
    OrderedDictionary<string, IProduct> ProductCache { get; }

    /// <summary>The purchases by token; failed purchases never enter it.</summary>
    OrderedDictionary<string, IPurchase> PurchaseCache { get; }

    /// <summary>Each grouped product's subscription group (members of one group share one list).</summary>
    OrderedDictionary<string, List<string>> SubscriptionCache { get; }

    /// <summary>The current UTC time of the store's clock.</summary>
    DateTime UtcNow { get; }

    void Consume(string productId);

    void ConsumeAll();

    void SaveSubscriptions();

    /// <summary>The product id of the catalogue product sold under <paramref name="storeProductId"/>; null when there is none.</summary>
    string? GetProductId(string? storeProductId);

    IProduct CreateProduct(string productId, string storeProductId, ProductType productType);

    IPurchase CreatePurchase(string? productId);

    IPurchase CreatePurchase((string? productId, string? purchaseToken) purchase);

    IPurchase CreateFailedPurchase(string? productId, PurchaseFailureReason reason);

    void OnWillInitialize();
    void OnInitializationSucceeded();
    void OnInitializationFailed();
    void OnWillDeinitialize();
    void OnDeinitialized();
    void OnProductsInitializationSucceeded();
    void OnProductsInitializationFailed();
    void OnQueryInventorySucceeded();
    void OnQueryInventoryFailed();
    void OnRestorePurchasesStarted();
    void OnRestorePurchasesSucceeded();
    void OnRestorePurchasesFailed();
    void OnPurchaseUpdated(IPurchase purchase);
    void OnConsumeSucceeded(IPurchase purchase);
    void OnConsumeFailed(string? productId);
    void OnSubscriptionStarted(IPurchase purchase);
    void OnSubscriptionEnded(string productId);
    void OnSubscriptionRenewed(IPurchase purchase);
}
