using Tavrin.FilteredLogger;

namespace Tavrin.CrossPromo;

/// <summary>
/// A cross-promotion banner: shown, hidden and shown again as often as wanted until destroyed (or overridden by
/// another banner, which the plugin reports).
/// </summary>
public sealed class Banner : WebViewAd
{
    public Banner(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    public override AdUnit Unit => AdUnit.Banner;

    /// <summary>Registers a new listener, then asks the plugin to show the banner.</summary>
    public override void Show()
    {
        if (!CanBeUsed())
            return;
        var content = ContentJson;
        Log.Info(ShowLog("banner"));
        WebViewPlugin.Call(WebViewPlugin.BannerClass, WebViewPlugin.SetListenerMethod, new AndroidCallbackHandler(BannerController.HandleAdEvent));
        WebViewPlugin.Call(WebViewPlugin.BannerClass, "ShowBanner", Identifier, LocalHostAssetUrl, content);
    }

    /// <summary>Hides the banner's view; the banner stays usable.</summary>
    public override void Hide()
    {
        Log.Info("[CP] Hide banner");
        WebViewPlugin.Call(WebViewPlugin.BannerClass, "HideBanner");
        RaiseHidden();
    }

    public override void Destroy()
    {
        MarkDisposed();
        WebViewPlugin.Call(WebViewPlugin.BannerClass, "UnloadBanner");
    }
}
