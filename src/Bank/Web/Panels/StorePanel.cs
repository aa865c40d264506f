using System.Text.Json;
using Bank.Web.Server;
using Kestle;
using Tavrin;
using Tavrin.InAppPurchases;

namespace Bank.Web.Panels;

/// <summary>
/// The store side of the developer panel (the program's --dev option), until the game has a shop: once the store
/// has started it asks for the products, publishes them with the owned ones and the latest purchase reports, and
/// starts purchases and restores for the page. Main thread.
/// </summary>
internal sealed class StorePanel
{
    public const string Topic = "store";
    private const int MaxReports = 12;

    private readonly PageHub hub;
    private readonly Queue<object> reports = new();
    private IInAppPurchasesService? store;
    private string restore = "";

    public StorePanel(PageHub hub)
    {
        this.hub = hub;
        if (!TryAttach())
            Core.InitializationSucceeded += AttachLate;
    }

    /// <summary>Starts buying the store's product <paramref name="productId"/>; an id the store does not sell is refused with a log line.</summary>
    public void Purchase(string productId)
    {
        if (store is null || !store.ProductsInitialized || !store.Products.ContainsKey(productId))
        {
            Debug.LogWarning("Browser: the developer panel asked for a product the store does not sell (yet); it was refused.");
            return;
        }
        store.Purchase(productId);
    }

    /// <summary>Asks the store for the owned purchases, as the game's settings screen does.</summary>
    public void Restore()
    {
        if (store is null)
            return;
        restore = "asked";
        Publish();
        store.RestorePurchases();
    }

    private bool TryAttach()
    {
        store = Core.GetService<IInAppPurchasesService>();
        if (store is null)
            return false;
        store.ProductsInitializationSucceeded += Publish;
        store.ProductsInitializationFailed += Publish;
        store.PurchaseUpdated += Report;
        store.RestorePurchasesSucceeded += () => RestoreEnded("succeeded");
        store.RestorePurchasesFailed += () => RestoreEnded("failed");
        if (store.IsInitialized)
            store.InitializeProducts();
        else
            store.InitializationSucceeded += OnStoreStarted;
        Publish();
        return true;
    }

    private void AttachLate()
    {
        Core.InitializationSucceeded -= AttachLate;
        if (store is null && !TryAttach())
            Debug.LogWarning("Browser: the developer panel found no store.");
    }

    private void OnStoreStarted()
    {
        store!.InitializationSucceeded -= OnStoreStarted;
        store.InitializeProducts();
    }

    private void Report(IPurchase purchase)
    {
        if (reports.Count == MaxReports)
            reports.Dequeue();
        reports.Enqueue(new
        {
            product = purchase.Product?.Id ?? "",
            state = purchase.State.ToString(),
            reason = purchase.FailureReason.ToString(),
            restored = purchase.Restored,
        });
        Publish();
    }

    private void RestoreEnded(string result)
    {
        restore = result;
        Publish();
    }

    private void Publish()
    {
        if (store is null)
            return;
        var owned = store.Purchases.Values.Where(p => p.State == PurchaseState.Succeeded && p.Product is not null).Select(p => p.Product!.Id).ToHashSet();
        hub.Publish(Topic, JsonSerializer.SerializeToUtf8Bytes(new
        {
            type = Topic,
            ready = store.ProductsInitialized,
            products = store.Products.Values.Select(p => new { id = p.Id, price = p.Price, kind = p.Type.ToString(), owned = owned.Contains(p.Id) }),
            reports,
            restore,
        }));
    }
}
