/*
 * Runs purchases through the started store service against the simulated billing plugin and pins
 * which events come out, in which order and with which records. Each test calls Start first, since
 * Store, Billing and Events throw before it, and then, except for the uncatalogued id,
 * InitializeProducts. Buy or Store.Purchase begins the flow, and simulated frames carry the
 * plugin's answers back. The outcome is read from the lines in Events, the service's cache in
 * Store.Purchases and the plugin's own view in Billing.
 */
using Device.Plugins.Billing;
using Store.Tests.Support;
using Tavrin.InAppPurchases;
using Tavrin.InAppPurchases.Android.GooglePlayStore;

namespace Store.Tests.Service;

public sealed class PurchaseRoutingTests : StoreTest
{
    /// <summary>
    /// Each row holds the product id, whether the payment is pending, and the exact lines expected.
    /// The subscription's order depends on the state: a completed one raises SubscriptionStarted
    /// before PurchaseUpdated, a pending one after it.
    /// </summary>
    public static TheoryData<string, bool, string[]> Routes => new()
    {
        { "coins", false, ["WillPurchase coins", "PurchaseUpdated Succeeded coins", "WillConsume coins", "ConsumeSucceeded coins"] },
        { "noAds", false, ["WillPurchase noAds", "PurchaseUpdated Succeeded noAds"] },
        { "vipWeekly", false, ["WillPurchase vipWeekly", "SubscriptionStarted Succeeded vipWeekly", "PurchaseUpdated Succeeded vipWeekly"] },
        { "coins", true, ["WillPurchase coins", "PurchaseUpdated Pending coins"] },
        { "noAds", true, ["WillPurchase noAds", "PurchaseUpdated Pending noAds"] },
        { "vipWeekly", true, ["WillPurchase vipWeekly", "PurchaseUpdated Pending vipWeekly", "SubscriptionStarted Pending vipWeekly"] },
    };

    /// <summary>
    /// A consumable is reported before it is consumed (the game grants it first) and anything else acknowledged
    /// before it is reported; pending purchases are reported as they are.
    /// </summary>
    [Theory]
    [MemberData(nameof(Routes))]
    public void AConsumableIsReportedThenConsumedAndAnythingElseAcknowledgedThenReported(string productId, bool pending, string[] events)
    {
        Start();
        InitializeProducts();
        Events.Clear();
        if (pending)
            Billing.ScriptNextPurchase(PurchaseOutcome.Pending);

        Buy(productId);
        // Buy returns at the first PurchaseUpdated, which for coins comes before ConsumeSucceeded;
        // two more simulated seconds let the consumption be answered.
        Run(2);

        Assert.Equal(events, Events.Lines);
        var reported = Events.Updates.Single();
        var owned = Billing.Owned.SingleOrDefault();
        if (pending || productId != "coins")
        {
            Assert.Same(Store.Purchases[reported.Token], reported);
            Assert.Equal(!pending, owned!.IsAcknowledged);
        }
        else
        {
            Assert.True(reported.Consumed);
            Assert.Null(owned);
            Assert.Equal([reported.Token], Billing.ConsumedTokens);
        }
        // Events.Clear keeps the thread ids, so this also covers the initialization events: all
        // were raised on the test's thread, which steps the engine, and not on a plugin thread.
        Assert.Equal([Environment.CurrentManagedThreadId], Events.Threads);
    }

    [Theory]
    [InlineData("coins", "ConsumeSucceeded coins")]
    [InlineData("noAds", "PurchaseUpdated Succeeded noAds")]
    public void APendingPurchaseIsFinishedOnceItsPaymentArrives(string productId, string finished)
    {
        Start();
        InitializeProducts();
        Billing.ScriptNextPurchase(PurchaseOutcome.Pending);
        Buy(productId);
        Events.Clear();

        Assert.True(Billing.CompletePending(Store.Purchases.Keys.Single()));
        // For coins the wait ends at the consumption, which follows the report, so the
        // PurchaseUpdated line checked below is already recorded.
        RunUntil(() => Events.Lines.Contains(finished));

        Assert.Contains($"PurchaseUpdated Succeeded {productId}", Events.Lines);
        Assert.DoesNotContain(Events.Lines, l => l.Contains("Failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AnIdOutsideTheCatalogueFailsBeforePurchaseReturnsWithoutAskingTheStore()
    {
        Start();

        Store.Purchase("gems");

        // No frame has run since the call, so the failure was raised inside Purchase itself. The
        // double space is where the product id would stand.
        Assert.Equal(["WillPurchase gems", "PurchaseUpdated Failed  ProductNotConfigured"], Events.Lines);
        Assert.Contains("GoogleInAppPurchasesService::Purchase Product not initialized: gems", Errors);
        Run(1);
        Assert.Empty(Billing.SheetsShown);
    }

    [Theory]
    [InlineData(PurchaseSheetChoice.Cancel, "PurchaseUpdated Failed coins UserCancelled", false)]
    [InlineData(PurchaseSheetChoice.Buy, "PurchaseUpdated Failed noAds AlreadyOwned", true)]
    public void AFailedFlowIsReportedWithItsReason(PurchaseSheetChoice choice, string line, bool restored)
    {
        Start();
        InitializeProducts();
        Billing.Headless.Choice = choice;
        Billing.Grant("bank.no_ads", acknowledged: true);
        Events.Clear();

        // The third word of the expected line is the product to buy: "PurchaseUpdated Failed coins
        // UserCancelled" gives coins.
        Buy(line.Split(' ')[2]);

        Assert.Equal(line, Events.Lines.Last());
        var failed = Assert.IsAssignableFrom<IGooglePlayStoreFailedPurchase>(Events.Updates.Single());
        Assert.Equal(restored, failed.Restored);
        Assert.NotEmpty(failed.DebugMessage);
        Assert.DoesNotContain(failed, Store.Purchases.Values);
    }

    [Fact]
    public void TheSheetShowsTheProductAndItsLocalPrice()
    {
        Start();
        InitializeProducts();
        Billing.Headless.Choice = PurchaseSheetChoice.Wait;

        // Buy would wait for a report that cannot come while the sheet is held open, so the
        // service is called directly.
        Store.Purchase("noAds");
        RunUntil(() => Billing.OpenSheet is not null);

        var sheet = Billing.OpenSheet!;
        Assert.Equal(("bank.no_ads", "No ads", "$2.99", false), (sheet.ProductId, sheet.Title, sheet.Price.Text, sheet.ReplacesSubscription));
        sheet.Buy();
        RunUntil(() => Events.Updates.Count == 1);
        Assert.Equal(PurchaseState.Succeeded, Events.Updates[0].State);
    }

    [Fact]
    public void APurchaseFlowLeavesNoJavaHandleOpenButThePluginInstance()
    {
        Start();
        InitializeProducts();

        Buy("coins");
        Buy("noAds");
        Store.RestorePurchases();
        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded"));
        Run(2);

        // Comparing whole dictionaries makes a leftover handle of any other class fail too.
        Assert.Equal(new Dictionary<string, int> { [BillingPlugin.ClassName] = 1 }, Phone.Vm.Handles.LiveByClass);
    }
}
