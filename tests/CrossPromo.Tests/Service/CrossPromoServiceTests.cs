/*
 * Runs the whole service from configuration to shutdown: its choice of source, the order of its
 * targets, and how it passes on impressions and clicks. Start writes the configuration, sets the
 * target types and initializes the service, which creates the source and targets by type. These
 * report to the static Recorded class, where tests read the order of calls and find the source
 * instance. Ads enter through the controller function that the source was given, so
 * DeliverInterstitials needs a successful Start first.
 */
using CrossPromo.Tests.Support;
using Tavrin.CrossPromo;

namespace CrossPromo.Tests.Service;

public sealed class CrossPromoServiceTests : CrossPromoTest
{
    /// <summary>
    /// The full type name, as the configuration carries it; the service finds and creates the class
    /// from this text.
    /// </summary>
    private const string Source = "CrossPromo.Tests.Service.RecordingSource";

    private readonly FakeAssetsService assets = new();
    private readonly CrossPromoService service = new();

    public CrossPromoServiceTests()
    {
        // The record is static and outlives a test instance, so calls of an earlier test would
        // show up here without this.
        Recorded.Reset();
        service.AssetsDownloadManager.AssetsService = () => assets;
    }

    private void Start(string source = Source, params Type[] targets)
    {
        // With two dollar signs, single braces are JSON text and only double braces insert a
        // value. The limit of 2 differs from the manager's default of three, so a test can tell
        // that it was read.
        Configure(("CrossPromo", $$"""{ "waterfallsSource": "{{source}}", "maximumConcurrentDownloads": 2 }"""));
        service.TargetTypes = targets;
        service.Initialize();
    }

    /// <summary>Hands the interstitial unit two ads whose files are all in the cache.</summary>
    private void DeliverInterstitials()
    {
        var entries = new[] { "a", "b" }.Select(app =>
        {
            var creative = $"http://127.0.0.1:1/{app}.png";
            var page = $"http://127.0.0.1:1/{app}.html";
            // Cached files succeed inside the request, so the ads can be ready without the test
            // finishing any download.
            assets.Cached[creative] = "/cache/" + app + ".png";
            assets.Cached[page] = "/cache/" + app + ".html";
            return new WaterfallEntry
            {
                internalId = "com.promoted." + app,
                targetPlacement = "default",
                hostAssetUrl = page,
                contentAssetsUrl = new() { [WaterfallEntry.VideoKey] = creative },
                displayName = app,
            };
        }).ToList();
        Recorded.Source!.GetAdController!(AdUnit.Interstitial)!.SetWaterfallsData(entries);
    }

    private AdQueue InterstitialQueue => ((AdUnitControllerBase)service.GetAdUnitController(AdUnit.Interstitial)).GetQueue("default")!;

    [Fact]
    public void BeforeStartNothingIsServedAndBadArgumentsAreRefused()
    {
        Assert.Null(service.GetAd(AdUnit.Banner));
        Assert.Null(service.GetAd<Rewarded>());
        Assert.False(service.IsAdAvailable(AdUnit.Banner));

        var outOfRange = Assert.Throws<ArgumentOutOfRangeException>(() => service.GetAdUnitController((AdUnit)5));
        Assert.Equal(("adUnit", (object?)(AdUnit)5), (outOfRange.ParamName, outOfRange.ActualValue));
        // UnknownAd implements IAd, so the call compiles and the refusal has to come at run time.
        var unsupported = Assert.Throws<ArgumentException>(() => service.GetAd<UnknownAd>());
        Assert.Equal("Unsupported ad type: " + typeof(UnknownAd), unsupported.Message);
    }

    /// <summary>
    /// The cases are no name, a name with no type behind it, and two existing classes that are not
    /// waterfall sources. The last three give the same message.
    /// </summary>
    [Theory]
    [InlineData("", "Could not initialize Cross-Promotion service. The waterfall source is not set!")]
    [InlineData("No.Such.Source", "Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!")]
    [InlineData("CrossPromo.Tests.Service.UnknownAd", "Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!")]
    [InlineData("CrossPromo.Tests.Service.NotASource", "Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!")]
    public void AStartWithoutAUsableSourceLogsAndLeavesTheServiceStopped(string source, string error)
    {
        Start(source, typeof(StoreClickTarget));

        Assert.Equal([error], Errors);
        Assert.False(service.IsInitialized);
        Assert.Empty(service.ClickTargets);
        // Stopping a service that never started must do nothing. The empty record then shows that
        // no target was initialized or stopped, and that NotASource was not even constructed.
        service.Deinitialize();
        Assert.Empty(Recorded.Calls);
    }

