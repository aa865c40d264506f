/*
 * Checks how the facade comes to life, reads its settings and brings up its services in order. A
 * test writes settings and starts the facade through the SdkTest helpers, then drives consent, the
 * remote configuration and frames, and reads the call lists that the fake services keep. Consent
 * has to be answered before the ads can start, and the remote configuration can hold them back
 * further. Preferences outlive a reset of the SDK, which the first-session test relies on.
 */
using Kestle;
using Sdk.Tests.Support;
using Tavrin.Privacy;
using Velmora.Ostrel;

namespace Sdk.Tests.Facade;

public sealed class FacadeStartTests : SdkTest
{
    [Fact]
    public void AnyOperationStartsTheFacadeOnceWithItsChildren()
    {
        // Writes the settings without starting anything, so the readiness query below is the first
        // operation and has to start the facade itself.
        Settings(PlainSettings);

        Assert.False(OstrelSDK.IsRewardedReady("", withCP: false));
        // A second, explicit start must find the running facade, otherwise two hosts would turn up
        // below.
        OstrelSDK.StartOstrelSDK();

        var hosts = EngineObject.FindObjectsByType<OstrelFacade>();
        Assert.Single(hosts);
        Assert.Equal("OstrelSDK", hosts[0].GameObject.Name);
        var children = Enumerable.Range(0, hosts[0].Transform.ChildCount).Select(i => hosts[0].Transform.GetChild(i).GameObject.Name).ToArray();
        // The names are compared in sequence, so the order in which the children are created
        // counts as well as their presence.
        Assert.Equal(["InterstitialMechanism", "RewardedMechanism", "WhitelistMechanism", "DeviceRegionMechanism", "AnalyticsTracker", "BannerMechanism"], children);
        Assert.Contains("OstrelSDK :: Started", Infos);
    }

    [Fact]
    public void ADestroyedFacadeIsNeverRemadeButRemoteValuesStillAnswer()
    {
        Start();
        Remote.Succeed(("key", "remote"));
        // Destroys at once instead of at the end of the frame, so the start that follows already
        // meets a destroyed facade.
        EngineObject.DestroyImmediate(Facade.GameObject);

        OstrelSDK.StartOstrelSDK();

        Assert.Null(OstrelSDK.Instance);
        Assert.Empty(EngineObject.FindObjectsByType<OstrelFacade>());
        Assert.False(OstrelSDK.IsInterstitialReady("p"));
        Assert.Equal("remote", OstrelSDK.GetParameter("key"));
        // Local settings are lost with the facade and read as empty, while the remote value above
        // still answers.
        Assert.Equal("", OstrelSDK.GetLocalParameter("appId"));
    }

    [Fact]
    public void OnlyTheFirstRunIsTheFirstSession()
    {
        Start();
        Assert.True(Facade.IsFirstSession);
        // The default passed here is 1, so reading 0 proves that the key was really written during
        // the first start.
        Assert.Equal(0, Preferences.GetInt(OstrelFacade.FirstSessionKey, 1));

        // Drops the running SDK but not the preferences, so the next start acts like a second
        // launch of the app.
        OstrelSDK.Reset();
        OstrelSDK.StartOstrelSDK();

        Assert.False(Facade.IsFirstSession);
    }

    /// <summary>
    /// Three ways to fail: a key without a value, the binary format, and a well-formed list whose
    /// root is an array.
    /// </summary>
    [Theory]
    [InlineData("<plist version=\"1.0\"><dict><key>appId</key></dict></plist>", "has no value")]
    [InlineData("bplist00garbage", "Binary property lists")]
    [InlineData("<plist version=\"1.0\"><array/></plist>", "not a dictionary")]
    public void ABadPropertyListIsLoggedAndTheFacadeRunsOnDefaults(string text, string expected)
    {
        WritePlist(text);
        // With null the helper leaves the settings alone, so the broken text written above is what
        // the facade reads.
        Start(settings: null);

        Assert.Contains(Errors, e => e.Contains("AndroidConfiguration") && e.Contains(expected));
        Assert.False(Facade.HasConfiguration);
        Assert.Equal("", OstrelSDK.GetAppId());
        Assert.NotNull(Facade.RewardedMechanism);
    }

