using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo;

/// <summary>
/// An ad shown by the web-view plugin (banner, interstitial, rewarded): one promoted app with its downloaded host
/// page and creative. Reports its impression once, at its first successful display; clicks go through the
/// service's click targets. Only <see cref="Show"/> refuses a disposed ad.
/// </summary>
public abstract class WebViewAd : IAd
{
    public const string ContentAssetMember = "$asset_path_0$";
    public const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";

    private volatile bool isDestroyed;
    private volatile bool impressionTracked;

    private protected WebViewAd(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
    {
        Identifier = identifier;
        LocalHostAssetUrl = localHostAssetUrl;
        LocalContentAssetUrl = localContentAssetUrl;
        CurrentlyDisplayedAdInfo = info;
    }

    // Field-like events swap their handler list atomically: subscribing is safe from any thread.
    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    /// <summary>The GUID text the unit's controller gave the ad.</summary>
    public string Identifier { get; }

    public string LocalHostAssetUrl { get; }

    public string LocalContentAssetUrl { get; }

    public DisplayedAdInfo CurrentlyDisplayedAdInfo { get; }

    public bool IsDestroyed => isDestroyed;

    public bool ImpressionTracked => impressionTracked;

    public abstract AdUnit Unit { get; }

    /// <summary>The content handed to the host page: the creative's local path under <see cref="ContentAssetMember"/>.</summary>
    public string ContentJson => Json.SerializeToString(new Dictionary<string, string> { [ContentAssetMember] = LocalContentAssetUrl });

    public abstract void Show();

    /// <summary>Starts the click dispatch and returns at its first wait; <see cref="Clicked"/> follows it.</summary>
    public void Click() => _ = ClickAsync();

    public abstract void Hide();

    public abstract void Destroy();

    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        CrossPromoService.Running?.ExecuteImpression(Unit, CurrentlyDisplayedAdInfo);
    }

    /// <summary>The native view's display report: success reports the impression, then <see cref="Shown"/>.</summary>
    internal void OnDisplayResult(bool displayed)
    {
        if (!displayed)
        {
            ShowFailed?.Invoke();
            return;
        }
        Impress();
        Shown?.Invoke();
    }

    internal void MarkDisposed() => isDestroyed = true;

    private protected void RaiseHidden() => Hidden?.Invoke();

    /// <summary>False, after the disposal guard (which throws or logs), for a disposed ad.</summary>
    private protected bool CanBeUsed()
    {
        if (!isDestroyed)
            return true;
        Exceptions.Throw(new InvalidOperationException(DisposedMessage));
        return false;
    }

    private protected string ShowLog(string kind) =>
        "[CP] Show " + kind + " with id " + Identifier + ".\nHost asset " + LocalHostAssetUrl + "\nContents:" + ContentJson;

    private async Task ClickAsync()
    {
        try
        {
            var service = CrossPromoService.Running ?? throw new InvalidOperationException("The cross-promotion service is not running.");
            await service.ExecuteClickAsync(Unit, CurrentlyDisplayedAdInfo);
            Clicked?.Invoke();
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", failure);
        }
    }
}
