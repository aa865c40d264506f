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
    private RemoteConfigFollower? follower;
    private int normalAdsCounter;
    private int cpRewardedInterval;
    private ICrossPromoAd? cpRewarded;
    private string lastPlacement = "";
    private bool firstNonCPFired;
    private bool cpShowing;
    private IAdsProvider? adsProvider;

    public event Action? VideoCachedSuccessfulEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCanceledEvent;
    public event Action? VideoClickEvent;

    public int Interval => cpRewardedInterval;
    public bool FirstNonCPFired => firstNonCPFired;

    /// <summary>Set once by the facade; later writes are ignored.</summary>
    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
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
        follower = new RemoteConfigFollower(Configure);
        follower.Start();
        Core.WillDeinitialize += DeinitializeCrossPromo;
    }

    public bool IsRewardedReady(string placement, bool withCP)
    {
        if (adsProvider?.IsVideoAvailable(placement) == true)
            return true;
        if (!firstNonCPFired)
            return false;
        if (withCP && cpRewarded is null)
            LoadCrossPromo();
        return cpRewarded is not null;
    }

    public bool IsRewardedShowed() => adsProvider?.IsVideoShowed() ?? false;

    public bool IsCpRewardedReady() => cpRewarded is not null || LoadCrossPromo();

    /// <summary>Shows a video for <paramref name="placement"/>; nothing while a video is already on screen.</summary>
    public void ShowRewarded(string placement)
    {
        if (cpShowing || adsProvider?.IsVideoShowed() == true)
            return;
        lastPlacement = placement;
        var interval = cpRewardedInterval;
        if (interval > 0 && normalAdsCounter + 1 >= interval && IsCpRewardedReady())
        {
            normalAdsCounter = 0;
            ShowCrossPromo();
            return;
        }
        if (adsProvider?.IsVideoAvailable(placement) == true)
        {
            firstNonCPFired = true;
            normalAdsCounter++;
            adsProvider.ShowVideo(placement);
            return;
        }
        if (interval >= 0 && IsCpRewardedReady())
        {
            normalAdsCounter = 0;
            ShowCrossPromo();
            return;
        }
        StartRoutine(FailAtEndOfFrame());
    }

    public void DeinitializeCrossPromo() => DestroyCrossPromo();

    private void ShowCrossPromo()
    {
        cpShowing = true;
        cpRewarded!.Show();
    }

    protected virtual void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();

    protected virtual void OnVideoDisplayEvent(string placement) => VideoDisplayEvent?.Invoke(placement);

    protected virtual void OnVideoSuccessEvent() => VideoSuccessEvent?.Invoke();

    protected virtual void OnVideoFailEvent(string placement) => VideoFailEvent?.Invoke(placement);

    protected virtual void OnVideoCanceledEvent() => VideoCanceledEvent?.Invoke();

    protected virtual void OnVideoClickEvent() => VideoClickEvent?.Invoke();

    private void Configure()
    {
        if (OstrelSDK.GetParameter("CpRewardedPossibleFirst") == "TRUE")
            firstNonCPFired = true;
        var text = OstrelSDK.GetParameter("WrenlyRewardedInterval");
        if (text.Length == 0)
            return;
        cpRewardedInterval = RemoteNumbers.Int("WrenlyRewardedInterval", text, 0);
        if (cpRewardedInterval > 0 && cpRewarded is null && firstNonCPFired)
            LoadCrossPromo();
    }

    private bool LoadCrossPromo()
    {
        if (cpRewardedInterval < 0)
            return false;
        if (CrossPromoAds.GetAd(CrossPromoUnit.Rewarded) is not { } ad)
            return false;
        cpRewarded = ad;
        ad.Clicked += OnVideoClickEvent;
        ad.Shown += OnCrossPromoDisplay;
        ad.Hidden += OnCrossPromoClose;
        ad.ShowFailed += OnCrossPromoFail;
        return true;
    }

    private void DestroyCrossPromo()
    {
        if (cpRewarded is not { } ad)
            return;
        ad.Clicked -= OnVideoClickEvent;
        ad.Shown -= OnCrossPromoDisplay;
        ad.Hidden -= OnCrossPromoClose;
        ad.ShowFailed -= OnCrossPromoFail;
        ad.Destroy();
        cpRewarded = null;
        cpShowing = false;
    }

    private void OnCrossPromoDisplay() => OnVideoDisplayEvent(lastPlacement);

    private void OnCrossPromoClose()
    {
        var ad = cpRewarded;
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
        if (ad?.GrantReward == true)
            OnVideoSuccessEvent();
        else
            OnVideoCanceledEvent();
        DestroyCrossPromo();
        LoadCrossPromo();
    }

    private IEnumerator CrossPromoFailed()
    {
        yield return WaitForEndOfFrame.Instance;
        OnVideoFailEvent(lastPlacement);
        DestroyCrossPromo();
        LoadCrossPromo();
    }

    protected override void OnDestroy()
    {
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