    [Fact]
    public void GetParameterFallsBackFromRemoteToLocalToEmpty()
    {
        Start(PlainSettings + Entry("both", "local") + Entry("localOnly", "local"));

        Assert.Equal("local", OstrelSDK.GetParameter("both"));
        // An empty remote value counts as missing: "localOnly" is empty here and must still give
        // "local", while "both" now changes from its local to its remote value.
        Remote.Succeed(("both", "remote"), ("localOnly", ""), ("remoteOnly", "remote"));

        Assert.Equal("remote", OstrelSDK.GetParameter("both"));
        Assert.Equal("local", OstrelSDK.GetParameter("localOnly"));
        Assert.Equal("remote", OstrelSDK.GetParameter("remoteOnly"));
        Assert.Equal("", OstrelSDK.GetParameter("missing"));
        Assert.Equal("com.example.bank", OstrelSDK.GetAppId());
    }

    [Fact]
    public void CoreInitializationFetchesAndReportsTheModulesToCrashReporting()
    {
        Start();

        Assert.Equal(1, Remote.FetchRequests);
        var keys = ((FakeCrashlytics)Tavrin.Core.GetService<Tavrin.Firebase.IFirebaseCrashlyticsService>()!).Keys;
        Assert.Equal(("OstrelSDK Version", "1.45.1"), keys[0]);
        // The SDK version comes first and the modules follow in their declared order, so the
        // comparison skips one entry.
        Assert.Equal(OstrelCoreModules.Modules.Select(m => (m.Key, m.Value)), keys.Skip(1));
        Assert.Equal(("logger", "2.3.9.0/beta"), keys[1]);
        Assert.Equal("Application Identifier", keys[^1].Key);
    }

    [Fact]
    public void NothingStartsBeforeAnalyticsConsentAndTheAdsStartOnceWhateverTheChanges()
    {
        var starts = 0;
        OstrelSDK.InitializationStartEvent += () => starts++;
        Start();
        Run(1);
        Assert.Null(Facade.AppsFlyer);
        Assert.False(OstrelSDK.InitializationComplete);

        Consent.Set(ConsentStatus.Granted, ConsentType.PrivacyPolicy, ConsentType.Analytics);
        // These two changes arrive while the ads may still be starting, and the one after the
        // provider exists comes too late to matter. Neither kind may start the ads again.
        Consent.Set(ConsentStatus.Denied, ConsentType.AdvertisingIdentifier);
        Consent.Set(ConsentStatus.Granted, ConsentType.AdvertisingIdentifier);
        RunUntil(() => Facade.AdsProvider is not null);
        Consent.Set(ConsentStatus.Granted, ConsentType.Profiling);
        Run(1);

        Assert.NotNull(Facade.AppsFlyer);
        Assert.Equal(1, starts);
        // Consent has to reach the provider before it initializes, and four consent changes must
        // still leave just these two calls.
        Assert.Equal(["SetConsent(True)", "Initialize(True)"], Provider!.Calls);
        Assert.Same(Provider, Facade.InterstitialMechanism!.AdsProvider);
        Assert.Same(Provider, Facade.RewardedMechanism!.AdsProvider);
        Assert.Same(Provider, Facade.BannerMechanism!.AdsProvider);
    }

    [Fact]
    public void TheRemoteConfigurationSwitchDelaysAdsUntilTheLoadEnds()
    {
        Start(PlainSettings + Entry("initialize_after_remote_config", "TRUE") + Entry("manual_interstitial_caching", "TRUE"));
        AnswerConsent();
        // One more consent change during the wait must not let the ads start early.
        Consent.Set(ConsentStatus.Denied, ConsentType.Profiling);
        Run(2);
        Assert.False(OstrelSDK.InitializationComplete);

        // A failed load ends the wait just as a successful one does. The success after it must not
        // initialize a second time.
        Remote.Fail();
        RunUntil(() => Facade.AdsProvider is not null);
        Remote.Succeed(("x", "y"));
        Run(1);

        // The argument is False here because manual interstitial caching is switched on; without
        // that setting the same call is made with True.
        Assert.Equal(["SetConsent(True)", "Initialize(False)"], Provider!.Calls);
    }

