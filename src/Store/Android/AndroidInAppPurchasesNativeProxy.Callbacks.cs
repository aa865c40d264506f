using Device.Java;
using Tavrin.FilteredLogger;
using Tavrin.Threading;

namespace Tavrin.InAppPurchases.Android;

/// <summary>
/// The listener side. The public methods are the Java listener's callbacks, called on the plugin's thread: they
/// only capture their arguments and post. The handlers (the callback's name with "On") run on the main thread in
/// the order the callbacks were posted, and do nothing once the service is gone or the proxy was disconnected.
/// </summary>
public abstract partial class AndroidInAppPurchasesNativeProxy
{
    public void InitializeSucceeded() => ThreadUtility.ExecuteOnMainThread(OnInitializeSucceeded);

    public void InitializeFailed(string? error) => ThreadUtility.ExecuteOnMainThread(() => OnInitializeFailed(error));

    public void QueryInventorySucceeded() => Post(OnQueryInventorySucceeded);

    public void QueryInventoryFailed(string? error) => Post(service =>
    {
        Log.ErrorFormat("{0}::OnQueryInventoryFailed Error: {1}", ClassName, error);
        service.OnQueryInventoryFailed();
    });

    public void QueryPurchasesStarted() => Post(service =>
    {
        Log.InfoFormat("{0}::OnQueryPurchasesStarted", ClassName);
        service.OnRestorePurchasesStarted();
    });

    public void QueryPurchasesSucceeded() => Post(OnQueryPurchasesSucceeded);

    public void QueryPurchasesFailed(string? error) => Post(service =>
    {
        Log.ErrorFormat("{0}::OnQueryPurchasesFailed Error: {1}", ClassName, error);
        service.OnRestorePurchasesFailed();
    });

    /// <summary>The purchase object stays referenced until its handler has read it, then it is released.</summary>
    public void PurchaseUpdated(JavaObject? javaPurchase) => ThreadUtility.ExecuteOnMainThread(() =>
    {
        using (javaPurchase)
        {
            if (Live() is { } service && javaPurchase is not null)
                ReadSafely(nameof(OnPurchaseUpdated), () => OnPurchaseUpdated(service, javaPurchase), null);
        }
    });

    public void ConsumeSucceeded(string? productId, string? purchaseToken) => Post(service => OnConsumeSucceeded(service, productId, purchaseToken));

    public void ConsumeFailed(string? productId, string? error) => Post(service =>
    {
        Log.ErrorFormat("{0}::OnConsumeFailed ProductId: {1} Error: {2}", ClassName, productId, error);
        service.OnConsumeAnswered(productId, null);
        service.OnConsumeFailed(service.GetProductId(productId));
    });

    /// <summary>A purchase update that is not a failure: the record is verified, cached under its token (replacing any) and routed.</summary>
    protected virtual void OnPurchaseUpdated(IAndroidInAppPurchasesService service, JavaObject javaPurchase)
    {
        var purchase = service.CreateAndroidPurchase(javaPurchase);
        Log.InfoFormat("{0}::OnPurchaseUpdated State: {1}", ClassName, purchase.State);
        if (!Admit(service, purchase, nameof(OnPurchaseUpdated)))
            return;
        Cache(service, purchase, merge: false, nameof(OnPurchaseUpdated));
        Log.InfoFormat("ProductId: {0} PurchaseToken: {1} Restored: {2}", purchase.Product!.Id, LogMask.Secret(purchase.Token), purchase.Restored);
        service.OnPurchaseUpdated(purchase);
        if (purchase.Product.Type == ProductType.Subscription)
            service.OnSubscriptionStarted(purchase);
    }

    /// <summary>Posts a handler that runs on the main thread while the service exists and the proxy is connected.</summary>
    protected void Post(Action<IAndroidInAppPurchasesService> handler) => ThreadUtility.ExecuteOnMainThread(() =>
    {
        if (Live() is { } service)
            handler(service);
    });

