namespace Tavrin.CrossPromo;

/// <summary>The embedded square unit: hands out squares for ready video creatives (no host page); keeps none.</summary>
public sealed class EmbeddedSquareController : AdUnitControllerBase
{
    public EmbeddedSquareController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;

    public override IAd? GetAdForPlacement(string placement) =>
        NextReadyAd(placement, false) is { } ad ? new EmbeddedSquare(ad.localContentAssetUrl, true, InfoFor(placement, ad)) : null;
}
