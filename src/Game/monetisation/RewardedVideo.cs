using Brannoc;

/// <summary>
/// The game's side of a rewarded video: a feature names its placement, asks for a video, and grants its reward in
/// its <see cref="GameServices.VideoSucceeded"/> handler only while <see cref="GameData.AdvertPlacement"/> still
/// names that placement. Main thread only.
/// </summary>
public static class RewardedVideo
{
    /// <summary>The videos of <see cref="GameServices.Current"/>: the ads facade's unless a test put others in.</summary>
    public static IRewardedAds Ads
    {
        get => GameServices.Current.Ads;
        set => GameServices.Current.Ads = value;
    }

    /// <summary>
    /// Writes <paramref name="placement"/> into the shared placement and shows a video when one is ready.
    /// Returns whether a video was asked to show.
    /// </summary>
    public static bool Request(GameData game, string placement)
    {
        game.AdvertPlacement = placement;
        if (!Ads.IsRewardedReady(placement))
            return false;
        Ads.ShowRewarded(placement);
        return true;
    }

    /// <summary>Whether a video success belongs to <paramref name="placement"/>.</summary>
    public static bool IsFor(GameData game, string placement) => game.AdvertPlacement == placement;

    /// <summary>Whether a video is ready for some placement: the look of an advert button.</summary>
    public static bool IsAnyReady() => Ads.IsRewardedReady("");
}
