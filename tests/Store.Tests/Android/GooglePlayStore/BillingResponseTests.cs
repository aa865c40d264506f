/*
 * Checks how Google Play billing data becomes the store's own purchase states, failure reasons,
 * dates and acknowledgements. The theories call static converters directly, without a running
 * store. The facts take a purchase through the store: they start it, load the products, script
 * what the billing double answers next, buy, and then read the recorded events and logs. Scripting
 * has to come before buying, because it sets the outcome of the next purchase.
 */
using Device.Plugins.Billing;
using Store.Tests.Support;
using Tavrin.InAppPurchases;
using Tavrin.InAppPurchases.Android.GooglePlayStore;

namespace Store.Tests.Android.GooglePlayStore;

public sealed class BillingResponseTests : StoreTest
{
    /// <summary>
    /// Codes without a reason of their own, known or not, give None instead of an exception. None
    /// therefore doesn't mean success: 0 and 99 both yield it.
    /// </summary>
    [Theory]
    [InlineData(-3, PurchaseFailureReason.None)]
    [InlineData(-2, PurchaseFailureReason.PurchasingUnavailable)]
    [InlineData(-1, PurchaseFailureReason.PurchasingUnavailable)]
    [InlineData(0, PurchaseFailureReason.None)]
    [InlineData(1, PurchaseFailureReason.UserCancelled)]
    [InlineData(2, PurchaseFailureReason.PurchasingUnavailable)]
    [InlineData(3, PurchaseFailureReason.PurchasingUnavailable)]
    [InlineData(4, PurchaseFailureReason.ProductNotConfigured)]
    [InlineData(5, PurchaseFailureReason.None)]
    [InlineData(6, PurchaseFailureReason.None)]
    [InlineData(7, PurchaseFailureReason.AlreadyOwned)]
    [InlineData(8, PurchaseFailureReason.None)]
    [InlineData(12, PurchaseFailureReason.None)]
    [InlineData(99, PurchaseFailureReason.None)]
    public void EachBillingResponseCodeHasItsFailureReason(int code, PurchaseFailureReason reason) =>
        Assert.Equal(reason, GoogleFailedPurchase.ResolvePurchaseFailureReason(code));

    /// <summary>
    /// A state outside the known ones, such as 3 or -7, becomes Unspecified, so it can't pass for a
    /// succeeded purchase.
    /// </summary>
    [Theory]
    [InlineData(-1, PurchaseState.Failed)]
    [InlineData(0, PurchaseState.Unspecified)]
    [InlineData(1, PurchaseState.Succeeded)]
    [InlineData(2, PurchaseState.Pending)]
    [InlineData(3, PurchaseState.Unspecified)]
    [InlineData(-7, PurchaseState.Unspecified)]
    public void EachPluginStateHasItsPurchaseState(int state, PurchaseState expected) =>
        Assert.Equal(expected, GoogleInAppPurchasesNativeProxy.ResolvePurchaseState(state));

