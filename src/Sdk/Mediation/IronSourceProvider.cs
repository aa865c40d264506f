/*
 * Drives interstitial, rewarded and banner ads through flags that record what is loading, loaded,
 * showing or awaited. Initialize passes segment, listener and consent to the network and then
 * starts it; the completion report sets ironSourceInitialized, without which nothing loads or
 * shows. Public calls test the flags, then show an ad or request a load, and the network's later
 * reports clear the flags and raise the events. Interstitial requests all go through
 * LoadInterstitial and banner requests through LoadBanner, which record the start time so that a
 * load left unanswered does not block new ones for ever.
 */
using System.Collections;
using Device.Plugins.Mediation;
using Kestle;
using Tavrin;
using Tavrin.FilteredLogger;
using Tavrin.Privacy;

namespace Velmora.Ostrel;

/// <summary>
/// The mediation provider over the phone's mediation network (<see cref="MediationNetwork.Current"/>): consent and
/// the user segment, interstitial, rewarded and banner loading with their states, interstitial load retries, the
/// deferred reports, and paid impressions to the impression tracker, analytics and attribution. The network's
/// reports are posted to the main thread; everything here runs there.
/// </summary>
public sealed partial class IronSourceProvider : Behaviour, IAdsProvider
{
    /// <summary>
    /// Seconds for which a running load holds back another request. With a load begun at 10 s, a
    /// request at 14.9 s is ignored and one at 15 s goes out.
    /// </summary>
    public const float ResetAdsCacheTime = 5.0f;
    public const string AdMediationName = "IronSource";
    public const string CustomSegmentNamePrefix = "ironsource_custom_segment_name_";
    public const string CustomSegmentValuePrefix = "ironsource_custom_segment_value_";
    public const string ShowedVideoKey = "ostrelsdk_showed_video";
    public const string CanceledVideoKey = "ostrelsdk_canceled_video";

    /// <summary>The longest wait before an interstitial load is retried.</summary>
    public const float MaxRetryDelaySeconds = 64f;

    private bool wasRewarded;
    private bool isVideoShowed;
    /// <summary>
    /// True for the one real second between a video's close and its success or cancel event.
    /// </summary>
    private bool videoResultDue;
    private bool isBannerVisible;
    private bool isBannerCached;
    /// <summary>
    /// Whether the game wants a banner, not whether one is on screen; OnBannerLoaded and
    /// OnBannerLoadFailed decide by it what to do next.
    /// </summary>
    private bool bannerShowed;
    private bool isBannerCaching;
    private bool interstitialCaching;
    private bool consent;
    /// <summary>
    /// Set just before an interstitial is shown and cleared by its close or show failure; while it
    /// is set, ShowAdWithLocation does nothing.
    /// </summary>
    private bool isAdShow;
    private bool whileCachingInterstitial;
    private float lastInterstitialCacheTime;
    private float lastBannerCacheTime;
    private string lastInterstitialPlacement = "";
    private string lastRewardedPlacement = "";
    private AdImpressionTracker? impressionTracker;
    /// <summary>
    /// A float because RetryDelay uses it in an exponent; it grows by 1 with each failure and
    /// returns to 0 on a successful load.
    /// </summary>
    private float retryInterstitialAttempt;
    private bool ironSourceInitialized;
    private bool retryScheduled;
    private bool bannerWaitScheduled;
    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the same service; non-null also means the
    /// subscription exists.
    /// </summary>
    private IConsentService? consentService;

    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
    public event Action? InterstitialCachedSuccessfulEvent;
    public event Action? InterstitialCachedFailEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickedEvent;
    public event Action? GetInterstitialRequestEvent;
    public event Action? VideoCachedSuccessfulEvent;
    public event Action? VideoCachedFailEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCanceledEvent;
    public event Action? VideoClickEvent;
    public event Action? GetVideoRequestEvent;
    public event Action? BannerShowEvent;
    public event Action? BannerHideEvent;
    public event Action? BannerIsNotShownEvent;
    public event Action<string>? ClickOnBannerEvent;

