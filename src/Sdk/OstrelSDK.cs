using Kestle;
using Tavrin;
using Tavrin.Firebase;
using Tavrin.Privacy;

namespace Velmora.Ostrel;

/// <summary>
/// The ads and analytics facade as the game sees it: static operations and events, all on the main thread.
/// </summary>
/// <remarks>
/// Every operation that needs the facade starts it on first use (<see cref="StartOstrelSDK"/>); once its object
/// was destroyed they do nothing and answer false or empty, except <see cref="GetParameter"/>, which still reads
/// the remote configuration. The work is done by the <see cref="OstrelFacade"/> component of the persistent
/// "OstrelSDK" object.
/// </remarks>
public static partial class OstrelSDK
{
    /// <summary>The tag of the mediation provider the attribution data names.</summary>
    public const string providerTag = "IS";

    public const string UndefinedConsentMessage = "Consent is undefined! Configure the Consent Config Node.";

    private static OstrelFacade? instance;
    private static bool wasDestroyed;
    private static bool initializationComplete;
    /// <summary>The build's mediation provider type; none is built yet.</summary>
    private static readonly Type? DefaultMediationProvider = typeof(IronSourceProvider);

    private static Type? mediationProvider = DefaultMediationProvider;
    private static bool consentWarningLogged;

    /// <summary>True once <see cref="StartOstrelSDK"/> has made the facade in this process.</summary>
    public static bool IsStarted { get; private set; }

    /// <summary>How many times the game asked for a start (later calls are ignored).</summary>
    public static int StartRequests { get; private set; }

    /// <summary>
    /// The mediation provider's component type, made at ads initialisation as a child object named after it;
    /// a <see cref="Behaviour"/> implementing <see cref="IAdsProvider"/> with a public parameterless constructor;
    /// <see cref="Reset"/> restores the build's own. Null leaves the facade without a provider: nothing is ready and
    /// every show fails one frame later.
    /// </summary>
    public static Type? MediationProvider
    {
        get => mediationProvider;
        set
        {
            if (value is not null && (!typeof(Behaviour).IsAssignableFrom(value) || !typeof(IAdsProvider).IsAssignableFrom(value) || value.IsAbstract))
                throw new ArgumentException($"{value.FullName} is not a concrete Behaviour implementing IAdsProvider.", nameof(value));
            mediationProvider = value;
        }
    }

    /// <summary>The facade, started on first use; null outside play and after its object was destroyed.</summary>
    public static OstrelFacade? Instance
    {
        get
        {
            if (wasDestroyed)
                return null;
            if (!IsAlive(instance))
                Start();
            return IsAlive(instance) ? instance : null;
        }
    }

    /// <summary>Ads initialisation has begun.</summary>
    public static bool InitializationComplete => initializationComplete;

    internal static bool WasDestroyed => wasDestroyed;

    /// <summary>Starts the facade once per run; ignored when it exists, after its object was destroyed, or outside play.</summary>
    public static void StartOstrelSDK()
    {
        StartRequests++;
        Start();
    }

    private static void Start()
    {
        if (wasDestroyed || !Engine.HasCurrent || IsAlive(instance))
            return;
        var host = new GameObject("OstrelSDK");
        instance = host.AddComponent<OstrelFacade>();
        EngineObject.DontDestroyOnLoad(host);
        IsStarted = true;
        instance.Configure();
    }

    public static bool IsRewardedReady(string placement, bool withCP)
    {
        if (Instance is not { } facade)
            return false;
        CheckIfConsentDefined();
        return facade.RewardedMechanism?.IsRewardedReady(placement, withCP) ?? false;
    }

    public static void ShowRewarded(string placement)
    {
        if (Instance is not { RewardedMechanism: { } rewarded })
            return;
        CheckIfConsentDefined();
        if (IsRewardedReady(placement, true))
            BannerMechanism.Instance?.FullscreenAdShowed();
        rewarded.ShowRewarded(placement);
    }

    public static bool IsRewardedShowed() => Instance?.AdsProvider?.IsVideoShowed() ?? false;

    public static bool IsInterstitialReady(string placement)
    {
        if (Instance is not { } facade)
            return false;
        CheckIfConsentDefined();
        return facade.InterstitialMechanism?.IsInterstitialReady(placement) ?? false;
    }

    public static void ShowInterstitial(string placement)
    {
        if (Instance is not { InterstitialMechanism: { } interstitial } facade)
            return;
        CheckIfConsentDefined();
        if (facade.NoAds)
            return;
        if (interstitial.IsInterstitialReady(placement))
            BannerMechanism.Instance?.FullscreenAdShowed();
        interstitial.ShowInterstitial(placement);
    }

