using Device.Java;
using Tavrin.FilteredLogger;
using Tavrin.InAppPurchases.Android.Configuration;
using Tavrin.InAppPurchases.Configuration;

namespace Tavrin.InAppPurchases.Android;

/// <summary>
/// The store's operations that talk to an Android billing plugin through its native proxy: the inventory
/// query, restore, purchase (with subscription replacement) and consume. A call the plugin cannot take (no
/// proxy, or a Java exception) ends in the operation's own failure report instead of an exception. Calls made
/// while the plugin is still connecting wait, in order, until it has answered.
/// </summary>
public abstract class AndroidInAppPurchasesService<TPurchase, TFailedPurchase, TProduct>
    : InAppPurchasesService<TPurchase, TFailedPurchase, TProduct>, IAndroidInAppPurchasesService
    where TPurchase : AndroidPurchase
    where TFailedPurchase : FailedPurchase
    where TProduct : AndroidProduct
{
    private readonly OperationsInFlight consumptions = new();
    private readonly Queue<(string Operation, Action<AndroidInAppPurchasesNativeProxy> Call, Action OnFailure)> heldCalls = new();

    public abstract AndroidInAppPurchasesConfigNode AndroidConfigNode { get; }

    public override InAppPurchasesConfigNode ConfigNode => AndroidConfigNode;

    public override bool ShouldAutomaticallyRestorePurchases => AndroidConfigNode.enableAutomaticPurchaseRestoration;

    /// <summary>The proxy of the billing plugin; null while the store is not started.</summary>
    public abstract AndroidInAppPurchasesNativeProxy? NativeProxy { get; }

    public AndroidPurchase CreateAndroidPurchase(JavaObject javaPurchase) => NewAndroidPurchase(javaPurchase);

    public virtual bool VerifyReceipt(IAndroidPurchase purchase) => true;

    public abstract void OnPluginInitialized(bool succeeded);

    public void OnConsumeAnswered(string? storeProductId, string? purchaseToken) => consumptions.End(storeProductId, purchaseToken);

    protected abstract TPurchase NewAndroidPurchase(JavaObject javaPurchase);

    protected override void QueryInventory()
    {
        Log.InfoFormat("{0}::QueryInventory", ClassName);
        var storeIds = ProductCache.Values.Select(p => p.StoreId).ToList();
        CallPlugin(nameof(QueryInventory), proxy => proxy.QueryInventory(storeIds), OnQueryInventoryFailed);
    }

    protected override void QueryPurchases()
    {
        CallPlugin(nameof(RestorePurchases), proxy => proxy.QueryPurchases(), OnRestorePurchasesFailed);
    }

    protected override void PurchaseProduct(IProduct product, IPurchase? replaced)
    {
        void Unavailable() => InvokePurchaseUpdated(CreateFailedPurchase(product.Id, PurchaseFailureReason.PurchasingUnavailable));
        if (replaced?.Product is { } old)
        {
            var token = replaced.Token;
            CallPlugin(nameof(Purchase), proxy => proxy.Purchase(product.StoreId, old.StoreId, token), Unavailable);
        }
        else
        {
            CallPlugin(nameof(Purchase), proxy => proxy.Purchase(product.StoreId), Unavailable);
        }
    }

    protected override bool IsConsuming(IPurchase purchase) => consumptions.Contains(purchase.Token);

    protected override void ConsumePurchase(IProduct product, string purchaseToken)
    {
        if (!consumptions.TryBegin(product.StoreId, purchaseToken))
        {
            Log.InfoFormat("{0}::Consume Already consuming ProductId: {1} PurchaseToken: {2}", ClassName, product.Id, LogMask.Secret(purchaseToken));
            return;
        }
        CallPlugin(nameof(Consume), proxy => proxy.Consume(product.StoreId, purchaseToken), () =>
        {
            consumptions.End(product.StoreId, purchaseToken);
            OnConsumeFailed(product.Id);
        });
    }

    /// <summary>Whether the plugin was asked to connect and has not answered yet: calls wait meanwhile.</summary>
    protected bool PluginConnecting { get; private set; }

    /// <summary>From now on calls wait until <see cref="ReleaseHeldCalls"/>.</summary>
    protected void HoldCalls() => PluginConnecting = true;

    /// <summary>
    /// The plugin has answered (or will not): the calls that waited are made in order; each that cannot be made
    /// (the plugin was disconnected meanwhile) ends in its own failure report.
    /// </summary>
    protected void ReleaseHeldCalls()
    {
        PluginConnecting = false;
        while (heldCalls.TryDequeue(out var held))
        {
            if (!TryCallPlugin(held.Operation, held.Call))
                held.OnFailure();
        }
    }

    /// <summary>Forgets the calls in flight and those waiting; the platform layer runs it when it stops the plugin.</summary>
    protected void ForgetCallsInFlight()
    {
        consumptions.Clear();
        heldCalls.Clear();
        PluginConnecting = false;
    }

    /// <summary>
    /// Makes a call on the plugin, or keeps it for later while the plugin is connecting; <paramref name="onFailure"/>
    /// runs (after an error line) when there is no proxy or the call fails.
    /// </summary>
    protected void CallPlugin(string operation, Action<AndroidInAppPurchasesNativeProxy> call, Action onFailure)
    {
        if (PluginConnecting)
        {
            Log.InfoFormat("{0}::{1} Waiting for the billing plugin to connect.", ClassName, operation);
            heldCalls.Enqueue((operation, call, onFailure));
            return;
        }
        if (!TryCallPlugin(operation, call))
            onFailure();
    }

    private bool TryCallPlugin(string operation, Action<AndroidInAppPurchasesNativeProxy> call)
    {
        if (NativeProxy is not { } proxy)
        {
            Log.ErrorFormat("{0}::{1} The billing plugin is not connected.", ClassName, operation);
            return false;
        }
        try
        {
            call(proxy);
            return true;
        }
        catch (Exception failure) when (AndroidInAppPurchasesNativeProxy.IsPluginFailure(failure))
        {
            Log.ErrorFormat("{0}::{1} The billing plugin failed: {2}", ClassName, operation, failure.Message);
            return false;
        }
    }
}
