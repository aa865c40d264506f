namespace Tavrin.CrossPromo;

/// <summary>The embedded square unit's queues; its ad objects come with their native view.</summary>
public sealed class EmbeddedSquareController : AdUnitControllerBase
{
    public EmbeddedSquareController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;
}
