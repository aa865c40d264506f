/*
 * Drives the banner through a few flags: ShowBanner picks the source and starts the timer,
 * HideBanner clears the on-screen state, and Update calls ReloadBanners, which does both in turn
 * once the refresh time has passed. bannerOnScreen says what is up now, bannerShouldBeShowed what
 * the game wants. FullscreenAdShowed hides without clearing that wish, so AfterFullscreenAd can
 * restore the banner. The remote parameters are read again on each ShowBanner that gets past its
 * guard, so a new value takes effect at the next show.
 */
using System.Collections;
using Kestle;

namespace Velmora.Ostrel;

/// <summary>
/// The game's one banner: the mediation provider's, or on every N-th show ("WrenlyBannerInterval") a
/// cross-promotion banner; reloaded every "BannerRefreshTime" seconds of real time while the interval is not 0,
/// hidden while a fullscreen ad is up and brought back after it when the game still wants it, and queued until
/// a provider exists.
/// </summary>
public sealed class BannerMechanism : Behaviour
{
    public const float DefaultRefreshSeconds = 20f;

    private static BannerMechanism? instance;

    private bool bannerOnScreen;
    private bool bannerShouldBeShowed;
    /// <summary>
    /// Counts shows from both sources; its remainder by interval decides whose turn it is.
    /// </summary>
    private int count;
    private int interval;
    /// <summary>
    /// The real time at which the current show began, not an elapsed time.
    /// </summary>
    private float timer;
    private float refreshTimer = DefaultRefreshSeconds;
    private bool timerRunning;
    /// <summary>
    /// Seconds the kept cross-promotion ad has been on screen, summed over its shows.
    /// </summary>
    private float wrenlyBannerTime;
    private bool wrenlyOnScreen;
    private bool interstitialOnScreen;
    private bool bannerQueued;
    private IAdsProvider? adsProvider;
    private ICrossPromoAd? currentlyDisplayedCrossPromoBanner;

    /// <summary>A cross-promotion banner was shown.</summary>
    public event Action? BannerShown;

    /// <summary>The same event under its other name.</summary>
    public event Action? BannerShowedEvent
    {
        add => BannerShown += value;
        remove => BannerShown -= value;
    }

    /// <summary>
    /// A destroyed engine object can still be referenced here, so liveness is checked rather than
    /// null alone.
    /// </summary>
    public static BannerMechanism? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public static bool BannerOnScreen => Instance?.bannerOnScreen ?? false;

