using Tavrin.FilteredLogger;

namespace Tavrin.CrossPromo;

/// <summary>A cross-promotion full-screen ad, shown once; the plugin's close report hides and disposes it.</summary>
public sealed class Interstitial : WebViewAd
{
    public Interstitial(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    public override AdUnit Unit => AdUnit.Interstitial;

    /// <summary>Asks the plugin to show the ad, then registers a new listener.</summary>
    public override void Show()
    {
        if (!CanBeUsed())
            return;
        var content = ContentJson;
        Log.Info(ShowLog("interstitial"));
        WebViewPlugin.Call(WebViewPlugin.InterstitialClass, "ShowInterstitial", Identifier, LocalHostAssetUrl, content);
        WebViewPlugin.Call(WebViewPlugin.InterstitialClass, WebViewPlugin.SetListenerMethod, new AndroidCallbackHandler(InterstitialController.HandleAdEvent));
    }

    /// <summary>Raises <see cref="IAd.Hidden"/> and disposes the ad; the native view is not told.</summary>
    public override void Hide()
    {
        RaiseHidden();
        MarkDisposed();
    }

    public override void Destroy() => MarkDisposed();

    /// <summary>The plugin closed the ad.</summary>
    internal void OnNativeHidden() => Hide();
}
