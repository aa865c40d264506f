/*
 * Turns the mediation network's reports into state changes and events of the provider.
 * MainThreadListener receives a report and posts it to the main thread, where a handler updates
 * the flags that the load and show methods test, raises the matching event and, where needed,
 * starts the next load. Handlers clear a flag before they raise an event or load again, because
 * those flags would hold back the follow-up call. Failed interstitial loads are retried after a
 * growing delay, failed banner loads at the end of the frame.
 */
using Device.Plugins.Mediation;
using Tavrin.FilteredLogger;

namespace Velmora.Ostrel;

public sealed partial class IronSourceProvider
{
    /// <summary>Delay before interstitial load <paramref name="attempt"/> is retried: 2^(attempt/2) s, at most 64 s.</summary>
    public static float RetryDelay(float attempt) => MathF.Min(MathF.Pow(2f, 0.5f * attempt), MaxRetryDelaySeconds);

    /// <summary>
    /// Opens the gate for every load and show: until this flag is set they return early or, for a
    /// banner, wait. The first interstitial is requested here only if Initialize was given
    /// automatic caching.
    /// </summary>
    private void OnInitializationCompleted()
    {
        Log.Info("IronSourceProvider :: CompleteIronSourceInitialization");
        ironSourceInitialized = true;
        if (interstitialCaching)
            StartRoutine(AtEndOfFrame(LoadInterstitial));
    }