    public bool ShouldBeShowed => bannerShouldBeShowed;
    public bool CrossPromoOnScreen => wrenlyOnScreen;
    public int Count => count;
    public float RefreshSeconds => refreshTimer;
    public bool Queued => bannerQueued;

    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            // The old provider is released first, so after a replacement only the current one
            // reaches CatchBanner; setting null just detaches.
            if (adsProvider is not null)
                adsProvider.BannerShowEvent -= CatchBanner;
            adsProvider = value;
            if (value is not null)
                value.BannerShowEvent += CatchBanner;
        }
    }

    protected override void Awake()
    {
        instance = this;
        OstrelSDK.InterstitialCloseEvent += AfterFullscreenAd;
        OstrelSDK.InterstitialFailEvent += AfterFullscreenAd;
        OstrelSDK.VideoCancelEvent += AfterFullscreenAd;
        OstrelSDK.VideoFailEvent += AfterFullscreenAd;
        OstrelSDK.VideoSuccessEvent += AfterFullscreenAd;
    }

    public void ShowBanner()
    {
        // A refused call changes nothing, not even bannerShouldBeShowed.
        if (!OstrelSDK.InitializationComplete || bannerOnScreen || interstitialOnScreen)
            return;
        // Takes RaiseBannerShown off a kept ad, so the subscription below never doubles, and drops
        // an ad that has used up its time. It also clears the wish, which is why the wish is set
        // after it.
        HideBanner(userAction: true);
        bannerShouldBeShowed = true;
        ReadRefreshTime();
        timerRunning = true;
        timer = Time.RealtimeSinceStartup;
        ReadInterval();
        // With an interval of 3, counts 0, 3 and 6 are cross-promotion shows, so the first show is
        // one; zero or a negative interval leaves all shows to the provider.
        if (interval > 0 && count % interval == 0)
        {
            wrenlyOnScreen = true;
            currentlyDisplayedCrossPromoBanner ??= CrossPromoAds.GetAd(CrossPromoUnit.Banner);
            if (currentlyDisplayedCrossPromoBanner is { } ad)
            {
                ad.Shown += RaiseBannerShown;
                ad.Show();
            }
            adsProvider?.HideBanner();
            bannerOnScreen = true;
            count++;
            return;
        }
        if (adsProvider is not null)
        {
            adsProvider.ShowBanner();
            bannerOnScreen = true;
            count++;
        }
        else if (!bannerQueued)
        {
            // The flag keeps repeated calls from starting a second waiting routine.
            bannerQueued = true;
            StartRoutine(ShowWhenProviderExists());
        }
    }

    public void HideBanner(bool userAction)
    {
        // Must run before wrenlyOnScreen is cleared, and only adds time for a cross-promotion
        // show.
        if (wrenlyOnScreen)
            wrenlyBannerTime += Time.RealtimeSinceStartup - timer;
        if (userAction)
            bannerShouldBeShowed = false;
        bannerOnScreen = false;
        wrenlyOnScreen = false;
        timerRunning = false;
        if (currentlyDisplayedCrossPromoBanner is { } ad)
        {
            ad.Shown -= RaiseBannerShown;
            // An ad is kept and reused until its summed time passes the refresh time. With 20
            // seconds, a first show of 12 only hides it; a second of 12 makes 24, so it is
            // destroyed and the next due show asks for a new one.
            if (wrenlyBannerTime > refreshTimer)
            {
                ad.Destroy();
                currentlyDisplayedCrossPromoBanner = null;
                wrenlyBannerTime = 0;
            }
            else
            {
                ad.Hide();
            }
        }
        else if (wrenlyBannerTime > refreshTimer)
        {
            wrenlyBannerTime = 0;
        }
        adsProvider?.HideBanner();
    }

    public void ReloadBanners()
    {
        // With interval 0 the banner stays as it is; a negative interval still reloads, with the
        // provider only.
        if (interval == 0)
            return;
        // Clears bannerOnScreen, without which ShowBanner would return at its guard.
        HideBanner(userAction: false);
        ShowBanner();
    }

    /// <summary>A fullscreen ad is about to show: the banner makes way.</summary>
    public void FullscreenAdShowed()
    {
        interstitialOnScreen = true;
        if (bannerOnScreen)
            HideBanner(userAction: false);
    }

    /// <summary>The fullscreen ad ended: the banner comes back when the game still wants it.</summary>
    public void AfterFullscreenAd()
    {
        // Cleared first, because ShowBanner refuses while it is set.
        interstitialOnScreen = false;
        if (bannerShouldBeShowed && !bannerOnScreen)
            ShowBanner();
    }

    /// <summary>A late mediation banner must not cover the cross-promotion one.</summary>
    public void CatchBanner()
    {
        if (wrenlyOnScreen)
            adsProvider?.HideBanner();
    }

    protected override void Update()
    {
        if (timerRunning && Time.RealtimeSinceStartup - timer > refreshTimer)
            ReloadBanners();
    }

    private void ReadRefreshTime()
    {
        var text = OstrelSDK.GetParameter("BannerRefreshTime");
        if (text.Length == 0)
            refreshTimer = DefaultRefreshSeconds;
        else if (RemoteNumbers.TryParseFloat(text, out var seconds))
            refreshTimer = seconds;
        else
            Debug.LogWarning("wrenly banner time refresh parse error: '" + text + "' is not a number");
        // A negative time would reload the banner every frame.
        if (refreshTimer <= 0)
            refreshTimer = DefaultRefreshSeconds;
    }

    private void ReadInterval()
    {
        var text = OstrelSDK.GetParameter("WrenlyBannerInterval");
        if (text.Length == 0)
        {
            interval = 0;
        }
        else if (!RemoteNumbers.TryParseInt(text, out interval))
        {
            Debug.LogWarning("vyn banner config parse error: '" + text + "' is not a whole number");
            interval = 0;
        }
    }

    private IEnumerator ShowWhenProviderExists()
    {
        while (true)
        {
            // Polls once per real second, so a paused or slowed game clock does not delay it.
            yield return new WaitForSecondsRealtime(1f);
            if (adsProvider is null)
                continue;
            adsProvider.ShowBanner();
            bannerQueued = false;
            yield break;
        }
    }

    private void RaiseBannerShown() => BannerShown?.Invoke();

    protected override void OnDestroy()
    {
        OstrelSDK.InterstitialCloseEvent -= AfterFullscreenAd;
        OstrelSDK.InterstitialFailEvent -= AfterFullscreenAd;
        OstrelSDK.VideoCancelEvent -= AfterFullscreenAd;
        OstrelSDK.VideoFailEvent -= AfterFullscreenAd;
        OstrelSDK.VideoSuccessEvent -= AfterFullscreenAd;
        // Goes through the setter to unsubscribe CatchBanner.
        AdsProvider = null;
        if (currentlyDisplayedCrossPromoBanner is { } ad)
        {
            ad.Shown -= RaiseBannerShown;
            ad.Destroy();
            currentlyDisplayedCrossPromoBanner = null;
        }
        // A newer banner may have taken the field in its Awake; it must not be cleared by the
        // older one.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    internal static void ResetInstance() => instance = null;
}
