namespace Tavrin.CrossPromo;

/// <summary>The class-wide state of the cross-promotion service, for a process that starts over (and tests).</summary>
public static class CrossPromoStatics
{
    public static void Reset()
    {
        BannerController.ResetStatics();
        InterstitialController.ResetStatics();
        RewardedController.ResetStatics();
        CrossPromoService.InstanceOverride = null;
    }
}
