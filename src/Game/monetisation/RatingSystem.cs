using System.Collections;
using Brannoc;
using Kestle;
using Velmora.Ostrel;

/// <summary>
/// Offers the store's in-app review flow once per install, at the moment the remote key "RATEME_PLACEMENT" picks:
/// 0 after the first interstitial closes, 1 after the upgrade titled <see cref="GoldBarsTitle"/> is bought, 2 shortly
/// before the first interstitial after the tutorial's safe-pointing step; -1 never.
/// </summary>
/// <remarks>
/// The review flow's outcome is not known to the game: the prompt counts as done once started. The hub forwards the
/// tutorial's step and the floor forwards upgrades (this layer names neither). Main thread only.
/// </remarks>
public class RatingSystem : GameSystem, IIniting
{
    /// <summary>The upgrade whose purchase triggers placement 1.</summary>
    public const string GoldBarsTitle = "Gold Bars";

    /// <summary>Game seconds after a placement's trigger before the prompt, for placements 0 and 1.</summary>
    public const float PromptDelay = 5f;

    /// <summary>Seconds before the first interstitial at which placement 2 prompts.</summary>
    public const float Placement2Lead = 15f;

    private int reviewPlacement = -1;
    private bool armedForInterstitial;
    private bool armedForUpgrade;
    private bool armedForTutorial;
    private RemoteConfigSubscription? remoteSubscription;

    /// <summary>The live instance.</summary>
    public static RatingSystem? i { get; private set; }

    /// <summary>Raised when the prompt starts, with its placement.</summary>
    public static ClassEvent<int> OnRateUsShown = new();

    /// <summary>The placement read from the remote configuration (-1 until then).</summary>
    public int ReviewPlacement => reviewPlacement;

    public void OnInit()
    {
        i = this;
        remoteSubscription?.Dispose();
        remoteSubscription = new RemoteConfigSubscription(services, this, () => RemoteValues.SiblingDelay(this), UpdateRateConditions);
    }

    /// <summary>An upgrade's level changed (forwarded by the floor): the "Gold Bars" one prompts when armed.</summary>
    public void OnUpgradePurchased(string title)
    {
        if (!armedForUpgrade || title != GoldBarsTitle)
            return;
        armedForUpgrade = false;
        ShowRateUsDelayed(PromptDelay);
    }

    /// <summary>The tutorial's safe-pointing step was done: placement 2 prompts the interval minus 15 s later.</summary>
    public void ShowReviewPlacement2()
    {
        if (!armedForTutorial || services.RemoteConfig?.RemoteConfig is not { } values)
            return;
        var interval = 0f;
        if (!values.ContainsKey("INTERSTITIAL_AD_TIME_INTERVAL") || !RemoteValues.TryReadFloat(values, "INTERSTITIAL_AD_TIME_INTERVAL", ref interval))
            return;
        ShowRateUsDelayed(interval - Placement2Lead);
    }

    /// <summary>Prompts now unless the prompt was done or review mode is on.</summary>
    public void ShowRateUs()
    {
        if (player.IsReviewCompleted || game.ReviewMode)
            return;
        RequestReview();
        SdkSystem.i?.SendRateUsEvent(reviewPlacement);
        player.IsReviewCompleted = true;
        OnRateUsShown.Invoke(reviewPlacement);
    }

    /// <summary>Forgets the live instance. For tests.</summary>
    internal static void ResetStatics() => i = null;

    protected override void OnDestroy()
    {
        remoteSubscription?.Dispose();
        SdkSystem.Ads.InterstitialClosed -= OnInterstitialClosed;
        if (ReferenceEquals(i, this))
            i = null;
    }

    // Arms the placement's trigger once per run (a later fetch does not arm a second one).
    private void UpdateRateConditions(IReadOnlyDictionary<string, string> values)
    {
        if (player.IsReviewCompleted || !values.ContainsKey("RATEME_PLACEMENT"))
            return;
        var placement = reviewPlacement;
        if (!RemoteValues.TryReadInt(values, "RATEME_PLACEMENT", ref placement))
            return;
        reviewPlacement = placement;
        switch (placement)
        {
            case -1:
                Debug.Log("[REVIEW] Will never show Rate us!");
                break;
            case 0:
                if (!armedForInterstitial)
                    SdkSystem.Ads.InterstitialClosed += OnInterstitialClosed;
                armedForInterstitial = true;
                Debug.Log("[REVIEW] Will show 'Rate us' after 1st interstistial!");
                break;
            case 1:
                armedForUpgrade = true;
                Debug.Log("[REVIEW] Will show 'Rate us' after Gold Safe is unlocked!");
                break;
            case 2:
                armedForTutorial = true;
                Debug.Log("[REVIEW] Will show 'Rate us' 10-15s before 1st interstitial!");
                break;
        }
    }

    private void OnInterstitialClosed()
    {
        SdkSystem.Ads.InterstitialClosed -= OnInterstitialClosed;
        armedForInterstitial = false;
        ShowRateUsDelayed(PromptDelay);
    }

    private void ShowRateUsDelayed(float seconds)
    {
        if (this && GameObject.ActiveInHierarchy)
            StartRoutine(WaitAndShow(seconds));
    }

    private IEnumerator WaitAndShow(float seconds)
    {
        if (seconds > 0f)
            yield return new WaitForSeconds(seconds);
        ShowRateUs();
    }

    private static void RequestReview()
    {
        var review = new StoreReview();
        review.RequestReviewFlow(error =>
        {
            if (error != ReviewErrorCode.None)
            {
                Debug.LogError("[REVIEW] " + error);
                review.Dispose();
                return;
            }
            review.LaunchReviewFlow(launchError =>
            {
                if (launchError != ReviewErrorCode.None)
                    Debug.LogError("[REVIEW] " + launchError);
                review.Dispose();
            });
        });
    }
}