    /// <summary>The service, unless it is gone or the proxy was disconnected (then the callback is dropped).</summary>
    protected IAndroidInAppPurchasesService? Live() => detached ? null : AndroidService;

    /// <summary>
    /// Whether a record read from the plugin may be cached and routed: its product must be in the catalogue (else
    /// a <see cref="PurchaseFailureReason.ProductNotConfigured"/> failure without a product is reported in its
    /// place) and its receipt must verify (else a <see cref="PurchaseFailureReason.ValidationFailed"/> failure is).
    /// </summary>
    protected bool Admit(IAndroidInAppPurchasesService service, AndroidPurchase purchase, string operation)
    {
        if (purchase.Product is null)
        {
            Log.ErrorFormat("{0}::{1} No catalogue product is sold as {2}; the purchase is reported as failed. PurchaseToken: {3}",
                ClassName, operation, purchase.StoreProductId, LogMask.Secret(purchase.Token));
            service.OnPurchaseUpdated(service.CreateFailedPurchase(null, PurchaseFailureReason.ProductNotConfigured));
            return false;
        }
        if (service.VerifyReceipt(purchase))
            return true;
        Log.ErrorFormat("{0}::{1} The receipt of {2} does not verify; the purchase is rejected. PurchaseToken: {3} Signature: {4}",
            ClassName, operation, purchase.Product.Id, LogMask.Secret(purchase.Token), LogMask.Secret(purchase.Signature));
        service.OnPurchaseUpdated(service.CreateFailedPurchase(purchase.Product.Id, PurchaseFailureReason.ValidationFailed));
        return false;
    }

    /// <summary>Runs a handler that reads plugin objects; a Java failure is logged and <paramref name="onFailure"/> runs.</summary>
    protected void ReadSafely(string handler, Action read, Action? onFailure)
    {
        try
        {
            read();
        }
        catch (Exception failure) when (IsPluginFailure(failure))
        {
            Log.ErrorFormat("{0}::{1} The plugin's answer could not be read: {2}", ClassName, handler, failure.Message);
            onFailure?.Invoke();
        }
    }

    private void OnInitializeSucceeded()
    {
        Log.InfoFormat("{0}::OnInitializeSucceeded", ClassName);
        Live()?.OnPluginInitialized(true);
    }

    private void OnInitializeFailed(string? error)
    {
        Log.ErrorFormat("{0}::OnInitializeFailed Error: {1}", ClassName, error);
        Live()?.OnPluginInitialized(false);
    }

    private void OnQueryInventorySucceeded(IAndroidInAppPurchasesService service) => ReadSafely(nameof(OnQueryInventorySucceeded), () =>
    {
        Log.InfoFormat("{0}::OnQueryInventorySucceeded", ClassName);
        ReadList("getInventory", "{0}::OnQueryInventorySucceeded received {1} entries", entry => FillProduct(service, entry));
        service.OnQueryInventorySucceeded();
    }, service.OnQueryInventoryFailed);

    private void FillProduct(IAndroidInAppPurchasesService service, JavaObject entry)
    {
        var storeProductId = entry.Get<string>("productId");
        foreach (var product in service.ProductCache.Values)
        {
            if (product is AndroidProduct android && string.Equals(android.StoreId, storeProductId, StringComparison.Ordinal))
            {
                android.Update(entry);
                return;
            }
        }
        Log.WarningFormat("{0}::OnQueryInventorySucceeded No catalogue product is sold as {1}; its details are skipped.", ClassName, storeProductId);
    }

    private void OnQueryPurchasesSucceeded(IAndroidInAppPurchasesService service) => ReadSafely(nameof(OnQueryPurchasesSucceeded), () =>
    {
        Log.InfoFormat("{0}::OnQueryPurchasesSucceeded", ClassName);
        var listed = new HashSet<string>(StringComparer.Ordinal);
        ReadList("getPurchases", "{0}::OnQueryPurchasesSucceeded Retrieved {1} purchases", entry =>
        {
            var purchase = service.CreateAndroidPurchase(entry);
            listed.Add(purchase.Token);
            RestorePurchase(service, purchase);
        });
        service.EndUnlistedSubscriptions(listed);
        service.OnRestorePurchasesSucceeded();
    }, service.OnRestorePurchasesFailed);

