using Tavrin.FilteredLogger;

namespace Tavrin.InAppPurchases;

/// <summary>The catalogue: built from configuration, filled from the store's inventory answer.</summary>
public abstract partial class InAppPurchasesService<TPurchase, TFailedPurchase, TProduct>
{
    /// <summary>
    /// Builds the catalogue and the subscription groups from configuration, reads the stored subscriptions and
    /// asks the store for the products' details. On a catalogue that has them already it only raises
    /// <see cref="ProductsInitializationSucceeded"/>, before returning.
    /// </summary>
    public void InitializeProducts()
    {
        Log.InfoFormat("{0}::InitializeProducts", ClassName);
        Raise(WillInitializeProducts, nameof(WillInitializeProducts));
        if (ProductCache.Count > 0 && ProductsInitialized)
        {
            Raise(ProductsInitializationSucceeded, nameof(ProductsInitializationSucceeded));
            return;
        }
        var config = ConfigNode;
        BuildCatalogue(config.products);
        BuildSubscriptionGroups(config.subscriptionGroups);
        LoadSubscriptions();
        if (!ProductsInitialized)
            QueryInventory();
    }

    /// <summary>The store's inventory answer has filled the products it knows.</summary>
    public void OnQueryInventorySucceeded()
    {
        Log.InfoFormat("{0}::OnQueryInventorySucceeded", ClassName);
        if (ProductCache.Values.Any(p => p.Initialized))
        {
            if (ProductsInitialized)
                return;
            ProductsInitialized = true;
            Raise(ProductsInitializationSucceeded, nameof(ProductsInitializationSucceeded));
            if (ShouldAutomaticallyRestorePurchases)
                RestorePurchases();
            return;
        }
        Log.InfoFormat("{0}::OnQueryInventorySucceeded Successfully returned 0 details.", ClassName);
        ProductsInitialized = false;
        Raise(ProductsInitializationFailed, nameof(ProductsInitializationFailed));
    }

    /// <summary>The inventory query failed; a later <see cref="InitializeProducts"/> rebuilds the catalogue and asks again.</summary>
    public void OnQueryInventoryFailed()
    {
        Log.InfoFormat("{0}::OnQueryInventoryFailed", ClassName);
        ProductsInitialized = false;
    }

    /// <summary>Asks the store for the details of every catalogue product, in catalogue order.</summary>
    protected abstract void QueryInventory();

    private void BuildCatalogue(List<Configuration.ProductDefinition>? definitions)
    {
        foreach (var definition in definitions ?? [])
        {
            if (definition is null || string.IsNullOrEmpty(definition.productId) || string.IsNullOrEmpty(definition.storeProductId))
            {
                Log.ErrorFormat("{0}::InitializeProducts A product definition without productId or storeProductId was skipped: {1}",
                    ClassName, definition?.productId);
                continue;
            }
            // A later definition of the same id replaces the product, keeping its place.
            ProductCache[definition.productId] = CreateProduct(definition.productId, definition.storeProductId, definition.productType);
        }
        foreach (var shared in ProductCache.Values.GroupBy(p => p.StoreId, StringComparer.Ordinal).Where(g => g.Count() > 1))
        {
            var ids = shared.Select(p => p.Id).ToList();
            Log.ErrorFormat("{0}::InitializeProducts Store product id {1} is configured for {2}; the store's reports go to {3}.",
                ClassName, shared.Key, string.Join(", ", ids), ids[0]);
        }
    }

    private void BuildSubscriptionGroups(List<Configuration.SubscriptionGroupDefinition>? groups)
    {
        foreach (var group in groups ?? [])
        {
            if (group?.productIds is not { } members)
                continue;
            foreach (var id in members)
            {
                if (id is not null && ProductCache.ContainsKey(id))
                    SubscriptionCache[id] = members;
            }
            Log.Info(string.Join(", ", members));
        }
    }
}
