using Brannoc;
using Kestle;

// The facade's fullscreen reports: the game pauses while an ad shows and resumes when it ends.
public partial class SdkSystem
{
    /// <summary>The game is paused for a fullscreen ad now.</summary>
    public bool IsPausedForAd { get; private set; }

    // Handlers of one report run in the order joined here: a video's success first settles the queue of timed
    // breaks, then resumes the game, then cancels a pending countdown.
    private void SubscribeAds(IHubAds source)
    {
        UnsubscribeAds();
        subscribedAds = source;
        source.VideoSucceeded += InterQueue;
        source.InterstitialDisplayed += ResetInterstitial;
        source.InterstitialFailed += ResetInterstitial;
        source.InterstitialClosed += ResetInterstitial;
        source.VideoDisplayed += PauseGame;
        source.VideoCancelled += UnpauseGame;
        source.VideoFailed += UnpauseGame;
        source.VideoSucceeded += UnpauseGame;
        source.VideoSucceeded += ResetTimer;
        source.InterstitialDisplayed += PauseGame;
        source.InterstitialFailed += UnpauseGame;
        source.InterstitialClosed += UnpauseGame;
    }

    private void UnsubscribeAds()
    {
        if (subscribedAds is not { } source)
            return;
        subscribedAds = null;
        source.VideoSucceeded -= InterQueue;
        source.InterstitialDisplayed -= ResetInterstitial;
        source.InterstitialFailed -= ResetInterstitial;
        source.InterstitialClosed -= ResetInterstitial;
        source.VideoDisplayed -= PauseGame;
        source.VideoCancelled -= UnpauseGame;
        source.VideoFailed -= UnpauseGame;
        source.VideoSucceeded -= UnpauseGame;
        source.VideoSucceeded -= ResetTimer;
        source.InterstitialDisplayed -= PauseGame;
        source.InterstitialFailed -= UnpauseGame;
        source.InterstitialClosed -= UnpauseGame;
    }

    // A rewarded video or an interstitial is on screen: time stands still and, outside minigames, the game pauses.
    private void PauseGame()
    {
        IsPausedForAd = true;
        Time.TimeScale = 0f;
        if (!game.IsPlayingMinigame)
            ChangeStateKeepingBreak(EGamestate.Pause);
    }

    // The ad ended (closed, failed, cancelled or its reward came): time runs again and, outside minigames, play
    // resumes. Only a pause of this hub's own is lifted: a report with no ad on screen (a video that failed to load,
    // the late report of a second ad) would otherwise restart Gameplay under the player's finger, or end the
    // no-connection pause.
    private void UnpauseGame()
    {
        var wasPaused = IsPausedForAd;
        IsPausedForAd = false;
        Time.TimeScale = 1f;
        if (wasPaused && !game.IsPlayingMinigame)
            ChangeStateKeepingBreak(EGamestate.Gameplay);
    }

    // A state change closes every screen: an ad break open at a pause or a resume (the ad began in the frame the
    // break's screen opened) opens again in play, where its button still pays.
    private static void ChangeStateKeepingBreak(EGamestate state)
    {
        var breakScreen = UIManager.FindUIScreen<InterstitialBreakScreen>();
        breakScreen?.HoldForAd();
        Bootstrap.ChangeGameState(state);
        if (state == EGamestate.Gameplay)
            breakScreen?.ResumeAfterAd();
    }
}
