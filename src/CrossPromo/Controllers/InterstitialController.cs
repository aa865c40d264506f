namespace Tavrin.CrossPromo;

/// <summary>The interstitial unit's queues; its ad objects come with their native view.</summary>
public sealed class InterstitialController : AdUnitControllerBase
{
    public InterstitialController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;
}
