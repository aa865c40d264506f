using Tavrin;
using Tavrin.CrossPromo;

namespace Velmora.Ostrel;

/// <summary>
/// The cross-promotion service as the mechanisms' source: each request asks the registered service (none: no ad)
/// for the unit's default placement; a rewarded request keeps only a <see cref="Rewarded"/> ad.
/// </summary>
public sealed class CrossPromoServiceAds : ICrossPromoAds
{
    public ICrossPromoAd? GetAd(CrossPromoUnit unit)
    {
        if (Core.GetService<CrossPromoService>() is not { } service)
            return null;
        var ad = service.GetAd((AdUnit)(int)unit);
        if (ad is null || (unit == CrossPromoUnit.Rewarded && ad is not Rewarded))
            return null;
        return new Adapter(ad);
    }

    /// <summary>One service ad as the mechanisms see it; its reports pass through unchanged.</summary>
    private sealed class Adapter(IAd ad) : ICrossPromoAd
    {
        public event Action? Shown
        {
            add => ad.Shown += value;
            remove => ad.Shown -= value;
        }

        public event Action? Hidden
        {
            add => ad.Hidden += value;
            remove => ad.Hidden -= value;
        }

        public event Action? ShowFailed
        {
            add => ad.ShowFailed += value;
            remove => ad.ShowFailed -= value;
        }

        public event Action? Clicked
        {
            add => ad.Clicked += value;
            remove => ad.Clicked -= value;
        }

        public bool GrantReward => ad is Rewarded { GrantReward: true };

        public void Show() => ad.Show();

        public void Hide() => ad.Hide();

        public void Destroy() => ad.Destroy();
    }
}
