using Brannoc;
using Kestle;
using Velmora.Ostrel;

/// <summary>The reward screen after every minigame: the money from the bank's safes, kept by a video or cut to a fifth.</summary>
public sealed partial class MinigamesSystem
{
    /// <summary>The ad break asked for after "no thanks".</summary>
    public const string NothanksPlacement = "I_MinigameNothanks";

    /// <summary>Seconds between two refreshes of the advert button.</summary>
    public const float AdvertUpdateInterval = 0.2f;

    /// <summary>The reward screen's rewarded-video placement.</summary>
    public string advertName = "";

    private int rewardAmount;
    private bool isMultiplied;
    private bool isDeclined;
    private float nextAdvertUpdate;

    /// <summary>A reward was claimed: the minigame's state and the money paid.</summary>
    public static ClassEvent<EGamestate, int> OnRewardClaimed = new();

    public int RewardAmount => rewardAmount;

    public bool IsMultiplied => isMultiplied;

    /// <summary>A minigame finished: the reward is computed from the live safes and the panel comes up over it.</summary>
    public void CreateRewardScreen()
    {
        rewardAmount = MinigameReward.ForStorages(StorageComponent.Hashset);
        screen.SetRewardText(rewardAmount, rewardAmount, false);
        OstrelSDK.HideBanner();
        screen.ShowFinishScreen(player.IsNoRvsEnabled);
        game.IsMinigameEndScreenOpen = true;
    }

    public void AdvertClicked()
    {
        if (player.IsNoRvsEnabled)
        {
            AdvertSuccess();
            return;
        }
        RewardedVideo.Request(game, advertName);
    }

    /// <summary>A video succeeded: the reward is kept when it was this screen's video and "no thanks" has not ended the offer.</summary>
    public void AdvertSuccessAdCheck()
    {
        if (!isDeclined && RewardedVideo.IsFor(game, advertName))
            AdvertSuccess();
    }

    public void AdvertSuccess()
    {
        screen.HideAdvertButton(player.IsNoRvsEnabled);
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        MultiplyReward();
    }

    /// <summary>Marks the video as earned (once) and replays the count; the amount stays.</summary>
    public void MultiplyReward()
    {
        if (isMultiplied)
            return;
        isMultiplied = true;
        screen.SetRewardText(rewardAmount, rewardAmount, true);
    }

    /// <summary>"No thanks": the reward drops to a fifth and, when the remote switch allows, an ad break is asked for.</summary>
    public void NothanksClicked()
    {
        isDeclined = true;
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Failure);
        var cut = MinigameReward.AfterNoThanks(rewardAmount);
        screen.SetRewardText(rewardAmount, cut, true);
        rewardAmount = cut;
        if (game.IsShowingMinigameInterstitial)
            SdkSystem.i?.ShowInterstitialBase(NothanksPlacement, true);
    }

    /// <summary>The claim pays the reward, closes the minigame and takes the panel down.</summary>
    public void ClaimClicked()
    {
        var state = currentMinigame ? currentMinigame!.GetState() : EGamestate.Gameplay;
        ItemsSystem.i?.AddItem(ItemType.Salary, rewardAmount);
        CloseMinigame();
        screen.HideFinishScreen();
        game.IsMinigameEndScreenOpen = false;
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        OnRewardClaimed.Invoke(state, rewardAmount);
    }

    private void SubscribeReward()
    {
        ListenUntilDestroyed(BaseMinigame.OnMinigameComplete, CreateRewardScreen);
        ListenUntilDestroyed(screen.OnClaimClicked, ClaimClicked);
        ListenUntilDestroyed(screen.OnAdvertClicked, AdvertClicked);
        ListenUntilDestroyed(screen.OnNothanksClicked, NothanksClicked);
        ListenUntilDestroyed(services.VideoSucceeded, AdvertSuccessAdCheck);
    }

    /// <summary>Every frame: the advert button's look at most every 0.2 s, and the glow's turn.</summary>
    private void UpdateRewardScreen()
    {
        var now = Time.TimeSinceStart;
        if (now >= nextAdvertUpdate)
        {
            var available = RewardedVideo.Ads.IsRewardedReady("") || player.IsNoRvsEnabled;
            screen.UpdateAdvertButton(available, player.IsNoRvsEnabled);
            nextAdvertUpdate = now + AdvertUpdateInterval;
        }
        screen.RotateHighlight();
    }
}
