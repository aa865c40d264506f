namespace Velmora.Ostrel;

/// <summary>The cross-promotion ad units the mechanisms ask for, numbered as the service numbers them.</summary>
public enum CrossPromoUnit
{
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
}
