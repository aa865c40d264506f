namespace Device.Plugins.Mediation;

/// <summary>
/// The mediation network's reports, called on the network's thread in the order they happen. Impression data
/// arrives right after the ad it belongs to opens or, for a banner, loads.
/// </summary>
public interface IMediationListener
{
    void OnInitializationCompleted();

    void OnSegmentReceived(string segment);

    void OnInterstitialReady();

    void OnInterstitialLoadFailed(string error);

    void OnInterstitialOpened();

    void OnInterstitialShowSucceeded();

    void OnInterstitialShowFailed(string error);

    void OnInterstitialClicked();

    void OnInterstitialClosed();

    void OnRewardedAvailabilityChanged(bool available);

    void OnRewardedOpened();

    void OnRewardedStarted();

    void OnRewardedEnded();

    /// <summary>The reward of <paramref name="placement"/> was earned; <paramref name="rewardName"/> is its configured name.</summary>
    void OnRewarded(string placement, string rewardName);

    void OnRewardedClosed();

    void OnRewardedShowFailed(string error);

    void OnRewardedClicked();

    void OnBannerLoaded();

    void OnBannerLoadFailed(string error);

    void OnBannerClicked();

    void OnImpressionData(ImpressionData impression);
}
