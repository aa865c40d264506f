namespace Velmora.Ostrel;

/// <summary>Where the mechanisms get cross-promotion ads: a new ad for the next ready creative of a unit, or none.</summary>
public interface ICrossPromoAds
{
    ICrossPromoAd? GetAd(CrossPromoUnit unit);
}

/// <summary>
/// The mechanisms' one way to the cross-promotion service. Until one is set (the program sets it once the
/// service exists), there is no cross-promotion ad and every path falls back as with an empty queue.
/// </summary>
public static class CrossPromoAds
{
    public static ICrossPromoAds? Source { get; set; }

    /// <summary>A new ad of <paramref name="unit"/>, or null without a source or ready creative.</summary>
    public static ICrossPromoAd? GetAd(CrossPromoUnit unit) => Source?.GetAd(unit);
}
