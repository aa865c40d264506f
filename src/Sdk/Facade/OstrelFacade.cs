/*
 * Brings the SDK up in stages on one component. Configure reads the settings and makes the child
 * objects, then joins the service framework, at once if that is already running and otherwise on
 * its event. From there CheckAndInitProviders is the hub: framework start, each consent change and
 * the social SDK's completion lead back to it, and it starts whatever has become possible. Ads
 * come last, since they need the attribution provider and may wait for remote configuration, a
 * deep link delay and conversion data before InitAds runs. Detach undoes the event subscriptions
 * when the component is destroyed.
 */
using System.Collections;
using Kestle;
using Tavrin;
using Tavrin.Firebase;
using Tavrin.FilteredLogger;
using Tavrin.Privacy;
using Tavrin.Serialization.PropertyList;

namespace Velmora.Ostrel;

/// <summary>
/// The facade's component on the persistent "OstrelSDK" object: the local property list, the mechanisms and
/// trackers as child objects, the join to the service framework's start and the idempotent provider check that
/// every consent change repeats (attribution, banner mechanism, ads, social SDK). Main thread.
/// </summary>
public sealed partial class OstrelFacade : Behaviour
{
    public const string FirstSessionKey = "OstrelSDK_FIRST_SESSION";
    public const string NoAdsKey = "OstrelSDK_NO_ADS";
    public const string ConfigurationResource = "Android/AndroidConfiguration";

    private static readonly PropertyListDictionary NoConfiguration = new();

    private PropertyListDictionary? configuration;
    /// <summary>
    /// Null before the framework is joined and after it shuts down; Status then answers Unknown.
    /// </summary>
    private IConsentService? consent;
    /// <summary>
    /// The very service instance subscribed to, kept so that the handlers are removed from that
    /// object and not from whatever Core would return later.
    /// </summary>
    private IFirebaseRemoteConfigService? remoteForAds;
    private IFirebaseRemoteConfigService? remoteForTester;
    private RemoteConfigFetchStep? fetchStep;
    /// <summary>
    /// Keeps a repeated start event from subscribing twice; cleared at shutdown so that the next
    /// start joins again.
    /// </summary>
    private bool joinedCore;
    /// <summary>
    /// True from the moment the waiting routine begins, which can be well before InitAds runs.
    /// </summary>
    private bool adsInitialized;
    /// <summary>
    /// True while the ad start hangs on a remote configuration result; further consent checks then
    /// leave the ads alone.
    /// </summary>
    private bool waitingForRemoteConfig;

    /// <summary>The property list's root dictionary; empty when the resource is missing, unreadable or not a dictionary.</summary>
    public PropertyListDictionary Configuration => configuration ?? NoConfiguration;

    /// <summary>Whether the packaged property list was read.</summary>
    public bool HasConfiguration => configuration is not null;

    /// <summary>
    /// Stays null until InitAds has found a mediation provider type and made its component.
    /// </summary>
    public IAdsProvider? AdsProvider { get; private set; }
    public AppsFlyerProvider? AppsFlyer { get; private set; }
    public AnalyticsTracker? AnalyticsTracker { get; private set; }
    public InterstitialMechanism? InterstitialMechanism { get; private set; }
    public RewardedMechanism? RewardedMechanism { get; private set; }
    public BannerMechanism? BannerMechanism { get; private set; }
    public WhitelistMechanism? WhitelistMechanism { get; private set; }
    public DeviceRegionMechanism? DeviceRegionMechanism { get; private set; }

    public bool IsFirstSession { get; private set; }

    /// <summary>Interstitials and banners are off for this run.</summary>
    public bool NoAds { get; internal set; }

    public bool IsFbInitStarted { get; private set; }
    public bool IsFbCcpaSet { get; private set; }
    internal bool ReviewPopupShowed { get; set; }
    private bool isPaused;

