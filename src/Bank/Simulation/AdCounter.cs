using Velmora.Ostrel;

namespace Bank.Simulation;

/// <summary>Counts the rewarded videos watched to their reward and the interstitials shown while attached.</summary>
public sealed class AdCounter
{
    public int VideosWatched { get; private set; }

    public int InterstitialsShown { get; private set; }

    public void Attach()
    {
        Detach();
        OstrelSDK.VideoSuccessEvent += CountVideo;
        OstrelSDK.InterstitialDisplayEvent += CountInterstitial;
    }

    public void Detach()
    {
        OstrelSDK.VideoSuccessEvent -= CountVideo;
        OstrelSDK.InterstitialDisplayEvent -= CountInterstitial;
    }

    private void CountVideo() => VideosWatched++;

    private void CountInterstitial() => InterstitialsShown++;
}
