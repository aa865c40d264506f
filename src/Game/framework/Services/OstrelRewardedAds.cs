using Velmora.Ostrel;

/// <summary>The rewarded videos of <see cref="OstrelSDK"/>; its events are the facade's static events.</summary>
public sealed class OstrelRewardedAds : IRewardedAds
{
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

    public bool IsRewardedReady(string placement) => OstrelSDK.IsRewardedReady(placement, false);

    public void ShowRewarded(string placement) => OstrelSDK.ShowRewarded(placement);
}