    /// <summary>
    /// The number counts milliseconds since 1970 in UTC: 1735732800000 is noon on 1 January 2025.
    /// Zero, negative and overlarge values give the default date, which prints without the closing
    /// Z because it has no time zone.
    /// </summary>
    [Theory]
    [InlineData(1000L, "1970-01-01T00:00:01.0000000Z")]
    [InlineData(1735732800000L, "2025-01-01T12:00:00.0000000Z")]
    [InlineData(0L, null)]
    [InlineData(-5L, null)]
    [InlineData(long.MaxValue, null)]
    public void APurchaseTimeIsADateInUtcAndOneOutsideTheCalendarLeavesItUnset(long milliseconds, string? expected)
    {
        var date = GooglePurchase.DateFromPurchaseTime(milliseconds);

        Assert.Equal(expected ?? "0001-01-01T00:00:00.0000000", date.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The flag may be a JSON boolean or a string. Other words, a missing flag, broken JSON and
    /// empty text count as not acknowledged and must not throw.
    /// </summary>
    [Theory]
    [InlineData("""{"acknowledged":true}""", true)]
    [InlineData("""{"acknowledged":"TRUE"}""", true)]
    [InlineData("""{"acknowledged":false}""", false)]
    [InlineData("""{"acknowledged":"yes"}""", false)]
    [InlineData("""{"orderId":"GPA.1"}""", false)]
    [InlineData("""{"acknowledged":""", false)]
    [InlineData("", false)]
    public void APurchaseIsAcknowledgedWhenItsJsonSaysTrueInAnyCase(string json, bool acknowledged) =>
        Assert.Equal(acknowledged, GooglePurchase.IsAcknowledged(json));

    [Fact]
    public void AFailedFlowCarriesTheBillingCodeItsNameAndTheDebugMessage()
    {
        Start();
        InitializeProducts();
        Billing.ScriptNextPurchase(PurchaseOutcome.Fails(BillingResponseCode.ServiceUnavailable, "try later"));

        Buy("coins");

        var failed = Assert.IsType<GoogleFailedPurchase>(Events.Updates.Single());
        // Code 2 is ServiceUnavailable, which maps to PurchasingUnavailable; the raw code, its
        // name and the debug text are kept beside that reason.
        Assert.Equal((PurchaseState.Failed, PurchaseFailureReason.PurchasingUnavailable, 2, "SERVICE_UNAVAILABLE", "try later"),
            (failed.State, failed.FailureReason, failed.BillingResponseCode, failed.BillingResponse, failed.DebugMessage));
        Assert.Same(Store.Products["coins"], failed.Product);
        Assert.Empty(Store.Purchases);
        Assert.Contains("ProductId: coins BillingResponse: SERVICE_UNAVAILABLE DebugMessage: try later", Infos);
    }

    [Fact]
    public void ASucceededPurchaseWhoseJsonSaysAcknowledgedIsReportedWithoutAcknowledgingAgain()
    {
        Start();
        InitializeProducts();
        Events.Clear();

        // Handed straight to the store, past the billing flow, with the flag already set. The
        // missing OnPurchaseSucceeded line below shows that the acknowledging step was not
        // entered.
        Store.OnPurchaseUpdated(new GooglePurchase(Store, ("noAds", "token")) { Acknowledged = true });

        Assert.Equal(["PurchaseUpdated Succeeded noAds"], Events.Lines);
        Assert.DoesNotContain(Infos, l => l.Contains("OnPurchaseSucceeded", StringComparison.Ordinal));
    }

    /// <summary>A purchase of a store product the catalogue does not sell used to crash the routing; it is reported as failed, never granted.</summary>
    [Fact]
    public void APurchaseOfAStoreProductTheCatalogueNoLongerSellsIsReportedAsFailed()
    {
        Start();
        InitializeProducts();
        Billing.ScriptNextPurchase(PurchaseOutcome.Pending);
        Buy("noAds");
        // The token is taken now, while the catalogue still knows the product; after the restart
        // the store can no longer supply it.
        var token = Store.Purchases.Keys.Single();
        // The new catalogue sells only coins, while the billing side still holds the pending
        // purchase of bank.no_ads.
        Restart(StoreNode(products: """
            "products": [ { "productId": "coins", "storeProductId": "bank.coins" } ]
            """));
        InitializeProducts();
        Events.Clear();

        Assert.True(Billing.CompletePending(token));
        // The purchase arrives by two routes, as an update and through a restore. Waiting for the
        // first keeps the two reports apart, and each must fail in the same way.
        RunUntil(() => Events.Updates.Count == 1);
        Store.RestorePurchases();
        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded"));

        // The two spaces surround an empty product id, as no catalogue product belongs to the
        // purchase.
        Assert.Equal(["PurchaseUpdated Failed  ProductNotConfigured", "PurchaseUpdated Failed  ProductNotConfigured"], Events.PurchaseLines);
        Assert.All(Events.Updates, p => Assert.Null(p.Product));
        Assert.Empty(Store.Purchases);
        // Still owned but not acknowledged: the store must not confirm a purchase it couldn't
        // grant.
        Assert.False(Billing.Owned.Single().IsAcknowledged);
        Assert.Contains(Errors, e => e.StartsWith("GoogleInAppPurchasesNativeProxy::OnPurchaseUpdated No catalogue product is sold as bank.no_ads", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.StartsWith("GoogleInAppPurchasesNativeProxy::OnQueryPurchasesSucceeded No catalogue product is sold as bank.no_ads", StringComparison.Ordinal));
        // The purchase token must not appear in any console message, even when the routing fails.
        Assert.DoesNotContain(Console.Messages(), m => m.Contains(token, StringComparison.Ordinal));
    }
}
