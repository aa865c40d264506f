namespace Tavrin.CrossPromo;

/// <summary>The promoted app and creative an ad shows; copied into every ad object and passed by copy to the targets.</summary>
public struct DisplayedAdInfo
{
    public string placementIdentifier;
    public string creationId;
    public string promotedAppId;
    public string promotedAppName;
    public string clickTrackingUrl;
    public string impressionTrackingUrl;
    public string promotedMediaType;
    public string appStoreProductPageId;
    public string alternativeClickUrl;
}