    [Fact]
    public void AStartOrdersTheTargetsByPriorityAndHandsTheSourceTheUnitControllers()
    {
        // The targets are given out of priority order, and UnknownAd, which is neither kind of
        // target, must end up in neither list.
        Start(Source, typeof(LowImpressionTarget), typeof(FallbackClickTarget), typeof(DecliningImpressionTarget), typeof(StoreClickTarget), typeof(UnknownAd));

        Assert.True(service.IsInitialized);
        Assert.Equal([0, -10], service.ImpressionTargets.Select(t => t.Priority));
        Assert.Equal([80, -1000], service.ClickTargets.Select(t => t.Priority));
        Assert.Equal(2, service.AssetsDownloadManager.MaximumActiveDownloads);
        // The source is started last, so the targets are in place before it can deliver ads.
        Assert.Equal("source initialized", Recorded.Calls[^1]);
        foreach (var unit in Enum.GetValues<AdUnit>())
            Assert.Same(service.GetAdUnitController(unit), Recorded.Source!.GetAdController!(unit));
        Assert.Same(service.GetAdUnitController(AdUnit.Banner), BannerController.Controller);

        service.Deinitialize();

        Assert.False(service.IsInitialized);
        Assert.Empty(service.ImpressionTargets);
        Assert.Null(BannerController.Controller);
        // The source stops first, then the impression targets and then the click targets, each
        // group from high to low priority.
        Assert.Equal(["source stopped", "declining stopped", "low stopped", "store stopped", "fallback stopped"], Recorded.Calls[^5..]);
        Assert.Null(service.GetAdUnitConfiguration(AdUnit.Banner));
    }

    [Fact]
    public void AnImpressionAdvancesItsPlacementEvenWhenNoTargetTakesIt()
    {
        Start(Source, typeof(DecliningImpressionTarget), typeof(LowImpressionTarget));
        DeliverInterstitials();
        Assert.True(service.IsAdAvailable(AdUnit.Interstitial));
        // An empty placement name does not fall back to the default placement, which does have an
        // ad.
        Assert.False(service.IsAdAvailable(AdUnit.Interstitial, ""));
        Assert.Equal("a", InterstitialQueue.GetNextReadyQueueElement(true, true)?.name);

        service.ExecuteImpression(AdUnit.Interstitial, new DisplayedAdInfo { placementIdentifier = "default", promotedAppId = "com.promoted.a" });

        // Both targets answer false, yet the placement has moved from a to b.
        Assert.Equal("b", InterstitialQueue.GetNextReadyQueueElement(true, true)?.name);
        // A target that declines passes the impression on, so both are asked, priority 0 before
        // -10.
        Assert.Equal(["declining impression Interstitial com.promoted.a", "low impression Interstitial com.promoted.a"], Recorded.Calls[^2..]);
        Assert.Contains("[cp] Could not find suitable target for impression!", Warnings);
        Assert.Contains("[CP] Received waterfalls for Interstitial. Entries: 2", Infos);
    }

    [Fact]
    public async Task AClickGoesToTheFirstTargetThatTakesItAndStopsAtOneThatThrows()
    {
        // The fallback is listed first but has priority -1000 against 80. The store target takes
        // the click, and its entry being the last one shows that the fallback was not asked after
        // it.
        Start(Source, typeof(FallbackClickTarget), typeof(StoreClickTarget));
        await service.ExecuteClickAsync(AdUnit.Banner, new DisplayedAdInfo { promotedAppId = "com.promoted.a" });
        Assert.Equal("store click Banner com.promoted.a", Recorded.Calls[^1]);
        service.Deinitialize();

        Recorded.Reset();
        Start(Source, typeof(FallbackClickTarget), typeof(ThrowingClickTarget));
        await service.ExecuteClickAsync(AdUnit.Banner, new DisplayedAdInfo { promotedAppId = "com.promoted.a" });

        // The throwing target has priority 80 and is asked first. Its exception is logged, not
        // passed to the caller, and the fallback gets no click.
        Assert.DoesNotContain(Recorded.Calls, c => c.Contains("click"));
        var error = Assert.Single(Errors);
        Assert.StartsWith("[cp] Unexpected error while processing click.\n System.InvalidOperationException: the target broke", error);
    }

    [Fact]
    public async Task AClickNoTargetTakesIsLogged()
    {
        // No target types are given, so the click finds nobody to ask and ends in a warning.
        Start(Source);
        await service.ExecuteClickAsync(AdUnit.Rewarded, new DisplayedAdInfo());

        Assert.Contains("[cp] Could not find suitable target for invoking click!", Warnings);
    }
}
