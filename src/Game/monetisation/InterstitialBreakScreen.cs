using System.Globalization;
using Brannoc;
using Kestle;

/// <summary>
/// The screen that ends an ad-break countdown: it says an ad follows and shows a reward; its one button shows the
/// interstitial, pays the fixed reward and closes. Found by type through the screen manager.
/// </summary>
/// <remarks>
/// The reward is paid whether or not the interstitial shows; the money goes through <see cref="OnRewardClaimed"/>,
/// which the floor's money counter hears. Main thread only.
/// </remarks>
public class InterstitialBreakScreen : UIScreen
{
    /// <summary>The money the button pays, before the items system's modifiers, whatever the label shows.</summary>
    public const int PaidReward = 800;

    public Text? rewardText;
    public Button? button;

    /// <summary>The button was pressed: the amount to credit to the money counter.</summary>
    public static ClassEvent<int> OnRewardClaimed = new();

    /// <summary>Raised when the screen opens for a break, with its placement.</summary>
    public static ClassEvent<string> OnBreakOpened = new();

    /// <summary>The screen is open.</summary>
    public bool IsOpen => screen && screen!.ActiveSelf;

    /// <summary>A fullscreen ad paused the game over the open screen: it opens again when play resumes.</summary>
    public bool IsHeldByAd { get; private set; }

    private bool isClaiming;

    /// <summary>Opens the screen, writes the reward and binds the button to <paramref name="placement"/> (earlier bindings are removed).</summary>
    public void Init(float reward, string placement)
    {
        IsHeldByAd = false;
        Open();
        if (rewardText is not null)
            rewardText.Value = "$" + reward.ToString(CultureInfo.InvariantCulture);
        if (button is not null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => Claim(placement));
        }
        OnBreakOpened.Invoke(placement);
    }

    /// <summary>
    /// The game pauses for a fullscreen ad, which closes every screen: an open break not being claimed is kept to
    /// open again with <see cref="ResumeAfterAd"/>, so its reward is not lost.
    /// </summary>
    public void HoldForAd()
    {
        if (IsOpen && !isClaiming)
            IsHeldByAd = true;
    }

    /// <summary>Play resumed after an ad: a break held by it opens again as it was.</summary>
    public void ResumeAfterAd()
    {
        if (!IsHeldByAd)
            return;
        IsHeldByAd = false;
        Open();
    }

    private void Claim(string placement)
    {
        // The claim's own interstitial pauses the game over this screen: that pause holds nothing.
        isClaiming = true;
        try
        {
            if (SdkSystem.i is { } hub)
                hub.ShowBreakInterstitial(placement);
            else
                SdkSystem.Ads.ShowInterstitial(placement);
            OnRewardClaimed.Invoke(PaidReward);
            Close();
        }
        finally
        {
            isClaiming = false;
        }
    }
}
