using System.Collections.ObjectModel;
using Tavrin.FilteredLogger;
using Tavrin.InAppPurchases.Configuration;

namespace Tavrin.InAppPurchases;

/// <summary>
/// The store-independent core of the in-app purchase store: the catalogue, the purchase cache, the subscription
/// groups, the events, the routing of purchase updates and the notification operations that the platform layer's
/// native proxy calls. A platform layer supplies the record types, the configuration node and the calls to its
/// billing plugin.
/// </summary>
/// <remarks>
/// All state belongs to the main thread: callers call there and proxies post every plugin callback there first.
/// Only adding and removing event handlers is safe from any thread. Every operation returns at once; results
/// arrive as events.
/// </remarks>
public abstract partial class InAppPurchasesService<TPurchase, TFailedPurchase, TProduct> : ICoreService, IPlatformInAppPurchasesService, IConsumptionReports
    where TPurchase : Purchase
    where TFailedPurchase : FailedPurchase
    where TProduct : Product
{
    /// <summary>Template of a stored subscription's preference key (hashed), {0} the store product id.</summary>
    public const string SubscriptionStorageTemplate = SubscriptionKeys.EntryTemplate;

    /// <summary>Preference key of the stored subscriptions' index.</summary>
    public const string SubscriptionStorageKey = SubscriptionKeys.IndexKey;

    private Action<bool>? startCallback;
    private Action? stopCallback;
    private bool starting;

    protected InAppPurchasesService()
    {
        Products = new ReadOnlyDictionary<string, IProduct>(ProductCache);
        Purchases = new ReadOnlyDictionary<string, IPurchase>(PurchaseCache);
    }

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
    public event Action<string>? WillConsume;
    public event Action<IPurchase>? ConsumeSucceeded;
    public event Action<string>? ConsumeFailed;
    public event Action<IPurchase>? SubscriptionStarted;
    public event Action<string>? SubscriptionEnded;
    public event Action<IPurchase>? SubscriptionRenewed;

    public bool IsInitialized { get; private set; }

    public bool ProductsInitialized { get; private set; }

    public OrderedDictionary<string, IProduct> ProductCache { get; } = new(StringComparer.Ordinal);

    public OrderedDictionary<string, IPurchase> PurchaseCache { get; } = new(StringComparer.Ordinal);

    public OrderedDictionary<string, List<string>> SubscriptionCache { get; } = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, IProduct> Products { get; }

    public IReadOnlyDictionary<string, IPurchase> Purchases { get; }

    public abstract bool TestMode { get; }

    public abstract InAppPurchasesConfigNode ConfigNode { get; }

    /// <summary>Whether the first inventory answer with details starts a restore by itself.</summary>
    public abstract bool ShouldAutomaticallyRestorePurchases { get; }

    /// <summary>The clock of stored subscriptions' expiry. Default the system clock.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    public DateTime UtcNow => Time.GetUtcNow().UtcDateTime;

    /// <summary>The class name that starts every log line of the store ("GoogleInAppPurchasesService").</summary>
    protected string ClassName => GetType().Name;

    /// <summary>
    /// Starts the store: logs, raises <see cref="WillInitialize"/> and starts the platform layer, which reports
    /// the result later through <see cref="OnInitializationSucceeded"/> or <see cref="OnInitializationFailed"/>.
    /// </summary>
    public void Initialize()
    {
        if (IsInitialized || starting)
        {
            Log.WarningFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().FullName);
            return;
        }
        starting = true;
        Log.InfoFormat("{0}::Initialize", ClassName);
        Raise(WillInitialize, nameof(WillInitialize));
        StartPlatform();
    }

    public void Initialize(Action<bool> callback)
    {
        startCallback += callback;
        Initialize();
    }

    /// <summary>
    /// Stops the store: the platform layer first, then the caches are cleared and <see cref="Deinitialized"/>
    /// raised. A start still waiting for the plugin ends as failed.
    /// </summary>
    public void Deinitialize()
    {
        OnWillDeinitialize();
        StopPlatform();
        if (starting)
        {
            starting = false;
            TakeStartCallback()?.Invoke(false);
        }
        Log.InfoFormat("{0}::Deinitialize", ClassName);
        ProductCache.Clear();
        PurchaseCache.Clear();
        SubscriptionCache.Clear();
        replacedTokens.Clear();
        ProductsInitialized = false;
        OnDeinitialized();
    }

    public void Deinitialize(Action callback)
    {
        stopCallback += callback;
        Deinitialize();
    }

    public IProduct? GetProduct(string productId) =>
        productId is not null && ProductCache.TryGetValue(productId, out var product) ? product : null;

    public IPurchase? GetPurchase(string purchaseToken) =>
        purchaseToken is not null && PurchaseCache.TryGetValue(purchaseToken, out var purchase) ? purchase : null;

    public string? GetProductId(string? storeProductId)
    {
        if (string.IsNullOrEmpty(storeProductId))
            return null;
        foreach (var product in ProductCache.Values)
        {
            if (string.Equals(product.StoreId, storeProductId, StringComparison.Ordinal))
                return product.Id;
        }
        return null;
    }

    public IProduct CreateProduct(string productId, string storeProductId, ProductType productType) =>
        NewProduct(productId, storeProductId, productType);

    public IPurchase CreatePurchase(string? productId) => NewPurchase(productId);

    public IPurchase CreatePurchase((string? productId, string? purchaseToken) purchase) => NewPurchase(purchase);

    public IPurchase CreateFailedPurchase(string? productId, PurchaseFailureReason reason) => NewFailedPurchase(productId, reason);

    /// <summary>Raises <see cref="PurchaseUpdated"/> directly: no routing, no log line.</summary>
    public void InvokePurchaseUpdated(IPurchase purchase) => Raise(PurchaseUpdated, purchase, nameof(PurchaseUpdated));

    /// <summary>Raises <see cref="ConsumeFailed"/> directly.</summary>
    public void InvokeConsumeFailed(string productId) => Raise(ConsumeFailed, productId, nameof(ConsumeFailed));

    protected abstract TProduct NewProduct(string productId, string storeProductId, ProductType productType);

    protected abstract TPurchase NewPurchase(string? productId);

    protected abstract TPurchase NewPurchase((string? productId, string? purchaseToken) purchase);

    /// <summary>A record of the store's purchase type read back from its stored form.</summary>
    protected abstract TPurchase NewStoredPurchase(string productId, string storedText);

    protected abstract TFailedPurchase NewFailedPurchase(string? productId, PurchaseFailureReason reason);

    /// <summary>Connects the billing plugin; ends with <see cref="OnInitializationSucceeded"/> or <see cref="OnInitializationFailed"/>, now or later.</summary>
    protected abstract void StartPlatform();

    /// <summary>Disconnects the billing plugin; called by <see cref="Deinitialize()"/> before the caches are cleared.</summary>
    protected abstract void StopPlatform();

    protected void Raise(Action? handlers, string eventName) => Handlers.Raise(handlers, ClassName, eventName);

    protected void Raise<T>(Action<T>? handlers, T argument, string eventName) => Handlers.Raise(handlers, argument, ClassName, eventName);

    private Action<bool>? TakeStartCallback()
    {
        var callback = startCallback;
        startCallback = null;
        return callback;
    }
}
