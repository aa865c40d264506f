namespace Tavrin.CrossPromo;

/// <summary>The settings of one ad unit in the "CrossPromo" node.</summary>
public abstract class AdUnitConfiguration
{
    /// <summary>The placement used when a caller names none. Default "default".</summary>
    public string defaultPlacementIdentifier = "default";

    /// <summary>How many ads of each placement queue get their creatives fetched as soon as the queue arrives. Default 1.</summary>
    public int adsDownloadedInAdvance = 1;
}
