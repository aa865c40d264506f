using Brannoc;
using Kestle;
using Velmora.Ostrel;

namespace Bank.Simulation;

/// <summary>
/// Counts the ad breaks (their screen opened), the rewards they credited, and the fullscreen ads that did not end back
/// in play with time running, while attached.
/// </summary>
public sealed class AdBreakCounter
{
    private int pendingEnds;

    public int Breaks { get; private set; }

    public int RewardsPaid { get; private set; }

    public int RewardMoney { get; private set; }

    /// <summary>Fullscreen ads that ended while the game was left out of play or with time stopped.</summary>
    public int UnresumedAds { get; private set; }

    public void Attach()
    {
        Detach();
        InterstitialBreakScreen.OnBreakOpened += CountBreak;
        AdsFloorLinks.OnAdBreakRewardCredited += CountReward;
        OstrelSDK.InterstitialCloseEvent += NoteAdEnd;
        OstrelSDK.InterstitialFailEvent += NoteAdEnd;
        OstrelSDK.VideoSuccessEvent += NoteAdEnd;
        OstrelSDK.VideoCancelEvent += NoteAdEnd;
        OstrelSDK.VideoFailEvent += NoteAdEnd;
        Engine.Current.FrameEnded += CheckResumed;
    }

    public void Detach()
    {
        InterstitialBreakScreen.OnBreakOpened -= CountBreak;
        AdsFloorLinks.OnAdBreakRewardCredited -= CountReward;
        OstrelSDK.InterstitialCloseEvent -= NoteAdEnd;
        OstrelSDK.InterstitialFailEvent -= NoteAdEnd;
        OstrelSDK.VideoSuccessEvent -= NoteAdEnd;
        OstrelSDK.VideoCancelEvent -= NoteAdEnd;
        OstrelSDK.VideoFailEvent -= NoteAdEnd;
        if (Engine.HasCurrent)
            Engine.Current.FrameEnded -= CheckResumed;
    }

    private void CountBreak(string placement) => Breaks++;

    private void CountReward(int amount)
    {
        RewardsPaid++;
        RewardMoney += amount;
    }

    private void NoteAdEnd() => pendingEnds++;

    // The frame after an ad ended: play must have resumed, unless another ad or a minigame holds the game.
    private void CheckResumed()
    {
        if (pendingEnds == 0)
            return;
        pendingEnds = 0;
        if (SdkSystem.i is { IsPausedForAd: true })
            return;
        var state = Bootstrap.GetCurrentGamestate();
        if (state >= EGamestate.LoansMinigame && state <= EGamestate.CollectionMinigame)
            return;
        if (Time.TimeScale != 1f || state != EGamestate.Gameplay)
            UnresumedAds++;
    }
}
