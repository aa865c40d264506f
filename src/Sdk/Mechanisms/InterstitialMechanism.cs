/*
 * Turns each ShowInterstitial into one show by the provider or by the ad held in crossPromo, and
 * merges the reports of both into the same public events. Provider reports are passed on at once,
 * while a cross-promotion close or failure waits for the end of the frame and then destroys the
 * ad. AdsProvider and Initialize are independent: the first connects the mediation, the second the
 * remote interval and the shutdown hook. OnDestroy undoes both, whether or not they happened.
 */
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
    private readonly CrossPromoSlot crossPromo;
    private readonly Func<string, bool> providerReady;
    private RemoteConfigFollower? follower;
    /// <summary>
    /// Cross-promotion events carry no placement, so the last requested one is reported for them.
    /// </summary>
    private string lastPlacement = "";
    /// <summary>
    /// Set only when a cross-promotion interstitial hid the banner, so that its close does not show
    /// a banner that was not up.
    /// </summary>
    private bool showBannerAgain;
    private IAdsProvider? adsProvider;

    public InterstitialMechanism()
    {
        crossPromo = new CrossPromoSlot(CrossPromoUnit.Interstitial, "CpInterstitialPossibleFirst", "WrenlyInterstitialInterval",
            new CrossPromoSlot.Handlers(OnClick, OnCrossPromoDisplay, OnCrossPromoClose, OnCrossPromoFail));
        // Reads the field at each call, so a provider set after construction is seen; without one
        // the answer is false.
        providerReady = placement => adsProvider?.IsInterstitialReady(placement) == true;
    }

    public event Action? InterstitialCloseEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickEvent;
    public event Action? InterstitialFailEvent;

    public int Interval => crossPromo.Interval;
    public int NormalAdsCounter => crossPromo.NormalAdsCounter;
    public bool FirstNonCPFired => crossPromo.FirstNonCPFired;

    /// <summary>Set once by the facade; later writes are ignored.</summary>
    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            // Accepting a second provider would leave the handlers on the first one as well.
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
        follower = new RemoteConfigFollower(crossPromo.Configure);
        // Runs Configure at once if the remote configuration is already loaded, and again after
        // later loads.
        follower.Start();
        Core.WillDeinitialize += DeinitializeCrossPromo;
    }

    public bool IsInterstitialReady(string placement)
    {
        if (adsProvider?.IsInterstitialReady(placement) == true)
            return true;
        // This check may itself load an ad, since IsReady tries to when none is held.
        return crossPromo.FirstNonCPFired && IsCpInterstitalReady();
    }

    public bool IsCpInterstitalReady() => crossPromo.IsReady;

    public void StartCachingInterstitial() => adsProvider?.StartCachingInterstitial();

    public void ShowInterstitial(string placement)
    {
        lastPlacement = placement;
        // With an interval of 3 and everything ready, the counter goes 0, 1, 2 over two provider
        // shows, and the third is cross-promotion and resets it. If no ad can be had on that turn,
        // the provider is used and the next request tries again.
        switch (crossPromo.Choose(providerReady, placement))
        {
            case AdChoice.CrossPromoDue:
                crossPromo.FirstNonCPFired = true;
                // Choose returns a cross-promotion choice only after IsReady was true, which means
                // Ad is set.
                crossPromo.Ad!.Show();
                break;
            case AdChoice.Provider:
                // Not null here: providerReady is true only with a provider.
                adsProvider!.ShowAdWithLocation(placement);
                break;
            case AdChoice.CrossPromoFallback:
                crossPromo.Ad!.Show();
                break;
            default:
                StartRoutine(FailAtEndOfFrame());
                break;
        }
    }

    public void DeinitializeCrossPromo() => crossPromo.Destroy();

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
        // The wait lets ShowInterstitial return before its caller hears of the failure.
        yield return WaitForEndOfFrame.Instance;
        OnFail();
    }

    private IEnumerator CrossPromoClosed()
    {
        // The ad is still raising its event when this starts; waiting lets it finish before it is
        // destroyed.
        yield return WaitForEndOfFrame.Instance;
        // No replacement is loaded here; the next readiness check or show does that.
        crossPromo.Destroy();
        ShowBannerAgainIfHidden();
        InterstitialCloseEvent?.Invoke();
    }

    private IEnumerator CrossPromoFailed()
    {
        yield return WaitForEndOfFrame.Instance;
        crossPromo.Destroy();
        InterstitialFailEvent?.Invoke();
    }

    private void ShowBannerAgainIfHidden()
    {
        if (!showBannerAgain)
            return;
        // Cleared before the call, so one hide leads to one show.
        showBannerAgain = false;
        OstrelSDK.ShowBanner();
    }

    protected override void OnDestroy()
    {
        // Null when Initialize was never called.
        follower?.Stop();
        Core.WillDeinitialize -= DeinitializeCrossPromo;
        crossPromo.Destroy();
        if (adsProvider is not null)
        {
            adsProvider.EndOfAdEvent -= OnClose;
            adsProvider.InterstitialClickedEvent -= OnClick;
            adsProvider.InterstitialDisplayEvent -= OnProviderDisplay;
            adsProvider.AdFailEvent -= OnFail;
        }
    }
}