    public static void ShowBanner()
    {
        if (Instance is not { } facade)
            return;
        CheckIfConsentDefined();
        if (facade.NoAds || BannerMechanism.Instance is not { } banner)
            return;
        banner.ShowBanner();
    }

    public static void HideBanner()
    {
        if (Instance is not { } facade || facade.NoAds || BannerMechanism.Instance is not { } banner)
            return;
        banner.HideBanner(userAction: true);
    }

    public static void StartCachingInterstitial()
    {
        if (Instance is { NoAds: false, AdsProvider: { } provider })
            provider.StartCachingInterstitial();
    }

    /// <summary>Stops interstitials and banners for this run, and with <paramref name="permanent"/> for good; rewarded ads stay.</summary>
    public static void DisableAds(bool permanent)
    {
        if (Instance is not { } facade)
            return;
        if (permanent)
            FacadePreferences.SetInt(OstrelFacade.NoAdsKey, 1);
        facade.NoAds = true;
    }

    /// <summary>The remote value of <paramref name="key"/> when non-empty, else the local property list's; empty when neither has one.</summary>
    public static string GetParameter(string key)
    {
        var remote = GetRemoteParameter(key);
        return remote.Length > 0 ? remote : GetLocalParameter(key);
    }

    /// <summary>The property list's value of <paramref name="key"/> as text; empty without a list or such a key.</summary>
    public static string GetLocalParameter(string key) => Instance?.Configuration.GetText(key) ?? "";

    public static string GetAppId() => GetLocalParameter("appId");

    /// <summary>The device's two-letter region ("US" when unknown).</summary>
    public static string GetDeviceRegion() => Instance?.DeviceRegionMechanism?.GetDeviceLocalization() ?? "";

    /// <summary>In review mode, asks once for the advertising-identifier consent unless "OstrelSDK_SHOW_IDFA_POPUP" is "FALSE".</summary>
    public static void SetReviewMode(bool reviewMode)
    {
        if (!reviewMode || Instance is not { } facade || facade.ReviewPopupShowed)
            return;
        if (GetParameter("OstrelSDK_SHOW_IDFA_POPUP").ToUpperInvariant() == "FALSE")
            return;
        facade.ReviewPopupShowed = true;
        _ = ReviewPrompt.RunAsync();
    }

    /// <summary>Asks for the privacy-policy and analytics consent through the consent views.</summary>
    public static Task ShowConsent() =>
        Core.GetService<IConsentService>() is { } consent
            ? consent.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Analytics)
            : Task.CompletedTask;

    public static void TrackNoRewardedVideo(string placement) =>
        Instance?.AnalyticsTracker?.TrackAdFail(AdType.rewarded, placement);

    /// <summary>Opens the system's Wi-Fi settings.</summary>
    public static void ShowWifiSettings() => SystemSettings.OpenWifiSettings();

    private static string GetRemoteParameter(string key)
    {
        if (Core.GetService<IFirebaseRemoteConfigService>() is { IsRemoteConfigLoaded: true } remote
            && remote.RemoteConfig.TryGetValue(key, out var value))
            return value ?? "";
        return "";
    }

    /// <summary>
    /// Warns when the privacy-policy or advertising-identifier consent is still unknown; the operation goes on.
    /// The game asks for readiness every frame, so the warning is written once per run.
    /// </summary>
    private static void CheckIfConsentDefined()
    {
        if (consentWarningLogged || Core.GetService<IConsentService>() is not { } consent)
            return;
        if (consent.GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Unknown
            || consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Unknown)
        {
            consentWarningLogged = true;
            Tavrin.FilteredLogger.Log.Warning(UndefinedConsentMessage);
        }
    }

    internal static void MarkInitializationComplete() => initializationComplete = true;

    internal static void OnFacadeDestroyed(OstrelFacade facade)
    {
        if (!ReferenceEquals(facade, instance))
            return;
        wasDestroyed = true;
        instance = null;
    }

    private static bool IsAlive(OstrelFacade? facade) => facade is not null && EngineObject.IsAlive(facade);

    /// <summary>Forgets the facade, its start and every listener, as in a fresh process. For tests and session ends.</summary>
    public static void Reset()
    {
        if (IsAlive(instance))
            instance!.Detach();
        instance = null;
        wasDestroyed = false;
        initializationComplete = false;
        consentWarningLogged = false;
        IsStarted = false;
        StartRequests = 0;
        mediationProvider = DefaultMediationProvider;
        CrossPromoAds.Source = new CrossPromoServiceAds();
        AdImpressionTracker.CollectorAddress = null;
        BannerMechanism.ResetInstance();
        WhitelistMechanism.ResetInstance();
        ConversionReporter.ResetInstance();
        OstrelCoreModules.Reset();
        TesterGUI.ResetStatics();
        ClearEvents();
    }
}
