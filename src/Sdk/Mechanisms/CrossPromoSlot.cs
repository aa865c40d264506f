using Tavrin;

namespace Velmora.Ostrel;

/// <summary>What a show request goes to.</summary>
internal enum AdChoice
{
    /// <summary>The cross-promotion ad, whose turn it is by the interval.</summary>
    CrossPromoDue,
    /// <summary>The mediation provider.</summary>
    Provider,
    /// <summary>The cross-promotion ad, because the provider has nothing.</summary>
    CrossPromoFallback,
    /// <summary>Nothing is ready.</summary>
    None,
}

/// <summary>
/// The cross-promotion side of an ad mechanism: the remote interval, the one ad loaded for the unit with the
/// mechanism's handlers on it, the count of mediation shows since the last cross-promotion one, and the choice
/// between the two per show (every N-th show is a cross-promotion one, which is also the fallback unless N is
/// negative).
/// </summary>
internal sealed class CrossPromoSlot(CrossPromoUnit unit, string possibleFirstKey, string intervalKey, CrossPromoSlot.Handlers handlers)
{
    /// <summary>The mechanism's listeners, put on each ad loaded and taken off when it is destroyed.</summary>
    public readonly record struct Handlers(Action Clicked, Action Shown, Action Hidden, Action ShowFailed);

    public int Interval { get; private set; }
    public int NormalAdsCounter { get; private set; }
    public bool FirstNonCPFired { get; set; }
    public ICrossPromoAd? Ad { get; private set; }

    /// <summary>True when an ad is loaded or one can be loaded now.</summary>
    public bool IsReady => Ad is not null || Load();

    /// <summary>Reads the remote keys; loads an ad at once when the interval asks for one and it may be shown.</summary>
    public void Configure()
    {
        if (OstrelSDK.GetParameter(possibleFirstKey) == "TRUE")
            FirstNonCPFired = true;
        var text = OstrelSDK.GetParameter(intervalKey);
        if (text.Length == 0)
            return;
        Interval = RemoteNumbers.Int(intervalKey, text, 0);
        if (Interval > 0 && Ad is null && FirstNonCPFired)
            Load();
    }

    /// <summary>
    /// Chooses the ad for one show and counts it; <paramref name="providerReady"/> is asked only when the
    /// cross-promotion ad is not due.
    /// </summary>
    public AdChoice Choose(Func<string, bool> providerReady, string placement)
    {
        var interval = Interval;
        if (interval > 0 && NormalAdsCounter + 1 >= interval && IsReady)
        {
            NormalAdsCounter = 0;
            return AdChoice.CrossPromoDue;
        }
        if (providerReady(placement))
        {
            NormalAdsCounter++;
            return AdChoice.Provider;
        }
        if (interval >= 0 && IsReady)
        {
            NormalAdsCounter = 0;
            return AdChoice.CrossPromoFallback;
        }
        return AdChoice.None;
    }

    public bool Load()
    {
        if (Interval < 0)
            return false;
        if (CrossPromoAds.GetAd(unit) is not { } ad)
            return false;
        Ad = ad;
        ad.Clicked += handlers.Clicked;
        ad.Shown += handlers.Shown;
        ad.Hidden += handlers.Hidden;
        ad.ShowFailed += handlers.ShowFailed;
        return true;
    }

    public void Destroy()
    {
        if (Ad is not { } ad)
            return;
        ad.Clicked -= handlers.Clicked;
        ad.Shown -= handlers.Shown;
        ad.Hidden -= handlers.Hidden;
        ad.ShowFailed -= handlers.ShowFailed;
        ad.Destroy();
        Ad = null;
    }
}