    /// <summary>The start after the object exists: configuration, reporter, mechanisms, trackers, the join to <see cref="Core"/>.</summary>
    /// <remarks>Out of line: its start line is let through by its logger category, which names this method.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    internal void Configure()
    {
        // Must come first, since the choice of reporter on the next line already reads the
        // settings.
        LoadConfiguration();
        // The new object is discarded here because its constructor stores it in
        // ConversionReporter.Instance. This flag is compared without regard to case, unlike the
        // other "TRUE" settings in this class.
        _ = Configuration.GetText("Ostrel_MidCore").ToUpperInvariant() == "TRUE" ? new MidCoreConversionReporter() : new ConversionReporter();
        InterstitialMechanism = Child<InterstitialMechanism>("InterstitialMechanism");
        InterstitialMechanism.Initialize();
        RewardedMechanism = Child<RewardedMechanism>("RewardedMechanism");
        RewardedMechanism.Initialize();
        // Needs both mechanisms to exist. The tracker is made only further down, which works
        // because the handlers look it up when an event arrives.
        ForwardMechanismEvents();
        // An absent key reads as 1, so the first run sees 1 and stores 0 for the later ones. With
        // no store open the default applies too, and the run counts as a first session.
        if (FacadePreferences.GetInt(FirstSessionKey, 1) == 1)
        {
            IsFirstSession = true;
            FacadePreferences.SetInt(FirstSessionKey, 0);
        }
        if (FacadePreferences.GetInt(NoAdsKey, 0) == 1)
            NoAds = true;
        WhitelistMechanism = Child<WhitelistMechanism>("WhitelistMechanism");
        WhitelistMechanism.Initialize();
        DeviceRegionMechanism = Child<DeviceRegionMechanism>("DeviceRegionMechanism");
        AnalyticsTracker = Child<AnalyticsTracker>("AnalyticsTracker");
        Log.Info("OstrelSDK :: Started");
        // If the framework is already up, the join is made directly; the subscription below serves
        // a later start, including one after a shutdown.
        if (Core.IsInitialized)
            OnCoreInitialization();
        Core.InitializationSucceeded += OnCoreInitialization;
        Core.WillDeinitialize += OnCoreDeinitialization;
    }

    /// <summary>
    /// On each failure path the field stays null and Configuration answers with the empty
    /// dictionary, so startup goes on with defaults.
    /// </summary>
    private void LoadConfiguration()
    {
        TextAsset? resource;
        try
        {
            resource = Resources.Load<TextAsset>(ConfigurationResource);
        }
        catch (ContentException e)
        {
            Log.Error("OstrelSDK :: LoadConfiguration :: " + e.Message);
            return;
        }
        if (resource is null)
        {
            Log.Warning("OstrelSDK :: LoadConfiguration :: no property list \"" + ConfigurationResource + "\"; running on defaults");
            return;
        }
        try
        {
            configuration = PropertyListReader.ParseDictionary(resource.Bytes);
            if (configuration is null)
                Log.Error("OstrelSDK :: LoadConfiguration :: the root of \"" + ConfigurationResource + "\" is not a dictionary; running on defaults");
        }
        catch (PropertyListFormatException e)
        {
            Log.Error("OstrelSDK :: LoadConfiguration :: \"" + ConfigurationResource + "\": " + e.Message + "; running on defaults");
        }
    }

