/*
 * Checks when attribution data leaves the simulated phone, what it carries and what the conversion
 * answer sets off. A test starts the facade through the SdkTest helpers, answers consent, moves
 * game time on with Run or RunUntil, and then reads what the phone's attribution plugin recorded.
 * Plugin set-up such as Mode, ConversionData or an uninstalled class comes before Start, because
 * the provider meets the plugin only after it. FakePurchase supplies the purchases for the
 * reporter test.
 */
using Device.Plugins.Attribution;
using Kestle;
using Sdk.Tests.Support;
using Tavrin.InAppPurchases;
using Tavrin.Privacy;
using Velmora.Ostrel;

namespace Sdk.Tests.Attribution;

public sealed class AttributionTests : SdkTest
{
    private AttributionPlugin Sdk => Phone.Attribution;

    [Fact]
    public void NothingLeavesThePhoneBeforeConsentOrAfterItsWithdrawal()
    {
        Start();
        Run(2);
        // A denial is an answer as well, yet the plugin must stay unstarted through the long run
        // that follows it.
        Consent.Set(ConsentStatus.Denied, ConsentType.Analytics);
        Run(12);
        Assert.Equal(0, Sdk.StartCount);
        Assert.Empty(Sdk.Reports);
        Assert.NotNull(Facade.AppsFlyer);
        // True although the plugin was never started: the flag tells that the wait for conversion
        // data is over, not that the plugin delivered any.
        Assert.True(Facade.AppsFlyer!.HasConversionData);

        // No frame runs between this grant and the asserts, so the start and the install report
        // have to happen inside the consent change itself.
        Consent.Set(ConsentStatus.Granted, ConsentType.Analytics);
        Assert.True(Sdk.IsStarted);
        var install = Assert.Single(Sdk.Reports);
        Assert.Equal("instance-1", install.CustomerUserId);
        // The advertising identifier consent has not been answered, and an unanswered consent must
        // leave the id out of the report.
        Assert.Null(install.AdvertisingId);

        Consent.Set(ConsentStatus.Denied, ConsentType.Analytics);
        Assert.True(Sdk.IsStopped);
        // A purchase seen while stopped must add no report, so the install stays the single one
        // and the start count stays at 1.
        Sdk.ObservePurchase("coins");
        Run(1);

        Assert.Single(Sdk.Reports);
        Assert.Equal(1, Sdk.StartCount);
    }

    [Fact]
    public void TheAdvertisingIdGoesOutOnlyWithItsConsent()
    {
        Start();
        Consent.Set(ConsentStatus.Granted, ConsentType.AdvertisingIdentifier, ConsentType.Analytics);

        Assert.Equal(Sdk.AdvertisingId, Sdk.Reports.Single().AdvertisingId);
        // The withdrawal is checked without running a frame, so collection has to end within the
        // consent change.
        Consent.Set(ConsentStatus.Denied, ConsentType.AdvertisingIdentifier);
        Assert.False(Sdk.CollectsAdvertisingId);
    }

    /// <summary>An advertising-id answer that changes while attribution is stopped holds once attribution resumes.</summary>
    [Theory]
    [InlineData(ConsentStatus.Denied, false)]
    [InlineData(ConsentStatus.Granted, true)]
    public void AnAdvertisingIdAnswerGivenWhileStoppedHoldsWhenAttributionResumes(ConsentStatus answer, bool collects)
    {
        Start();
        // The first answer is the opposite of the one under test, so a stale value would be
        // visible. With Denied as the answer, Granted comes first and collection is on; the denial
        // then arrives while attribution is stopped and must still read false after the resume.
        var before = answer == ConsentStatus.Granted ? ConsentStatus.Denied : ConsentStatus.Granted;
        Consent.Set(before, ConsentType.AdvertisingIdentifier);
        Consent.Set(ConsentStatus.Granted, ConsentType.Analytics);
        Consent.Set(ConsentStatus.Denied, ConsentType.Analytics);
        Assert.True(Sdk.IsStopped);

        Consent.Set(answer, ConsentType.AdvertisingIdentifier);
        Consent.Set(ConsentStatus.Granted, ConsentType.Analytics);
        // The purchase forces a fresh report after the resume. Without it, the last report could
        // be one from before the stop, carrying the earlier answer.
        Sdk.ObservePurchase("coins");

        Assert.False(Sdk.IsStopped);
        Assert.Equal(collects, Sdk.CollectsAdvertisingId);
        Assert.Equal(collects ? Sdk.AdvertisingId : null, Sdk.Reports[^1].AdvertisingId);
    }

