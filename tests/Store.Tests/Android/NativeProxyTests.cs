/*
 * Calls the native proxy's callbacks directly, as the plugin would, to pin down threading and the
 * handling of confirmations. A callback from another thread waits for the next frame on the main
 * thread, while one made on the main thread runs before the call returns. Confirmations carry
 * store product ids and tokens, which the service turns into catalogue products and cached
 * purchase records. One test goes through Buy instead, to have the plugin refuse an
 * acknowledgement.
 */
using Store.Tests.Support;
using Tavrin.InAppPurchases.Android.GooglePlayStore;

namespace Store.Tests.Android;

public sealed class NativeProxyTests : StoreTest
{
    [Fact]
    public void CallbacksFromThePluginsThreadRunAtTheNextFrameOnTheMainThreadInOrder()
    {
        Start();
        InitializeProducts();
        var proxy = (GoogleInAppPurchasesNativeProxy)Store.NativeProxy!;
        Events.Clear();

        OnAnotherThread(() =>
        {
            proxy.QueryPurchasesStarted();
            proxy.QueryInventoryFailed("first");
            proxy.QueryPurchasesFailed("second");
        });
        // The callbacks have been made but no frame has run, so nothing may have reached the
        // events yet.
        Assert.Empty(Events.Lines);

        Run(FrameSeconds);

        // Three callbacks give two events, because a failed inventory query is only logged. Its
        // place in the order is therefore checked through the error log below.
        Assert.Equal(["WillRestorePurchases", "RestorePurchasesFailed"], Events.Lines);
        Assert.Equal([Environment.CurrentManagedThreadId], Events.Threads);
        var errors = Errors.ToList();
        Assert.True(errors.IndexOf("GoogleInAppPurchasesNativeProxy::OnQueryInventoryFailed Error: first") <
                    errors.IndexOf("GoogleInAppPurchasesNativeProxy::OnQueryPurchasesFailed Error: second"));
        Assert.False(Store.ProductsInitialized);
    }

    [Fact]
    public void ACallbackOnTheMainThreadRunsAtOnce()
    {
        Start();
        var proxy = (GoogleInAppPurchasesNativeProxy)Store.NativeProxy!;

        proxy.QueryPurchasesFailed("now");

        // There is no Run in between, so queueing this callback would leave the list empty.
        Assert.Equal(["RestorePurchasesFailed"], Events.Lines);
    }

    [Theory]
    [InlineData("ConsumeSucceeded")]
    [InlineData("AcknowledgeSucceeded")]
    public void AConfirmationForATokenNotCachedMakesASucceededRecordOfTheReportedProduct(string callback)
    {
        Start();
        InitializeProducts();
        var proxy = (GoogleInAppPurchasesNativeProxy)Store.NativeProxy!;
        Events.Clear();

        if (callback == "ConsumeSucceeded")
            proxy.ConsumeSucceeded("bank.coins", "unknown-token");
        else
            proxy.AcknowledgeSucceeded("bank.no_ads", "unknown-token");
        // This second confirmation raises its event but leaves no record, which is why the cache
        // still holds a single purchase.
        proxy.ConsumeSucceeded("bank.coins", "");

        var made = Store.Purchases["unknown-token"];
        // Both callbacks create a succeeded record, but only a consumption marks it consumed.
        Assert.Equal(callback == "ConsumeSucceeded", made.Consumed);
        Assert.Single(Store.Purchases);
        // A consumption is asked for only after its purchase was reported, so its confirmation is not reported again.
        Assert.Equal(callback == "ConsumeSucceeded" ? ["ConsumeSucceeded coins", "ConsumeSucceeded coins"] : ["PurchaseUpdated Succeeded noAds", "ConsumeSucceeded coins"], Events.Lines);
    }

    [Fact]
    public void ConfirmationsAboutStoreProductsTheCatalogueDoesNotSellMakeRecordsWithoutAProduct()
    {
        Start();
        InitializeProducts();
        var proxy = (GoogleInAppPurchasesNativeProxy)Store.NativeProxy!;
        Events.Clear();

        proxy.ConsumeSucceeded("bank.gems", "gems-token");
        proxy.AcknowledgeSucceeded("bank.gold", "gold-token");
        proxy.ConsumeSucceeded(null, null);
        proxy.AcknowledgeFailed("bank.gems", "refused");

        // The product id is blank in these lines because no catalogue product matches; the events
        // are raised nevertheless.
        Assert.Equal(["ConsumeSucceeded ", "PurchaseUpdated Succeeded ", "ConsumeSucceeded ", "PurchaseUpdated Failed  None"], Events.Lines);
        Assert.Contains("GoogleInAppPurchasesNativeProxy::OnConsumeSucceeded No catalogue product is sold as bank.gems; the record has no product.", Console.Messages(Kestle.LogSeverity.Warning));
        // Four callbacks leave two records: the confirmation with a null token and the failed
        // acknowledgement add none.
        Assert.Equal(["gems-token", "gold-token"], Store.Purchases.Keys);
        Assert.All(Store.Purchases.Values, p => Assert.Null(p.Product));
        Assert.True(Store.Purchases["gems-token"].Consumed);
        Assert.False(Store.Purchases["gold-token"].Consumed);
    }

    [Fact]
    public void AnAcknowledgementRefusedByThePluginIsAFailureOfTheReportedProduct()
    {
        Start();
        InitializeProducts();
        Billing.FailNext(Device.Plugins.Billing.BillingOperation.Acknowledge, "not now");
        Events.Clear();

        Buy("noAds");

        // Single also shows that no success was reported first: a non-consumable is reported only
        // once its acknowledgement is answered.
        var failed = Assert.IsType<GoogleFailedPurchase>(Events.Updates.Single());
        // The plugin speaks of bank.no_ads, and the update must carry the catalogue's noAds.
        Assert.Equal(("noAds", Tavrin.InAppPurchases.PurchaseFailureReason.None, -1000), (failed.Product?.Id, failed.FailureReason, failed.BillingResponseCode));
        Assert.Contains("GoogleInAppPurchasesNativeProxy::OnAcknowledgeFailed ProductId: bank.no_ads Error: not now", Errors);
        // The refused purchase stays in the cache, unacknowledged.
        Assert.False(((GooglePurchase)Store.Purchases.Values.Single()).Acknowledged);
    }
}
