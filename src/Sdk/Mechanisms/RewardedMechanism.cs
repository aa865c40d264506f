/*
 * Sends each ShowRewarded to the provider or to the ad held in crossPromo, and reports both
 * through the same overridable On methods, which raise the public events. cpShowing blocks further
 * requests from a cross-promotion show until DestroyCrossPromo, which close, failure, shutdown and
 * OnDestroy all reach. After a close or failure the outcome is reported first, then the ad is
 * destroyed and another loaded.
 */
using System.Collections;
using Kestle;
using Tavrin;

namespace Velmora.Ostrel;

/// <summary>
/// Chooses, per rewarded request, the mediation provider or a cross-promotion rewarded ad: every N-th show
/// ("WrenlyRewardedInterval") is a cross-promotion one, which is also the fallback unless N is negative. A
/// cross-promotion ad counts for readiness only after the first mediation video of the run (or with
/// "CpRewardedPossibleFirst" "TRUE"); each one used is replaced at once.
/// </summary>
public class RewardedMechanism : Behaviour
{
    private readonly CrossPromoSlot crossPromo;
    private readonly Func<string, bool> providerReady;
    private RemoteConfigFollower? follower;
    /// <summary>
    /// Supplies the placement for cross-promotion reports, which carry none, and for the failure
    /// when nothing is ready.
    /// </summary>
    private string lastPlacement = "";
    private bool cpShowing;
    private IAdsProvider? adsProvider;

    public RewardedMechanism()
    {
        crossPromo = new CrossPromoSlot(CrossPromoUnit.Rewarded, "CpRewardedPossibleFirst", "WrenlyRewardedInterval",
            new CrossPromoSlot.Handlers(OnVideoClickEvent, OnCrossPromoDisplay, OnCrossPromoClose, OnCrossPromoFail));
        // Looks at the provider field at call time, so it may be assigned after construction.
        providerReady = placement => adsProvider?.IsVideoAvailable(placement) == true;
    }

    public event Action? VideoCachedSuccessfulEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCanceledEvent;
    public event Action? VideoClickEvent;

    public int Interval => crossPromo.Interval;
    public bool FirstNonCPFired => crossPromo.FirstNonCPFired;

