/*
 * Checks how purchases the store already owns come back through a restore, whether asked for,
 * started by the first inventory answer or run after a restart, and how a restore behaves while a
 * purchase is being finished. Tests seed ownership with Billing.Grant or a real Buy, start the
 * restore, then run frames until the awaited line appears. Grants have to come after Start, which
 * creates the phone, and before the restore that should list them. BuyWhileRestoring sets up the
 * overlap used by the last two tests.
 */
using Device.Plugins.Billing;
using Store.Tests.Support;
using Tavrin.InAppPurchases;

namespace Store.Tests.Service;

public sealed class RestoreTests : StoreTest
{
    [Fact]
    public void ARestoreRoutesOwnedPurchasesInTheStoresOrderAndSucceedsBeforeTheirConsumptionEnds()
    {
        Start();
        InitializeProducts();
        Billing.Grant("bank.no_ads", acknowledged: true);
        Billing.Grant("bank.coins");
        Billing.Grant("bank.vip_weekly", acknowledged: true);
        Events.Clear();

        Store.RestorePurchases();
        RunUntil(() => Events.Lines.Contains("ConsumeSucceeded coins"));

        // A single RestorePurchases call raises WillRestorePurchases twice. Purchases follow the
        // order of the grants, a restored subscription raises no SubscriptionStarted, and the
        // restore ends without waiting for the coin's consumption to be answered.
        Assert.Equal([
            "WillRestorePurchases",
            "WillRestorePurchases",
            "PurchaseUpdated Succeeded noAds",
            "PurchaseUpdated Succeeded coins",
            "WillConsume coins",
            "PurchaseUpdated Succeeded vipWeekly",
            "RestorePurchasesSucceeded",
            "ConsumeSucceeded coins",
        ], Events.Lines);
        Assert.All(Events.Updates, p => Assert.True(p.Restored));
        Assert.Contains(Infos, l => l.StartsWith("ProductId: noAds                          PurchaseToken: ...", StringComparison.Ordinal));
    }

    [Fact]
    public void ARestoredPurchaseStillToBeAcknowledgedIsAcknowledgedFirst()
    {
        Start();
        InitializeProducts();
        Billing.Grant("bank.no_ads");
        Events.Clear();

        Store.RestorePurchases();
        RunUntil(() => Events.Updates.Count == 1);

        // The report comes after RestorePurchasesSucceeded because it waits for the
        // acknowledgement; a purchase already acknowledged is reported before that line.
        Assert.Equal(["WillRestorePurchases", "WillRestorePurchases", "RestorePurchasesSucceeded", "PurchaseUpdated Succeeded noAds"], Events.Lines);
        Assert.True(Billing.Owned.Single().IsAcknowledged);
    }

    [Fact]
    public void ARestoredTokenThatIsCachedUpdatesTheCachedRecordAndTheEventCarriesTheNewRecord()
    {
        Start();
        InitializeProducts();
        Buy("noAds");
        var cached = Store.Purchases.Values.Single();
        Events.Clear();

        Store.RestorePurchases();
        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded"));

        var reported = Events.Updates.Single();
        Assert.NotSame(cached, reported);
        // The cache keeps its instance and takes over the restored flag, so a reference taken from
        // Store.Purchases earlier stays current, while the event hands out a separate record for
        // the same token.
        Assert.Same(cached, Store.Purchases[reported.Token]);
        Assert.True(cached.Restored);
    }

    [Fact]
    public void AFailedPurchasesQueryIsReported()
    {
        Start();
        Billing.FailNext(BillingOperation.QueryPurchases, "offline");

        Store.RestorePurchases();
        RunUntil(() => Events.Lines.Contains("RestorePurchasesFailed"));

        Assert.Equal(["WillRestorePurchases", "WillRestorePurchases", "RestorePurchasesFailed"], Events.Lines);
        Assert.Contains("GoogleInAppPurchasesNativeProxy::OnQueryPurchasesFailed Error: offline", Errors);
    }

    [Fact]
    public void TheFirstInventoryAnswerRestoresByItselfWhenConfiguredTo()
    {
        Start(StoreNode(autoRestore: true));
        // Granted before InitializeProducts, because the inventory answer starts the restore and
        // the purchase must be owned by then.
        Billing.Grant("bank.no_ads", acknowledged: true);

        InitializeProducts();
        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded"));

        Assert.Equal(["WillInitializeProducts", "ProductsInitializationSucceeded", "WillRestorePurchases", "WillRestorePurchases",
            "PurchaseUpdated Succeeded noAds", "RestorePurchasesSucceeded"], Events.Lines);
    }

    [Fact]
    public void ARestartRestoresOwnedPurchasesAndNeverGrantsAConsumedOneAgain()
    {
        Start();
        InitializeProducts();
        Buy("coins");
        Buy("noAds");

        // Restart builds a new phone, service and StoreEvents over the same state file, so
        // ownership survives while the lines of the first run are gone.
        Restart();
        InitializeProducts();
        Store.RestorePurchases();
        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded"));
        Run(2);

        Assert.Equal(["PurchaseUpdated Succeeded noAds"], Events.PurchaseLines);
        Assert.True(Events.Updates.Single().Restored);
    }

    /// <summary>A restore that lists a consumable whose consumption is still on its way must not consume (or report) it twice.</summary>
    [Fact]
    public void ARestoreDuringAConsumptionGrantsTheConsumableOnce()
    {
        Start();
        InitializeProducts();
        Events.Clear();

        BuyWhileRestoring("coins");
        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded") && Events.Lines.Contains("ConsumeSucceeded coins"));
        Run(2);

        Assert.Equal(["PurchaseUpdated Succeeded coins"], Events.PurchaseLines);
        Assert.Single(Billing.ConsumedTokens);
        // Shows that the overlap took place: the restore met the coin while it was being consumed
        // and skipped it. Without this check the test could pass on timing alone.
        Assert.Contains(Infos, l => l.StartsWith("GoogleInAppPurchasesService::OnPurchaseUpdated Already consuming ProductId: coins", StringComparison.Ordinal));
    }

    [Fact]
    public void ARestoreDuringAnAcknowledgementReportsThePurchaseOnce()
    {
        Start();
        InitializeProducts();
        Events.Clear();

        BuyWhileRestoring("noAds");
        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded") && Events.Updates.Count > 0);
        Run(2);

        Assert.Equal(["PurchaseUpdated Succeeded noAds"], Events.PurchaseLines);
        Assert.Contains(Infos, l => l.StartsWith("GoogleInAppPurchasesService::Acknowledge Already acknowledging ProductId: noAds", StringComparison.Ordinal));
    }

    /// <summary>
    /// Buys while a restore is on its way, timed so that the store lists the new purchase (restored) after the
    /// purchase was reported and before its consumption or acknowledgement is answered.
    /// </summary>
    private void BuyWhileRestoring(string productId)
    {
        Billing.Headless.Choice = PurchaseSheetChoice.Wait;
        Store.Purchase(productId);
        RunUntil(() => Billing.OpenSheet is not null);
        // The sheet must be open before the restore is asked for, and the purchase completes 200
        // ms later, while the restore is still under way. Changing this delay or the plugin's
        // delays can move it out of that window; the callers' log checks would then fail.
        Store.RestorePurchases();
        Billing.OpenSheet!.BuyAfter(TimeSpan.FromMilliseconds(200));
    }
}
