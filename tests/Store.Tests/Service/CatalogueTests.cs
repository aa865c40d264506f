/*
 * Covers how the product catalogue is built from the configuration and then filled by the plugin's
 * inventory answer. InitializeProducts announces itself, queries the plugin and reports success
 * once products have been filled in; further calls on an initialized catalogue succeed without a
 * query. The tests vary the store node or the phone's locale before Start, then compare products,
 * events and log lines. The local InitializeProducts helper also waits for the result, whereas
 * Store.InitializeProducts returns at once.
 */
using Store.Tests.Support;
using Tavrin.InAppPurchases;

namespace Store.Tests.Service;

public sealed class CatalogueTests : StoreTest
{
    [Fact]
    public void TheInventoryAnswerFillsTheCatalogueWithLocalPrices()
    {
        // The locale is set before the start so that the first inventory answer is already priced
        // in euros.
        Start(preparePhone: phone => phone.Locale.SetDefault("de", "DE"));

        InitializeProducts();

        var coins = Store.Products["coins"];
        Assert.Equal(("bank.coins", true, "EUR", 0.99, ProductType.Consumable), (coins.StoreId, coins.Initialized, coins.CurrencyCode, coins.PriceAmount, coins.Type));
        Assert.Equal("0,99", coins.TrimmedPrice);
        Assert.Contains("€", coins.Price);
        Assert.Contains("\"productId\":\"bank.coins\"", coins.OriginalJson);
        Assert.Equal(["WillInitializeProducts", "ProductsInitializationSucceeded"], Events.Lines);
    }

    [Fact]
    public void InitializingAnInitializedCatalogueSucceedsAtOnceWithoutAskingTheStore()
    {
        Start();
        InitializeProducts();
        Events.Clear();
        // Clearing the log as well leaves only what the second call writes, since the first one
        // did log a query.
        Console.Clear();

        Store.InitializeProducts();

        Assert.Equal(["WillInitializeProducts", "ProductsInitializationSucceeded"], Events.Lines);
        Assert.DoesNotContain("GoogleInAppPurchasesService::QueryInventory", Infos);
    }

    [Fact]
    public void ASecondInventoryAnswerChangesNoPriceRaisesNothingAndDoesNotRestoreAgain()
    {
        Start(StoreNode(autoRestore: true));
        Store.InitializeProducts();
        Run(0.1);
        // The first answer is still outstanding, so this call sends a second query instead of
        // succeeding at once.
        Store.InitializeProducts();
        RunUntil(() => Store.ProductsInitialized);
        var price = Store.Products["coins"].Price;
        // Changing the locale now would make a later answer's prices differ, so an overwritten
        // price would show up as something other than $0.99.
        Phone.Locale.SetDefault("de", "DE");

        Run(2);

        Assert.Equal(2, Infos.Count(l => l == "GoogleInAppPurchasesNativeProxy::OnQueryInventorySucceeded received 4 entries"));
        Assert.Equal("$0.99", price);
        Assert.Equal(price, Store.Products["coins"].Price);
        Assert.Single(Events.Lines, "ProductsInitializationSucceeded");
        // Automatic restoring hangs on the first successful initialization, so the second answer
        // must not start another one.
        Assert.Single(Infos, "GoogleInAppPurchasesService::RestorePurchases");
        Assert.Single(Events.Lines, "RestorePurchasesSucceeded");
    }

    [Fact]
    public void WithoutTheStoreNodeTheCatalogueIsEmptyAndTheSwitchesAreOn()
    {
        Start(storeNode: "");
        var node = Store.GoogleConfigNode;
        // With no store node both switches default to true and the product list is empty.
        Assert.Equal((0, true, true), (node.products.Count, node.enableLocalSubscriptionStorage, node.enableAutomaticPurchaseRestoration));

        Store.InitializeProducts();
        Run(1);

        Assert.Empty(Store.Products);
        // The query itself succeeds with 0 entries, yet initialization is reported as failed
        // because no product was initialized.
        Assert.Equal(["WillInitializeProducts", "ProductsInitializationFailed"], Events.Lines);
        Assert.Contains("GoogleInAppPurchasesNativeProxy::OnQueryInventorySucceeded received 0 entries", Infos);
    }

    [Fact]
    public void TheConfigurationBuildsTheCatalogueAndItsGroups()
    {
        // The second coins definition replaces the first but keeps its place, and the definition
        // without a product id is reported and skipped. The group names vipYearly, which is not in
        // the catalogue.
        Start(StoreNode(products: """
            "products": [
                { "productId": "coins", "storeProductId": "bank.coins" },
                { "productId": "vipWeekly", "storeProductId": "bank.vip_weekly", "productType": "None" },
                { "productId": "coins", "storeProductId": "bank.no_ads", "productType": "NonConsumable" },
                { "productId": "", "storeProductId": "bank.vip_monthly" }
            ],
            "subscriptionGroups": [ { "productIds": [ "vipWeekly", "vipYearly" ] } ]
            """));

        InitializeProducts();

        Assert.Equal(["coins", "vipWeekly"], Store.Products.Keys);
        Assert.Equal(("bank.no_ads", ProductType.NonConsumable), (Store.Products["coins"].StoreId, Store.Products["coins"].Type));
        // Configured as None, the product has its real type once initialization is done.
        Assert.Equal(ProductType.Subscription, Store.Products["vipWeekly"].Type);
        Assert.Equal(["vipWeekly"], Store.SubscriptionCache.Keys);
        // The group keeps vipYearly in its member list, but only catalogue products become keys of
        // the cache.
        Assert.Equal(["vipWeekly", "vipYearly"], Store.SubscriptionCache["vipWeekly"]);
        Assert.Contains("vipWeekly, vipYearly", Infos);
        Assert.Single(Errors, e => e.StartsWith("GoogleInAppPurchasesService::InitializeProducts A product definition without productId", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedInventoryQueryRaisesNothingAndALaterInitializationAsksAgain()
    {
        Start();
        Billing.FailNext(Device.Plugins.Billing.BillingOperation.QueryInventory, "network down");

        Store.InitializeProducts();
        // A failed query raises no event to wait for, so a fixed time is run instead.
        Run(1);

        Assert.False(Store.ProductsInitialized);
        Assert.Equal(["WillInitializeProducts"], Events.Lines);
        Assert.Contains("GoogleInAppPurchasesNativeProxy::OnQueryInventoryFailed Error: network down", Errors);

        InitializeProducts();
        Assert.True(Store.Products["coins"].Initialized);
    }

    [Fact]
    public void AStoreProductIdConfiguredTwiceIsReportedAndGoesToTheFirstProduct()
    {
        Start(StoreNode(products: """
            "products": [
                { "productId": "coins", "storeProductId": "bank.coins" },
                { "productId": "moreCoins", "storeProductId": "bank.coins" }
            ]
            """));

        InitializeProducts();

        Assert.Equal("coins", Store.GetProductId("bank.coins"));
        // Both products stay configured; the conflict is logged, and a store id coming back from
        // the plugin can resolve to only one of them.
        Assert.Contains("GoogleInAppPurchasesService::InitializeProducts Store product id bank.coins is configured for coins, moreCoins; the store's reports go to coins.", Errors);
        // The lookup is case-sensitive, and an unknown id gives null.
        Assert.Null(Store.GetProductId("BANK.COINS"));
    }
}
