namespace Velmora.Ostrel;

/// <summary>
/// A mediation network as the facade sees it: a report event for every ad outcome and the operations the
/// mechanisms call. Reports are raised on the main thread. The facade makes one provider at ads initialisation
/// (<see cref="OstrelSDK.MediationProvider"/>) and hands it to the interstitial, rewarded and banner mechanisms.
/// </summary>
public interface IAdsProvider
{
    /// <summary>An interstitial failed to show.</summary>
    event Action? AdFailEvent;

    /// <summary>An interstitial closed.</summary>
    event Action? EndOfAdEvent;

    event Action? InterstitialCachedSuccessfulEvent;

    event Action? InterstitialCachedFailEvent;

    /// <summary>An interstitial opened, with its placement.</summary>
    event Action<string>? InterstitialDisplayEvent;

    event Action? InterstitialClickedEvent;

    /// <summary>An interstitial load was requested.</summary>
    event Action? GetInterstitialRequestEvent;

    event Action? VideoCachedSuccessfulEvent;

    event Action? VideoCachedFailEvent;

    /// <summary>A rewarded video opened, with its placement.</summary>
    event Action<string>? VideoDisplayEvent;

    /// <summary>A rewarded video closed after its reward.</summary>
    event Action? VideoSuccessEvent;

    /// <summary>A rewarded video failed to show, with its placement.</summary>
    event Action<string>? VideoFailEvent;

    /// <summary>A rewarded video closed without its reward.</summary>
    event Action? VideoCanceledEvent;

    event Action? VideoClickEvent;

    /// <summary>A rewarded video was asked to show.</summary>
    event Action? GetVideoRequestEvent;

    event Action? BannerShowEvent;

    event Action? BannerHideEvent;

    event Action? BannerIsNotShownEvent;

    /// <summary>The banner was clicked, with the network's name.</summary>
    event Action<string>? ClickOnBannerEvent;

    /// <summary>Starts the network; with <paramref name="autoInterstitialCaching"/> interstitials load by themselves.</summary>
    void Initialize(bool autoInterstitialCaching);

    /// <summary>Stores the privacy consent; called once, before <see cref="Initialize"/>.</summary>
    void SetConsent(bool hasConsent);

    void StartCachingInterstitial();

    bool IsInterstitialReady(string placement);

    void ShowAdWithLocation(string placement);

    bool IsVideoAvailable(string placement);

    bool IsVideoShowed();

    void ShowVideo(string placement);

    void ShowBanner();

    void HideBanner();
}
