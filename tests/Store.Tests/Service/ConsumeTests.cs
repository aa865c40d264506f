/*
 * Covers consumption, the step that lets a consumable be bought again. A purchase is first
 * reported as succeeded while the plugin still owns it, and then consumed by its token; a restore
 * picks up what was left unconsumed. The tests follow the token through Store.Purchases,
 * Billing.Owned, Billing.ConsumedTokens and the event order. Buy returns once the purchase has
 * been reported, so tests that need the consumption's result go on with RunUntil.
 */
using Device.Plugins.Billing;
using Store.Tests.Support;
using Tavrin.InAppPurchases;
using Tavrin.InAppPurchases.Android.GooglePlayStore;

namespace Store.Tests.Service;

public sealed class ConsumeTests : StoreTest
{
    /// <summary>
    /// Guards the fault where consumption took the product's first unconsumed cached record: a pending purchase
    /// whose payment was declined would stand in for the next purchase, which then stayed unconsumed.
    /// </summary>
    [Fact]
    public void AConsumableIsConsumedByItsOwnTokenNotByAnEarlierRecordOfTheProduct()
    {
        Start();
        InitializeProducts();
        // Leaves an unconsumed record of coins in the cache, which a lookup by product alone would
        // find first.
        Billing.ScriptNextPurchase(PurchaseOutcome.Pending);
        Buy("coins");
        var declined = Store.Purchases.Keys.Single();
        Assert.True(Billing.DeclinePending(declined));
        Events.Clear();

        Buy("coins");

        RunUntil(() => Events.Lines.Contains("ConsumeSucceeded coins"));
        var bought = Events.Updates.Single();
        Assert.Equal(["WillPurchase coins", "PurchaseUpdated Succeeded coins", "WillConsume coins", "ConsumeSucceeded coins"], Events.Lines);
        Assert.Equal([bought.Token], Billing.ConsumedTokens);
        Assert.NotEqual(declined, bought.Token);
        // The declined record stays in the cache, unconsumed, next to the new one.
        Assert.False(Store.Purchases[declined].Consumed);
    }

