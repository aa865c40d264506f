/*
 * Runs the IronSource provider against a simulated mediation network and checks start-up, consent,
 * load retries, video results, banners and paid impressions. StartProvider sets the network's fill
 * rates, starts the SDK, answers consent and waits until the provider reports itself initialised.
 * Tests then subscribe to provider events, call it as the game would and advance simulated time
 * until the network answers. Loading may begin during start-up, so handlers added afterwards can
 * miss the first request. Timing is part of what is checked: retry delays, the five-second load
 * guard and the second between a video's close and its result.
 */
using Device.Plugins.Mediation;
using Kestle;
using Sdk.Tests.Support;
using Tavrin.Privacy;
using Velmora.Ostrel;

namespace Sdk.Tests.Mediation;

public sealed class IronSourceProviderTests : SdkTest
{
    private MediationNetwork Network => Phone.Mediation;

    /// <summary>
    /// Network settings and the provider type are set before Start, because loading begins during
    /// start-up. The wait matches both the type and the initialised flag, so the cast on return
    /// cannot fail. Extra settings entries are appended to the plain ones.
    /// </summary>
    private IronSourceProvider StartProvider(MediationSettings? settings = null, string extra = "")
    {
        Network.Settings = settings ?? new MediationSettings { InterstitialFill = 1, RewardedFill = 1, BannerFill = 1 };
        OstrelSDK.MediationProvider = typeof(IronSourceProvider);
        Start(PlainSettings + Entry("IronSource_id", "key42") + extra);
        AnswerConsent();
        RunUntil(() => Facade.AdsProvider is IronSourceProvider { IsInitialized: true });
        return (IronSourceProvider)Facade.AdsProvider!;
    }

    /// <summary>
    /// Taken from the engine's clock, so intervals are measured in the same time that the frame
    /// helpers advance.
    /// </summary>
    private static float Now => Kestle.Time.RealtimeSinceStartup;

