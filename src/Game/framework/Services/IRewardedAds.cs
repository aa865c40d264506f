/// <summary>The rewarded videos of the ads facade as the game's features use them.</summary>
public interface IRewardedAds
{
    /// <summary>A video was watched to its reward.</summary>
    event Action? VideoSucceeded;

    /// <summary>A video failed to show.</summary>
    event Action? VideoFailed;

    bool IsRewardedReady(string placement);

    void ShowRewarded(string placement);
}
