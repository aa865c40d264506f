namespace Device.Plugins.WebViewAds;

/// <summary>Puts web-view ads on a screen (a browser page, or nobody's). Called on the plugin's thread.</summary>
public interface IWebViewAdPresenter
{
    /// <summary>A view opens (a banner also each time it is shown again): answer with <see cref="WebViewAdView.ReportDisplayed"/>.</summary>
    void Present(WebViewAdView view);

    /// <summary>A view left the screen (hidden, unloaded, overridden or closed).</summary>
    void Withdraw(WebViewAdView view);
}