    // Reads the java.util.List the plugin's getter gives, entry by entry, releasing each entry and the list.
    private void ReadList(string getter, string sizeLine, Action<JavaObject> read)
    {
        using var list = RequireInstance().Call<JavaObject>(getter);
        var size = list?.Call<int>("size") ?? 0;
        Log.InfoFormat(sizeLine, ClassName, size);
        for (var i = 0; i < size; i++)
        {
            using var entry = list!.Call<JavaObject>("get", i);
            if (entry is not null)
                read(entry);
        }
    }

    private void RestorePurchase(IAndroidInAppPurchasesService service, AndroidPurchase purchase)
    {
        if (!Admit(service, purchase, nameof(OnQueryPurchasesSucceeded)))
            return;
        Cache(service, purchase, merge: true, nameof(OnQueryPurchasesSucceeded));
        Log.InfoFormat("ProductId: {0,-30} PurchaseToken: {1} Restored: {2}", purchase.Product!.Id, LogMask.Secret(purchase.Token), purchase.Restored);
        service.OnPurchaseUpdated(purchase);
        if (purchase.Product.Type == ProductType.Subscription && !purchase.Restored)
            service.OnSubscriptionStarted(purchase);
    }

    // A record without a token cannot be told from others and is routed without being cached.
    private void Cache(IAndroidInAppPurchasesService service, AndroidPurchase purchase, bool merge, string operation)
    {
        if (string.IsNullOrEmpty(purchase.Token))
        {
            Log.ErrorFormat("{0}::{1} The plugin reported a purchase of {2} without a token; it is not cached.", ClassName, operation, purchase.Product?.Id);
            return;
        }
        if (merge && service.PurchaseCache.TryGetValue(purchase.Token, out var cached) && cached is Purchase known)
            known.Update(purchase);
        else
            service.PurchaseCache[purchase.Token] = purchase;
    }

    private void OnConsumeSucceeded(IAndroidInAppPurchasesService service, string? storeProductId, string? purchaseToken)
    {
        Log.InfoFormat("{0}::OnConsumeSucceeded", ClassName);
        service.OnConsumeAnswered(storeProductId, purchaseToken);
        var purchase = FindOrCachePurchase(service, storeProductId, purchaseToken, nameof(OnConsumeSucceeded));
        if (purchase.Consumed)
        {
            Log.WarningFormat("{0}::OnConsumeSucceeded PurchaseToken: {1} was consumed already; not reported again.", ClassName, LogMask.Secret(purchaseToken));
            return;
        }
        purchase.Consumed = true;
        service.OnConsumeSucceeded(purchase);
    }

    /// <summary>
    /// The record cached under the token, or a new succeeded record for the reported store product (without a
    /// product, after a warning, when the catalogue does not sell it), cached unless the token is empty.
    /// </summary>
    protected Purchase FindOrCachePurchase(IAndroidInAppPurchasesService service, string? storeProductId, string? purchaseToken, string operation)
    {
        if (!string.IsNullOrEmpty(purchaseToken) && service.PurchaseCache.TryGetValue(purchaseToken, out var cached) && cached is Purchase known)
            return known;
        var productId = service.GetProductId(storeProductId);
        if (productId is null)
            Log.WarningFormat("{0}::{1} No catalogue product is sold as {2}; the record has no product.", ClassName, operation, storeProductId);
        var purchase = (Purchase)service.CreatePurchase((productId, purchaseToken));
        if (!string.IsNullOrEmpty(purchaseToken))
            service.PurchaseCache[purchaseToken] = purchase;
        return purchase;
    }
}
