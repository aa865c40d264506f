/*
 * Records the shop's store calls as strings in Calls and lets a test raise the store's events by
 * hand. Constructing a store makes it Current, which is how a test reaches the instance its
 * services started with. Requests such as Purchase just add to Calls; their outcome is reported
 * when the test calls AnswerProducts, Report, ReportFailure, ReportConsumed or SucceedRestore. The
 * two records carry the products and purchases handed out in those reports.
 */
using Tavrin;
using Tavrin.InAppPurchases;

#pragma warning disable CS0067 // the store's events a test does not raise

namespace Game.Tests.Monetisation.Support;

/// <summary>A store that answers nothing by itself: tests raise its reports and read the calls it got.</summary>
public sealed class FakeStore : IInAppPurchasesService, ICoreService, IConsumptionReports
{
    private readonly Dictionary<string, IProduct> products = [];
    private readonly Dictionary<string, IPurchase> purchases = [];

    /// <summary>
    /// Static, so it holds the store constructed last and outlives a test; read it after the test
    /// has started its services.
    /// </summary>
    public static FakeStore? Current { get; private set; }

    public FakeStore() => Current = this;

    public List<string> Calls { get; } = [];

    public bool IsInitialized { get; private set; }

    public bool ProductsInitialized { get; private set; }

    public IReadOnlyDictionary<string, IProduct> Products => products;

    public IReadOnlyDictionary<string, IPurchase> Purchases => purchases;

    public bool TestMode => true;

    public event Action? WillInitialize;
    public event Action? InitializationSucceeded;
    public event Action? InitializationFailed;
    public event Action? WillDeinitialize;
    public event Action? Deinitialized;
    public event Action? WillInitializeProducts;
    public event Action? ProductsInitializationSucceeded;
    public event Action? ProductsInitializationFailed;
    public event Action? WillRestorePurchases;
    public event Action? RestorePurchasesSucceeded;
    public event Action? RestorePurchasesFailed;
    public event Action<string>? WillPurchase;
    public event Action<IPurchase>? PurchaseUpdated;
    public event Action<IPurchase>? SubscriptionStarted;
    public event Action<string>? SubscriptionEnded;
    public event Action<IPurchase>? SubscriptionRenewed;
    public event Action<IPurchase>? ConsumeSucceeded;

    public void Initialize() => Initialize(_ => { });

    /// <summary>
    /// Succeeds at once: the flag is set before the callback and the event, so both see an
    /// initialized store.
    /// </summary>
    public void Initialize(Action<bool> callback)
    {
        IsInitialized = true;
        callback(true);
        InitializationSucceeded?.Invoke();
    }

    public void Deinitialize() => IsInitialized = false;

    public void Deinitialize(Action callback)
    {
        IsInitialized = false;
        callback();
    }

    public void InitializeProducts() => Calls.Add("InitializeProducts");

    public void RestorePurchases() => Calls.Add("RestorePurchases");

    /// <summary>
    /// Drops the flag, so both overloads leave the same "RestorePurchases" entry in Calls.
    /// </summary>
    public void RestorePurchases(bool shouldConsume) => RestorePurchases();

    public void Purchase(string productId) => Calls.Add("Purchase " + productId);

    public IProduct? GetProduct(string productId) => products.GetValueOrDefault(productId);

    public IPurchase? GetPurchase(string purchaseToken) => purchases.GetValueOrDefault(purchaseToken);

    /// <summary>The catalogue answers with these prices.</summary>
    public void AnswerProducts(params (string Id, string Price)[] prices)
    {
        foreach (var (id, price) in prices)
            products[id] = new FakeProduct(id, price, ProductType.NonConsumable);
        // Flag and event come after the whole batch is stored, so a handler can look up every
        // product that was passed.
        ProductsInitialized = true;
        ProductsInitializationSucceeded?.Invoke();
    }

    /// <summary>Reports a succeeded purchase of <paramref name="productId"/> (a consumable when asked).</summary>
    public FakePurchase Report(string productId, bool consumable = false, string? token = null)
    {
        // The product is built here and not looked up, so an id missing from the catalogue can be
        // reported too. Without a token, one is made from the id and the number of stored
        // purchases: in a fresh store, two reports of moneyPack1 give token-moneyPack1-0 and
        // token-moneyPack1-1. Passing a used token replaces the stored purchase.
        var purchase = new FakePurchase(PurchaseState.Succeeded, new FakeProduct(productId, "$1", consumable ? ProductType.Consumable : ProductType.NonConsumable),
            token ?? "token-" + productId + "-" + purchases.Count, PurchaseFailureReason.None);
        purchases[purchase.Token] = purchase;
        PurchaseUpdated?.Invoke(purchase);
        return purchase;
    }

    /// <summary>
    /// A failed purchase has an empty token and is not stored, so GetPurchase cannot find it.
    /// </summary>
    public void ReportFailure(string productId, PurchaseFailureReason reason) =>
        PurchaseUpdated?.Invoke(new FakePurchase(PurchaseState.Failed, new FakeProduct(productId, "$1", ProductType.NonConsumable), "", reason));

    public void ReportConsumed(IPurchase purchase) => ConsumeSucceeded?.Invoke(purchase);

    public void SucceedRestore() => RestorePurchasesSucceeded?.Invoke();
}

public sealed record FakeProduct(string Id, string Price, ProductType Type) : IProduct
{
    public string StoreId => Id;
    public bool Initialized => true;
    public string TrimmedPrice => Price;
    public double PriceAmount => 1;
    public string CurrencyCode => "USD";
    public string OriginalJson => "{}";
}

/// <summary>
/// Consumed stays false even after ReportConsumed, which just raises the event.
/// </summary>
public sealed record FakePurchase(PurchaseState State, IProduct? Product, string Token, PurchaseFailureReason FailureReason) : IPurchase
{
    public DateTime Date => default;
    public bool Restored => false;
    public string BaseCost => "";
    public bool Sandboxed => true;
    public ISubscriptionInfo? SubscriptionInfo => null;
    public bool Consumed => false;
}
