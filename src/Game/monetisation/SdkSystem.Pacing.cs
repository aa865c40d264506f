using System.Collections;
using Brannoc;
using Kestle;

// Ad breaks: the pacing conditions, the five-second countdown and the resets after ads.
public partial class SdkSystem
{
    /// <summary>The placement of the timed path; the ad-break screen always shows this one.</summary>
    public const string ClassicPlacement = "I_ClassicInterstitial";

    /// <summary>The money the ad-break screen's button pays.</summary>
    public const float AdBreakReward = 800f;

    /// <summary>The countdown's first number; the break follows one second after ":1".</summary>
    public const int CountdownSeconds = 5;

    /// <summary>Game seconds added to the next robbery's delay when the reset switches restart the cooldown.</summary>
    public const float RobberyDelayAfterAd = 15f;

    private Routine? countdownRoutine;

    /// <summary>An ad-break countdown is running.</summary>
    public bool IsCountdownRunning => countdownRoutine is { IsRunning: true };

    private IReadOnlyDictionary<string, string>? Remote => services.RemoteConfig?.RemoteConfig;

    /// <summary>The player is busy: an interaction, an activity or a menu is on; countdowns wait and no timed break starts.</summary>
    public bool IsGameBusy() =>
        game.IsInteracting || game.IsInteractingNpc || game.IsBonusInProgress || game.IsRobberyInProgress
        || game.IsCollectionInProgress || game.IsUpgradesMenuOpen || game.IsUpgradesHubMenuOpen
        || game.IsUpgradesShopMenuOpen || game.IsShopMenuOpen || game.IsLoansMenuOpen || game.IsBonusMenuOpen
        || game.IsCollectionMenuOpen;

    /// <summary>Timed ad breaks are in use (interstitial type 1) and the player is not busy.</summary>
    public bool IsGameReadyForInterstitial() => player.InterstitialsType == 1 && !IsGameBusy();

    /// <summary>
    /// Starts an ad-break countdown when every condition holds, in order: no no-ads purchase, the tutorial past its
    /// second step, an interstitial ready for <paramref name="placement"/>, "INTERSTITIALS_ACTIVE" on, review mode
    /// off; then, with <paramref name="isIgnoringTimer"/>, the cooldown restarts and the countdown starts; without
    /// it the cooldown must have run out, and skipped breaks (<see cref="InterAmmo"/>, <see cref="Skip"/>) consume
    /// the request. True when a countdown was started.
    /// </summary>
    public virtual bool ShowInterstitialBase(string placement, bool isIgnoringTimer)
    {
        if (player.IsNoAdsEnabled || player.TutorialStage < 2 || !ads.IsInterstitialReady(placement))
            return false;
        // The running cooldown answers before the remote switch is looked up (the same answer): the timed path asks
        // every frame, and the cooldown nearly always runs.
        // A due break does not restart a countdown already running (a cooldown shorter than the countdown would
        // otherwise restart it for ever).
        if (!isIgnoringTimer && (InterTimer > 0f || ReviewMode || IsCountdownRunning))
            return false;
        if (!RemoteSwitches.IsOn(Remote, "INTERSTITIALS_ACTIVE") || game.ReviewMode)
            return false;
        if (isIgnoringTimer)
        {
            InterTimer = game.InterstitialCooldown;
            StartCountdown();
            return true;
        }
        InterTimer = game.InterstitialCooldown;
        if (InterAmmo > 0)
        {
            InterAmmo--;
            return false;
        }
        if (Skip)
        {
            Skip = false;
            return false;
        }
        StartCountdown();
        return true;
    }

    /// <summary>The tutorial's safe-pointing step was done (forwarded by the features that hear it): restarts the cooldown; the rate prompt hears it too.</summary>
    public virtual void OnSafePointingDone()
    {
        InterTimer = game.InterstitialCooldown;
        RatingSystem.i?.ShowReviewPlacement2();
    }

    private void StartCountdown()
    {
        // A countdown already running is replaced, not left to open a second screen.
        StopRoutine(countdownRoutine);
        countdownRoutine = StartRoutine(Countdown());
    }

    // Counts whole seconds of unbusy game time: while the player is busy the label hides and the count stands still.
    private IEnumerator Countdown()
    {
        var widget = Timer();
        SetTimerActive(widget, true);
        widget?.UpdateText(CountdownSeconds);
        var step = 0;
        var elapsed = 0f;
        while (true)
        {
            yield return null;
            // No-ads bought meanwhile (the shop can be opened over a countdown): the break is dropped.
            if (player.IsNoAdsEnabled)
            {
                SetTimerActive(widget, false);
                countdownRoutine = null;
                yield break;
            }
            if (IsGameBusy())
            {
                SetTimerActive(widget, false);
                continue;
            }
            SetTimerActive(widget, true);
            elapsed += Time.DeltaTime;
            if (elapsed < 1f)
                continue;
            elapsed -= 1f;
            step++;
            if (step >= CountdownSeconds)
            {
                SetTimerActive(widget, false);
                countdownRoutine = null;
                OpenAdBreakScreen();
                yield break;
            }
            widget?.UpdateText(CountdownSeconds - step);
        }
    }

    private static void OpenAdBreakScreen()
    {
        InterstitialBreakScreen screen;
        try
        {
            screen = UIManager.GetUIScreen<InterstitialBreakScreen>();
        }
        catch (KeyNotFoundException e)
        {
            Debug.LogError("The scene has no ad-break screen: " + e.Message);
            return;
        }
        screen.Init(AdBreakReward, ClassicPlacement);
    }

    /// <summary>The ad-break screen's interstitial: none once no-ads is owned (it may have been bought while the screen was open).</summary>
    public void ShowBreakInterstitial(string placement)
    {
        if (!player.IsNoAdsEnabled)
            ads.ShowInterstitial(placement);
    }

    private UITimer? Timer() => uiTimer ? uiTimer : null;

    private static void SetTimerActive(UITimer? widget, bool active)
    {
        if (widget && widget!.GameObject.ActiveSelf != active)
            widget.GameObject.SetActive(active);
    }

    // A rewarded video succeeded: a pending ad break is cancelled.
    private void ResetTimer()
    {
        SetTimerActive(Timer(), false);
        StopRoutine(countdownRoutine);
        countdownRoutine = null;
    }

    // A rewarded video succeeded: "RV_RESET_INT_QUEUE" decides whether the next timed break is skipped.
    private void InterQueue()
    {
        if (Remote is { } values && values.ContainsKey("RV_RESET_INT_QUEUE"))
            Skip = RemoteSwitches.IsOn(values, "RV_RESET_INT_QUEUE");
        else
            ResetInterstitial();
    }

    // An interstitial displayed, failed or closed: with both reset switches on, the cooldown restarts and the next
    // robbery waits longer.
    private void ResetInterstitial()
    {
        if (!RemoteSwitches.IsOn(Remote, "RESET_INTERSTITIAL_INTERVAL") || !RemoteSwitches.IsOn(Remote, "RV_RESET_INT_QUEUE"))
            return;
        InterTimer = game.InterstitialCooldown;
        game.NextRobberyDelay += RobberyDelayAfterAd;
    }
}
