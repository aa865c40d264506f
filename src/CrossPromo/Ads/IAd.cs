namespace Tavrin.CrossPromo;

/// <summary>
/// One promoted app with one downloaded creative, as <see cref="CrossPromoService.GetAd(AdUnit)"/> hands it out:
/// hook its events, show it, then hide or destroy it.
/// </summary>
public interface IAd
{
    event Action? Shown;

    event Action? Hidden;

    event Action? ShowFailed;

    event Action? Clicked;

    void Show();

    void Click();

    void Hide();

    void Destroy();

    /// <summary>Reports the ad's impression to the service (once per object for banners, interstitials and rewarded ads).</summary>
    void Impress();
}
