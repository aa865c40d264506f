namespace Device.Plugins.Mediation;

/// <summary>The ad units of the mediation network.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
