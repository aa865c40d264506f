namespace Velmora.Ostrel;

/// <summary>Where the mechanisms get cross-promotion ads: a new ad for the next ready creative of a unit, or none.</summary>
public interface ICrossPromoAds
{
    ICrossPromoAd? GetAd(CrossPromoUnit unit);
}

/// <summary>
/// The mechanisms' one way to cross-promotion ads: by default the registered cross-promotion service
/// (<see cref="CrossPromoServiceAds"/>); without the service, or with a null source, there is no ad and every
/// path falls back as with an empty queue. Tests set their own source.
/// </summary>
public static class CrossPromoAds
{
    public static ICrossPromoAds? Source { get; set; } = new CrossPromoServiceAds();

    /// <summary>A new ad of <paramref name="unit"/>, or null without a source or ready creative.</summary>
    public static ICrossPromoAd? GetAd(CrossPromoUnit unit) => Source?.GetAd(unit);
}