    [Fact]
    public void ANonOrganicInstallNamesItsNetworkOnTheMainThread()
    {
        Sdk.ConversionData = new Dictionary<string, string> { ["af_status"] = "Non-organic", ["media_source"] = "abc", ["campaign"] = "spring" };
        IReadOnlyDictionary<string, object>? received = null;
        // No managed thread has the id -1, so the thread assert cannot pass by accident if the
        // handler never runs.
        var thread = -1;
        OstrelSDK.ReceivedConversionData += data => (received, thread) = (data, Environment.CurrentManagedThreadId);
        Start();
        AnswerConsent();

        RunUntil(() => received is not null);

        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal("abc", Analytics.UserProperties["ad_network"]);
        Assert.Equal("spring", Analytics.UserProperties["campaign"]);
        Assert.Equal("abc", Preferences.GetString(AppsFlyerProvider.AdSourceKey));
        Assert.Equal("Non-organic", received!["af_status"]);
    }

    /// <summary>
    /// The seconds give the moment at which the ads should be released, tested 0.2 s before and 0.2
    /// s after. For 0.5 the provider is still null at 0.3 s and present at 0.7 s; for the silent
    /// plugin the limits are 9.8 s and 10.2 s.
    /// </summary>
    [Theory]
    [InlineData(ConversionMode.Success, "organic", 0.5)]
    [InlineData(ConversionMode.Failure, "unknown", 0.5)]
    [InlineData(ConversionMode.Silent, "unknown", 10)]
    public void TheConversionOutcomeReleasesTheAdsWaitingForIt(ConversionMode mode, string network, double seconds)
    {
        Sdk.Mode = mode;
        // The data names a media source although its status is Organic, so the success case proves
        // that the status decides: the property becomes "organic", not "abc".
        Sdk.ConversionData = new Dictionary<string, string> { ["af_status"] = "Organic", ["media_source"] = "abc" };
        // A deep link wait of 0 leaves the conversion outcome as the thing that holds the ads
        // back, so the measured time belongs to it.
        Start(PlainSettings + Entry("wait_for_deeplink", "TRUE") + Entry("deeplink_wait_time", "0"));
        AnswerConsent();
        Run(seconds - 0.2);
        Assert.Null(Facade.AdsProvider);

        Run(0.4);

        Assert.NotNull(Facade.AdsProvider);
        Assert.Equal(network, Analytics.UserProperties["ad_network"]);
    }

    [Fact]
    public void TheFirstSessionWaitsForADeepLinkAsLongAsTheSettingSays()
    {
        Start(PlainSettings + Entry("wait_for_deeplink", "TRUE") + Entry("deeplink_wait_time", "2.5"));
        AnswerConsent();
        // Stopping at 2.4 s and going on to 2.6 s brackets the configured 2.5 s, which shows that
        // the fraction is kept and not rounded to whole seconds.
        Run(2.4);
        Assert.Null(Facade.AdsProvider);

        Run(0.2);

        Assert.NotNull(Facade.AdsProvider);
    }

