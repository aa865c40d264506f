namespace Tavrin.CrossPromo;

/// <summary>
/// One queued ad, shared by its placement queue and every download request waiting on one of its files. The local
/// paths are written by the download manager (under its lock) and read by the queue (under its own).
/// </summary>
public sealed class AdData
{
    /// <summary>The promoted app's id.</summary>
    public string internalIdentifier = "";
    public string name = "";

    /// <summary>The HTML page that hosts the creative; empty when the unit has none.</summary>
    public string remoteHostAssetUrl = "";
    public string remoteContentAssetUrl = "";
    public string impressionUrl = "";
    public string clickUrl = "";
    public volatile string localContentAssetUrl = "";
    public volatile string localHostAssetUrl = "";
    public string creationId = "";
    public string mediaType = "";
    public string appStoreProductPageId = "";
    public string alternativeClickUrl = "";

    public bool HostAssetReady => remoteHostAssetUrl.Length == 0 || localHostAssetUrl.Length != 0;

    public bool ContentAssetReady => remoteContentAssetUrl.Length == 0 || localContentAssetUrl.Length != 0;

    /// <summary>The filter's question about this ad: the promoted app's id as both ids, its name.</summary>
    public AdFilterArgs FilterArgs => new() { bundleId = internalIdentifier, numericId = internalIdentifier, advertisingIdentifier = "", idfv = "", name = name };
}
