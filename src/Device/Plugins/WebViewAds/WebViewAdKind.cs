namespace Device.Plugins.WebViewAds;

/// <summary>The three kinds of web-view ad the plugin shows.</summary>
public enum WebViewAdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