    /// <summary>
    /// Null until Initialize has made the tracker.
    /// </summary>
    public AdImpressionTracker? ImpressionTracker => impressionTracker;

    public bool IsInitialized => ironSourceInitialized;

    /// <summary>Consecutive interstitial load failures.</summary>
    public float RetryInterstitialAttempt => retryInterstitialAttempt;

    public bool Consent => consent;

    /// <summary>
    /// Looked up at each use and null on a device without a mediation network, so callers must test
    /// it.
    /// </summary>
    private static MediationNetwork? Sdk => MediationNetwork.Current;

    /// <summary>
    /// Only stores the answer; ApplyConsent passes it on. Call this before Initialize, which
    /// applies the stored value.
    /// </summary>
    public void SetConsent(bool hasConsent) => consent = hasConsent;

    public void Initialize(bool autoInterstitialCaching)
    {
        Log.Info("START Init IronSource");
        // Read when the network reports that it has started, so it must be set before Init.
        interstitialCaching = autoInterstitialCaching;
        var appKey = OstrelSDK.GetLocalParameter("IronSource_id");
        AdQualitySdk.Initialize(appKey);
        var trackerObject = new GameObject("AdImpressionTracker");
        trackerObject.Transform.SetParent(Transform, worldPositionStays: false);
        // Made before the network is looked up, so the tracker exists even on a device without
        // one.
        impressionTracker = trackerObject.AddComponent<AdImpressionTracker>();
        impressionTracker.Initialize();
        var sdk = Sdk;
        if (sdk is null)
        {
            // ironSourceInitialized stays false on this path, so readiness checks answer false and
            // no ad is requested.
            Log.Error("IronSourceProvider :: Initialize :: no mediation SDK on this device");
            return;
        }
        sdk.SetSegment(MediationSegments.Build());
        sdk.SetClientSideCallbacks(true);
        // The listener is set before Init, so the completion report that opens all loading has a
        // receiver.
        sdk.SetListener(new MainThreadListener(this));
        isBannerVisible = bannerShowed = isBannerCaching = false;
        // The stored consent is passed on before Init, so the network starts with it; later
        // answers arrive through the subscription made next.
        ApplyConsent();
        FollowConsentChanges();
        sdk.SetUserId(AttributionSdk.AttributionId());
        sdk.ShouldTrackNetworkState(true);
        // A missing or empty key is replaced, so Init is never given an empty one.
        sdk.Init(string.IsNullOrEmpty(appKey) ? "unset" : appKey);
        Log.Info("END Init IronSource");
    }

    private void ApplyConsent()
    {
        if (consent)
            SocialSdk.SetDataProcessingOptions([]);
        AdQualitySdk.SetUserConsent(consent);
        Sdk?.SetConsent(consent);
        // The flag is the reverse of consent: consent true sends "false", consent false sends
        // "true".
        Sdk?.SetMetaData("do_not_sell", consent ? "false" : "true");
    }

    /// <summary>Later answers to the privacy policy reach the network too.</summary>
    private void FollowConsentChanges()
    {
        // A second call would subscribe twice without the first test; without a consent service,
        // only the value stored earlier applies.
        if (consentService is not null || Core.GetService<IConsentService>() is not { } service)
            return;
        consentService = service;
        service.ConsentStatusChanged += OnConsentStatusChanged;
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        if (type != ConsentType.PrivacyPolicy)
            return;
        // Every status other than Granted counts as a refusal, so Unknown withdraws a consent
        // given before.
        var granted = status == ConsentStatus.Granted;
        // An unchanged answer is not sent to the SDKs again.
        if (granted == consent)
            return;
        consent = granted;
        Log.Info("IronSourceProvider :: ConsentChanged :: " + (granted ? "True" : "False"));
        ApplyConsent();
    }

    protected override void OnDestroy()
    {
        // The service would otherwise keep a reference to the destroyed provider and go on calling
        // it.
        if (consentService is not null)
            consentService.ConsentStatusChanged -= OnConsentStatusChanged;
        consentService = null;
        // Stops new reports; those already queued are dropped by the check in
        // MainThreadListener.Post.
        Sdk?.SetListener(null);
        base.OnDestroy();
    }