    /// <summary>
    /// The store used to consume first and report after, so a death between the two lost a paid purchase: it is
    /// reported while the store still holds it, and a death before its consumption leaves it to the next start.
    /// </summary>
    [Fact]
    public void AConsumableIsReportedWhileStillOwnedAndADeathBeforeItsConsumptionReportsItAgainAtTheNextStart()
    {
        Start(StoreNode(autoRestore: true));
        InitializeProducts();
        var ownedWhenReported = new List<bool>();
        // Ownership is sampled inside the handler, since a check made later could no longer tell
        // which came first.
        Store.PurchaseUpdated += purchase => ownedWhenReported.Add(Billing.Owned.Any(o => o.Token == purchase.Token) && !purchase.Consumed);
        Buy("coins");
        var token = Events.Updates.Single().Token;
        Assert.Equal([true], ownedWhenReported);

        // Restarting before the consumption is confirmed stands for the app's death. Automatic
        // restoring then brings the purchase back.
        Restart(StoreNode(autoRestore: true));
        InitializeProducts();
        RunUntil(() => Events.Lines.Contains("ConsumeSucceeded coins"));

        var again = Assert.Single(Events.Updates);
        // The repeated report carries the same token and is marked as restored, so a game can
        // recognise what it has already granted.
        Assert.Equal((token, true), (again.Token, again.Restored));
        Assert.Equal([token], Billing.ConsumedTokens);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void ASucceededConsumableWithoutATokenFailsWithoutAskingThePlugin(string? token)
    {
        Start();
        InitializeProducts();

        // Hands the record straight to the service, because a purchase made through the plugin
        // would have a token.
        Store.OnPurchaseUpdated(new GooglePurchase(Store, ("coins", token)));
        Run(1);

        // Skip(2) drops the two product initialization events. No Succeeded update appears:
        // without a token the purchase could not be consumed, so it must not be granted.
        Assert.Equal(["WillConsume coins", "ConsumeFailed coins", "PurchaseUpdated Failed coins ConsumeFailed"], Events.Lines.Skip(2));
        Assert.Empty(Billing.ConsumedTokens);
        Assert.Empty(Phone.Plugins.Faults);
    }

    [Fact]
    public void ConsumingAProductWithNothingToConsumeFailsWithoutAskingThePlugin()
    {
        Start();
        InitializeProducts();
        // A pending purchase is not paid yet, so its record does not qualify for consumption.
        Billing.ScriptNextPurchase(PurchaseOutcome.Pending);
        Buy("coins");
        Events.Clear();

        Store.Consume("coins");
        Run(1);

        Assert.Equal(["WillConsume coins", "ConsumeFailed coins", "PurchaseUpdated Failed coins ConsumeFailed"], Events.Lines);
        Assert.Contains("GoogleInAppPurchasesService::Consume No succeeded, unconsumed purchase with a token to consume for key: coins", Errors);
        Assert.Empty(Billing.ConsumedTokens);
    }

    [Theory]
    [InlineData("noAds")]
    [InlineData("gems")]
    [InlineData(null)]
    public void ConsumingWhatIsNoConsumableOfTheCatalogueOnlyRaisesConsumeFailed(string? productId)
    {
        Start();
        InitializeProducts();
        Events.Clear();

        Store.Consume(productId!);

        // Unlike a consumable with nothing to consume, these ids get no failed PurchaseUpdated. A
        // null id is formatted as nothing in the expected lines.
        Assert.Equal([$"WillConsume {productId}", $"ConsumeFailed {productId}"], Events.Lines);
        Assert.Contains($"GoogleInAppPurchasesService::Consume No consumable products initialized for key: {productId}", Errors);
    }

    [Fact]
    public void ARefusedConsumptionLeavesThePurchaseUnconsumedAndTheNextRestoreConsumesIt()
    {
        Start();
        InitializeProducts();
        // Only the next consumption is refused, so the one started by the later restore can
        // succeed.
        Billing.FailNext(BillingOperation.Consume, "service busy");
        Buy("coins");
        var token = Store.Purchases.Keys.Single();
        RunUntil(() => Events.Lines.Contains("ConsumeFailed coins"));

        // The purchase is reported as succeeded before the consumption fails, so the Failed update
        // that follows does not take back the grant.
        Assert.Equal(["WillPurchase coins", "PurchaseUpdated Succeeded coins", "WillConsume coins", "ConsumeFailed coins", "PurchaseUpdated Failed coins ConsumeFailed"], Events.Lines.Skip(2));
        Assert.Contains("GoogleInAppPurchasesNativeProxy::OnConsumeFailed ProductId: bank.coins Error: service busy", Errors);
        Assert.False(Store.Purchases[token].Consumed);
        Events.Clear();

        Store.RestorePurchases();
        RunUntil(() => Events.Lines.Contains("ConsumeSucceeded coins"));

        // Reported again with its token, which the game granted already.
        Assert.Equal(token, Events.Updates.Single().Token);
        Assert.Equal([token], Billing.ConsumedTokens);
        Assert.True(Store.Purchases[token].Consumed);
    }

    [Fact]
    public void ConsumeAllConsumesEveryUnconsumedPurchaseButSubscriptions()
    {
        Start();
        InitializeProducts();
        Billing.Grant("bank.no_ads", acknowledged: true);
        Billing.Grant("bank.vip_weekly", acknowledged: true);
        Store.RestorePurchases();
        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded"));

        // ConsumeAll also takes the non-consumable noAds, which Consume refuses by id. Only the
        // subscription remains owned.
        Store.ConsumeAll();
        Run(2);

        Assert.Equal(["bank.vip_weekly"], Billing.Owned.Select(p => p.ProductId));
        Assert.Single(Billing.ConsumedTokens);
    }
}
