namespace Tavrin.CrossPromo;

/// <summary>The rewarded unit's queues; its ad objects come with their native view.</summary>
public sealed class RewardedController : AdUnitControllerBase
{
    public RewardedController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;
}