    protected override void OnApplicationPause(bool paused) => Sdk?.OnApplicationPause(paused);

    /// <summary>
    /// Writes a warning and nothing more: the calling operation goes on without the advertising
    /// consent.
    /// </summary>
    private static void WarnWithoutAdvertisingConsent()
    {
        if (Core.GetService<IConsentService>() is { } service && service.GetConsentStatus(ConsentType.AdvertisingIdentifier) != ConsentStatus.Granted)
            Log.Warning("Advertising identifier consent not granted!");
    }

    public void StartCachingInterstitial()
    {
        WarnWithoutAdvertisingConsent();
        // LoadInterstitial makes the remaining checks, for a finished start and for a load already
        // running.
        if (Sdk is { } sdk && !sdk.IsInterstitialReady())
            LoadInterstitial();
    }

    /// <summary>
    /// Asking has a side effect: when no interstitial is loaded, a load is requested. Frequent
    /// polling is harmless because LoadInterstitial ignores repeats while a recent load runs.
    /// </summary>
    public bool IsInterstitialReady(string placement)
    {
        if (!ironSourceInitialized || Sdk is not { } sdk)
            return false;
        if (!sdk.IsInterstitialPlacementCapped(placement) && sdk.IsInterstitialReady())
            return true;
        // A loaded ad whose placement is capped gives false without a new load, as the ad can
        // still serve another placement.
        if (!sdk.IsInterstitialReady())
            LoadInterstitial();
        return false;
    }

    public void ShowAdWithLocation(string placement)
    {
        WarnWithoutAdvertisingConsent();
        if (!ironSourceInitialized || isAdShow || Sdk is not { } sdk)
            return;
        if (!sdk.IsInterstitialPlacementCapped(placement) && sdk.IsInterstitialReady())
        {
            // Stored before the show, because the display report raises InterstitialDisplayEvent
            // with it.
            lastInterstitialPlacement = placement;
            isAdShow = true;
            sdk.ShowInterstitial(placement);
            return;
        }
        // Reached when the placement is capped or no ad is ready: nothing is shown and no event
        // reports it, only a load is requested.
        LoadInterstitial();
    }

    /// <summary>
    /// A video loaded for an uncapped placement; none while a closed video's result is still due, whose reward a new
    /// show would otherwise take.
    /// </summary>
    public bool IsVideoAvailable(string placement) =>
        ironSourceInitialized && !videoResultDue && Sdk is { } sdk && sdk.IsRewardedVideoAvailable() && !sdk.IsRewardedVideoPlacementCapped(placement);

    public bool IsVideoShowed() => isVideoShowed;

    public void ShowVideo(string placement)
    {
        WarnWithoutAdvertisingConsent();
        // Before the network has started the call ends without VideoFailEvent.
        if (!ironSourceInitialized || Sdk is not { } sdk)
            return;
        Log.Info("IronSourceProvider :: ShowVideoForCoin :: " + placement);
        // Stored before the availability check, so that the failure event below names this
        // placement too.
        lastRewardedPlacement = placement;
        if (IsVideoAvailable(placement))
        {
            isVideoShowed = true;
            OnGetVideoRequestEvent();
            // Must be cleared before the show, or the reward of the previous video would turn a
            // cancelled one into a success.
            wasRewarded = false;
            // Counted before the outcome is known; OnRewardedShowFailed subtracts it again.
            FacadePreferences.SetInt(ShowedVideoKey, FacadePreferences.GetInt(ShowedVideoKey, 0) + 1);
            sdk.ShowRewardedVideo(placement);
            Log.Info("IronSourceProvider :: showRewardedVideo OK");
            return;
        }
        Log.Info("IronSourceProvider :: showRewardedVideo FAIL");
        // Raised at the end of the frame, so the caller has returned from ShowVideo before its
        // subscribers hear of the failure.
        StartRoutine(AtEndOfFrame(() => VideoFailEvent?.Invoke(lastRewardedPlacement)));
    }

