/// <summary>
/// What the ads hub uses of the ads facade: the fullscreen ads' reports, interstitial readiness and show, and the
/// banner. The facade's own by default (<see cref="OstrelHubAds"/>); tests put fakes in.
/// </summary>
public interface IHubAds
{
    /// <summary>A rewarded video was watched to its reward.</summary>
    event Action? VideoSucceeded;

    event Action? VideoFailed;

    /// <summary>A rewarded video was closed before its reward.</summary>
    event Action? VideoCancelled;

    /// <summary>A rewarded video started to display.</summary>
    event Action? VideoDisplayed;

    event Action? InterstitialDisplayed;

    event Action? InterstitialFailed;

    event Action? InterstitialClosed;

    bool IsInterstitialReady(string placement);

    void ShowInterstitial(string placement);

    void ShowBanner();

    void HideBanner();
}