    /// <summary>
    /// Makes a named object under this one and adds the component to it. With worldPositionStays
    /// false, the child keeps its local transform relative to the new parent.
    /// </summary>
    private T Child<T>(string name) where T : Behaviour, new()
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child.AddComponent<T>();
    }

    private void OnCoreInitialization()
    {
        Log.Info("OstrelSDK :: OnCoreInitialization");
        // The services are looked up and hooked once per framework run; the provider check below
        // runs on each call.
        if (!joinedCore)
        {
            joinedCore = true;
            consent = Core.GetService<IConsentService>();
            if (consent is not null)
                consent.ConsentStatusChanged += OnConsentStatusChanged;
            fetchStep = new RemoteConfigFetchStep();
            fetchStep.Start(Core.GetService<IFirebaseRemoteConfigService>());
            SetCrashReportingKeys();
            HookTesterPanel();
        }
        CheckAndInitProviders();
    }

    /// <summary>
    /// Releases the consent service and allows a new join. The providers already made stay in
    /// place.
    /// </summary>
    private void OnCoreDeinitialization()
    {
        if (consent is not null)
            consent.ConsentStatusChanged -= OnConsentStatusChanged;
        consent = null;
        joinedCore = false;
    }

    /// <summary>
    /// The arguments are ignored because the check reads each status afresh.
    /// </summary>
    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status) => CheckAndInitProviders();

    private static void SetCrashReportingKeys()
    {
        if (Core.GetService<IFirebaseCrashlyticsService>() is not { } crashlytics)
            return;
        crashlytics.SetCustomKey("OstrelSDK Version", OstrelSDKVersion.Version);
        foreach (var (name, version) in OstrelCoreModules.Modules)
            crashlytics.SetCustomKey(name, version);
    }

    private ConsentStatus Status(ConsentType type) => consent?.GetConsentStatus(type) ?? ConsentStatus.Unknown;

    /// <summary>Starts what consent now allows; every step is guarded, so repeated runs are harmless.</summary>
    internal void CheckAndInitProviders()
    {
        var analytics = Status(ConsentType.Analytics);
        var advertisingGranted = Status(ConsentType.AdvertisingIdentifier) == ConsentStatus.Granted;
        // A decided analytics consent is enough to make the provider, even a refusal, which is
        // passed on as false. While it is Unknown no provider is made, and so ads do not start
        // either; once the provider exists, Unknown reaches it as not granted.
        if (analytics != ConsentStatus.Unknown && AppsFlyer is null)
            InitAppsFlyer(analytics == ConsentStatus.Granted, advertisingGranted);
        else
            AppsFlyer?.ChangeConsent(analytics == ConsentStatus.Granted, advertisingGranted);

        if (!EngineObject.IsAlive(BannerMechanism))
            InitBannerMechanism();

        if (!adsInitialized && AppsFlyer is not null && !waitingForRemoteConfig)
        {
            var remote = Core.GetService<IFirebaseRemoteConfigService>();
            // Waits only when the setting is exactly "TRUE" and a service exists that has not
            // loaded yet; in the other cases the ad routine starts straight away.
            if (Configuration.GetText("initialize_after_remote_config") == "TRUE" && remote is { IsRemoteConfigLoaded: false })
            {
                waitingForRemoteConfig = true;
                remoteForAds = remote;
                remote.RemoteConfigLoadingSucceeded += OnRemoteConfigLoadedForAds;
                remote.RemoteConfigLoadingFailed += OnRemoteConfigFailedForAds;
            }
            else
            {
                StartRoutine(WaitBeforeInitAdsProvider());
            }
        }

        if (!IsFbInitStarted && !SocialSdk.IsInitialized())
        {
            // Set before the call because completion leads back into this method, which must not
            // start the SDK a second time.
            IsFbInitStarted = true;
            SocialSdk.Initialize(Configuration.GetText("Facebook_appId"), OnFbInitComplete);
        }
        // Tested apart from the start above, so these settings are also applied on the check that
        // follows completion.
        if (SocialSdk.IsInitialized())
        {
            // Done once, at the first check that finds the privacy policy granted.
            if (!IsFbCcpaSet && Status(ConsentType.PrivacyPolicy) == ConsentStatus.Granted)
            {
                IsFbCcpaSet = true;
                SocialSdk.SetDataProcessingOptions([]);
            }
            var advertising = Status(ConsentType.AdvertisingIdentifier);
            // Sent on each check so that a changed choice gets through; an undecided one is not
            // sent.
            if (advertising != ConsentStatus.Unknown)
                SocialSdk.SetAdvertiserTrackingEnabled(advertising == ConsentStatus.Granted);
        }

        AnalyticsTracker?.TrackNoTablet();
    }

    private void InitAppsFlyer(bool analyticsGranted, bool advertisingGranted)
    {
        AppsFlyer = Child<AppsFlyerProvider>("AppsFlyerProvider");
        AppsFlyer.ReceivedConversionData += OnAttributionConversionData;
        // Consent and the data handler are in place before Initialize, so the provider starts with
        // the user's choice and its data has a receiver.
        AppsFlyer.ChangeConsent(analyticsGranted, advertisingGranted);
        AppsFlyer.Initialize(Configuration.GetText("AppsFlyer_appId"), Configuration.GetText("AppsFlyer_devKey"));
    }

    private void OnAttributionConversionData()
    {
        if (AppsFlyer?.ConversionData is { } data)
            OstrelSDK.RaiseReceivedConversionData(data);
    }

    private void InitBannerMechanism()
    {
        BannerMechanism = Child<BannerMechanism>("BannerMechanism");
        BannerMechanism.BannerShown += OstrelSDK.RaiseBannerDisplayEvent;
    }

    private void OnRemoteConfigLoadedForAds(IReadOnlyDictionary<string, string> values) => OnRemoteConfigDoneForAds();

    private void OnRemoteConfigFailedForAds() => OnRemoteConfigDoneForAds();

    /// <summary>
    /// Success and failure both end here, so a failed load does not hold the ads back. The handlers
    /// go first, so that a later load cannot start the routine again.
    /// </summary>
    private void OnRemoteConfigDoneForAds()
    {
        StopWaitingForRemoteConfig();
        if (!adsInitialized)
            StartRoutine(WaitBeforeInitAdsProvider());
    }

    /// <summary>
    /// Does no harm when nothing is being waited for; Detach relies on that.
    /// </summary>
    private void StopWaitingForRemoteConfig()
    {
        if (remoteForAds is not null)
        {
            remoteForAds.RemoteConfigLoadingSucceeded -= OnRemoteConfigLoadedForAds;
            remoteForAds.RemoteConfigLoadingFailed -= OnRemoteConfigFailedForAds;
        }
        remoteForAds = null;
        waitingForRemoteConfig = false;
    }

    private IEnumerator WaitBeforeInitAdsProvider()
    {
        // Set before the first wait, so that consent checks during the waits do not start a second
        // routine.
        adsInitialized = true;
        yield return WaitForEndOfFrame.Instance;
        // With "wait_for_deeplink" at "TRUE" and no time configured, a first session waits 6
        // seconds; later sessions get 0 and skip the wait.
        var wait = DeepLinkWait.Seconds(IsFirstSession, Configuration);
        if (wait > 0)
            yield return new WaitForSecondsRealtime(wait);
        // Applies to later sessions too. If conversion data is still missing after the delay, the
        // routine ends and the event starts the ads instead.
        if (Configuration.GetText("wait_for_deeplink") == "TRUE" && AppsFlyer is { HasConversionData: false })
        {
            AppsFlyer.ReceivedConversionData += InitAds;
            yield break;
        }
        InitAds();
    }

    /// <summary>Makes and wires the mediation provider; runs at most once per process.</summary>
    private void InitAds()
    {
        // Makes the event a one-time trigger; removing the handler has no effect when the routine
        // called this method directly.
        if (AppsFlyer is not null)
            AppsFlyer.ReceivedConversionData -= InitAds;
        // The consent service may have gone during the waits. The completion mark is static, so it
        // also holds for a facade made later.
        if (consent is null || OstrelSDK.InitializationComplete)
            return;
        // Marked before the event is raised and before a provider is looked for, so a run without
        // a provider counts as complete as well.
        OstrelSDK.MarkInitializationComplete();
        OstrelSDK.RaiseInitializationStartEvent();
        var manualCaching = Configuration.GetText("manual_interstitial_caching") == "TRUE";
        var provider = CreateProviderObject();
        if (provider is null)
        {
            Log.Info("OstrelSDK :: InitAds :: no mediation provider; no ad will be ready");
            return;
        }
        AdsProvider = provider;
        provider.SetConsent(Status(ConsentType.PrivacyPolicy) == ConsentStatus.Granted);
        provider.BannerShowEvent += OnProviderBannerShow;
        if (EngineObject.IsAlive(BannerMechanism))
            BannerMechanism!.AdsProvider = provider;
        InterstitialMechanism!.AdsProvider = provider;
        RewardedMechanism!.AdsProvider = provider;
        // Comes last, after consent, handlers and mechanisms are set, so that nothing the provider
        // reports while starting is lost. Manual caching "TRUE" passes false here.
        provider.Initialize(!manualCaching);
    }

    private IAdsProvider? CreateProviderObject()
    {
        if (OstrelSDK.MediationProvider is not { } type)
            return null;
        var child = new GameObject(type.Name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        // The configured type must be a component that implements IAdsProvider; otherwise the cast
        // throws.
        return (IAdsProvider)child.AddComponent(type);
    }

    private void OnProviderBannerShow()
    {
        AnalyticsTracker?.TrackDisplay(AdType.banner, "");
        OstrelSDK.RaiseBannerDisplayEvent();
    }

    private void OnFbInitComplete()
    {
        // The game is told even if this component was destroyed in the meantime; only a live one
        // goes on to check the providers.
        OstrelSDK.RaiseFbInitComplete();
        if (EngineObject.IsAlive(this))
            CheckAndInitProviders();
    }

    private void HookTesterPanel()
    {
        if (Core.GetService<IFirebaseRemoteConfigService>() is not { } remote)
            return;
        remoteForTester = remote;
        remote.RemoteConfigLoadingSucceeded += OnTesterRemoteConfigLoaded;
        remote.RemoteConfigLoadingFailed += OnTesterRemoteConfigFailed;
    }

    private void OnTesterRemoteConfigLoaded(IReadOnlyDictionary<string, string> values)
    {
        // The panel is decided on one load result only, so both handlers are removed before
        // anything else.
        UnhookTesterPanel();
        if (OstrelSDK.GetParameter("TESTER_GUI_ON") != "TRUE")
            return;
        if (!Kestle.Debug.IsDebugBuild)
        {
            Log.Info("OstrelSDK :: TesterGUI requested; only a development build has it");
            return;
        }
        // Avoids a second panel while one is alive.
        if (!IsAlive(TesterGUI.Instance))
            Child<TesterGUI>(nameof(TesterGUI));
    }

    private void OnTesterRemoteConfigFailed() => UnhookTesterPanel();

    private void UnhookTesterPanel()
    {
        if (remoteForTester is null)
            return;
        remoteForTester.RemoteConfigLoadingSucceeded -= OnTesterRemoteConfigLoaded;
        remoteForTester.RemoteConfigLoadingFailed -= OnTesterRemoteConfigFailed;
        remoteForTester = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only a change from paused to running counts: a first call with false raises nothing,
        // while true followed by false raises the event once.
        if (isPaused && !paused)
            OstrelSDK.RaiseBackFromBackgroundEvent();
        isPaused = paused;
    }

    protected override void OnDestroy()
    {
        Detach();
        OstrelSDK.OnFacadeDestroyed(this);
    }

    /// <summary>Leaves every event of the framework it joined.</summary>
    internal void Detach()
    {
        Core.InitializationSucceeded -= OnCoreInitialization;
        Core.WillDeinitialize -= OnCoreDeinitialization;
        // Reuses the shutdown handler to leave the consent service, since the framework may still
        // be running when this object goes.
        OnCoreDeinitialization();
        StopWaitingForRemoteConfig();
        UnhookTesterPanel();
        fetchStep?.Stop();
        fetchStep = null;
        if (AdsProvider is not null)
            AdsProvider.BannerShowEvent -= OnProviderBannerShow;
        if (AppsFlyer is not null)
        {
            AppsFlyer.ReceivedConversionData -= OnAttributionConversionData;
            // Still subscribed if the object goes while the ads wait for conversion data; without
            // this, late data would start ads on a destroyed facade.
            AppsFlyer.ReceivedConversionData -= InitAds;
        }
        if (BannerMechanism is not null)
            BannerMechanism.BannerShown -= OstrelSDK.RaiseBannerDisplayEvent;
    }
}
