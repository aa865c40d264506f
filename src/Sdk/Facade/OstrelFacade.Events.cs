namespace Velmora.Ostrel;

public sealed partial class OstrelFacade
{
    /// <summary>
    /// Turns the mechanisms' reports into the facade's static events and the tracker's calls. Wired when the
    /// mechanisms are made, so a show that fails before ads initialisation still reaches the game.
    /// </summary>
    private void ForwardMechanismEvents()
    {
        var interstitial = InterstitialMechanism!;
        interstitial.InterstitialCloseEvent += OstrelSDK.RaiseInterstitialCloseEvent;
        interstitial.InterstitialDisplayEvent += placement =>
        {
            AnalyticsTracker?.TrackDisplay(AdType.interstitial, placement);
            OstrelSDK.RaiseInterstitialDisplayEvent();
        };
        interstitial.InterstitialClickEvent += OstrelSDK.RaiseInterstitialClickEvent;
        interstitial.InterstitialFailEvent += OstrelSDK.RaiseInterstitialFailEvent;

        var rewarded = RewardedMechanism!;
        rewarded.VideoCachedSuccessfulEvent += () => AnalyticsTracker?.TrackFill(AdType.rewarded);
        rewarded.VideoCanceledEvent += () =>
        {
            OstrelSDK.RaiseVideoCancelEvent();
            AnalyticsTracker?.TrackFill(AdType.rewarded);
        };
        rewarded.VideoClickEvent += OstrelSDK.RaiseVideoClickEvent;
        rewarded.VideoSuccessEvent += OstrelSDK.RaiseVideoSuccessEvent;
        rewarded.VideoFailEvent += placement =>
        {
            AnalyticsTracker?.TrackAdFail(AdType.rewarded, placement);
            OstrelSDK.RaiseVideoFailEvent();
        };
        rewarded.VideoDisplayEvent += placement =>
        {
            AnalyticsTracker?.TrackDisplay(AdType.rewarded, placement);
            OstrelSDK.RaiseVideoDisplayEvent();
        };
    }
}
