/*
 * Passes the hub's ad events and calls straight to the static OstrelSDK facade and keeps no state
 * of its own. SdkSystem joins its pause, resume and cooldown handlers through these events. As the
 * subscriptions live in static events, a handler stays joined after this object is dropped, until
 * it is removed.
 */
using Velmora.Ostrel;

/// <summary>The ads hub's view of <see cref="OstrelSDK"/>: its events are the facade's static events.</summary>
public sealed class OstrelHubAds : IHubAds
{
    /// <summary>
    /// SdkSystem joins three handlers here and relies on their running in the order joined, so they
    /// go to the facade's event unwrapped.
    /// </summary>
    public event Action? VideoSucceeded
    {
        add => OstrelSDK.VideoSuccessEvent += value;
        remove => OstrelSDK.VideoSuccessEvent -= value;
    }

    public event Action? VideoFailed
    {
        add => OstrelSDK.VideoFailEvent += value;
        remove => OstrelSDK.VideoFailEvent -= value;
    }

    public event Action? VideoCancelled
    {
        add => OstrelSDK.VideoCancelEvent += value;
        remove => OstrelSDK.VideoCancelEvent -= value;
    }

    public event Action? VideoDisplayed
    {
        add => OstrelSDK.VideoDisplayEvent += value;
        remove => OstrelSDK.VideoDisplayEvent -= value;
    }

    public event Action? InterstitialDisplayed
    {
        add => OstrelSDK.InterstitialDisplayEvent += value;
        remove => OstrelSDK.InterstitialDisplayEvent -= value;
    }

    public event Action? InterstitialFailed
    {
        add => OstrelSDK.InterstitialFailEvent += value;
        remove => OstrelSDK.InterstitialFailEvent -= value;
    }

    public event Action? InterstitialClosed
    {
        add => OstrelSDK.InterstitialCloseEvent += value;
        remove => OstrelSDK.InterstitialCloseEvent -= value;
    }

    public bool IsInterstitialReady(string placement) => OstrelSDK.IsInterstitialReady(placement);

    /// <summary>
    /// Checks neither readiness nor the no-ads purchase; SdkSystem tests both before it calls.
    /// </summary>
    public void ShowInterstitial(string placement) => OstrelSDK.ShowInterstitial(placement);

    public void ShowBanner() => OstrelSDK.ShowBanner();

    public void HideBanner() => OstrelSDK.HideBanner();
}
