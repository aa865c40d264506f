namespace Device.Plugins.WebViewAds;

/// <summary>
/// The presenter used when nobody watches: a view displays after the dialog delay (when its creative file is
/// there); with <see cref="AutoClose"/> (the default) its simulated user closes a full-screen ad once it has
/// played (<see cref="Threading.PluginDelays.AdPlay"/>), a rewarded one with its reward.
/// </summary>
public sealed class HeadlessWebViewAdPresenter : IWebViewAdPresenter
{
    private volatile bool autoClose = true;

    public bool AutoClose
    {
        get => autoClose;
        set => autoClose = value;
    }

    public void Present(WebViewAdView view)
    {
        view.ReportDisplayed(view.CreativeExists);
        if (autoClose && view.Kind != WebViewAdKind.Banner)
            view.CloseAfterPlay();
    }

    public void Withdraw(WebViewAdView view)
    {
    }
}