    /// <summary>Set once by the facade; later writes are ignored.</summary>
    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            // Only the first provider gets the handlers, so OnDestroy has just one to release.
            if (adsProvider is not null || value is null)
                return;
            adsProvider = value;
            value.VideoCachedSuccessfulEvent += OnVideoCachedSuccessfulEvent;
            value.VideoDisplayEvent += OnVideoDisplayEvent;
            value.VideoSuccessEvent += OnVideoSuccessEvent;
            value.VideoFailEvent += OnVideoFailEvent;
            value.VideoCanceledEvent += OnVideoCanceledEvent;
            value.VideoClickEvent += OnVideoClickEvent;
        }
    }

    public void Initialize()
    {
        follower = new RemoteConfigFollower(crossPromo.Configure);
        follower.Start();
        Core.WillDeinitialize += DeinitializeCrossPromo;
    }

    public bool IsRewardedReady(string placement, bool withCP)
    {
        if (adsProvider?.IsVideoAvailable(placement) == true)
            return true;
        // Applies to this answer only: ShowRewarded does not test the flag and may still pick a
        // cross-promotion ad.
        if (!crossPromo.FirstNonCPFired)
            return false;
        // With withCP the check may load an ad; without it only one already held counts, and
        // nothing is loaded.
        return withCP ? crossPromo.IsReady : crossPromo.Ad is not null;
    }

    public bool IsRewardedShowed() => adsProvider?.IsVideoShowed() ?? false;

    public bool IsCpRewardedReady() => crossPromo.IsReady;

    /// <summary>Shows a video for <paramref name="placement"/>; nothing while a video is already on screen.</summary>
    public void ShowRewarded(string placement)
    {
        // Returns before lastPlacement is written, so the video on screen still reports its own
        // placement. No failure event is raised.
        if (cpShowing || adsProvider?.IsVideoShowed() == true)
            return;
        lastPlacement = placement;
        switch (crossPromo.Choose(providerReady, placement))
        {
            case AdChoice.CrossPromoDue:
            case AdChoice.CrossPromoFallback:
                // Set before Show, so the guard already holds if the ad raises its events during
                // the call.
                cpShowing = true;
                crossPromo.Ad!.Show();
                break;
            case AdChoice.Provider:
                // From the first provider video on, a cross-promotion ad may count as ready.
                crossPromo.FirstNonCPFired = true;
                adsProvider!.ShowVideo(placement);
                break;
            default:
                StartRoutine(FailAtEndOfFrame());
                break;
        }
    }

    public void DeinitializeCrossPromo() => DestroyCrossPromo();

    /// <summary>
    /// These methods are virtual and are themselves the subscribed handlers, so an override also
    /// receives the provider's reports; it must call the base for the public event to be raised.
    /// </summary>
    protected virtual void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();

    protected virtual void OnVideoDisplayEvent(string placement) => VideoDisplayEvent?.Invoke(placement);

    protected virtual void OnVideoSuccessEvent() => VideoSuccessEvent?.Invoke();

    protected virtual void OnVideoFailEvent(string placement) => VideoFailEvent?.Invoke(placement);

    protected virtual void OnVideoCanceledEvent() => VideoCanceledEvent?.Invoke();

    protected virtual void OnVideoClickEvent() => VideoClickEvent?.Invoke();

    private void DestroyCrossPromo()
    {
        crossPromo.Destroy();
        // Destroy takes the handlers off, so no later close could clear the flag; left set, it
        // would block every further request.
        cpShowing = false;
    }

    private void OnCrossPromoDisplay() => OnVideoDisplayEvent(lastPlacement);

    private void OnCrossPromoClose()
    {
        // Taken now, because a shutdown before the routine resumes would set crossPromo.Ad to null
        // and lose the reward answer.
        var ad = crossPromo.Ad;
        StartRoutine(CrossPromoClosed(ad));
    }

    private void OnCrossPromoFail() => StartRoutine(CrossPromoFailed());

    private IEnumerator FailAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        OnVideoFailEvent(lastPlacement);
    }

    private IEnumerator CrossPromoClosed(ICrossPromoAd? ad)
    {
        yield return WaitForEndOfFrame.Instance;
        // Read before the ad is destroyed. Anything but a granted reward, a missing ad included,
        // counts as cancelled. A listener that calls ShowRewarded from here is ignored, since
        // cpShowing is still set.
        if (ad?.GrantReward == true)
            OnVideoSuccessEvent();
        else
            OnVideoCanceledEvent();
        DestroyCrossPromo();
        // Must follow the destroy: Load overwrites Ad without releasing the old one. If it gets no
        // ad, the next IsReady tries again.
        crossPromo.Load();
    }

    private IEnumerator CrossPromoFailed()
    {
        yield return WaitForEndOfFrame.Instance;
        OnVideoFailEvent(lastPlacement);
        DestroyCrossPromo();
        crossPromo.Load();
    }

    protected override void OnDestroy()
    {
        // Stopped first, so a later configuration load cannot put a new ad in the slot after it is
        // emptied.
        follower?.Stop();
        Core.WillDeinitialize -= DeinitializeCrossPromo;
        DestroyCrossPromo();
        if (adsProvider is not null)
        {
            adsProvider.VideoCachedSuccessfulEvent -= OnVideoCachedSuccessfulEvent;
            adsProvider.VideoDisplayEvent -= OnVideoDisplayEvent;
            adsProvider.VideoSuccessEvent -= OnVideoSuccessEvent;
            adsProvider.VideoFailEvent -= OnVideoFailEvent;
            adsProvider.VideoCanceledEvent -= OnVideoCanceledEvent;
            adsProvider.VideoClickEvent -= OnVideoClickEvent;
        }
    }
}