    [Fact]
    public void TheStartSendsTheModuleVersionsAndStartsTheConnector()
    {
        Start(PlainSettings);
        // The remote value is in place before consent is answered, because that answer starts the
        // connector, and the sandbox choice has to be known by then.
        Remote.Succeed(("OstrelSDK_Test_Purchase", "true"));
        AnswerConsent();

        Assert.Equal("devkey", Sdk.DevKey);
        Assert.Contains("\"ostrelsdk\":\"1.45.1 IS\"", Sdk.AdditionalData);
        // Several versions of one module are joined by commas in a single string, so their order
        // is part of what is checked.
        Assert.Contains("\"iap\":\"1.1.12.0,1.1.12.0,1.4.10.0\"", Sdk.AdditionalData);
        Assert.Contains("\"cp\":\"1.5.13.4,2.0.5.0\"", Sdk.AdditionalData);
        Assert.True(Sdk.ConnectorObserving);
        Assert.True(Sdk.ConnectorSandbox);
        Assert.True(Sdk.AdRevenueStarted);
    }

    [Fact]
    public void WithoutTheBillingListenerClassTheConnectorStaysOff()
    {
        // The class must be gone before Start, so that the lookup for it fails when the connector
        // is about to be set up.
        Phone.Plugins.Uninstall(AttributionPlugin.BillingListenerClassName);
        Start();
        AnswerConsent();

        Assert.Contains("AppsFlyerPurchaseConnector :: BillingClientStateListener Not Exist, tracking In App Purchases will not be possible.", Warnings);
        Assert.False(Sdk.ConnectorObserving);
        // Losing the connector must not cost the rest: attribution itself still starts.
        Assert.True(Sdk.IsStarted);
    }

    /// <summary>
    /// The state and the sandbox flag act as filters and the product type picks the method. A
    /// succeeded consumable arrives as "iap", but the same purchase with the sandbox flag set
    /// arrives nowhere.
    /// </summary>
    [Theory]
    [InlineData(PurchaseState.Succeeded, ProductType.Subscription, false, "subscription")]
    [InlineData(PurchaseState.Succeeded, ProductType.Consumable, false, "iap")]
    [InlineData(PurchaseState.Failed, ProductType.Consumable, false, "")]
    [InlineData(PurchaseState.Pending, ProductType.Consumable, false, "")]
    [InlineData(PurchaseState.Succeeded, ProductType.Consumable, true, "")]
    public void OnlySucceededRealPurchasesReachTheReporter(PurchaseState state, ProductType type, bool sandboxed, string expected)
    {
        Start();
        AnswerConsent();
        // Nothing passes this reporter on, so creating it has to make it the current one. It is
        // created after Start because the facade makes a reporter of its own while starting.
        var reporter = new RecordingReporter();

        Facade.AppsFlyer!.TrackPurchase(new FakePurchase(state, type, sandboxed));

        Assert.Equal(expected, reporter.Heard);
    }

    /// <summary>
    /// Keeps the kind of the last call; an empty text means that neither override was reached.
    /// </summary>
    private sealed class RecordingReporter : ConversionReporter
    {
        public string Heard { get; private set; } = "";
        public override void IapPurchased(string purchaseId) => Heard = "iap";
        public override void SubscriptionPurchased(string subscriptionId) => Heard = "subscription";
    }
}

/// <summary>
/// A purchase whose state, product type and sandbox flag vary by case. The other members return
/// constants, so a different outcome can come only from those three.
/// </summary>
internal sealed class FakePurchase(PurchaseState state, ProductType type, bool sandboxed) : IPurchase
{
    public PurchaseState State { get; } = state;
    public IProduct? Product { get; } = new FakeProduct(type);
    public string Token => "token";
    public DateTime Date => DateTime.UnixEpoch;
    public bool Restored => false;
    public string BaseCost => "";
    public bool Sandboxed { get; } = sandboxed;
    public ISubscriptionInfo? SubscriptionInfo => null;
    public bool Consumed => false;
    public PurchaseFailureReason FailureReason => PurchaseFailureReason.None;

    private sealed class FakeProduct(ProductType type) : IProduct
    {
        public string Id => "product";
        public string StoreId => "store.product";
        public bool Initialized => true;
        public string Price => "$1";
        public string TrimmedPrice => "$1";
        public double PriceAmount => 1;
        public string CurrencyCode => "USD";
        public ProductType Type { get; } = type;
        public string OriginalJson => "{}";
    }
}