    [Fact]
    public void StartsTheNetworkWithKeyConsentSegmentAndUserIdAndFollowsLaterConsent()
    {
        // Both preferences are stored before the start, since the segment sent to the network is
        // checked as built at start-up.
        Preferences.SetString(AppsFlyerProvider.AdSourceKey, "Face book_ads-x");
        Preferences.SetInt(ConversionReporter.HavePurchaseKey, 1);

        // Segment entry 2 has a name and a value and is sent; entry 3 has only a name and is left
        // out.
        var provider = StartProvider(extra: Entry("ironsource_custom_segment_name_2", "tier") + Entry("ironsource_custom_segment_value_2", "gold")
            + Entry("ironsource_custom_segment_name_3", "lonely"));

        Assert.Equal("key42", Network.AppKey);
        Assert.Equal("key42", Network.AdQualityKey);
        Assert.Equal(Phone.Attribution.AttributionId, Network.UserId);
        Assert.True(Network.ClientSideCallbacks);
        Assert.True(Network.TracksNetworkState);
        Assert.True(Network.Consent);
        Assert.True(Network.AdQualityConsent);
        // This flag is the opposite of consent: "false" while consent is given, "true" after the
        // denial below.
        Assert.Equal("false", Network.GetMetaData("do_not_sell"));
        var segment = Network.Segment!;
        Assert.Equal(["tier", "RAMMemory", "AdSource"], segment.Parameters.Select(p => p.Key));
        Assert.Equal("gold", segment.Parameters[0].Value);
        Assert.True(long.Parse(segment.Parameters[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
        // Spaces, underscores and hyphens are dropped from the stored source: "Face book_ads-x"
        // becomes "Facebookadsx".
        Assert.Equal("Facebookadsx", segment.Parameters[2].Value);
        Assert.Equal(1, segment.IsPaying);
        Assert.Single(EngineObject.FindObjectsByType<AdImpressionTracker>());
        Assert.Contains(Infos, m => m.StartsWith("IronSourceProvider :: onSegmentReceivedEvent :: ", StringComparison.Ordinal));

        // A change after start-up must reach the provider, the mediation, the ad quality part and
        // the metadata without a restart.
        Consent.SetConsentStatus(ConsentType.PrivacyPolicy, ConsentStatus.Denied);

        Assert.False(provider.Consent);
        Assert.False(Network.Consent);
        Assert.False(Network.AdQualityConsent);
        Assert.Equal("true", Network.GetMetaData("do_not_sell"));
    }

    [Fact]
    public void WithoutAnAdSourceTheSegmentHasNoneAndThePlayerDoesNotPay()
    {
        StartProvider();

        // With neither preference stored, only the memory entry remains and the paying flag is 0.
        Assert.Equal(["RAMMemory"], Network.Segment!.Parameters.Select(p => p.Key));
        Assert.Equal(0, Network.Segment.IsPaying);
    }

    [Fact]
    public void FailedInterstitialLoadsRetryOneAtATimeWithGrowingDelaysResetByASuccess()
    {
        // An interstitial fill of 0 makes each load fail, so retries go on until the settings
        // change.
        var provider = StartProvider(new MediationSettings { InterstitialFill = 0, RewardedFill = 1 });
        var requests = new List<float>();
        var failures = new List<float>();
        provider.GetInterstitialRequestEvent += () => requests.Add(Now);
        provider.InterstitialCachedFailEvent += () => failures.Add(Now);

        RunUntil(() => requests.Count == 4);
        // Asking for readiness while a retry waits starts no second routine: the loads stay one per failure.
        for (var i = 0; i < 30; i++)
        {
            provider.IsInterstitialReady("p");
            Frame();
        }

        // The first load began before these handlers: each failure pairs with the next request.
        double[] waits = [.. failures.Take(3).Select(f => (double)(requests.First(r => r > f) - f))];
        // The delays are the square root of 2 raised to the attempt: 1.414 for the first, 2 for
        // the second, 2.828 for the third.
        Assert.Equal(1.414, waits[0], 0.05);
        Assert.Equal(2.0, waits[1], 0.05);
        Assert.Equal(2.828, waits[2], 0.05);
        // The first request went unrecorded but its failure did not. So the difference is -1 while
        // a retry waits and 0 while a load runs; a second retry routine would push it outside that
        // range.
        Assert.InRange(requests.Count - failures.Count, -1, 0);

        // The pending retry still has to run out before the filled load starts, hence the long
        // limit. A success then sets the attempt count back to 0.
        Network.Settings = Network.Settings with { InterstitialFill = 1 };
        RunUntil(() => Network.IsInterstitialReady(), 60);
        Frame();
        Assert.Equal(0, provider.RetryInterstitialAttempt);
        Assert.True(provider.IsInterstitialReady("p"));
    }

    [Fact]
    public void AStalledLoadAskedForEveryFrameAllocatesNothing()
    {
        // Held loads get no answer, neither success nor failure, so the provider can only wait and
        // ask again.
        Network.HoldLoads = true;
        var provider = StartProvider();
        RunUntil(() => Network.InterstitialLoads == 1, 2);
        // Past the first re-request, so every path a stalled load takes has run once.
        for (var i = 0; i < 60 * 6; i++)
        {
            provider.IsInterstitialReady("p");
            Frame();
        }

        // The counter and its handler are created before the first reading, so their own
        // allocations stay out of the measurement.
        var requests = 0;
        provider.GetInterstitialRequestEvent += () => requests++;
        // The test's own log capture keeps every line; the game's console writes them out.
        Console.Dispose();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // At sixty frames a second this is twelve seconds, which holds two requests spaced five
        // seconds apart. The re-request path is thus measured as well as the waiting.
        for (var i = 0; i < 60 * 12; i++)
        {
            provider.IsInterstitialReady("p");
            Frame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, requests);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Attempt 4 gives 4 seconds and attempt 12 gives exactly 64, the limit; attempt 40 would be
    /// far beyond it and stays at 64.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.414f)]
    [InlineData(4f, 4f)]
    [InlineData(12f, 64f)]
    [InlineData(40f, 64f)]
    public void RetryDelaysGrowAsTheSquareRootOfTwoAndStopAt64Seconds(float attempt, float seconds) =>
        Assert.Equal(seconds, IronSourceProvider.RetryDelay(attempt), 0.01f);

    [Fact]
    public void ALoadUnderWayBlocksAnotherForFiveSeconds()
    {
        Network.HoldLoads = true;
        var provider = StartProvider();
        var requests = 0;
        provider.GetInterstitialRequestEvent += () => requests++;
        // Waits until the first load is under way, since the five seconds are counted from about
        // here.
        RunUntil(() => Network.InterstitialLoads == 1, 2);
        var started = Now;

        // For 4.5 seconds both calls are made on each frame, and none of them may start a second
        // request.
        while (Now - started < 4.5f)
        {
            provider.StartCachingInterstitial();
            Assert.False(provider.IsInterstitialReady("p"));
            Frame();
        }
        Assert.Equal(0, requests);
        // This brings the total to about 5.1 seconds, past the guard, so the next call may load
        // again although the first load never answered.
        Run(0.6);
        provider.StartCachingInterstitial();

        Assert.Equal(1, requests);
    }

    /// <summary>
    /// A rate of 0 puts the reward before the close, a rate of 1 puts it after. Both must end in
    /// one success and no cancel.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    public void AWatchedVideoSucceedsASecondAfterItsCloseWhicheverOfCloseAndRewardComesFirst(double rewardAfterClose)
    {
        var provider = StartProvider(new MediationSettings { RewardedFill = 1, RewardedSeconds = 3, RewardAfterCloseRate = rewardAfterClose });
        RunUntil(() => provider.IsVideoAvailable("coins"));
        var outcomes = new List<string>();
        provider.VideoDisplayEvent += p => outcomes.Add("display " + p);
        provider.VideoSuccessEvent += () => outcomes.Add("success");
        provider.VideoCanceledEvent += () => outcomes.Add("cancel");
        float closedAt = 0;
        provider.VideoCachedFailEvent += () => { };

        provider.ShowVideo("coins");
        Assert.True(provider.IsVideoShowed());
        RunUntil(() => !provider.IsVideoShowed(), 10);
        closedAt = Now;
        RunUntil(() => outcomes.Count == 2, 3);

        Assert.Equal(["display coins", "success"], outcomes);
        // The close is noticed by polling and the result arrives on a frame, so the one second is
        // checked with a small margin.
        Assert.InRange(Now - closedAt, 0.95f, 1.1f);
        Assert.Equal(1, Preferences.GetInt(IronSourceProvider.ShowedVideoKey));
        Assert.Equal(0, Preferences.GetInt(IronSourceProvider.CanceledVideoKey));
    }

    [Fact]
    public void AVideoAskedForWhileThePreviousOnesResultIsDueFailsAndLeavesThatResultAlone()
    {
        var provider = StartProvider(new MediationSettings { RewardedFill = 1, RewardedSeconds = 3, RewardAfterCloseRate = 1 });
        RunUntil(() => provider.IsVideoAvailable("coins"));
        var outcomes = new List<string>();
        provider.VideoSuccessEvent += () => outcomes.Add("success");
        provider.VideoCanceledEvent += () => outcomes.Add("cancel");
        provider.VideoFailEvent += p => outcomes.Add("fail " + p);
        provider.ShowVideo("coins");
        RunUntil(() => !provider.IsVideoShowed(), 10);

        // The network has the next video loaded before the closed one's result is reported.
        RunUntil(() => Network.IsRewardedVideoAvailable(), 0.9);
        Assert.Empty(outcomes);
        // The network has a video loaded, but the provider must say no while a result is still
        // due. Otherwise a new show could mix its outcome with that of "coins".
        Assert.False(provider.IsVideoAvailable("skin"));
        provider.ShowVideo("skin");
        RunUntil(() => outcomes.Count == 2, 2);

        // The refused show fails first with its own placement, then the earlier video's success
        // arrives untouched. Only after that is a video available again.
        Assert.Equal(["fail skin", "success"], outcomes);
        Assert.True(provider.IsVideoAvailable("skin"));
    }

    [Fact]
    public void ASkippedVideoIsCancelledAndCounted()
    {
        var provider = StartProvider(new MediationSettings { RewardedFill = 1, RewardedSeconds = 10 });
        RunUntil(() => provider.IsVideoAvailable("coins"));
        // The simulated player's choice is set before the show, so that the video is left before
        // its ten seconds are up.
        Network.Headless.Choice = HeadlessAdChoice.Skip;
        var cancelled = 0;
        provider.VideoCanceledEvent += () => cancelled++;
        provider.VideoSuccessEvent += () => Assert.Fail("a skipped video rewards nothing");

        provider.ShowVideo("coins");
        RunUntil(() => cancelled == 1, 5);

        Assert.Equal(1, Preferences.GetInt(IronSourceProvider.CanceledVideoKey));
    }

    [Fact]
    public void ShowingAVideoThatIsNotThereFailsOneFrameLaterWithItsPlacement()
    {
        var provider = StartProvider(new MediationSettings { RewardedFill = 0, InterstitialFill = 1 });
        string? failed = null;
        provider.VideoFailEvent += p => failed = p;

        provider.ShowVideo("skin");

        // The caller must be able to finish its own step first: nothing is raised inside
        // ShowVideo, and the placement comes with the event a frame later.
        Assert.Null(failed);
        Frame();
        Assert.Equal("skin", failed);
        Assert.Contains("IronSourceProvider :: showRewardedVideo FAIL", Infos);
    }

    [Fact]
    public void ABannerHiddenWhileLoadingReportsItsShowOnceAndIsHidden()
    {
        var provider = StartProvider();
        var shows = 0;
        provider.BannerShowEvent += () => shows++;

        // Two shows in a row must cause a single load, and the hide arrives before that load has
        // finished.
        provider.ShowBanner();
        provider.ShowBanner();
        provider.HideBanner();
        RunUntil(() => Network.BannerLoads == 1 && shows > 0, 5);
        // A few more frames give a second show event the time to appear, if one were raised.
        Frames(3);

        Assert.Equal(1, shows);
        Assert.Equal(1, Network.BannerLoads);
        Assert.False(Network.IsBannerShown);
        Assert.Null(Network.Headless.Banner);
    }

    [Fact]
    public void AWantedBannerReportsTwiceAndShowsAtTheBottom()
    {
        var provider = StartProvider();
        var shows = 0;
        string? clicked = null;
        provider.BannerShowEvent += () => shows++;
        provider.ClickOnBannerEvent += n => clicked = n;

        provider.ShowBanner();
        // A banner still wanted when it loads raises the show event twice, against once for one
        // hidden while loading. Code that counts these events has to allow for both.
        RunUntil(() => shows == 2, 5);
        Network.Headless.Banner!.Click();
        RunUntil(() => clicked is not null, 1);

        Assert.True(Network.IsBannerShown);
        Assert.Equal("IronSource", clicked);
    }

    [Fact]
    public void APaidImpressionReachesTheTrackerAnalyticsAndAttribution()
    {
        // Both revenue entries are 0.02, so the amount is known whichever of them is used.
        var provider = StartProvider(new MediationSettings { RewardedFill = 1, RewardedSeconds = 1, RewardedRevenue = [0.02, 0.02] });
        RunUntil(() => provider.IsVideoAvailable("coins"));

        provider.ShowVideo("coins");
        RunUntil(() => Analytics.Names.Contains("ad_impression"), 5);

        var parameters = Analytics.Events.Single(e => e.Name == "ad_impression").Parameters;
        // The platform is spelled "ironSource" in the analytics event but "IronSource" in the
        // tracker's record, and both spellings are checked exactly.
        Assert.Equal("ironSource", parameters["ad_platform"]);
        Assert.Equal("rewarded_video", parameters["ad_format"]);
        Assert.Equal("USD", parameters["currency"]);
        Assert.Equal(0.02, (double)parameters["value"], 6);
        Assert.Equal(0.02, provider.ImpressionTracker!.LifetimeRevenue, 6);
        // The tracker keeps its pending records as JSON text, so the single one is parsed before
        // its fields are compared.
        var record = System.Text.Json.Nodes.JsonNode.Parse(provider.ImpressionTracker.PendingRecords.Single())!;
        Assert.Equal("IronSource", (string?)record["ad_mediation"]);
        Assert.Equal("coins", (string?)record["placement"]);
        Assert.Equal("com.example.bank", (string?)record["app_id"]);
        Assert.Equal(Phone.Attribution.AttributionId, (string?)record["appsflyer_id"]);
        Assert.Contains(Phone.Attribution.Reports, r => r.Kind == "ad_revenue");
    }

    [Fact]
    public void ImpressionDataCanBeKeptFromTheTracker()
    {
        var provider = StartProvider(new MediationSettings { RewardedFill = 1, RewardedSeconds = 1 }, Entry(IronSourceProvider.DisableImpressionDataKey, "TRUE"));
        RunUntil(() => provider.IsVideoAvailable("coins"));

        provider.ShowVideo("coins");
        // Waiting for the analytics event proves that a paid impression took place. The empty
        // tracker below is then the work of the setting, and analytics still gets the event.
        RunUntil(() => Analytics.Names.Contains("ad_impression"), 5);

        Assert.Empty(provider.ImpressionTracker!.PendingRecords);
        Assert.Equal(0, provider.ImpressionTracker.LifetimeRevenue);
    }
}
