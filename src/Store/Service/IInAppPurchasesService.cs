namespace Tavrin.InAppPurchases;

/// <summary>
/// The in-app purchase store, an asynchronous service of <see cref="Core"/>. Call it on the main thread; every
/// outcome arrives later as an event on the main thread, never as a return value.
/// </summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(false)]
public interface IInAppPurchasesService : IAsyncCoreService
{
    /// <summary><see cref="InitializeProducts"/> was called.</summary>
    event Action? WillInitializeProducts;

    /// <summary>The catalogue has store details (also raised at once by <see cref="InitializeProducts"/> on a ready catalogue).</summary>
    event Action? ProductsInitializationSucceeded;

    /// <summary>The store returned details for none of the catalogue's products.</summary>
    event Action? ProductsInitializationFailed;

    /// <summary>A restore was requested, and again when the store began its purchases query.</summary>
    event Action? WillRestorePurchases;

    /// <summary>Every purchase of a restore answer has been routed; consumptions and acknowledgements may still follow.</summary>
    event Action? RestorePurchasesSucceeded;

    event Action? RestorePurchasesFailed;

    /// <summary><see cref="Purchase"/> was called, with the product id.</summary>
    event Action<string>? WillPurchase;

    /// <summary>The outcome of a purchase, consumption, acknowledgement or restore.</summary>
    event Action<IPurchase>? PurchaseUpdated;

    /// <summary>A subscription purchase was reported (whatever its state).</summary>
    event Action<IPurchase>? SubscriptionStarted;

    /// <summary>A stored subscription was found expired, with its product id.</summary>
    event Action<string>? SubscriptionEnded;

    /// <summary>Declared for other stores; this one never raises it.</summary>
    event Action<IPurchase>? SubscriptionRenewed;

    /// <summary>True once the store returned details for at least one catalogue product.</summary>
    bool ProductsInitialized { get; }

    /// <summary>The catalogue by product id (a live read-only view).</summary>
    IReadOnlyDictionary<string, IProduct> Products { get; }

    /// <summary>The purchases reported while running, by purchase token (not by product id; a live read-only view).</summary>
    IReadOnlyDictionary<string, IPurchase> Purchases { get; }

    bool TestMode { get; }

    /// <summary>Builds the catalogue from configuration and asks the store for its details.</summary>
    void InitializeProducts();

    /// <summary>Asks the store for the user's owned purchases; each is reported through <see cref="PurchaseUpdated"/>.</summary>
    void RestorePurchases();

    /// <summary>The same as <see cref="RestorePurchases()"/>; the flag has no effect.</summary>
    void RestorePurchases(bool shouldConsume);

    /// <summary>Starts a purchase; an id missing from the catalogue fails at once with <see cref="PurchaseFailureReason.ProductNotConfigured"/>.</summary>
    void Purchase(string productId);

    IProduct? GetProduct(string productId);

    IPurchase? GetPurchase(string purchaseToken);
}
