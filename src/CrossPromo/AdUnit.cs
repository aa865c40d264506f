namespace Tavrin.CrossPromo;

/// <summary>The cross-promotion ad units.</summary>
public enum AdUnit
{
    EmbeddedSquare = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
}