    private static void OnSegmentReceived(string segment) =>
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "IronSourceProvider :: onSegmentReceivedEvent :: {0}", segment));

    private void OnInterstitialReady()
    {
        // Success restarts the back-off, so the next failure waits about 1.41 s again.
        retryInterstitialAttempt = 0;
        whileCachingInterstitial = false;
        InterstitialCachedSuccessfulEvent?.Invoke();
    }

    private void OnInterstitialLoadFailed()
    {
        // Must be cleared before the retry: the first one comes after about 1.41 s, inside the
        // five-second window in which LoadInterstitial ignores requests while a load is marked as
        // running.
        whileCachingInterstitial = false;
        InterstitialCachedFailEvent?.Invoke();
        retryInterstitialAttempt += 1;
        // One retry waits at a time: failures while it waits only lengthen the next delay.
        if (retryScheduled)
            return;
        retryScheduled = true;
        // The delay uses the count including this failure: attempt 1 waits about 1.41 s, attempt 4
        // waits 4 s, and from attempt 12 on it stays at 64 s.
        StartRoutine(AfterRealSeconds(RetryDelay(retryInterstitialAttempt), () =>
        {
            retryScheduled = false;
            LoadInterstitial();
        }));
    }

    private void OnInterstitialClosed()
    {
        Log.Info("IronSourceProvider :: OnInterstitialAdClosed");
        // Only a show begun by ShowAdWithLocation is ended here; a close that follows a reported
        // show failure, or a second close, raises nothing.
        if (!isAdShow)
            return;
        // Cleared before the event, so a subscriber may call ShowAdWithLocation from its handler
        // without being turned away.
        isAdShow = false;
        EndOfAdEvent?.Invoke();
        LoadInterstitial();
    }

    private void OnInterstitialShowFailed()
    {
        // As with a close, the show is ended once: whichever of the two reports comes first clears
        // the flag and requests the next ad.
        if (!isAdShow)
            return;
        isAdShow = false;
        AdFailEvent?.Invoke();
        LoadInterstitial();
    }

    private void OnRewardedAvailabilityChanged(bool available)
    {
        Log.Info("IronSourceProvider :: VideoAvailabilityChangedEvent :: " + (available ? "True" : "False"));
        if (available)
            OnVideoCachedSuccessfulEvent();
        else
            OnVideoCachedFailEvent();
    }

    private void OnRewardedOpened()
    {
        Log.Info("IronSourceProvider :: RewardedVideoAdOpenedEvent");
        OnVideoDisplayEvent();
    }

    private void OnRewarded(string rewardName)
    {
        Log.Info("IronSourceProvider :: RewardedVideoAdRewardedEvent :: " + rewardName);
        // No event is raised yet; the routine started by OnRewardedClosed reads this flag, and
        // ShowVideo clears it before the next show.
        wasRewarded = true;
    }

    private void OnRewardedClosed()
    {
        Log.Info("IronSourceProvider :: RewardedVideoAdClosedEvent");
        isVideoShowed = false;
        // The reward may be reported after the close: the result waits a second for it.
        videoResultDue = true;
        // For example, a close at 10.0 s and a reward at 10.4 s give VideoSuccessEvent at about
        // 11.0 s. Until then videoResultDue makes IsVideoAvailable false.
        StartRoutine(AfterRealSeconds(1f, () =>
        {
            // Cleared before the events, so that a subscriber can start another video from its
            // handler.
            videoResultDue = false;
            if (wasRewarded)
            {
                VideoSuccessEvent?.Invoke();
                return;
            }
            // The stored count of cancelled videos starts from 0 when the key is missing, so the
            // first cancellation stores 1.
            FacadePreferences.SetInt(CanceledVideoKey, FacadePreferences.GetInt(CanceledVideoKey, 0) + 1);
            VideoCanceledEvent?.Invoke();
        }));
    }

    private void OnRewardedShowFailed()
    {
        Log.Info("IronSourceProvider :: VideoFailEvent");
        isVideoShowed = false;
        // Takes back the one that ShowVideo added before the show: a count of 5 went to 6 and
        // returns to 5.
        FacadePreferences.SetInt(ShowedVideoKey, FacadePreferences.GetInt(ShowedVideoKey, 0) - 1);
        StartRoutine(AtEndOfFrame(() => VideoFailEvent?.Invoke(lastRewardedPlacement)));
    }

    private void OnBannerLoaded()
    {
        BannerShowEvent?.Invoke();
        // The banner is now held by the network, so ShowBanner can display it without another
        // load.
        isBannerVisible = isBannerCached = true;
        isBannerCaching = false;
        if (bannerShowed)
        {
            BannerShowEvent?.Invoke();
            return;
        }
        // The game hid the banner while it was loading. It is hidden but stays cached, ready for
        // the next ShowBanner.
        isBannerVisible = false;
        HideLoadedBanner();
    }

    private void OnBannerLoadFailed()
    {
        // The failed banner is destroyed and no longer counts as cached, so a later ShowBanner
        // loads a new one.
        Sdk?.DestroyBanner();
        isBannerVisible = isBannerCached = false;
        isBannerCaching = false;
        BannerIsNotShownEvent?.Invoke();
        // Loads again only while the game still wants a banner; after HideBanner the failure ends
        // here.
        if (bannerShowed)
            StartRoutine(AtEndOfFrame(LoadBanner));
    }

    /// <summary>The network's reports, posted from its thread to the main thread, to a provider still alive.</summary>
    private sealed class MainThreadListener(IronSourceProvider provider) : IMediationListener
    {
        private void Post(Action report) =>
            Tavrin.Threading.ThreadUtility.ExecuteOnMainThread(() =>
            {
                // Tested when the posted action runs, not when it is queued, because the provider
                // can be destroyed in between.
                if (provider)
                    report();
            });

        public void OnInitializationCompleted() => Post(provider.OnInitializationCompleted);
        /// <summary>
        /// The outer type is named because this class has a method of the same name, which would
        /// otherwise be chosen.
        /// </summary>
        public void OnSegmentReceived(string segment) => Post(() => IronSourceProvider.OnSegmentReceived(segment));
        public void OnInterstitialReady() => Post(provider.OnInterstitialReady);
        public void OnInterstitialLoadFailed(string error) => Post(provider.OnInterstitialLoadFailed);
        /// <summary>
        /// The placement is the one ShowAdWithLocation stored, read when the posted action runs.
        /// </summary>
        public void OnInterstitialOpened() => Post(() => provider.InterstitialDisplayEvent?.Invoke(provider.lastInterstitialPlacement));
        public void OnInterstitialShowSucceeded() => Post(() => Log.Info("IronSourceProvider :: OnInterstitialAdShowSucceeded"));
        public void OnInterstitialShowFailed(string error) => Post(provider.OnInterstitialShowFailed);

        public void OnInterstitialClicked() => Post(() =>
        {
            Log.Info("IronSourceProvider :: OnInterstitialAdClicked");
            provider.InterstitialClickedEvent?.Invoke();
        });

        public void OnInterstitialClosed() => Post(provider.OnInterstitialClosed);
        public void OnRewardedAvailabilityChanged(bool available) => Post(() => provider.OnRewardedAvailabilityChanged(available));
        public void OnRewardedOpened() => Post(provider.OnRewardedOpened);
        public void OnRewardedStarted() => Post(() => Log.Info("IronSourceProvider :: VideoStartEvent"));
        public void OnRewardedEnded() => Post(() => Log.Info("IronSourceProvider :: VideoEndEvent"));
        public void OnRewarded(string placement, string rewardName) => Post(() => provider.OnRewarded(rewardName));
        public void OnRewardedClosed() => Post(provider.OnRewardedClosed);
        public void OnRewardedShowFailed(string error) => Post(provider.OnRewardedShowFailed);

        // The network's video clicks raise nothing: no report of the provider carries them.
        public void OnRewardedClicked() { }

        public void OnBannerLoaded() => Post(provider.OnBannerLoaded);
        public void OnBannerLoadFailed(string error) => Post(provider.OnBannerLoadFailed);
        /// <summary>
        /// Subscribers receive the mediation name, not a placement.
        /// </summary>
        public void OnBannerClicked() => Post(() => provider.ClickOnBannerEvent?.Invoke(AdMediationName));
        public void OnImpressionData(ImpressionData impression) => Post(() => provider.OnImpression(impression));
    }
}