    [Fact]
    public void ALowerCaseSwitchDoesNotDelayAds()
    {
        // Only the exact text "TRUE" turns the switch on, so with "true" the ads come within a few
        // frames although the remote configuration never answers.
        Start(PlainSettings + Entry("initialize_after_remote_config", "true"));
        AnswerConsent();
        Frames(3);

        Assert.NotNull(Facade.AdsProvider);
    }

    [Fact]
    public void WithoutAProviderNothingIsReadyAndAShowFailsOneFrameLater()
    {
        OstrelSDK.MediationProvider = null;
        var fails = 0;
        OstrelSDK.VideoFailEvent += () => fails++;
        Start();
        AnswerConsent();
        RunUntil(() => OstrelSDK.InitializationComplete);

        // Cross promotion could otherwise fill in for the missing provider and make the show
        // succeed.
        CrossPromo.Available = false;
        Assert.False(OstrelSDK.IsRewardedReady("shop", withCP: false));
        OstrelSDK.ShowRewarded("shop");
        // The failure is not raised inside the call but on the next frame, so a caller gets
        // control back before its handler runs.
        Assert.Equal(0, fails);
        Frame();

        Assert.Equal(1, fails);
        Assert.Null(Facade.AdsProvider);
        Assert.Contains("OstrelSDK :: InitAds :: no mediation provider; no ad will be ready", Infos);
    }

    [Fact]
    public void WithoutTheCrossPromotionServiceTheDefaultSourceHasNoAd()
    {
        Start(PlainSettings);

        Assert.Null(new CrossPromoServiceAds().GetAd(CrossPromoUnit.Rewarded));
        Assert.Null(new CrossPromoServiceAds().GetAd(CrossPromoUnit.Banner));
    }

    [Fact]
    public void DisabledAdsStopInterstitialsAndBannersButNotRewarded()
    {
        var provider = StartWithProvider();
        // Both kinds are ready, so an interstitial that is not shown can only be the work of the
        // disabled ads.
        provider.InterstitialReady = provider.VideoReady = true;
        OstrelSDK.DisableAds(permanent: true);

        OstrelSDK.ShowInterstitial("p");
        OstrelSDK.ShowBanner();
        OstrelSDK.HideBanner();
        OstrelSDK.ShowRewarded("r");

        // The first two calls are the consent and the initialization from the start, so they are
        // skipped.
        Assert.Equal(["ShowVideo(r)"], provider.Calls.Skip(2));
        Assert.Equal(1, Preferences.GetInt(OstrelFacade.NoAdsKey));
    }

    [Fact]
    public void TheSocialSdkIsStartedOnceAndItsPrivacyOptionsSetOnce()
    {
        Start();
        AnswerConsent();
        RunUntil(() => Phone.Social.IsInitialized);
        Frames(2);
        // Both changes come after the social SDK is up. They must repeat neither its
        // initialization nor its privacy options.
        Consent.Set(ConsentStatus.Denied, ConsentType.AdvertisingIdentifier);
        Consent.Set(ConsentStatus.Granted, ConsentType.PrivacyPolicy);

        Assert.Equal(1, Phone.Social.Calls.Count(c => c == "init"));
        Assert.Equal(1, Phone.Social.Calls.Count(c => c == "setDataProcessingOptions"));
        Assert.Empty(Phone.Social.DataProcessingOptions!);
        Assert.False(Phone.Social.AdvertiserTracking);
        Assert.Equal("42", Phone.Social.AppId);
    }

    [Fact]
    public void ResumingFromThePauseIsAnnounced()
    {
        var back = 0;
        OstrelSDK.BackFromBackgroundEvent += () => back++;
        Start();

        Engine.Pause(true);
        Engine.Pause(false);
        // The second resume has no pause before it, so it must not be announced and the count
        // stays at 1.
        Engine.Pause(false);

        Assert.Equal(1, back);
    }
}
