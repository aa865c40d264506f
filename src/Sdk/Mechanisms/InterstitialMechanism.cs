using System.Collections;
using Kestle;
using Tavrin;

namespace Velmora.Ostrel;

/// <summary>
/// Chooses, per interstitial request, the mediation provider or a cross-promotion interstitial: every N-th show
/// ("WrenlyInterstitialInterval") is a cross-promotion one, which is also the fallback when the mediation has
/// nothing (unless N is negative); with nothing at all the failure is reported one frame later.
/// </summary>
public sealed class InterstitialMechanism : Behaviour
{
    private RemoteConfigFollower? follower;
    private int normalAdsCounter;
    private int cpInterstitialInterval;
    private ICrossPromoAd? cpInterstitial;
    private string lastPlacement = "";
    private bool showBannerAgain;
    private bool firstNonCPFired;
    private IAdsProvider? adsProvider;

    public event Action? InterstitialCloseEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickEvent;
    public event Action? InterstitialFailEvent;

    public int Interval => cpInterstitialInterval;
    public int NormalAdsCounter => normalAdsCounter;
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
            value.EndOfAdEvent += OnClose;
            value.InterstitialClickedEvent += OnClick;
            value.InterstitialDisplayEvent += OnProviderDisplay;
            value.AdFailEvent += OnFail;
        }
    }

    public void Initialize()
    {
        follower = new RemoteConfigFollower(Configure);
        follower.Start();
        Core.WillDeinitialize += DeinitializeCrossPromo;
    }

    public bool IsInterstitialReady(string placement)
    {
        if (adsProvider?.IsInterstitialReady(placement) == true)
            return true;
        return firstNonCPFired && IsCpInterstitalReady();
    }

    public bool IsCpInterstitalReady() => cpInterstitial is not null || LoadCrossPromo();

    public void StartCachingInterstitial() => adsProvider?.StartCachingInterstitial();

    public void ShowInterstitial(string placement)
    {
        lastPlacement = placement;
        var interval = cpInterstitialInterval;
        if (interval > 0 && normalAdsCounter + 1 >= interval && IsCpInterstitalReady())
        {
            normalAdsCounter = 0;
            firstNonCPFired = true;
            cpInterstitial!.Show();
            return;
        }
        if (adsProvider?.IsInterstitialReady(placement) == true)
        {
            normalAdsCounter++;
            adsProvider.ShowAdWithLocation(placement);
            return;
        }
        if (interval >= 0 && IsCpInterstitalReady())
        {
            normalAdsCounter = 0;
            cpInterstitial!.Show();
            return;
        }
        StartRoutine(FailAtEndOfFrame());
    }

    public void DeinitializeCrossPromo() => DestroyCrossPromo();

    private void Configure()
    {
        if (OstrelSDK.GetParameter("CpInterstitialPossibleFirst") == "TRUE")
            firstNonCPFired = true;
        var text = OstrelSDK.GetParameter("WrenlyInterstitialInterval");
        if (text.Length == 0)
            return;
        cpInterstitialInterval = RemoteNumbers.Int("WrenlyInterstitialInterval", text, 0);
        if (cpInterstitialInterval > 0 && cpInterstitial is null && firstNonCPFired)
            LoadCrossPromo();
    }

    private bool LoadCrossPromo()
    {
        if (cpInterstitialInterval < 0)
            return false;
        if (CrossPromoAds.GetAd(CrossPromoUnit.Interstitial) is not { } ad)
            return false;
        cpInterstitial = ad;
        ad.Clicked += OnClick;
        ad.Shown += OnCrossPromoDisplay;
        ad.Hidden += OnCrossPromoClose;
        ad.ShowFailed += OnCrossPromoFail;
        return true;
    }

    private void DestroyCrossPromo()
    {
        if (cpInterstitial is not { } ad)
            return;
        ad.Clicked -= OnClick;
        ad.Shown -= OnCrossPromoDisplay;
        ad.Hidden -= OnCrossPromoClose;
        ad.ShowFailed -= OnCrossPromoFail;
        ad.Destroy();
        cpInterstitial = null;
    }

    private void OnClose()
    {
        ShowBannerAgainIfHidden();
        InterstitialCloseEvent?.Invoke();
    }

    private void OnProviderDisplay(string placement) => InterstitialDisplayEvent?.Invoke(placement);

    private void OnCrossPromoDisplay()
    {
        if (BannerMechanism.BannerOnScreen)
        {
            OstrelSDK.HideBanner();
            showBannerAgain = true;
        }
        InterstitialDisplayEvent?.Invoke(lastPlacement);
    }

    private void OnClick() => InterstitialClickEvent?.Invoke();

    private void OnFail() => InterstitialFailEvent?.Invoke();

    private void OnCrossPromoClose() => StartRoutine(CrossPromoClosed());

    private void OnCrossPromoFail() => StartRoutine(CrossPromoFailed());

    private IEnumerator FailAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        OnFail();
    }

    private IEnumerator CrossPromoClosed()
    {
        yield return WaitForEndOfFrame.Instance;
        DestroyCrossPromo();
        ShowBannerAgainIfHidden();
        InterstitialCloseEvent?.Invoke();
    }

    private IEnumerator CrossPromoFailed()
    {
        yield return WaitForEndOfFrame.Instance;
        DestroyCrossPromo();
        InterstitialFailEvent?.Invoke();
    }

    private void ShowBannerAgainIfHidden()
    {
        if (!showBannerAgain)
            return;
        showBannerAgain = false;
        OstrelSDK.ShowBanner();
    }

    protected override void OnDestroy()
    {
        follower?.Stop();
        Core.WillDeinitialize -= DeinitializeCrossPromo;
        DestroyCrossPromo();
        if (adsProvider is not null)
        {
            adsProvider.EndOfAdEvent -= OnClose;
            adsProvider.InterstitialClickedEvent -= OnClick;
            adsProvider.InterstitialDisplayEvent -= OnProviderDisplay;
            adsProvider.AdFailEvent -= OnFail;
        }
    }
}
