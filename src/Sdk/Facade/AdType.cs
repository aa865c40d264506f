namespace Velmora.Ostrel;

/// <summary>The ad kinds passed to the analytics tracker; member names are sent as text.</summary>
#pragma warning disable IDE1006
public enum AdType
{
    interstitial = 0,
    rewarded = 1,
    banner = 2,
}
#pragma warning restore IDE1006