    public void ShowBanner()
    {
        WarnWithoutAdvertisingConsent();
        // A load less than five seconds old is left to finish; an older one counts as lost and the
        // call goes on.
        if (isBannerCaching && Time.RealtimeSinceStartup - lastBannerCacheTime < ResetAdsCacheTime)
            return;
        isBannerCaching = false;
        bannerShowed = true;
        // A banner hidden earlier is still cached and is displayed at once; otherwise the load's
        // report makes it visible.
        if (isBannerCached && ironSourceInitialized)
        {
            isBannerVisible = true;
            BannerShowEvent?.Invoke();
            Sdk?.DisplayBanner();
            return;
        }
        LoadBanner();
    }

    public void HideBanner()
    {
        // There is no loaded banner to hide yet. Clearing the wish is enough, because
        // OnBannerLoaded then hides the banner when it arrives.
        if (isBannerCaching)
        {
            bannerShowed = false;
            return;
        }
        bannerShowed = false;
        if (isBannerCached)
            HideLoadedBanner();
    }

    private void LoadInterstitial()
    {
        if (!ironSourceInitialized || Sdk is not { } sdk)
            return;
        // One request at a time, unless the running one has gone unanswered for five seconds.
        if (whileCachingInterstitial && Time.RealtimeSinceStartup - lastInterstitialCacheTime < ResetAdsCacheTime)
            return;
        Log.Info("IronSourceProvider :: LoadInterstitial");
        // Raised only for requests that pass the checks above, so it counts requests to the
        // network, not calls.
        GetInterstitialRequestEvent?.Invoke();
        whileCachingInterstitial = true;
        lastInterstitialCacheTime = Time.RealtimeSinceStartup;
        sdk.LoadInterstitial();
    }

    private void LoadBanner()
    {
        if (!ironSourceInitialized)
        {
            // Repeated calls before the start share one waiting routine instead of each adding
            // another.
            if (!bannerWaitScheduled)
                StartRoutine(LoadBannerWhenInitialized());
            return;
        }
        isBannerCaching = true;
        lastBannerCacheTime = Time.RealtimeSinceStartup;
        // The new load replaces the cached banner, so ShowBanner must not display it until
        // OnBannerLoaded reports.
        isBannerCached = false;
        Sdk?.LoadBanner("SMART", "BOTTOM");
    }

    /// <summary>Before the SDK has started, a wanted banner is tried again every second.</summary>
    private IEnumerator LoadBannerWhenInitialized()
    {
        bannerWaitScheduled = true;
        yield return new WaitForSecondsRealtime(1f);
        // Cleared before LoadBanner, which would otherwise not schedule another wait if the
        // network still has not started.
        bannerWaitScheduled = false;
        // A banner loaded or requested during the wait makes this attempt unnecessary.
        if (!isBannerCached && !isBannerCaching)
            LoadBanner();
    }

    /// <summary>
    /// Hides without unloading: isBannerCached stays true, which lets ShowBanner display the same
    /// banner again.
    /// </summary>
    private void HideLoadedBanner()
    {
        if (!ironSourceInitialized)
            return;
        isBannerVisible = false;
        Sdk?.HideBanner();
        StartRoutine(AtEndOfFrame(() =>
        {
            Log.Info("IronSourceProvider OnBannerHide");
            BannerHideEvent?.Invoke();
        }));
    }

    /// <summary>
    /// The action runs later, so a lambda passed here sees the fields as they are at the end of the
    /// frame.
    /// </summary>
    private static IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }

    private static IEnumerator AfterRealSeconds(float seconds, Action action)
    {
        // Counts real time, so retries and the video result still come when the game's time scale
        // is 0.
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    public void OnGetVideoRequestEvent() => GetVideoRequestEvent?.Invoke();
    public void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();
    public void OnVideoCachedFailEvent() => VideoCachedFailEvent?.Invoke();
    public void OnVideoClickEvent() => VideoClickEvent?.Invoke();
    /// <summary>
    /// Passes the placement last given to ShowVideo, since the network's opened report carries
    /// none.
    /// </summary>
    public void OnVideoDisplayEvent() => VideoDisplayEvent?.Invoke(lastRewardedPlacement);
}
