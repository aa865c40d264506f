using System.Text.Json;
using Bank.Web.Server;
using Kestle;
using Tavrin;
using Tavrin.InAppPurchases;

namespace Bank.Web.Panels;

/// <summary>
/// The store side of the developer panel (the program's --dev option), until the game has a shop: once the store
/// has started it asks for the products, publishes them with the owned ones and the latest purchase reports, and
/// starts purchases and restores for the page. A bought consumable shows as bought, with how many this run; the
/// game grants nothing for it until it has a shop. Main thread.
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
        ContainerServices.WhenAvailable(Core.GetService<IInAppPurchasesService>, Attach, "the developer panel");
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

    private void Attach(IInAppPurchasesService service)
    {
        store = service;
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
        // A consumable is bought again and again, never owned: it counts the purchases of this run instead.
        var succeeded = store.Purchases.Values.Where(p => p.State == PurchaseState.Succeeded && p.Product is not null).ToList();
        var owned = succeeded.Where(p => p.Product!.Type != ProductType.Consumable).Select(p => p.Product!.Id).ToHashSet();
        hub.Publish(Topic, JsonSerializer.SerializeToUtf8Bytes(new
        {
            type = Topic,
            ready = store.ProductsInitialized,
            products = store.Products.Values.Select(p => new
            {
                id = p.Id,
                price = p.Price,
                kind = p.Type.ToString(),
                owned = owned.Contains(p.Id),
                bought = p.Type == ProductType.Consumable ? succeeded.Count(s => s.Product!.Id == p.Id) : 0,
            }),
            reports,
            restore,
        }));
    }
}
