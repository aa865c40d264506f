namespace Tavrin.CrossPromo;

/// <summary>One ad delivered by a waterfall source for a unit.</summary>
public struct WaterfallEntry
{
    /// <summary>The promoted app's id.</summary>
    public string internalId;
    public string targetPlacement;

    /// <summary>The HTML page that hosts the creative; null when the unit has none.</summary>
    public string? hostAssetUrl;

    /// <summary>The creative addresses by kind; the service reads only <see cref="VideoKey"/>, which every entry carries.</summary>
    public Dictionary<string, string> contentAssetsUrl;
    public string impressionUrl;
    public string clickUrl;
    public string displayName;
    public string creationId;
    public string mediaType;
    public string appStoreProductPageId;
    public string alternativeClickUrl;

    public const string VideoKey = "video";
}
